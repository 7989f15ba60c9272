#nullable enable
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TamsorGames.Platform.Physics3D;

public enum CapsuleAxis3D { X, Y, Z }

/// <summary>A capsule around the centre along a local axis: <see cref="Height"/> is the full length, caps
/// included. The height scales with the object's scale on that axis, the radius with the largest of the
/// other two.</summary>
public sealed class CapsuleCollider3D : Collider3D
{
    [Data, Positive] float radius = 0.5f;
    [Data, Positive] float height = 2f;
    [Data] CapsuleAxis3D direction = CapsuleAxis3D.Y;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; MarkShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; MarkShapeChanged(); }
    }

    public CapsuleAxis3D Direction
    {
        get => direction;
        set { if (direction == value) return; direction = value; MarkShapeChanged(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        (float along, float across) = direction switch
        {
            CapsuleAxis3D.X => (a.X, MathF.Max(a.Y, a.Z)),
            CapsuleAxis3D.Z => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        float r = radius * across, h = height * along;
        if (!(r > 0f) || !float.IsFinite(r) || !float.IsFinite(h))
        {
            WarnOnce($"radius {radius} and height {height} at scale {scale} give no capsule.");
            return null;
        }
        // The engine's capsule lies along its local y, with the length of the straight part.
        var capsule = new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
        return direction switch
        {
            CapsuleAxis3D.X => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            CapsuleAxis3D.Z => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }
}
