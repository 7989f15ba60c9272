using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace TamsorGames.Platform.Physics2D;

/// <summary>An open line through <see cref="Points"/> (local space, plus the offset): a thin, one-sided-free
/// wall or floor. Edges have no area, so a body made only of edges gets its mass without rotation inertia.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [Data] System.Numerics.Vector2[]? points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The line; set a new array to change it (the collider keeps its own copy).</summary>
    public System.Numerics.Vector2[]? Points
    {
        get => points == null ? null : (System.Numerics.Vector2[])points.Clone();
        set { points = value == null ? null : (System.Numerics.Vector2[])value.Clone(); MarkShapeChanged(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        if (points == null || points.Length < 2) { WarnOnce("an edge needs at least 2 points."); return; }
        var v = new Vertices(points.Length);
        var o = Offset;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { WarnOnce($"point {p} is not a number."); return; }
            var q = Map(toBody, o + p);
            // The solver rejects segments shorter than its slop; drop repeated points.
            if (v.Count > 0 && (v[^1] - q).LengthSquared() < 0.005f * 0.005f) continue;
            v.Add(q);
        }
        if (v.Count < 2) { WarnOnce("the edge has no length."); return; }
        shapes.Add(v.Count == 2 ? new EdgeShape(v[0], v[1]) : new ChainShape(v, false));
    }
}
