#nullable enable
using System.Numerics;

namespace TamsorGames.Platform.Physics;

/// <summary>What the 2D and 3D bodies share. While live, a body exists in its world; the colliders on its
/// object and below it (down to the next body) are its shape. Code that moves the object queues the body's
/// pose for the world's next sync; after each step a moving body writes its pose back to the object.</summary>
public abstract class PhysicsBody<TWorld, TCollider, TBody> : Component
    where TWorld : PhysicsWorld<TWorld, TCollider, TBody>
    where TCollider : PhysicsCollider<TWorld, TCollider, TBody>
    where TBody : PhysicsBody<TWorld, TCollider, TBody>
{
    internal TWorld world = null!; // set when enabled; used only while the body exists
    internal readonly List<TCollider> colliders = new();
    internal bool poseQueued, massQueued;
    internal bool moving;         // dynamic or kinematic: the world writes its pose back after each step
    bool movedByBody;             // a body above moved this object; the body's own pose is written back
    internal int writeBackPhase;  // the world's write-back phase that last wrote this body
    Action<Transform>? poseChanged; // made once: subscribing again on every enable would allocate

    private protected PhysicsBody() { }

    /// <summary>"2D" or "3D", for messages.</summary>
    private protected abstract string Dimension { get; }

    /// <summary>What of the engine's body is not a finite number ("its position is NaN"), or null.</summary>
    internal abstract string? NonFinite();

    // Every step, for every moving body: no array, no allocation unless something is wrong.
    private protected static string? NonFinite(string what, float a, float b = 0, float c = 0, float d = 0) =>
        float.IsFinite(a) && float.IsFinite(b) && float.IsFinite(c) && float.IsFinite(d) ? null
        : $"its {what} is {(float.IsNaN(a) || float.IsNaN(b) || float.IsNaN(c) || float.IsNaN(d) ? "NaN" : "infinite")}";

    /// <summary>Whether the engine's body exists: the component is live in a world.</summary>
    internal abstract bool HasBody { get; }

    TBody Self => (TBody)this;

    protected internal override void OnEnable()
    {
        var w = PhysicsWorld<TWorld, TCollider, TBody>.Of(Engine);
        if (w == null)
        {
            Log.Error($"{GetType().Name} on '{Name}' needs a {Dimension} physics world in the engine; it will not simulate.");
            return;
        }
        world = w;
        var t = Transform;
        CreateBody(t);
        t.PoseChanged += poseChanged ??= OnPoseChanged;
        world.QueueCollidersBelow(t);
        world.QueueMass(Self);
    }

    protected internal override void OnDisable()
    {
        if (!HasBody) return;
        owner.Transform.PoseChanged -= poseChanged;
        // The shapes leave with the body; the colliders find their new body at the next sync.
        for (int i = 0; i < colliders.Count; i++) colliders[i].OnBodyRemoved();
        colliders.Clear();
        world.SetMoving(Self, false);
        RemoveBody();
        world.Unqueue(Self);
    }

    // A move by a body above is no move of this body: at its next write-back it puts its object back where
    // it is. Every other move of the object (code, or a body above a body that never writes back) moves the
    // body at the next sync.
    void OnPoseChanged(Transform t)
    {
        if (!HasBody) return;
        if (moving && world.WritingBack) movedByBody = true;
        else world.QueuePose(Self);
    }

    /// <summary>Writes this body's pose back after a step, once per write-back phase, after the moving body
    /// above it (whose write-back moves this object too). A body that does not write (not simulated)
    /// keeps its queued pose, so it follows its object at the next sync.</summary>
    internal void WriteBack(int phase)
    {
        if (writeBackPhase == phase) return;
        writeBackPhase = phase;
        MovingBodyAbove()?.WriteBack(phase);
        bool moved = movedByBody;
        movedByBody = false;
        if (!WriteBackPose(objectMoved: moved) && moved) world.QueuePose(Self);
        movedByBody = false;
    }

    TBody? MovingBodyAbove()
    {
        for (var t = owner.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is TBody rb && rb.moving && rb.HasBody && rb.world == world) return rb;
        }
        return null;
    }

    internal void ApplyPendingPose()
    {
        if (!poseQueued || !HasBody) return;
        poseQueued = false;
        MoveBodyToObject();
    }

    internal void ApplyMass()
    {
        massQueued = false;
        if (HasBody) UpdateMass();
    }

    /// <summary>Moves the object to where the body is (or is going) under the world's write-back guard: the
    /// body, its colliders and the bodies below take the move as no change of their own.</summary>
    private protected void WritePoseToObject(Vector3 position, Quaternion rotation)
    {
        bool outer = world.WritingBack;
        world.WritingBack = true;
        try { owner.Transform.SetPositionAndRotation(position, rotation); }
        finally { world.WritingBack = outer; }
    }

    private protected static void CheckMass(float value)
    {
        if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a positive number.");
    }

    /// <summary>Creates the engine's body at the object's pose, with the component's settings.</summary>
    private protected abstract void CreateBody(Transform t);

    /// <summary>Takes the engine's body out of the world; <see cref="HasBody"/> is false afterwards.</summary>
    private protected abstract void RemoveBody();

    /// <summary>Code moved the object: the body follows.</summary>
    private protected abstract void MoveBodyToObject();

    /// <summary>Writes the simulated pose to the object if it changed, or always when
    /// <paramref name="objectMoved"/> (a body above moved the object in this write-back). False when the
    /// body is not simulated and wrote nothing.</summary>
    private protected abstract bool WriteBackPose(bool objectMoved);

    /// <summary>The shapes or the mass changed: the body's mass and inertia follow.</summary>
    private protected abstract void UpdateMass();
}
