using System.Numerics;
using Jitter2.Dynamics;

namespace TamsorGames.Platform.Physics3D;

/// <summary>A 3D body. The colliders on its object and below it are its shape; its object's origin is its
/// centre of mass. Code that moves the object moves the body; after each step a dynamic or kinematic body
/// writes its pose back. A kinematic body follows its velocity and ignores gravity and forces.</summary>
public sealed class Rigidbody3D : Component
{
    [Data] float mass = 1f;
    [Data] bool isKinematic;
    [Data] bool useGravity = true;

    internal RigidBody body;
    internal Physics3DWorld world;
    internal readonly List<Collider3D> colliders = new();
    internal bool writingBack, poseQueued, massQueued;
    Vector3 writtenPosition;
    Quaternion writtenRotation;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a positive number.");
            mass = value;
            if (body != null) world.QueueMass(this);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; ApplySettings(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity == value) return; useGravity = value; ApplySettings(); }
    }

    public Vector3 Velocity
    {
        get => body == null ? Vector3.Zero : Physics3DWorld.FromJitter(body.Velocity);
        set { if (body != null) { body.Velocity = Physics3DWorld.ToJitter(value); body.SetActivationState(true); } }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body == null ? Vector3.Zero : Physics3DWorld.FromJitter(body.AngularVelocity);
        set { if (body != null) { body.AngularVelocity = Physics3DWorld.ToJitter(value); body.SetActivationState(true); } }
    }

    public bool IsSleeping => body == null || !body.IsActive;
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>The Jitter body while the component is live, for tools and measurements.</summary>
    public RigidBody JitterBody => body;

    protected internal override void OnEnable()
    {
        world = Physics3DWorld.Of(Engine);
        if (world == null)
        {
            Log.Error($"Rigidbody3D on '{Name}' needs a 3D physics world in the engine; it will not simulate.");
            return;
        }
        var t = Transform;
        body = world.CreateBody();
        body.Tag = this;
        body.Damping = (0f, 0f); // exact ballistics; drag is left to data once it is needed
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        body.Position = Physics3DWorld.ToJitter(writtenPosition);
        body.Orientation = Physics3DWorld.ToJitter(writtenRotation);
        ApplySettings();
        world.SetMoving(this, true);
        t.PoseChanged += OnPoseChanged;
        world.QueueCollidersBelow(t);
        world.QueueMass(this);
    }

    protected internal override void OnDisable()
    {
        if (body == null) return;
        owner.Transform.PoseChanged -= OnPoseChanged;
        for (int i = 0; i < colliders.Count; i++) colliders[i].OnBodyRemoved();
        colliders.Clear();
        world.SetMoving(this, false);
        world.RemoveBody(body);
        body = null;
        poseQueued = massQueued = false;
    }

    void ApplySettings()
    {
        if (body == null) return;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity && !isKinematic;
        body.SetActivationState(true);
    }

    /// <summary>A body's friction is the largest of its colliders' (the solver has one per body).</summary>
    internal void UpdateFriction()
    {
        if (body == null) return;
        float f = 0f;
        for (int i = 0; i < colliders.Count; i++) f = MathF.Max(f, colliders[i].Friction);
        if (colliders.Count == 0) f = PhysicsMaterial.DefaultFriction;
        if (body.Friction == f) return;
        body.Friction = f;
        world.RenewContacts(body);
    }

    void OnPoseChanged(Transform t)
    {
        if (writingBack || body == null) return;
        world.QueuePose(this);
    }

    internal void ApplyPendingPose()
    {
        if (!poseQueued || body == null) return;
        poseQueued = false;
        var t = owner.Transform;
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        body.Position = Physics3DWorld.ToJitter(writtenPosition);
        body.Orientation = Physics3DWorld.ToJitter(writtenRotation);
        body.SetActivationState(true);
    }

    internal void WriteBackPose()
    {
        if (body == null) return;
        var p = Physics3DWorld.FromJitter(body.Position);
        var q = Physics3DWorld.FromJitter(body.Orientation);
        if (p == writtenPosition && q == writtenRotation) return;
        writtenPosition = p;
        writtenRotation = q;
        writingBack = true;
        try { owner.Transform.SetPositionAndRotation(p, q); }
        finally { writingBack = false; }
    }

    internal void ApplyMass()
    {
        massQueued = false;
        if (body == null || body.Shapes.Count == 0) return;
        body.SetMassInertia(mass);
    }
}
