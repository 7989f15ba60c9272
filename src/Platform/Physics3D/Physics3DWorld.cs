using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TamsorGames.Platform.Physics;

namespace TamsorGames.Platform.Physics3D;

/// <summary>The 3D physics world of one engine, on one Jitter world stepped on the main thread (threaded
/// steps are not reproducible). As in 2D, scene changes are queued and applied before the next step or
/// ray cast. Triggers have no response: a narrow-phase filter records the pairs that overlap a trigger
/// and drops them, and the pairs new in a step are announced after it.</summary>
public sealed class Physics3DWorld : PhysicsWorld<Physics3DWorld, Collider3D, Rigidbody3D>
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    readonly World world;
    internal readonly Dictionary<RigidBodyShape, Collider3D> owners = new(ReferenceEqualityComparer.Instance);
    internal readonly HashSet<RigidBodyShape> triggerShapes = new(ReferenceEqualityComparer.Instance);
    Dictionary<long, (Collider3D A, Collider3D B)> overlaps = new(), previousOverlaps = new();
    readonly List<(Collider3D A, Collider3D B)> enters = new();
    readonly DynamicTree.RayCastFilterPre rayFilter;
    int rayMask;
    bool rayHitsTriggers;

    public Physics3DWorld() : this(DefaultGravity) { }

    public Physics3DWorld(Vector3 gravity)
    {
        world = new World { Gravity = ToJitter(gravity), SubstepCount = 2 };
        world.NarrowPhaseFilter = new TriggerFilter(this);
        rayFilter = AcceptsRayProxy;
    }

    /// <summary>Creates a world, adds it to the engine's physics worlds and registers it as a service.</summary>
    public static Physics3DWorld Install(Engine engine, Vector3? gravity = null) =>
        AddTo(engine, new Physics3DWorld(gravity ?? DefaultGravity));

    /// <summary>The underlying Jitter world, for measurements and tools.</summary>
    public World JitterWorld => world;

    public Vector3 Gravity
    {
        get => FromJitter(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    /// <summary>Sub-steps per step: 2 for ordinary bodies; joint chains want 4.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    internal RigidBody CreateBody() => world.CreateRigidBody();
    internal void RemoveBody(RigidBody b) => world.Remove(b);

    readonly List<Arbiter> scratchArbiters = new();

    /// <summary>Contacts keep the friction they were made with; after a change they are dropped so that
    /// the next step makes them anew, and the bodies on them wake.</summary>
    internal void RenewContacts(RigidBody b)
    {
        scratchArbiters.Clear();
        foreach (var a in b.Contacts) scratchArbiters.Add(a);
        foreach (var a in scratchArbiters)
        {
            if (a.Body1.MotionType != MotionType.Static) a.Body1.SetActivationState(true);
            if (a.Body2.MotionType != MotionType.Static) a.Body2.SetActivationState(true);
            world.Remove(a);
        }
        scratchArbiters.Clear();
        if (b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    public override void Step(float dt)
    {
        try
        {
            SyncTransforms();
            SyncFriction();
            (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
            overlaps.Clear();
            world.Step(dt, false);
            WriteBackPoses();
            CollectEnters();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    // Materials are shared plain assets that the game may retune at any time (a level makes its surfaces
    // slippery at its end); the solver keeps a copy per body, so it is refreshed before every step.
    void SyncFriction()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].SyncStaticFriction();
        for (int i = 0; i < movingBodies.Count; i++) movingBodies[i].UpdateFriction();
    }

    internal void RecordOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        if (!owners.TryGetValue(a, out var ca) || !owners.TryGetValue(b, out var cb)) return;
        if (ca.id > cb.id) (ca, cb) = (cb, ca);
        overlaps[((long)ca.id << 32) | (uint)cb.id] = (ca, cb);
    }

    void CollectEnters()
    {
        foreach (var kv in previousOverlaps)
        {
            if (overlaps.ContainsKey(kv.Key)) continue;
            // Resting bodies are not tested again; a pair of them still overlaps.
            var (a, b) = kv.Value;
            if (a.IsResting && b.IsResting && a.IsRegistered && b.IsRegistered) overlaps[kv.Key] = kv.Value;
        }
        foreach (var kv in overlaps)
            if (!previousOverlaps.ContainsKey(kv.Key)) enters.Add(kv.Value);
    }

    public override void DeliverNotices()
    {
        for (int i = 0; i < enters.Count; i++)
        {
            var (a, b) = enters[i];
            DeliverEnter(a, b);
            DeliverEnter(b, a);
        }
        enters.Clear();
    }

    static void DeliverEnter(Collider3D self, Collider3D other)
    {
        if (!self.IsActiveAndEnabled || !other.IsAlive) return;
        Send(self.owner, other);
        var bodyObject = self.attached?.owner;
        if (bodyObject != null && bodyObject != self.owner && !bodyObject.dead) Send(bodyObject, other);
    }

    static void Send(SceneObject o, Collider3D other)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerEnter3DHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnTriggerEnter3D(other); } catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---------- ray casts ----------

    /// <summary>Nearest collider hit by the ray within <paramref name="maxDistance"/>, among colliders on the
    /// layers of <paramref name="layerMask"/> (bit i for layer i). Colliders created or moved since the last
    /// step count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit3D hit, bool hitTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len) || !IsFinite(origin)) return false;
        SyncTransforms();
        var dir = direction / len;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        if (!world.DynamicTree.RayCast(ToJitter(origin), ToJitter(dir), maxDistance, rayFilter, null,
                out IDynamicTreeProxy proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape s || !owners.TryGetValue(s, out var c)) return false;
        hit = new RaycastHit3D(c, c.attached, origin + dir * lambda, FromJitter(normal), lambda);
        return true;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit3D hit, bool hitTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, hitTriggers);

    bool AcceptsRayProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && owners.TryGetValue(s, out var c)
        && (rayMask & (1 << c.owner.Layer)) != 0
        && (rayHitsTriggers || !c.IsTrigger);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 FromJitter(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion FromJitter(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Drops every contact that involves a trigger and records the pair instead.</summary>
    sealed class TriggerFilter : INarrowPhaseFilter
    {
        readonly Physics3DWorld owner;
        public TriggerFilter(Physics3DWorld owner) { this.owner = owner; }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var triggers = owner.triggerShapes;
            if (triggers.Count == 0 || (!triggers.Contains(shapeA) && !triggers.Contains(shapeB))) return true;
            owner.RecordOverlap(shapeA, shapeB);
            return false;
        }
    }
}

/// <summary>Ray casts into the running engine's 3D world, for components.</summary>
public static class Physics3D
{
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit3D hit)
    {
        hit = default;
        var w = Physics3DWorld.Of(Engine.Current);
        return w != null && w.Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit3D hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);
}
