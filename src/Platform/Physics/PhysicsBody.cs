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
    internal TWorld world;
    internal readonly List<TCollider> colliders = new();
    internal bool poseQueued, massQueued;
    internal bool moving;         // dynamic or kinematic: the world writes its pose back after each step
    internal int writeBackPhase;  // the world's write-back phase that last wrote this body

    private protected PhysicsBody() { }

    /// <summary>"2D" or "3D", for messages.</summary>
    private protected abstract string Dimension { get; }

    /// <summary>Whether the engine's body exists: the component is live in a world.</summary>
    internal abstract bool HasBody { get; }

    TBody Self => (TBody)this;

    protected internal override void OnEnable()
    {
        world = PhysicsWorld<TWorld, TCollider, TBody>.Of(Engine);
        if (world == null)
        {
            Log.Error($"{GetType().Name} on '{Name}' needs a {Dimension} physics world in the engine; it will not simulate.");
            return;
        }
        var t = Transform;
        CreateBody(t);
        t.PoseChanged += OnPoseChanged;
        world.QueueCollidersBelow(t);
        world.QueueMass(Self);
    }

    protected internal override void OnDisable()
    {
        if (!HasBody) return;
        owner.Transform.PoseChanged -= OnPoseChanged;
        // The shapes leave with the body; the colliders find their new body at the next sync.
        for (int i = 0; i < colliders.Count; i++) colliders[i].OnBodyRemoved();
        colliders.Clear();
        world.SetMoving(Self, false);
        RemoveBody();
        poseQueued = massQueued = false;
    }

    // Also during the world's write-back: a parent body's write-back moves this object, and the body
    // looks at the flag when its own turn comes.
    void OnPoseChanged(Transform t)
    {
        if (!HasBody) return;
        world.QueuePose(Self);
    }

    /// <summary>Writes this body's pose back after a step, once per write-back phase, after the moving body
    /// above it (whose write-back moves this object too). A body that does not write (not simulated)
    /// keeps its queued pose, so it follows its object at the next sync.</summary>
    internal void WriteBack(int phase)
    {
        if (writeBackPhase == phase) return;
        writeBackPhase = phase;
        MovingBodyAbove()?.WriteBack(phase);
        if (WriteBackPose(objectMoved: poseQueued)) poseQueued = false;
    }

    TBody MovingBodyAbove()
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

    /// <summary>Moves the object to where the step took the body; only during the world's write-back phase,
    /// whose guard keeps the colliders from taking the move for a change of their own.</summary>
    private protected void WritePoseToObject(Vector3 position, Quaternion rotation) =>
        owner.Transform.SetPositionAndRotation(position, rotation);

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
