using System.Numerics;
using Jitter2.Dynamics;
using TamsorGames.Platform.Physics;

namespace TamsorGames.Platform.Physics3D;

/// <summary>A 3D body. The colliders on its object and below it are its shape; its object's origin is its
/// centre of mass. Code that moves the object moves the body; after each step a dynamic or kinematic body
/// writes its pose back. A kinematic body follows its velocity and ignores gravity and forces.</summary>
public sealed class Rigidbody3D : PhysicsBody<Physics3DWorld, Collider3D, Rigidbody3D>
{
    [Data] float mass = 1f;
    [Data] bool isKinematic;
    [Data] bool useGravity = true;

    internal RigidBody body;
    Vector3 writtenPosition;
    Quaternion writtenRotation;

    public float Mass
    {
        get => mass;
        set
        {
            CheckMass(value);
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

    private protected override string Dimension => "3D";
    internal override bool HasBody => body != null;

    private protected override void CreateBody(Transform t)
    {
        body = world.CreateBody();
        body.Tag = this;
        body.Damping = (0f, 0f); // exact ballistics; drag is left to data once it is needed
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        body.Position = Physics3DWorld.ToJitter(writtenPosition);
        body.Orientation = Physics3DWorld.ToJitter(writtenRotation);
        ApplySettings();
        world.SetMoving(this, true);
    }

    private protected override void RemoveBody()
    {
        world.RemoveBody(body);
        body = null;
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

    private protected override void MoveBodyToObject()
    {
        var t = owner.Transform;
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        body.Position = Physics3DWorld.ToJitter(writtenPosition);
        body.Orientation = Physics3DWorld.ToJitter(writtenRotation);
        body.SetActivationState(true);
    }

    private protected override bool WriteBackPose(bool objectMoved)
    {
        if (body == null) return false;
        var p = Physics3DWorld.FromJitter(body.Position);
        var q = Physics3DWorld.FromJitter(body.Orientation);
        if (p == writtenPosition && q == writtenRotation && !objectMoved) return true;
        writtenPosition = p;
        writtenRotation = q;
        WritePoseToObject(p, q);
        return true;
    }

    private protected override void UpdateMass()
    {
        if (body.Shapes.Count == 0) return;
        body.SetMassInertia(mass);
    }
}
