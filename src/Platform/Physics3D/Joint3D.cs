#nullable enable
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace TamsorGames.Platform.Physics3D;

/// <summary>Base of the 3D joints: links the <see cref="Rigidbody3D"/> on the joint's own object to
/// <see cref="ConnectedBody"/>, or to a fixed point in the world when there is none. The joint is made at
/// the world's sync once both bodies exist, and taken apart when either leaves (it is made again when both
/// are back). Bodies joined directly do not collide with each other. Anchors are in each side's local
/// space; without a connected body the connected anchor is a world point.</summary>
public abstract class Joint3D : Component
{
    [Data, NotSelf] Rigidbody3D? connectedBody;
    [Data] Vector3 anchor;
    [Data] Vector3 connectedAnchor;

    Physics3DWorld? world;
    Rigidbody3D? ownBody, joinedBody;
    readonly List<Constraint> constraints = new(2);

    public Rigidbody3D? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody == value) return; connectedBody = value; Remake(); }
    }

    /// <summary>Where the joint holds the own body, in its object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { if (anchor == value) return; anchor = value; Remake(); }
    }

    /// <summary>Where the joint holds the connected body, in its object's local space (a world point
    /// without a connected body).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { if (connectedAnchor == value) return; connectedAnchor = value; Remake(); }
    }

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsBuilt => constraints.Count > 0;

    internal Rigidbody3D? OwnBody => ownBody;
    internal Rigidbody3D? ConnectedBodyBuilt => joinedBody;

    /// <summary>Adds the engine's constraints between <paramref name="a"/> and <paramref name="b"/>, given
    /// the two anchors in world space.</summary>
    private protected abstract void CreateConstraints(Physics3DWorld w, RigidBody a, RigidBody b, Vector3 anchorA, Vector3 anchorB, List<Constraint> into);

    /// <summary>Data changed: the joint is made anew at the next sync.</summary>
    private protected void Remake()
    {
        if (world == null || !IsActiveAndEnabled) return;
        TakeApart();
        world.WaitForBodies(this);
    }

    protected internal override void OnEnable()
    {
        world = Physics3DWorld.Of(Engine);
        if (world == null)
        {
            Log.Error($"{GetType().Name} on '{Name}' needs a 3D physics world in the engine; it will not join.");
            return;
        }
        world.WaitForBodies(this);
    }

    protected internal override void OnDisable()
    {
        if (world == null) return;
        TakeApart();
        world.StopWaiting(this);
    }

    /// <summary>Makes the joint if both bodies exist; false to wait for a later sync.</summary>
    internal bool TryBuild()
    {
        if (world == null || !IsActiveAndEnabled) return true;
        var own = owner.GetComponent<Rigidbody3D>();
        if (own == null || !own.IsActiveAndEnabled || own.body == null) return false;
        var other = connectedBody;
        if (other != null && (!other.IsActiveAndEnabled || other.body == null)) return false;
        if (other == own) { Log.Error($"{GetType().Name} on '{Name}' is connected to its own body; it will not join."); return true; }
        var a = own.body;
        var b = other?.body ?? world.NullBody;
        var worldAnchor = owner.Transform.TransformPoint(anchor);
        var connectedWorldAnchor = other != null ? other.owner.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        CreateConstraints(world, a, b, worldAnchor, connectedWorldAnchor, constraints);
        ownBody = own;
        joinedBody = other;
        own.joints.Add(this);
        other?.joints.Add(this);
        if (other != null) world.RemoveContactsBetween(a, b);
        return true;
    }

    /// <summary>One of the bodies leaves the world: the joint waits until both are back.</summary>
    internal void BodyLeft()
    {
        TakeApart();
        world?.WaitForBodies(this);
    }

    void TakeApart()
    {
        if (constraints.Count == 0) return;
        // What the joint held is free now, also when it was asleep.
        ownBody?.WakeUp();
        joinedBody?.WakeUp();
        for (int i = 0; i < constraints.Count; i++) world?.RemoveConstraint(constraints[i]);
        constraints.Clear();
        ownBody?.joints.Remove(this);
        joinedBody?.joints.Remove(this);
        ownBody = joinedBody = null;
    }
}

/// <summary>A ball socket: the two anchors stay together and the bodies turn freely about them, within
/// <see cref="SwingLimit"/> degrees of the own body's direction from the anchor when it is above 0.</summary>
public sealed class BallSocketJoint3D : Joint3D
{
    [Data, Range(0, 180)] float swingLimit;

    public float SwingLimit
    {
        get => swingLimit;
        set { if (swingLimit == value) return; swingLimit = value; Remake(); }
    }

    private protected override void CreateConstraints(Physics3DWorld w, RigidBody a, RigidBody b, Vector3 anchorA, Vector3 anchorB, List<Constraint> into)
    {
        var socket = w.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(Physics3DWorld.ToJitter(anchorA));
        socket.Anchor2 = Physics3DWorld.ToJitter(anchorB);
        socket.Bias = Physics3DWorld.JointBias;
        into.Add(socket);
        if (!(swingLimit > 0f)) return;
        var axis = Physics3DWorld.FromJitter(a.Position) - anchorA;
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Transform.Up;
        var cone = w.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(Physics3DWorld.ToJitter(axis), AngularLimit.FromDegree(0f, MathF.Min(swingLimit, 180f)));
        into.Add(cone);
    }
}

/// <summary>Holds the own body fixed to the connected body (or to the world): the anchors stay together and
/// the relative rotation stays as it was when the joint was made.</summary>
public sealed class FixedJoint3D : Joint3D
{
    private protected override void CreateConstraints(Physics3DWorld w, RigidBody a, RigidBody b, Vector3 anchorA, Vector3 anchorB, List<Constraint> into)
    {
        var socket = w.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(Physics3DWorld.ToJitter(anchorA));
        socket.Anchor2 = Physics3DWorld.ToJitter(anchorB);
        socket.Bias = Physics3DWorld.JointBias;
        into.Add(socket);
        var angle = w.CreateConstraint<FixedAngle>(a, b);
        angle.Initialize();
        into.Add(angle);
    }
}

/// <summary>Keeps the distance between the two anchors between <see cref="MinDistance"/> and
/// <see cref="MaxDistance"/>, like a rope or a rod that may slacken.</summary>
public sealed class DistanceLimitJoint3D : Joint3D
{
    [Data, NonNegative] float minDistance;
    [Data, NonNegative] float maxDistance = 1f;

    public float MinDistance
    {
        get => minDistance;
        set { if (minDistance == value) return; minDistance = value; Remake(); }
    }

    public float MaxDistance
    {
        get => maxDistance;
        set { if (maxDistance == value) return; maxDistance = value; Remake(); }
    }

    private protected override void CreateConstraints(Physics3DWorld w, RigidBody a, RigidBody b, Vector3 anchorA, Vector3 anchorB, List<Constraint> into)
    {
        float min = MathF.Max(0f, minDistance), max = MathF.Max(min, maxDistance);
        // The engine's limit counts from the distance the anchors have when it is made.
        float now = Vector3.Distance(anchorA, anchorB);
        var limit = w.CreateConstraint<DistanceLimit>(a, b);
        limit.Initialize(Physics3DWorld.ToJitter(anchorA), Physics3DWorld.ToJitter(anchorB), LinearLimit.FromMinMax(min - now, max - now));
        into.Add(limit);
    }
}
