/*
 * Gives the base collider its box geometry: a new size only marks a registered collider, and at
 * the next sync the base calls BuildShapes, which maps the four corners into body space as one
 * polygon.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace TamsorGames.Platform.Physics2D;

/// <summary>A rectangle of full <see cref="Size"/>, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Data, Positive] System.Numerics.Vector2 size = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Size
    {
        get => size;
        set { if (size == value) return; size = value; MarkShapeChanged(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        // Written as negated tests so that NaN, which fails every comparison, is refused along
        // with zero.
        if (!(hx > 0f) || !(hy > 0f) || float.IsInfinity(hx) || float.IsInfinity(hy))
        {
            WarnOnce($"size {size} gives no box.");
            return;
        }
        var o = Offset;
        var v = new Vertices(4)
        {
            Map(toBody, o + new System.Numerics.Vector2(-hx, -hy)),
            Map(toBody, o + new System.Numerics.Vector2(hx, -hy)),
            Map(toBody, o + new System.Numerics.Vector2(hx, hy)),
            Map(toBody, o + new System.Numerics.Vector2(-hx, hy)),
        };
        // The corners run counter-clockwise; a scale of (-1, 1) has determinant -1 and turns them
        // clockwise, so they are reversed.
        if (Mirrors(toBody)) v.Reverse();
        shapes.Add(new PolygonShape(v, 1f));
    }
}
