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
        var pull = PullFor(Target.Position - Transform.Position, force);
        // A resting body ignores forces: a head that is pulled must wake first.
        if (rb.IsSleeping && pull != Vector3.Zero) rb.WakeUp();
        rb.AddForce(pull);
        if (firstJoint != null)
            Transform.Rotation = MathEx.LookRotation(firstJoint.Position - Transform.Position, Transform.Up);
    }

    internal static Vector3 PullFor(Vector3 d, float force)
    {
        float c = Math.Clamp(d.Length(), 0f, MAX_PULL_DISTANCE);
        // The normalised zero vector is zero: on its target the head gets no pull.
        var direction = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        return direction * (c * force);
    }
}
