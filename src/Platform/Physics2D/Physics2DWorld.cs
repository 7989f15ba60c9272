#nullable enable
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using TamsorGames.Platform.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace TamsorGames.Platform.Physics2D;

/// <summary>The 2D physics world of one engine, on one Aether world. Scene changes (bodies and colliders
/// enabled, moved, re-parented, reshaped) are queued and applied just before the next step, so a burst of
/// changes costs one update per collider. Contacts are collected during the step, while Aether's world is
/// locked, and delivered after it, when handlers may change anything.</summary>
public sealed class Physics2DWorld : PhysicsWorld<Physics2DWorld, Collider2D, Rigidbody2D>
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    readonly World world;
    readonly List<Rigidbody2D> scaledGravityBodies = new(); // gravity scale other than 0 and 1
    readonly Dictionary<long, int> touching = new();  // touching contacts of pairs that can have several
    readonly HashSet<long> carriedPairs = new();      // pairs that touched when their fixtures were rebuilt
    readonly HashSet<long> stayPairs = new();
    readonly List<BeginNotice> begins = new();
    readonly List<StayNotice> stays = new();
    readonly Collision2D collision = new(); // the one record every begin notice is delivered in
    internal readonly List<nkast.Aether.Physics2D.Collision.Shapes.Shape> scratchShapes = new();
    internal int sensorFixtures;

    public Physics2DWorld() : this(DefaultGravity) { }

    public Physics2DWorld(Vector2 gravity)
    {
        world = new World(ToAether(gravity));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
    }

    /// <summary>Creates a world, adds it to the engine's physics worlds and registers it as a service.</summary>
    public static Physics2DWorld Install(Engine engine, Vector2? gravity = null) =>
        AddTo(engine, new Physics2DWorld(gravity ?? DefaultGravity));

    /// <summary>The underlying Aether world, for measurements and tools; game code uses the components.</summary>
    public World AetherWorld => world;

    public Vector2 Gravity
    {
        get => FromAether(world.Gravity);
        set => world.Gravity = ToAether(value);
    }

    private protected override bool IsLocked => world.IsLocked;

    // ---------- layers ----------

    public bool LayersCollide(int a, int b) => Layers.Collide(a, b);

    /// <summary>Whether layers a and b collide (both ways), in every world that shares the matrix.
    /// Existing fixtures are refiltered at once.</summary>
    public void SetLayerCollision(int a, int b, bool collide) => Layers.Set(a, b, collide);

    private protected override void OnLayersChanged()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].ApplyFilter();
    }

    // A layer sets both the category and the mask: the default mask lacks bit 31.
    internal static Category CategoryOf(int layer) => (Category)unchecked((int)(1u << layer));
    internal Category MaskOf(int layer) => (Category)unchecked((int)Layers.MaskOf(layer));

    // ---------- bodies (called by the components) ----------

    internal Body CreateBody(Vector2 position, float angle, BodyType type) =>
        world.CreateBody(ToAether(position), angle, type);

    internal void AddBody(Body body) => world.Add(body);

    internal void RemoveBody(Body body)
    {
        WakeTouching(body);
        world.Remove(body);
    }

    internal void SetScaledGravity(Rigidbody2D b, bool scaled) => SetMember(scaledGravityBodies, b, scaled);

    /// <summary>Before their fixtures are rebuilt, moved or switched off, remembers the solid pairs that
    /// touch, so the contacts Aether recreates do not announce themselves again. A pair is remembered
    /// until the end of the next step.</summary>
    internal void CarryTouchingPairs(Fixture f)
    {
        if (f.IsSensor || f.Body == null) return;
        var own = (Collider2D)f.Tag;
        for (ContactEdge e = f.Body.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching) continue;
            Fixture? other = c.FixtureA == f ? c.FixtureB : c.FixtureB == f ? c.FixtureA : null;
            if (other == null || other.IsSensor || other.Tag is not Collider2D oc) continue;
            carriedPairs.Add(PairKey(own, oc));
        }
    }

    internal void CarryTouchingPairs(Body body)
    {
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++) CarryTouchingPairs(list[i]);
    }

    internal static void WakeTouching(Body body)
    {
        for (ContactEdge e = body.ContactList; e != null; e = e.Next)
            if (e.Other.BodyType != BodyType.Static) e.Other.Awake = true;
    }

    static long PairKey(Collider2D a, Collider2D b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    // ---------- stepping ----------

    private protected override string Dimension => "2D";

    public override void Step(float dt)
    {
        if (Fault != null) return;
        try
        {
            SyncTransforms();
            float gravityShare = ApplyScaledGravity();
            SweepGate.Apply(world, dt, world.Gravity.Length() * gravityShare);
            world.Step(dt);
            if (!AllFinite()) return;
            WriteBackPoses();
            if (sensorFixtures > 0) CollectTriggerStays();
        }
        catch (Exception e) { StepFailed(e); }
        finally { carriedPairs.Clear(); }
    }

    // Aether has no gravity scale: such bodies ignore world gravity and get their share as a force.
    // Only awake bodies get it, because a force wakes a body and nothing would ever sleep. Returns the
    // largest share of gravity any body feels in this step.
    float ApplyScaledGravity()
    {
        var g = world.Gravity;
        float most = 1f;
        for (int i = 0; i < scaledGravityBodies.Count; i++)
        {
            var rb = scaledGravityBodies[i];
            var b = rb.body;
            if (b == null || !b.Enabled || !b.Awake || b.BodyType != BodyType.Dynamic) continue;
            b.ApplyForce(g * (rb.GravityScale * b.Mass));
            most = MathF.Max(most, MathF.Abs(rb.GravityScale));
        }
        return most;
    }

    bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        long key = PairKey(a, b);
        if (a.multiContact || b.multiContact)
        {
            // Several fixtures or chain segments: one notice per collider pair, when the first touches.
            touching.TryGetValue(key, out int n);
            touching[key] = n + 1;
            if (n > 0) return true;
        }
        if (carriedPairs.Count > 0 && carriedPairs.Contains(key)) return true;
        if (!a.HasHandler<ICollisionBegin2DHandler>() && !b.HasHandler<ICollisionBegin2DHandler>()) return true;
        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        begins.Add(new BeginNotice
        {
            A = a, B = b,
            BodyA = a.attached, BodyB = b.attached,
            Count = contact.Manifold.PointCount,
            P0 = FromAether(points[0]), P1 = FromAether(points[1]),
            Normal = FromAether(normal),
        });
        return true;
    }

    void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return;
        if (!a.multiContact && !b.multiContact) return;
        long key = PairKey(a, b);
        if (!touching.TryGetValue(key, out int n)) return;
        if (n <= 1) touching.Remove(key); else touching[key] = n - 1;
    }

    void CollectTriggerStays()
    {
        stayPairs.Clear();
        var head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (!fa.IsSensor && !fb.IsSensor) continue;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            bool ha = a.HasHandler<ITriggerStay2DHandler>(), hb = b.HasHandler<ITriggerStay2DHandler>();
            if (!ha && !hb) continue;
            if (!stayPairs.Add(PairKey(a, b))) continue; // several fixtures of one collider: once per pair
            stays.Add(new StayNotice { A = a, B = b, BodyA = a.attached, BodyB = b.attached });
        }
    }

    // ---------- notices ----------

    public override void DeliverNotices()
    {
        // Handlers may change bodies and colliders; nothing they do adds notices before the next step.
        for (int i = 0; i < begins.Count; i++)
        {
            var n = begins[i];
            DeliverBegin(n.A, n.BodyA, n.B, n.BodyB, in n, -n.Normal);
            DeliverBegin(n.B, n.BodyB, n.A, n.BodyA, in n, n.Normal);
        }
        begins.Clear();
        for (int i = 0; i < stays.Count; i++)
        {
            var n = stays[i];
            DeliverStay(n.A, n.BodyA, n.B);
            DeliverStay(n.B, n.BodyB, n.A);
        }
        stays.Clear();
    }

    void DeliverBegin(Collider2D self, Rigidbody2D? body, Collider2D other, Rigidbody2D? otherBody, in BeginNotice n, Vector2 normal)
    {
        if (!self.IsActiveAndEnabled || !other.IsAlive) return;
        var own = self.owner;
        SendBegin(own, self, other, otherBody, in n, normal);
        var bodyObject = body?.owner;
        if (bodyObject != null && bodyObject != own && !bodyObject.dead)
            SendBegin(bodyObject, self, other, otherBody, in n, normal);
    }

    // Each handler gets the record filled afresh: an earlier handler may not have left it as it was.
    void SendBegin(SceneObject o, Collider2D self, Collider2D other, Rigidbody2D? otherBody, in BeginNotice n, Vector2 normal)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionBegin2DHandler h || !comps[i].IsActiveAndEnabled) continue;
            collision.Set(self, other, otherBody?.IsAlive == true ? otherBody : null, n.P0, n.P1, n.Count, normal);
            try { h.OnCollisionBegin2D(collision); } catch (Exception e) { Log.Exception(e); }
        }
    }

    static void DeliverStay(Collider2D self, Rigidbody2D? body, Collider2D other)
    {
        if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled) return;
        var own = self.owner;
        SendStay(own, other);
        var bodyObject = body?.owner;
        if (bodyObject != null && bodyObject != own && !bodyObject.dead) SendStay(bodyObject, other);
    }

    static void SendStay(SceneObject o, Collider2D other)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerStay2DHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnTriggerStay2D(other); } catch (Exception e) { Log.Exception(e); }
        }
    }

    struct BeginNotice
    {
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
        public int Count;
        public Vector2 P0, P1, Normal; // normal from A towards B
    }

    struct StayNotice
    {
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
    }

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 FromAether(AVec v) => new(v.X, v.Y);
}
