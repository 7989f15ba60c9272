#nullable enable
using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>A polyline's outline tessellated in its own local xy plane (the z of each point kept as its
/// depth), kept until the points, the width or the wanted tolerance change: a stroke that only moves with its
/// body is never tessellated again.</summary>
internal sealed class StrokeOutline
{
    readonly StrokeTessellator tessellator = new();
    Vector3[] points = Array.Empty<Vector3>();
    int count = -1;
    float halfWidth, tolerance;

    /// <summary>How often the outline was built, for the tests.</summary>
    public int Tessellations { get; private set; }
    public ReadOnlySpan<StrokeVertex> Vertices => tessellator.Vertices;

    /// <summary>Brings the outline up to date; <paramref name="localHalfWidth"/> and
    /// <paramref name="localTolerance"/> are in the polyline's local units. A tolerance within a quarter of the
    /// last one keeps the outline (a window resized a little does not rebuild every stroke).</summary>
    public void Update(PolylineRenderer line, float localHalfWidth, float localTolerance)
    {
        int n = line.PointCount; // first: it also mends points that data left out
        var current = line.Points.AsSpan(0, n);
        bool same = current.Length == count && localHalfWidth == halfWidth
            && localTolerance > tolerance * 0.8f && localTolerance < tolerance * 1.25f
            && current.SequenceEqual(points.AsSpan(0, count));
        if (same) return;
        if (points.Length < current.Length) points = new Vector3[Math.Max(current.Length, points.Length * 2)];
        current.CopyTo(points);
        count = current.Length;
        halfWidth = localHalfWidth;
        tolerance = localTolerance;
        tessellator.Tolerance = localTolerance;
        tessellator.Begin();
        foreach (var p in current) tessellator.Add(new Vector2(p.X, p.Y), localHalfWidth, p.Z);
        tessellator.End();
        Tessellations++;
    }
}
