#nullable enable
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TamsorGames.Platform.Physics;

namespace TamsorGames.Platform.Physics3D;

public enum RigidbodyType3D { Dynamic, Kinematic, Static }

/// <summary>A 3D body. The colliders on its object and below it (down to the next body) are its shape; its
/// mass spreads over the solid ones. Code that moves the object moves the body at once (a teleport: it
/// keeps no contact); <see cref="MovePosition"/> moves a kinematic body over the next step instead, so that
/// it carries and pushes what it touches. After each step a dynamic or kinematic body writes its pose back.
/// A kinematic body follows its velocity and ignores gravity and forces; a static one never moves.</summary>
public sealed class Rigidbody3D : PhysicsBody<Physics3DWorld, Collider3D, Rigidbody3D>
{
    [Data] RigidbodyType3D bodyType = RigidbodyType3D.Dynamic;
    [Data, Positive] float mass = 1f;
    [Data] bool useGravity = true;
    [Data, NonNegative] float linearDrag;
    [Data, NonNegative] float angularDrag;
    [Data] bool continuous;
    [Data] bool automaticCenterOfMass = true;
    [Data] Vector3 centerOfMass;

    internal RigidBody? body;
    internal Vector3 centreOfMassOffset;    // centre of mass from the object's origin, in the object's axes, world units
    internal readonly List<Joint3D> joints = new(); // joints that use this body, on either side
    internal bool forceListed, moveListed;
    Vector3 force, torque;
    Vector3 lastForce, lastTorque; // the push of step pushStep
    long pushStep = -2;
    Vector3 moveTarget;
    Quaternion moveRotation;
    bool hasMoveTarget, hasMoveRotation, updatingMass;
    Vector3 writtenPosition;
    Quaternion writtenRotation;

    public RigidbodyType3D BodyType
    {
        get => bodyType;
        set { if (bodyType == value) return; bodyType = value; ApplySettings(); }
    }

