using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>Pulls its body towards a target every physics step with a force that grows with the cube of
/// the distance, a drag that grows with the distance up to <see cref="maxDist"/>, and a torque back
/// towards the world-aligned rotation.</summary>
public class Snake : Component
{
    [Data, NotSelf] public Transform? Target;
    [Data, NonNegative] public float tork;
    [Data, NonNegative] public float force;
    [Data, NonNegative] public float initDrag;
    [Data, NonNegative] public float maxDist;
    internal Rigidbody3D? rb;

    protected internal override void OnEnable()
    {
        rb = SceneObject.GetComponent<Rigidbody3D>();
        if (rb != null) rb.CenterOfMass = Vector3.Zero;
    }

    protected internal override void FixedUpdate()
    {
        if (rb == null || Target == null) return;
        var d = Target.Position - Transform.Position;
        float m = d.Length();
        rb.LinearDrag = DragFor(m, maxDist, initDrag);
        var pull = CapToOneStep(PullFor(d, force), m, rb.Mass);
        var turn = ReturnTorqueFor(Transform.Rotation, tork);
        // A resting body wakes only if the pull and turn are a real push (the body decides).
        rb.AddForce(pull);
        rb.AddTorque(turn);
    }

    internal static float DragFor(float distance, float maxDist, float initDrag) => Math.Clamp(distance, 0f, MathF.Max(0f, maxDist)) * initDrag;

    internal static Vector3 PullFor(Vector3 d, float force) => force * d.LengthSquared() * d;

    /// <summary>The cubic pull is never more than the force that carries the body onto its target within one
    /// physics step. Past that it only overshoots, and a target that is suddenly far away (a level reloaded
    /// in the middle of a swipe) flung the rope apart until its positions were no numbers at all.</summary>
    internal static Vector3 CapToOneStep(Vector3 pull, float distance, float mass)
    {
        float max = mass * distance / (GameClock.FixedDeltaTime * GameClock.FixedDeltaTime);
        float length = pull.Length();
        return length > max && length > 0f ? pull * (max / length) : pull;
    }

    /// <summary>For a turn by θ about the unit axis u this is -u sin(θ/2) x tork: back towards no turn.</summary>
    internal static Vector3 ReturnTorqueFor(Quaternion rotation, float tork)
    {
        var q = Quaternion.Inverse(rotation);
        return new Vector3(q.X, q.Y, q.Z) * tork;
    }
}
