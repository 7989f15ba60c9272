/*
 * Gives the base collider one circle: a rebuild first offers the kept fixture's shape to Reshape,
 * and calls BuildShapes only when no fixture is kept or Reshape refuses.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace TamsorGames.Platform.Physics2D;

/// <summary>A circle; the larger of the object's x and y scales scales its radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Data, Positive] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; MarkShapeChanged(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        // Radius 0.5 under scales 2 and 3 gives 1.5.
        float r = radius * PlanarScale(toBody);
        if (!(r > 0f) || float.IsInfinity(r)) { WarnOnce($"radius {radius} gives no circle."); return; }
        shapes.Add(new CircleShape(r, 1f) { Position = Map(toBody, Offset) });
    }

    internal override bool Reshape(Shape shape, in Matrix4x4 toBody)
    {
        float r = radius * PlanarScale(toBody);
        // Tested before anything is written; on false the base goes on to BuildShapes, which logs
        // the unusable radius.
        if (shape is not CircleShape circle || !(r > 0f) || float.IsInfinity(r)) return false;
        circle.Radius = r;
        circle.Position = Map(toBody, Offset);
        circle.Density = 1f;
        return true;
    }
}
