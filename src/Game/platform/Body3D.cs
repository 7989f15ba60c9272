using Jitter2.LinearMath;
using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>The body operations the rope levels need, in one place: position read and move, forces and
/// torques over the current step, linear drag, centre of mass and continuous detection.</summary>
public static class Body3D
{
    /// <summary>The body's world position; right after <see cref="MovePosition"/> it is the moved-to point.</summary>
    public static Vector3 GetPosition(this Rigidbody3D rb) => rb.Transform.Position;

    /// <summary>Puts the body at <paramref name="position"/> at once.</summary>
    public static void MovePosition(this Rigidbody3D rb, Vector3 position) => rb.Transform.Position = position;

    public static void AddForce(this Rigidbody3D rb, Vector3 force) => rb.JitterBody?.AddForce(ToJitter(force));

    public static void AddTorque(this Rigidbody3D rb, Vector3 torque)
    {
        var body = rb.JitterBody;
        if (body == null) return;
        body.Torque += ToJitter(torque);
        body.SetActivationState(true);
    }

    /// <summary>Velocity lost per second, as a fraction: the body keeps 1 - drag x dt of it each step.</summary>
    public static void SetLinearDrag(this Rigidbody3D rb, float drag)
    {
        var body = rb.JitterBody;
        if (body == null) return;
        float perStep = Math.Clamp(drag * Physics3DStep, 0f, 1f);
        body.Damping = (perStep, body.Damping.angular);
    }

    // The adapter keeps every body's centre of mass at its object's origin, which is what both the
    // followers (origin) and the level object (computed from colliders centred on it) ask for.
    public static void SetCenterOfMassToOrigin(this Rigidbody3D rb) { }
    public static void ResetCenterOfMass(this Rigidbody3D rb) { }

    public static void SetContinuousDetection(this Rigidbody3D rb, bool on)
    {
        if (rb.JitterBody != null) rb.JitterBody.EnableCcd = on;
    }

    const float Physics3DStep = 0.02f;

    static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
}