    /// <summary>Kinematic or dynamic; false makes a kinematic body dynamic.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType3D.Kinematic;
        set => BodyType = value ? RigidbodyType3D.Kinematic : RigidbodyType3D.Dynamic;
    }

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

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity == value) return; useGravity = value; ApplySettings(wake: value); } // no pull, no reason to wake
    }

    /// <summary>Per second: each step scales the velocity by 1 - drag x step (never below 0).</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { if (linearDrag == value) return; linearDrag = value; ApplyDamping(); }
    }

    /// <summary>As <see cref="LinearDrag"/>, for the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (angularDrag == value) return; angularDrag = value; ApplyDamping(); }
    }

    /// <summary>Continuous detection: a fast body is swept so it does not pass through thin colliders.</summary>
    public bool Continuous
    {
        get => continuous;
        set { if (continuous == value) return; continuous = value; ApplySettings(wake: false); }
    }

    /// <summary>In the object's local space. Setting it fixes the centre of mass there;
    /// <see cref="ResetCenterOfMass"/> goes back to the one the solid colliders give.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            world?.SyncTransforms();
            return automaticCenterOfMass ? Divide(centreOfMassOffset, owner.Transform.LossyScale) : centerOfMass;
        }
        set
        {
            centerOfMass = value;
            automaticCenterOfMass = false;
            if (body != null) world.QueueMass(this);
        }
    }

    /// <summary>The centre of mass follows the solid colliders again (their volumes weigh alike).</summary>
    public void ResetCenterOfMass()
    {
        automaticCenterOfMass = true;
        if (body != null) world.QueueMass(this);
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            world?.SyncTransforms();
            var t = owner.Transform;
            return t.Position + Vector3.Transform(centreOfMassOffset, t.Rotation);
        }
    }

    /// <summary>The object's world position; right after <see cref="MovePosition"/> its target.</summary>
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => body == null ? Vector3.Zero : Physics3DWorld.FromJitter(body.Velocity);
        set { if (body != null && bodyType != RigidbodyType3D.Static) { body.Velocity = Physics3DWorld.ToJitter(value); body.SetActivationState(true); } }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body == null ? Vector3.Zero : Physics3DWorld.FromJitter(body.AngularVelocity);
        set { if (body != null && bodyType != RigidbodyType3D.Static) { body.AngularVelocity = Physics3DWorld.ToJitter(value); body.SetActivationState(true); } }
    }

    public bool IsSleeping => body == null || !body.IsActive;
    public void WakeUp() { if (body != null && bodyType != RigidbodyType3D.Static) body.SetActivationState(true); }
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>A force at the centre of mass that acts evenly over the coming step (dynamic bodies only). A
    /// resting body wakes only for a real push: when the forces and torques of a step differ from those of the
    /// step before (none, if it had none) by enough to move or turn it faster within the step than the speeds
    /// it may rest at. Otherwise they are dropped: a body that came to rest under a steady pull (a rope's head
    /// held back by the rope) stays at rest under it.</summary>
    public void AddForce(Vector3 f)
    {
        if (body == null || bodyType != RigidbodyType3D.Dynamic || !IsFinite(f)) return;
        force += f;
        world.QueueForce(this);
    }

    /// <summary>A force at a world point: the force at the centre of mass and the torque about it.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint)
    {
        AddForce(f);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, f));
    }

    /// <summary>A torque about the centre of mass, in world axes, over the coming step.</summary>
    public void AddTorque(Vector3 t)
    {
        if (body == null || bodyType != RigidbodyType3D.Dynamic || !IsFinite(t)) return;
        torque += t;
        world.QueueForce(this);
    }

    /// <summary>An instant change of momentum at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (body == null || bodyType != RigidbodyType3D.Dynamic || !IsFinite(impulse)) return;
        body.ApplyImpulse(Physics3DWorld.ToJitter(impulse), true);
    }

    /// <summary>Puts the object at <paramref name="position"/> at once. A kinematic body then travels there
    /// during the next step with the velocity that carries it, so it drags and pushes what it touches; any
    /// other body is placed there (a teleport).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (body == null || bodyType != RigidbodyType3D.Kinematic) { Transform.Position = position; return; }
        world.SyncTransforms();
        moveTarget = position;
        hasMoveTarget = true;
        world.QueueKinematicMove(this);
        PlaceObjectAhead(position, hasMoveRotation ? moveRotation : Transform.Rotation);
    }

    /// <summary>As <see cref="MovePosition"/>, for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (body == null || bodyType != RigidbodyType3D.Kinematic) { Transform.Rotation = rotation; return; }
        world.SyncTransforms();
        moveRotation = rotation;
        hasMoveRotation = true;
        world.QueueKinematicMove(this);
        PlaceObjectAhead(hasMoveTarget ? moveTarget : Transform.Position, rotation);
    }

    // The object shows the target at once; the body stays and gets there during the step.
    void PlaceObjectAhead(Vector3 position, Quaternion rotation) => WritePoseToObject(position, rotation);

    /// <summary>Bodies linked by a joint do not collide with each other.</summary>
    internal bool IsJoinedTo(Rigidbody3D other)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.OwnBody == other || j.ConnectedBodyBuilt == other) return true;
        }
        return false;
    }

    /// <summary>The Jitter body while the component is live, for tools and measurements.</summary>
    public RigidBody? JitterBody => body;

    private protected override string Dimension => "3D";
    internal override bool HasBody => body != null;

    internal override string? NonFinite()
    {
        if (body == null) return null;
        JVector p = body.Position, v = body.Velocity, w = body.AngularVelocity;
        var q = body.Orientation;
        return NonFinite("position", (float)p.X, (float)p.Y, (float)p.Z) ?? NonFinite("velocity", (float)v.X, (float)v.Y, (float)v.Z)
            ?? NonFinite("angular velocity", (float)w.X, (float)w.Y, (float)w.Z) ?? NonFinite("rotation", (float)q.X, (float)q.Y, (float)q.Z, (float)q.W);
    }

    private protected override void CreateBody(Transform t)
    {
        body = world.CreateBody();
        body.Tag = this;
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        body.Position = Physics3DWorld.ToJitter(writtenPosition);
        body.Orientation = Physics3DWorld.ToJitter(writtenRotation);
        centreOfMassOffset = Vector3.Zero;
        ApplySettings();
        ApplyDamping();
    }

    private protected override void RemoveBody()
    {
        // Joints go before the body: the engine would drop their constraints with it.
        for (int i = joints.Count - 1; i >= 0; i--) joints[i].BodyLeft();
        var b = body!;
        body = null;
        force = torque = Vector3.Zero;
        hasMoveTarget = hasMoveRotation = false;
        world.RemoveBody(b);
    }

    internal void ForgetEngineBody()
    {
        body = null;
        moving = false;
    }

    void ApplySettings(bool wake = true)
    {
        if (body == null) return;
        var type = bodyType switch
        {
            RigidbodyType3D.Static => MotionType.Static,
            RigidbodyType3D.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        if (body.MotionType != type)
        {
            body.MotionType = type;
            world.QueueMass(this);
        }
        body.AffectedByGravity = useGravity && bodyType == RigidbodyType3D.Dynamic;
        body.EnableCcd = continuous;
        world.SetMoving(this, bodyType != RigidbodyType3D.Static);
        if (wake && bodyType != RigidbodyType3D.Static) body.SetActivationState(true);
    }

    /// <summary>The engine's own rule for rest: a body whose speed (units per second) and turn (radians per
    /// second) stay below these for a second rests, with all it is joined to or touches, once they all do. A
    /// kinematic body rests once it has not moved for a second (every move wakes it). A dynamic body's own
    /// resting turn is <see cref="RestingTurnRate"/>.</summary>
    public const float RestingSpeed = 0.31622776f, RestingTurn = 0.31622776f;

    /// <summary>The turn below which this body counts as resting: the one that moves its farthest solid point
    /// at <see cref="RestingSpeed"/>. A fixed turn would keep a small body awake while its surface hardly
    /// moves (a rope link turning at 0.5 rad/s under a settling load moves its surface at 0.08 u/s), and with
    /// it everything it touches.</summary>
    public float RestingTurnRate { get; private set; } = RestingTurn;

    void ApplyDamping()
    {
        if (body == null) return;
        float dt = GameClock.FixedDeltaTime;
        body.Damping = (Math.Clamp(linearDrag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    /// <summary>A body's friction and restitution are the largest of its colliders' (the solver has one per body).</summary>
    internal void UpdateMaterial()
    {
        if (body == null) return;
        float f = colliders.Count == 0 ? PhysicsMaterial.DefaultFriction : 0f, r = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            f = MathF.Max(f, colliders[i].Friction);
            r = MathF.Max(r, colliders[i].Restitution);
        }
        if (body.Friction == f && body.Restitution == r) return;
        body.Friction = f;
        body.Restitution = r;
        world.RenewContacts(body);
    }

    private protected override void MoveBodyToObject()
    {
        var t = owner.Transform;
        hasMoveTarget = hasMoveRotation = false; // a move of the object outranks a move request
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        PlaceBody(writtenPosition, writtenRotation);
        body!.SetActivationState(true);
    }

    void PlaceBody(Vector3 position, Quaternion rotation)
    {
        body!.Position = Physics3DWorld.ToJitter(position + Vector3.Transform(centreOfMassOffset, rotation));
        body.Orientation = Physics3DWorld.ToJitter(rotation);
    }

    private protected override bool WriteBackPose(bool objectMoved)
    {
        if (body == null) return false;
        var q = Physics3DWorld.FromJitter(body.Orientation);
        var p = Physics3DWorld.FromJitter(body.Position) - Vector3.Transform(centreOfMassOffset, q);
        if (p == writtenPosition && q == writtenRotation && !objectMoved) return true;
        writtenPosition = p;
        writtenRotation = q;
        WritePoseToObject(p, q);
        return true;
    }

    // ---------- steps (called by the world) ----------

    internal void StartMove(float dt)
    {
        if (body == null || bodyType != RigidbodyType3D.Kinematic) return;
        var q = Physics3DWorld.FromJitter(body.Orientation);
        if (hasMoveTarget)
        {
            var target = moveTarget + Vector3.Transform(centreOfMassOffset, hasMoveRotation ? moveRotation : q);
            body.Velocity = Physics3DWorld.ToJitter((target - Physics3DWorld.FromJitter(body.Position)) / dt);
        }
        if (hasMoveRotation)
        {
            var delta = Quaternion.Normalize(moveRotation * Quaternion.Inverse(q));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
            body.AngularVelocity = Physics3DWorld.ToJitter(axis * (angle / dt));
        }
        body.SetActivationState(true);
    }

    // The move is done: the body stops where it was sent, exactly there (the step's own sum of position and
    // speed times time is off by a rounding, and code that sends it to the same place again would then
    // move it, and wake what it touches, every step).
    internal void EndMove()
    {
        moveListed = false;
        if (body != null && bodyType == RigidbodyType3D.Kinematic)
        {
            if (hasMoveTarget)
            {
                body.Velocity = JVector.Zero;
                body.Position = Physics3DWorld.ToJitter(moveTarget + Vector3.Transform(centreOfMassOffset, hasMoveRotation ? moveRotation : Physics3DWorld.FromJitter(body.Orientation)));
            }
            if (hasMoveRotation) body.AngularVelocity = JVector.Zero;
        }
        hasMoveTarget = hasMoveRotation = false;
    }

    /// <summary>Before step <paramref name="step"/>: a resting body wakes only for a real push (see
    /// <see cref="AddForce"/>).</summary>
    internal void WakeForRealPush(float dt, long step)
    {
        if (body == null) return;
        bool pushedBefore = pushStep == step - 1;
        var change = force - (pushedBefore ? lastForce : Vector3.Zero);
        var turnChange = torque - (pushedBefore ? lastTorque : Vector3.Zero);
        pushStep = step;
        lastForce = force;
        lastTorque = torque;
        if (body.IsActive) return;
        ref var data = ref body.Data;
        var dv = change * dt * Physics3DWorld.FromJitter(data.InverseMassVector);
        var dw = Physics3DWorld.FromJitter(JVector.Transform(Physics3DWorld.ToJitter(turnChange * dt), data.InverseInertiaWorld));
        if (dv.Length() > RestingSpeed || dw.Length() > RestingTurnRate) body.SetActivationState(true);
    }

    internal void ApplyForceSubstep(float substepDt)
    {
        if (body == null || !body.IsActive) return;
        ref var data = ref body.Data;
        if (force != Vector3.Zero) data.Velocity += Physics3DWorld.ToJitter(force * substepDt * Physics3DWorld.FromJitter(data.InverseMassVector));
        if (torque != Vector3.Zero)
            data.AngularVelocity += JVector.Transform(Physics3DWorld.ToJitter(torque * substepDt), data.InverseInertiaWorld);
    }

    internal void ClearForce()
    {
        forceListed = false;
        force = torque = Vector3.Zero;
    }

    // ---------- mass and centre of mass ----------

    private protected override void UpdateMass()
    {
        if (updatingMass || body == null) return;
        updatingMass = true;
        try
        {
            var shift = (automaticCenterOfMass ? SolidCentre() : centerOfMass * owner.Transform.LossyScale) - centreOfMassOffset;
            if (shift.LengthSquared() > 1e-14f) MoveCentreOfMass(centreOfMassOffset + shift);
            SetMassFromShapes();
        }
        finally { updatingMass = false; }
    }

    /// <summary>The volume-weighted centre of the solid shapes, from the object's origin.</summary>
    Vector3 SolidCentre()
    {
        float volume = 0f;
        var sum = Vector3.Zero;
        var shapes = body!.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape s || s.IsTrigger) continue;
            s.CalculateMassInertia(out _, out JVector com, out float v);
            volume += v;
            sum += Physics3DWorld.FromJitter(com) * v;
        }
        return volume > 0f ? centreOfMassOffset + sum / volume : Vector3.Zero;
    }

    void MoveCentreOfMass(Vector3 offset)
    {
        centreOfMassOffset = offset;
        for (int i = 0; i < colliders.Count; i++) colliders[i].Replace();
        var t = owner.Transform;
        PlaceBody(t.Position, t.Rotation);
    }

    // Unit density over the solid shapes, scaled to the body's mass; triggers weigh nothing.
    void SetMassFromShapes()
    {
        var b = body!;
        if (bodyType != RigidbodyType3D.Dynamic) return;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape s || s.IsTrigger) continue;
            s.CalculateMassInertia(out JSymmetricMatrix si, out _, out float v);
            inertia += si;
            volume += v;
        }
        if (volume > 0f) b.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / volume), mass, false);
        else b.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass), mass, false);
        float reach = SolidReach();
        RestingTurnRate = reach > 0f ? RestingSpeed / reach : RestingTurn;
        b.DeactivationThreshold = (RestingTurnRate, RestingSpeed);
    }

    /// <summary>How far the solid shapes reach from the centre of mass (a bound: the corners of their boxes).</summary>
    float SolidReach()
    {
        float reach = 0f;
        var shapes = body!.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape s || s.IsTrigger) continue;
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox box);
            var far = new Vector3(MathF.Max(MathF.Abs(box.Min.X), MathF.Abs(box.Max.X)),
                MathF.Max(MathF.Abs(box.Min.Y), MathF.Abs(box.Max.Y)), MathF.Max(MathF.Abs(box.Min.Z), MathF.Abs(box.Max.Z)));
            reach = MathF.Max(reach, far.Length());
        }
        return reach;
    }

    static Vector3 Divide(Vector3 v, Vector3 s) =>
        new(s.X != 0f ? v.X / s.X : v.X, s.Y != 0f ? v.Y / s.Y : v.Y, s.Z != 0f ? v.Z / s.Z : v.Z);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
