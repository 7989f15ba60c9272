/*
 * Turns the size and the object's lossy scale into an engine box, which Collider3D.UpdateShapes
 * asks for whenever it rebuilds the shape.
 */
#nullable enable
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TamsorGames.Platform.Physics3D;

/// <summary>A box of full <see cref="Size"/> around the centre, scaled with its object.</summary>
public sealed class BoxCollider3D : Collider3D
{
    [Data, Positive] Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; MarkShapeChanged(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // Mirrored objects still get a box: size 2 at scale -1 gives 2.
        var s = Vector3.Abs(size * scale);
        // The comparisons are negated so that NaN, which fails every comparison, is refused along
        // with zero.
        if (!(s.X > 0f) || !(s.Y > 0f) || !(s.Z > 0f) || !float.IsFinite(s.X + s.Y + s.Z))
        {
            WarnOnce($"size {size} at scale {scale} gives no box.");
            return null;
        }
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
