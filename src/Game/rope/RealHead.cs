using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>Pulls the rope's head body towards its target (the director) with a force capped at two units
/// of distance, and keeps the head facing the rope's first joint. The tutorial triggers know the rope head
/// by this component.</summary>
public class RealHead : Component
{
    const float MAX_PULL_DISTANCE = 2f;

    [Data, Required, NotSelf] public Transform Target = null!; // the loader refuses data without it
    [Data, Positive] public float force;
    [Data, NotSelf, Carrying(typeof(Joint3D))] public Transform? firstJoint;
    internal Rigidbody3D? rb;

    protected internal override void OnEnable() => rb = SceneObject.GetComponent<Rigidbody3D>();

    protected internal override void FixedUpdate()
    {
        if (rb == null || Target == null) return;
        // A resting head wakes only if the pull is a real push (the body decides).
        rb.AddForce(PullFor(Target.Position - Transform.Position, force));
        if (firstJoint != null) FaceFirstJoint();
    }

    // Turning the head moves its body, which wakes the rope and starts its second of rest over. A rope that
    // creeps to rest turns its first joint round the head slowly but for seconds, so any fixed turn per step
    // would add up and keep waking it: the head turns only once it lags by more than MAX_LAG, which leaves its
    // socket (0.15 units from its centre) off by at most 0.015 units.
    internal const float MAX_LAG = 0.1f;

    void FaceFirstJoint()
    {
        if (firstJoint == null) return;
        var current = Transform.Rotation;
        var facing = MathEx.LookRotation(firstJoint.Position - Transform.Position, Transform.Up);
        float angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, facing))));
        if (angle > MAX_LAG) Transform.Rotation = facing;
    }

    internal static Vector3 PullFor(Vector3 d, float force)
    {
        float c = Math.Clamp(d.Length(), 0f, MAX_PULL_DISTANCE);
        // The normalised zero vector is zero: on its target the head gets no pull.
        var direction = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        return direction * (c * force);
    }
}
