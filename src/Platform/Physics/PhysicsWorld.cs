#nullable enable
namespace TamsorGames.Platform.Physics;

/// <summary>What the 2D and 3D worlds keep alike: the registered colliders, the moving bodies, and the scene
/// changes queued since the last sync (body poses, colliders, masses), applied together just before the next
/// step so that a burst of changes costs one update per object.</summary>
public abstract class PhysicsWorld<TWorld, TCollider, TBody> : IPhysicsWorld
    where TWorld : PhysicsWorld<TWorld, TCollider, TBody>
    where TCollider : PhysicsCollider<TWorld, TCollider, TBody>
    where TBody : PhysicsBody<TWorld, TCollider, TBody>
{
    private protected readonly List<TCollider> colliders = new();  // registered, each at its worldIndex
    private protected readonly List<TBody> movingBodies = new();   // dynamic and kinematic: their poses are written back
    readonly PendingQueue<TBody> queuedPoses = new();
    readonly PendingQueue<TCollider> queuedColliders = new();
    readonly PendingQueue<TBody> queuedMasses = new();
    int nextColliderId, writeBackPhase;
    bool syncing;

    /// <summary>True during the write-back phase after a step: moves of objects then come from the bodies.</summary>
    internal bool WritingBack { get; set; }

    private protected PhysicsWorld()
    {
        Layers = new LayerCollisionMatrix();
        Layers.Changed += OnLayersChanged;
    }

    /// <summary>The layer collision matrix: the engine's once installed, shared with its other worlds.</summary>
    public LayerCollisionMatrix Layers { get; private set; }

    void UseLayers(LayerCollisionMatrix layers)
    {
        Layers.Changed -= OnLayersChanged;
        Layers = layers;
        layers.Changed += OnLayersChanged;
    }

    /// <summary>The matrix changed: contacts of pairs that may no longer touch are dropped.</summary>
    private protected abstract void OnLayersChanged();

    /// <summary>The engine's world of this kind: its service, else the first one among its physics worlds.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Called on the concrete world, Physics2DWorld.Of(engine), never with type arguments.")]
    public static TWorld? Of(Engine? engine)
    {
        if (engine == null) return null;
        var w = engine.GetService<TWorld>();
        if (w != null) return w;
        foreach (var pw in engine.PhysicsWorlds)
            if (pw is TWorld p) { engine.SetService(p); return p; }
        return null;
    }

    /// <summary>Adds <paramref name="world"/> to the engine's physics worlds and registers it as a service.</summary>
    private protected static TWorld AddTo(Engine engine, TWorld world)
    {
        engine.PhysicsWorlds.Add(world);
        engine.SetService(world);
        world.UseLayers(LayerCollisionMatrix.Of(engine));
        world.OnLayersChanged();
        return world;
    }

    public abstract void Step(float dt);
    public abstract void DeliverNotices();

    public PhysicsFault? Fault { get; private set; }
    public event Action<PhysicsFault>? Faulted;
    public void ClearFault() => Fault = null;

    private protected abstract string Dimension { get; }

    /// <summary>After a step, before any pose is written back: true when every moving body is finite,
    /// otherwise the world faults, naming the first that is not (so no object ever takes a NaN pose).</summary>
    private protected bool AllFinite()
    {
        for (int i = 0; i < movingBodies.Count; i++)
            if (movingBodies[i].NonFinite() is { } what) { SetFault(PathOf(movingBodies[i].Transform), what); return false; }
        return true;
    }

    /// <summary>A step that throws faults the world too: it would throw again at every step. The body is
    /// named when one has a pose that is not a number (set by code, before the step).</summary>
    private protected void StepFailed(Exception e)
    {
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var p = movingBodies[i].Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) { SetFault(PathOf(movingBodies[i].Transform), "its object's position is not a number"); return; }
        }
        SetFault("", $"{e.GetType().Name}: {e.Message}");
    }

    void SetFault(string body, string what)
    {
        if (Fault != null) return;
        Fault = new PhysicsFault(Dimension, body, what);
        if (Faulted == null) Log.Error($"Physics stopped: {Fault}.");
        else Faulted(Fault);
    }

    static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (; t != null; t = t.Parent!) names.Add(t.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>True while the engine's world is stepping and must not be changed.</summary>
    private protected virtual bool IsLocked => false;

    // ---------- registration (called by the components) ----------

    internal int NextColliderId() => ++nextColliderId;

    internal void AddCollider(TCollider c)
    {
        c.worldIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void RemoveCollider(TCollider c)
    {
        int i = c.worldIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].worldIndex = i;
        colliders.RemoveAt(last);
        c.worldIndex = -1;
    }

    internal void Queue(TCollider c) => queuedColliders.Add(c, ref c.queued);
    internal void QueuePose(TBody b) => queuedPoses.Add(b, ref b.poseQueued);
    internal void QueueMass(TBody b) => queuedMasses.Add(b, ref b.massQueued);
    internal void Unqueue(TCollider c) => queuedColliders.Drop(c, ref c.queued);

    internal void Unqueue(TBody b)
    {
        queuedPoses.Drop(b, ref b.poseQueued);
        queuedMasses.Drop(b, ref b.massQueued);
    }

    internal void SetMoving(TBody b, bool moving)
    {
        b.moving = moving;
        SetMember(movingBodies, b, moving);
    }

    /// <summary>After a step, every moving body writes its pose to its object, a body above another first
    /// (its write-back moves the one below, which then sets its own pose). Poses queued by these moves are
    /// cleared; code that moves objects afterwards queues them again.</summary>
    private protected void WriteBackPoses()
    {
        WritingBack = true;
        int phase = ++writeBackPhase;
        try
        {
            for (int i = 0; i < movingBodies.Count; i++) movingBodies[i].WriteBack(phase);
        }
        finally { WritingBack = false; }
    }

    private protected static void SetMember(List<TBody> list, TBody b, bool member)
    {
        int i = list.IndexOf(b);
        if (member && i < 0) list.Add(b);
        else if (!member && i >= 0) list.RemoveAt(i); // keeps order, so stepping stays reproducible
    }

    /// <summary>Marks every registered collider at or below <paramref name="t"/> for a refresh: a body
    /// appeared or went away above them.</summary>
    internal void QueueCollidersBelow(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is TCollider c && c.world == this && c.IsRegistered) Queue(c);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) QueueCollidersBelow(children[i]);
    }

    /// <summary>Applies queued scene changes now; steps (and 3D ray casts) do this by themselves.</summary>
    public void SyncTransforms()
    {
        if (syncing || IsLocked) return;
        syncing = true;
        try
        {
            queuedPoses.ApplyAll(static b => b.ApplyPendingPose());
            queuedColliders.ApplyAll(static c => c.Refresh());
            queuedMasses.ApplyAll(static b => b.ApplyMass());
        }
        finally { syncing = false; }
    }
}
