using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace TamsorGames.Platform.Physics2D;

/// <summary>A solid polygon through <see cref="Points"/> (local space, plus the offset). A concave outline
/// is split into convex pieces, all of them part of this one collider.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Data] System.Numerics.Vector2[]? points;

    /// <summary>The outline; set a new array to change it (the collider keeps its own copy).</summary>
    public System.Numerics.Vector2[]? Points
    {
        get => points == null ? null : (System.Numerics.Vector2[])points.Clone();
        set { points = value == null ? null : (System.Numerics.Vector2[])value.Clone(); MarkShapeChanged(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        if (points == null || points.Length < 3) { WarnOnce("a polygon needs at least 3 points."); return; }
        var v = new Vertices(points.Length);
        var o = Offset;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { WarnOnce($"point {p} is not a number."); return; }
            v.Add(Map(toBody, o + p));
        }
        float area = v.GetSignedArea();
        if (MathF.Abs(area) < 1e-8f) { WarnOnce("the polygon has no area."); return; }
        if (area < 0f) v.Reverse(); // counter-clockwise, as the solver expects
        if (v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, 1f));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-8f) shapes.Add(new PolygonShape(piece, 1f));
    }
}
