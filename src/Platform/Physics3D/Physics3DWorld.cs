#nullable enable
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TamsorGames.Platform.Physics;

namespace TamsorGames.Platform.Physics3D;

/// <summary>The 3D physics world of one engine, on one Jitter world. As in 2D, scene changes are queued and
/// applied before the next step or ray cast; joints are made once both their bodies exist.
///
/// Reproducible: the world steps on the main thread with Jitter's deterministic solve order (its regular
/// order follows a pair set hashed with the process's random hash seed, so two processes drift apart
/// within tens of steps), and everything the adapter reports is ordered by collider ids.
///
/// Solver: 8 substeps and 4 solver iterations per 0.02 s step, and a gentle joint drift correction
/// (<see cref="JointBias"/>): the cheapest settings measured that keep a 40-link ball-socket chain at its
/// length and bring it to rest, and hold a rope level's rope and object (docs/physics.md). Triggers have no
/// response: a narrow-phase filter records the pairs that overlap a trigger
/// and drops them.</summary>
public sealed class Physics3DWorld : PhysicsWorld<Physics3DWorld, Collider3D, Rigidbody3D>, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    public const int DefaultSubsteps = 8, DefaultSolverIterations = 4, DefaultRelaxationIterations = 4;

    /// <summary>Share of a joint's drift corrected per substep. The engine's 0.2 feeds energy into long
    /// chains (a hanging 40-link chain zig-zags at 1 to 2 u/s); with 4 iterations 0.05 still leaves it
    /// moving at 0.2 u/s, and 0.02 lets it come to rest.</summary>
    internal const float JointBias = 0.02f;

    /// <summary>Slots of the broad phase's table of potential pairs in a new world. Jitter starts the table at
    /// 16,384 slots and walks every slot of it in every step, whatever the pairs in it (a rope level holds 20 to
    /// 70): that walk was a sixth of a rope level's frame. From this size the table still grows by Jitter's own
    /// rule, once half of it is full.</summary>
    internal const int PairTableSlots = 1024;

    readonly World world;
    readonly TriggerTracker triggers = new();
    readonly List<Rigidbody3D> forcedBodies = new();    // forces or torques waiting for this step
    readonly List<Rigidbody3D> kinematicMoves = new();  // move-position targets for this step
    readonly List<Joint3D> waitingJoints = new();
    readonly List<Arbiter> scratchArbiters = new();
    readonly DynamicTree.RayCastFilterPre rayFilter;
    float substepDt;
    long steps;
    int rayMask;
    bool rayHitsTriggers;

    public Physics3DWorld() : this(DefaultGravity) { }

    public Physics3DWorld(Vector3 gravity)
    {
        world = new World
        {
            Gravity = ToJitter(gravity),
            SubstepCount = DefaultSubsteps,
            SolverIterations = (DefaultSolverIterations, DefaultRelaxationIterations),
            SolveMode = SolveMode.Deterministic,
        };
        world.NarrowPhaseFilter = new TriggerFilter(triggers);
        world.BroadPhaseFilter = new PairFilter(this);
        world.PreSubStep += ApplyForces;
        rayFilter = AcceptsRayProxy;
        ShrinkPairTable(world.DynamicTree);
    }

    // Jitter has no setting for the table's size: its own resize, which keeps the pairs, is called by name.
    // A version of Jitter without it leaves the table as it was (slower, not wrong); a test notices.
    static void ShrinkPairTable(DynamicTree tree)
    {
        const System.Reflection.BindingFlags inside = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var pairs = typeof(DynamicTree).GetField("potentialPairs", inside)?.GetValue(tree);
        pairs?.GetType().GetMethod("Resize", inside, new[] { typeof(int) })?.Invoke(pairs, new object[] { PairTableSlots });
    }

    /// <summary>Slots of the broad phase's table of potential pairs now (for tests).</summary>
    internal int PairTableSize => world.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>Creates a world, adds it to the engine's physics worlds and registers it as a service.</summary>
    public static Physics3DWorld Install(Engine engine, Vector3? gravity = null) =>
        AddTo(engine, new Physics3DWorld(gravity ?? DefaultGravity));

    /// <summary>Adds a world made beforehand (making one takes a while, so it may be made on another thread)
    /// to the engine's physics worlds and registers it as a service.</summary>
    public static Physics3DWorld Install(Engine engine, Physics3DWorld world) =>
        AddTo(engine, world ?? throw new ArgumentNullException(nameof(world)));

    public Vector3 Gravity
    {
        get => FromJitter(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    /// <summary>Sub-steps per step (default 8).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    /// <summary>True while nothing in the world moves: steps are skipped (ray casts still work).</summary>
    public bool IsIdle => movingBodies.Count == 0;

    /// <summary>True while every body rests (or there are none): steps are skipped until something wakes.</summary>
    public bool IsAtRest => world.Islands.ActiveCount == 0;

    /// <summary>Frees the Jitter world's memory; the engine does this when it is disposed. The components let
    /// go of their engine objects first, so that they read as having no body.</summary>
    public void Dispose()
    {
        if (world.IsDisposed) return;
        foreach (var b in world.RigidBodies)
        {
            if (b.Tag is Rigidbody3D rb) rb.ForgetEngineBody();
            for (int i = 0; i < b.Shapes.Count; i++)
                if (b.Shapes[i] is ColliderShape s) s.Collider.ForgetEngineShape();
        }
        movingBodies.Clear();
        world.Dispose();
    }

    /// <summary>True once disposed: nothing steps or casts any more.</summary>
    public bool IsDisposed => world.IsDisposed;

    internal RigidBody CreateBody() =>
        world.IsDisposed ? throw new InvalidOperationException("The 3D physics world has been disposed.") : world.CreateRigidBody();

    private protected override bool IsLocked => world.IsDisposed;
    internal RigidBody NullBody => world.NullBody;

    internal void RemoveBody(RigidBody b)
    {
        WakeTouching(b);
        world.Remove(b);
    }

    internal T CreateConstraint<T>(RigidBody a, RigidBody b) where T : Jitter2.Dynamics.Constraints.Constraint, new() =>
        world.CreateConstraint<T>(a, b);

    internal void RemoveConstraint(Jitter2.Dynamics.Constraints.Constraint c)
    {
        if (world.IsDisposed || c.Handle.IsZero) return;
        world.Remove(c);
    }

    internal void QueueForce(Rigidbody3D b) => Enlist(forcedBodies, b, ref b.forceListed);
    internal void QueueKinematicMove(Rigidbody3D b) => Enlist(kinematicMoves, b, ref b.moveListed);

    static void Enlist(List<Rigidbody3D> list, Rigidbody3D b, ref bool listed)
    {
        if (listed) return;
        listed = true;
        list.Add(b);
    }

    internal void WaitForBodies(Joint3D j)
    {
        if (!waitingJoints.Contains(j)) waitingJoints.Add(j);
    }

    internal void StopWaiting(Joint3D j) => waitingJoints.Remove(j);

    /// <summary>Contacts keep the friction and filter they were made with; after a change they are dropped
    /// so that the next step makes them anew, and the bodies on them wake.</summary>
    internal void RenewContacts(RigidBody b)
    {
        scratchArbiters.Clear();
        foreach (var a in b.Contacts) scratchArbiters.Add(a);
        for (int i = 0; i < scratchArbiters.Count; i++)
        {
            var a = scratchArbiters[i];
            Wake(a.Body1);
            Wake(a.Body2);
            world.Remove(a);
        }
        scratchArbiters.Clear();
        Wake(b);
    }

    /// <summary>Drops the contacts between two bodies, which a joint between them now keeps apart.</summary>
    internal void RemoveContactsBetween(RigidBody a, RigidBody b)
    {
        scratchArbiters.Clear();
        foreach (var arb in a.Contacts)
            if (arb.Body1 == b || arb.Body2 == b) scratchArbiters.Add(arb);
        for (int i = 0; i < scratchArbiters.Count; i++) world.Remove(scratchArbiters[i]);
        scratchArbiters.Clear();
    }

    internal static void WakeTouching(RigidBody b)
    {
        foreach (var a in b.Contacts)
        {
            Wake(a.Body1);
            Wake(a.Body2);
        }
    }

    static void Wake(RigidBody b)
    {
        if (b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    private protected override void OnLayersChanged()
    {
        for (int i = 0; i < movingBodies.Count; i++)
            if (movingBodies[i].body is { } b) RenewContacts(b);
    }

    // ---------- stepping ----------

    private protected override string Dimension => "3D";

    public override void Step(float dt)
    {
        if (world.IsDisposed || Fault != null) return;
        try
        {
            SyncTransforms();
            BuildWaitingJoints();
            SyncMaterials();
            triggers.BeginStep();
            if (IsIdle) { ClearForces(); return; } // nothing moves: the step would change nothing
            substepDt = dt / world.SubstepCount;
            WakeForRealPushes(dt);
            StartKinematicMoves(dt);
            // Everything rests (a move, a push, a new body or contact would have woken its island): the
            // step would change nothing, so a still scene costs nothing.
            if (IsAtRest) { EndKinematicMoves(); ClearForces(); return; }
            world.Step(dt, false);
            EndKinematicMoves();
            ClearForces();
            if (AllFinite()) WriteBackPoses();
        }
        catch (Exception e) { StepFailed(e); }
        finally { triggers.EndStep(); }
    }

    // In the order the joints were enabled: the solver works through constraints in creation order, and a
    // chain made from its anchor outwards holds better than one made backwards.
    void BuildWaitingJoints()
    {
        int kept = 0;
        for (int i = 0; i < waitingJoints.Count; i++)
        {
            var j = waitingJoints[i];
            bool done;
            try { done = j.TryBuild(); }
            catch (Exception e) { done = true; Log.Exception(e); }
            if (!done) waitingJoints[kept++] = j;
        }
        waitingJoints.RemoveRange(kept, waitingJoints.Count - kept);
    }

    // Materials are shared plain assets that the game may retune at any time (a level makes its surfaces
    // slippery at its end); the solver keeps a copy per body, so it is refreshed before every step.
    void SyncMaterials()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].SyncStaticMaterial();
        for (int i = 0; i < movingBodies.Count; i++) movingBodies[i].UpdateMaterial();
    }

    void StartKinematicMoves(float dt)
    {
        for (int i = 0; i < kinematicMoves.Count; i++) kinematicMoves[i].StartMove(dt);
    }

    void EndKinematicMoves()
    {
        for (int i = 0; i < kinematicMoves.Count; i++) kinematicMoves[i].EndMove();
        kinematicMoves.Clear();
    }

    // Forces added before the step act over it, spread over the substeps like gravity (Jitter's own force
    // accumulator acts one step late).
    void ApplyForces(TimeStep step)
    {
        for (int i = 0; i < forcedBodies.Count; i++) forcedBodies[i].ApplyForceSubstep(substepDt);
    }

    void WakeForRealPushes(float dt)
    {
        steps++;
        for (int i = 0; i < forcedBodies.Count; i++) forcedBodies[i].WakeForRealPush(dt, steps);
    }

    void ClearForces()
    {
        for (int i = 0; i < forcedBodies.Count; i++) forcedBodies[i].ClearForce();
        forcedBodies.Clear();
    }

    // ---------- triggers ----------

    /// <summary>A collider left the world: the overlaps it had end, announced after the next step.</summary>
    internal void EndOverlaps(Collider3D c) => triggers.EndOverlaps(c);

    public override void DeliverNotices() => triggers.Deliver();

    // ---------- ray casts ----------

    /// <summary>Nearest collider hit by the ray within <paramref name="maxDistance"/>, among colliders on the
    /// layers of <paramref name="layerMask"/> (bit i for layer i). Colliders created or moved since the last
    /// step count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit3D hit, bool hitTriggers = true)
    {
        hit = default;
        if (world.IsDisposed) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len) || !IsFinite(origin)) return false;
        SyncTransforms();
        var dir = direction / len;
        rayMask = layerMask;
        rayHitsTriggers = hitTriggers;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        if (!world.DynamicTree.RayCast(ToJitter(origin), ToJitter(dir), maxDistance, rayFilter, null,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not ColliderShape s) return false;
        var c = s.Collider;
        hit = new RaycastHit3D(c, c.attached, origin + dir * lambda, FromJitter(normal), lambda);
        return true;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit3D hit, bool hitTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, hitTriggers);

    bool AcceptsRayProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (rayMask & (1 << s.Collider.owner.Layer)) != 0 && (rayHitsTriggers || !s.IsTrigger);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 FromJitter(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion FromJitter(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Skips pairs on layers that do not collide, pairs of bodies joined to each other, and two
    /// spheres apart. The broad phase pairs boxes grown by a margin, so a rope's links pair up with their
    /// neighbours' neighbours all along it; two spheres are told apart exactly in a few operations, where
    /// the engine's general test costs about a microsecond and finds no contact either. A swept body's pairs
    /// go to the engine: its sweep looks for what it will meet during the step.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly Physics3DWorld owner;
        public PairFilter(Physics3DWorld owner) { this.owner = owner; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (!owner.Layers.Collide(ca.owner.Layer, cb.owner.Layer)) return false;
            if (SpheresApart(a, b)) return false;
            var ba = ca.attached;
            return ba == null || cb.attached == null || !ba.IsJoinedTo(cb.attached);
        }

        static bool SpheresApart(ColliderShape a, ColliderShape b)
        {
            if (a.OriginalShape is not SphereShape sa || b.OriginalShape is not SphereShape sb) return false;
            var bodyA = a.RigidBody;
            var bodyB = b.RigidBody;
            if (bodyA == null || bodyB == null || bodyA.EnableCcd || bodyB.EnableCcd) return false;
            var d = bodyA.Position + JVector.Transform(a.Translation, bodyA.Orientation)
                    - bodyB.Position - JVector.Transform(b.Translation, bodyB.Orientation);
            float reach = sa.Radius + sb.Radius;
            return JVector.Dot(d, d) > reach * reach;
        }
    }

    /// <summary>Drops every contact that involves a trigger and records the pair instead.</summary>
    sealed class TriggerFilter : INarrowPhaseFilter
    {
        readonly TriggerTracker tracker;
        public TriggerFilter(TriggerTracker tracker) { this.tracker = tracker; }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b || (!a.IsTrigger && !b.IsTrigger)) return true;
            tracker.Record(a.Collider, b.Collider);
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
