using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TamsorGames.Platform.Physics3D;

/// <summary>The 3D physics world of one engine, on one Jitter world stepped on the main thread (threaded
/// steps are not reproducible). As in 2D, scene changes are queued and applied before the next step or
/// ray cast. Triggers have no response: a narrow-phase filter records the pairs that overlap a trigger
/// and drops them, and the pairs new in a step are announced after it.</summary>
public sealed class Physics3DWorld : IPhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    readonly World world;
    internal readonly Dictionary<RigidBodyShape, Collider3D> owners = new(ReferenceEqualityComparer.Instance);
    internal readonly HashSet<RigidBodyShape> triggerShapes = new(ReferenceEqualityComparer.Instance);
    readonly List<Collider3D> colliders = new();   // registered, for friction
    readonly List<Collider3D> queuedColliders = new();
    readonly List<Rigidbody3D> queuedBodies = new();
    readonly List<Rigidbody3D> movingBodies = new();
    readonly List<Rigidbody3D> massQueue = new();
    Dictionary<long, (Collider3D A, Collider3D B)> overlaps = new(), previousOverlaps = new();
    readonly List<(Collider3D A, Collider3D B)> enters = new();
    readonly DynamicTree.RayCastFilterPre rayFilter;
    int rayMask;
    bool rayHitsTriggers;
    int nextColliderId;
    bool flushing;

    public Physics3DWorld() : this(DefaultGravity) { }

    public Physics3DWorld(Vector3 gravity)
    {
        world = new World { Gravity = ToJitter(gravity), SubstepCount = 2 };
        world.NarrowPhaseFilter = new TriggerFilter(this);
        rayFilter = AcceptsRayProxy;
    }

    /// <summary>Creates a world, adds it to the engine's physics worlds and registers it as a service.</summary>
    public static Physics3DWorld Install(Engine engine, Vector3? gravity = null)
    {
        var w = new Physics3DWorld(gravity ?? DefaultGravity);
        engine.PhysicsWorlds.Add(w);
        engine.SetService(w);
        return w;
    }

    /// <summary>The engine's 3D world: its service, else the first one among its physics worlds.</summary>
    public static Physics3DWorld Of(Engine engine)
    {
        if (engine == null) return null;
        var w = engine.GetService<Physics3DWorld>();
        if (w != null) return w;
        foreach (var pw in engine.PhysicsWorlds)
            if (pw is Physics3DWorld p) { engine.SetService(p); return p; }
        return null;
    }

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

    internal int NextColliderId() => ++nextColliderId;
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

    internal void AddCollider(Collider3D c)
    {
        c.worldIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void RemoveCollider(Collider3D c)
    {
        int i = c.worldIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].worldIndex = i;
        colliders.RemoveAt(last);
        c.worldIndex = -1;
    }

    internal void Queue(Collider3D c)
    {
        if (c.queued) return;
        c.queued = true;
        queuedColliders.Add(c);
    }

    internal void QueuePose(Rigidbody3D b)
    {
        if (b.poseQueued) return;
        b.poseQueued = true;
        queuedBodies.Add(b);
    }

    internal void QueueMass(Rigidbody3D b)
    {
        if (b.massQueued) return;
        b.massQueued = true;
        massQueue.Add(b);
    }

    internal void SetMoving(Rigidbody3D b, bool moving)
    {
        int i = movingBodies.IndexOf(b);
        if (moving && i < 0) movingBodies.Add(b);
        else if (!moving && i >= 0) movingBodies.RemoveAt(i);
    }

    internal void QueueCollidersBelow(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider3D c && c.world == this && c.registered) Queue(c);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) QueueCollidersBelow(children[i]);
    }

    /// <summary>Applies queued scene changes now (steps and ray casts do this by themselves).</summary>
    public void SyncTransforms()
    {
        if (flushing) return;
        flushing = true;
        try
        {
            for (int i = 0; i < queuedBodies.Count; i++)
            {
                try { queuedBodies[i].ApplyPendingPose(); } catch (Exception e) { Log.Exception(e); }
            }
            queuedBodies.Clear();
            for (int i = 0; i < queuedColliders.Count; i++)
            {
                try { queuedColliders[i].Refresh(); } catch (Exception e) { Log.Exception(e); }
            }
            queuedColliders.Clear();
            for (int i = 0; i < massQueue.Count; i++)
            {
                try { massQueue[i].ApplyMass(); } catch (Exception e) { Log.Exception(e); }
            }
            massQueue.Clear();
        }
        finally { flushing = false; }
    }

    public void Step(float dt)
    {
        try
        {
            SyncTransforms();
            SyncFriction();
            (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
            overlaps.Clear();
            world.Step(dt, false);
            for (int i = 0; i < movingBodies.Count; i++) movingBodies[i].WriteBackPose();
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
            if (a.IsResting && b.IsResting && a.registered && b.registered) overlaps[kv.Key] = kv.Value;
        }
        foreach (var kv in overlaps)
            if (!previousOverlaps.ContainsKey(kv.Key)) enters.Add(kv.Value);
    }

    public void DeliverNotices()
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
