/*
 * Builds the engine's sphere from the radius and MaxAxis of the scale, or returns null when that
 * gives no usable size.
 */
#nullable enable
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TamsorGames.Platform.Physics3D;

/// <summary>A sphere around the centre; its radius scales with the largest axis of its object's scale.</summary>
public sealed class SphereCollider3D : Collider3D
{
    [Data, Positive] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; MarkShapeChanged(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = radius * MaxAxis(scale);
        // Written as a negation so that NaN fails too, along with zero scale and overflow to
        // infinity.
        if (!(r > 0f) || !float.IsFinite(r))
        {
            WarnOnce($"radius {radius} at scale {scale} gives no sphere.");
            return null;
        }
        return new SphereShape(r);
    }

    internal static float MaxAxis(Vector3 scale)
    {
        // A mirrored axis counts by its size: scale (-3, 1, 2) gives 3, so radius 0.5 becomes 1.5.
        var a = Vector3.Abs(scale);
        return MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }
}
