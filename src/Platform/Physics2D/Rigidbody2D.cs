#nullable enable
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TamsorGames.Platform.Physics;
using Vector2 = System.Numerics.Vector2;

namespace TamsorGames.Platform.Physics2D;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>A 2D body. The colliders on its object and below it (down to the next body) are its shape.
/// Code that moves the object moves the body; after each step a moving body writes its pose back to the
/// object (x, y and the rotation about z; z is kept).</summary>
public sealed class Rigidbody2D : PhysicsBody<Physics2DWorld, Collider2D, Rigidbody2D>
{
    [Data] RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [Data] bool simulated = true;
    [Data] float gravityScale = 1f;
    [Data, Positive] float mass = 1f;
    [Data, NonNegative] float linearDrag;
    [Data, NonNegative] float angularDrag = 0.05f;
    [Data] bool continuous;
    [Data] bool freezeRotation;

    internal Body? body;
    Body? parked;   // the body of the last enable, out of the world: a pooled object's next enable reuses it
    nkast.Aether.Physics2D.Common.Vector2 writtenPosition;
    float writtenAngle, z;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set { if (bodyType == value) return; bodyType = value; ApplySettings(); }
    }

    /// <summary>False takes the body out of the simulation: it keeps its velocity, touches nothing and
    /// reports no contacts until it is simulated again.</summary>
    public bool Simulated
    {
        get => simulated;
        set { if (simulated == value) return; simulated = value; ApplySettings(); }
    }

    public float GravityScale
    {
        get => gravityScale;
        set { if (gravityScale == value) return; gravityScale = value; ApplySettings(); }
    }

    /// <summary>Total mass, spread over the colliders by area.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            CheckMass(value);
            if (mass == value) return;
            mass = value;
            if (body != null) world.QueueMass(this);
        }
    }

    public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = value; ApplySettings(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = value; ApplySettings(); }
    }

    /// <summary>Continuous detection in every step and also against other moving bodies. Without it a body is
    /// swept against static and kinematic ones in the steps where something moves fast enough to need it
    /// (<see cref="SweepGate"/>).</summary>
    public bool Continuous
    {
        get => continuous;
        set { continuous = value; ApplySettings(); }
    }

    public Vector2 Velocity
    {
        get => body == null ? Vector2.Zero : Physics2DWorld.FromAether(body.LinearVelocity);
        set { if (body != null && bodyType != RigidbodyType2D.Static) { body.LinearVelocity = Physics2DWorld.ToAether(value); body.Awake = true; } }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body == null ? 0f : body.AngularVelocity * MathEx.Rad2Deg;
        set { if (body != null && bodyType != RigidbodyType2D.Static) { body.AngularVelocity = value * MathEx.Deg2Rad; body.Awake = true; } }
    }

    /// <summary>World position of the body's origin (its object's position).</summary>
    public Vector2 Position => body == null ? Vector2.Zero : Physics2DWorld.FromAether(body.Position);
    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation => body == null ? 0f : body.Rotation * MathEx.Rad2Deg;

    public bool IsAwake => body != null && body.Awake;
    public bool IsSleeping => body == null || !body.Awake;

    public void WakeUp() { if (body != null && bodyType != RigidbodyType2D.Static) body.Awake = true; }
    public void Sleep() { if (body != null) body.Awake = false; }

    public void AddForce(Vector2 force) { if (body != null) body.ApplyForce(Physics2DWorld.ToAether(force)); }
    public void AddImpulse(Vector2 impulse) { if (body != null) body.ApplyLinearImpulse(Physics2DWorld.ToAether(impulse)); }

    /// <summary>The Aether body while the component is live, for tools and measurements.</summary>
    public Body? AetherBody => body;

    private protected override string Dimension => "2D";
    internal override bool HasBody => body != null;

    internal override string? NonFinite()
    {
        if (body == null) return null;
        var p = body.Position;
        var v = body.LinearVelocity;
        return NonFinite("position", p.X, p.Y) ?? NonFinite("velocity", v.X, v.Y)
            ?? NonFinite("rotation", body.Rotation) ?? NonFinite("angular velocity", body.AngularVelocity);
    }

    private protected override void CreateBody(Transform t)
    {
        ReadPose(t, out var p, out float angle);
        if (parked != null)
        {
            body = parked;
            parked = null;
            world.AddBody(body);
            body.SetTransform(Physics2DWorld.ToAether(p), angle);
            body.ResetDynamics();
        }
        else body = world.CreateBody(p, angle, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
        body.Tag = this;
        writtenPosition = Physics2DWorld.ToAether(p);
        writtenAngle = angle;
        ApplySettings();
    }

    private protected override void RemoveBody()
    {
        var b = body!;
        world.SetScaledGravity(this, false);
        world.RemoveBody(b);
        // Its colliders have taken their fixtures off, so it comes back empty.
        parked = b.FixtureList.Count == 0 ? b : null;
        body = null;
    }

    void ApplySettings()
    {
        if (body == null) return;
        var type = bodyType switch
        {
            RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
            RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        };
        if (body.BodyType != type) { body.BodyType = type; world.QueueMass(this); }
        if (body.Enabled != simulated)
        {
            // Switching off and handing the colliders to another body is how shapes merge: the pairs
            // they touch now must not begin again when the fixtures reappear.
            if (!simulated) world.CarryTouchingPairs(body);
            body.Enabled = simulated;
        }
        body.IgnoreGravity = gravityScale != 1f;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.IsBullet = continuous;
        body.FixedRotation = freezeRotation;
        world.SetMoving(this, bodyType != RigidbodyType2D.Static);
        world.SetScaledGravity(this, bodyType == RigidbodyType2D.Dynamic && gravityScale != 0f && gravityScale != 1f);
        // A sleeping body ignores what changed until it wakes.
        if (simulated && bodyType != RigidbodyType2D.Static) body.Awake = true;
        Physics2DWorld.WakeTouching(body);
    }

    private protected override void MoveBodyToObject()
    {
        var body = this.body!; // a queued pose is applied only while the body exists
        ReadPose(owner.Transform, out var p, out float angle);
        var ap = Physics2DWorld.ToAether(p);
        // Re-parenting keeps the world pose up to rounding; that must not wake a sleeping body.
        var bp = body.Position;
        if (MathF.Abs(ap.X - bp.X) < 1e-6f && MathF.Abs(ap.Y - bp.Y) < 1e-6f && MathF.Abs(MathF.IEEERemainder(angle - body.Rotation, 2f * MathF.PI)) < 1e-6f) return;
        body.SetTransform(ap, angle);
        writtenPosition = ap;
        writtenAngle = angle;
        if (bodyType != RigidbodyType2D.Static) body.Awake = true;
        Physics2DWorld.WakeTouching(body);
    }

    void ReadPose(Transform t, out Vector2 position, out float angle)
    {
        var wp = t.Position;
        z = wp.Z;
        position = new Vector2(wp.X, wp.Y);
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        angle = MathF.Atan2(right.Y, right.X);
    }

    private protected override bool WriteBackPose(bool objectMoved)
    {
        var b = body;
        // Not only awake bodies: the step in which a body falls asleep still moves it.
        if (b == null || !b.Enabled) return false;
        var p = b.Position;
        float a = b.Rotation;
        if (p == writtenPosition && a == writtenAngle && !objectMoved) return true;
        writtenPosition = p;
        writtenAngle = a;
        WritePoseToObject(new Vector3(p.X, p.Y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        return true;
    }

    /// <summary>Spreads the mass over the fixtures by area so that rotation follows the shape.</summary>
    private protected override void UpdateMass()
    {
        if (bodyType != RigidbodyType2D.Dynamic || body == null) return;
        float area = 0f;
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++) area += list[i].Shape.MassData.Area;
        if (area > 0f)
        {
            float density = mass / area;
            for (int i = 0; i < list.Count; i++) list[i].Shape.Density = density;
            body.ResetMassData();
        }
        else body.Mass = mass;
    }
}
