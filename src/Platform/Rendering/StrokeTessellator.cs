using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>A corner of a stroke triangle in the image plane, with the depth of the point it came from.</summary>
internal struct StrokeVertex
{
    public Vector2 P;
    public float Depth;
    public StrokeVertex(Vector2 p, float depth) { P = p; Depth = depth; }
}

/// <summary>Turns a polyline into triangles that cover the points within its radius of the line, to within a
/// tolerance: a quad per segment, round caps at the ends, and at each joint either a mitre (gentle turns,
/// where it is indistinguishable from round) or a round wedge on the outer side. Nothing is drawn twice on
/// the outer side of a joint and no corner is notched; the inner sides of sharp turns do overlap, which only
/// matters for translucent strokes (the renderer masks those). Reuses its buffers: no allocation once warm.</summary>
internal sealed class StrokeTessellator
{
    Vector2[] pts = new Vector2[64];
    float[] radii = new float[64];
    float[] depths = new float[64];
    Vector2[] miter = new Vector2[64]; // per joint: offset of the mitre corner, NaN for a round joint
    int count;
    StrokeVertex[] verts = new StrokeVertex[256];

    public int VertexCount { get; private set; }
    public ReadOnlySpan<StrokeVertex> Vertices => verts.AsSpan(0, VertexCount);

    /// <summary>Largest distance a round edge may stray from the true circle, in image units (about a
    /// quarter pixel); the renderer sets it from the camera.</summary>
    public float Tolerance = 0.25f;

    public void Begin()
    {
        count = 0;
        VertexCount = 0;
    }

    /// <summary>Adds the next point. Points closer than the tolerance to the previous one are merged,
    /// so repeated points make no zero-length segments.</summary>
    public void Add(Vector2 p, float radius, float depth)
    {
        if (count > 0 && Vector2.DistanceSquared(p, pts[count - 1]) <= Tolerance * Tolerance) return;
        if (count == pts.Length)
        {
            Array.Resize(ref pts, count * 2);
            Array.Resize(ref radii, count * 2);
            Array.Resize(ref depths, count * 2);
        }
        pts[count] = p; radii[count] = radius; depths[count] = depth; count++;
    }

    public void End()
    {
        if (count == 0) return;
        if (count == 1)
        {
            Arc(0, new Vector2(1, 0), MathF.Tau);
            return;
        }
        if (miter.Length < count) Array.Resize(ref miter, pts.Length);
        // Gentle turns get a mitre: both quads end on the shared bisector, which strays from the round
        // outline by less than the tolerance and costs no extra triangle. Sharp turns get a round wedge.
        for (int i = 1; i + 1 < count; i++)
        {
            Vector2 dp = Dir(i - 1), dn = Dir(i);
            float cosHalf = MathF.Sqrt(MathF.Max(0f, (1f + Vector2.Dot(dp, dn)) * 0.5f));
            float r = radii[i];
            bool gentle = cosHalf > 1e-3f && r * (1f / cosHalf - 1f) <= Tolerance;
            float reach = cosHalf > 1e-3f ? r * MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf)) / cosHalf : float.MaxValue;
            // A mitre needs room on both segments, or short segments would fold their quads over.
            gentle &= Vector2.Distance(pts[i - 1], pts[i]) >= 2f * reach && Vector2.Distance(pts[i], pts[i + 1]) >= 2f * reach;
            if (gentle)
            {
                var m = Normal(i - 1) + Normal(i);
                m = m.LengthSquared() > 1e-12f ? Vector2.Normalize(m) : Normal(i);
                miter[i] = m * (r / MathF.Max(Vector2.Dot(m, Normal(i)), 1e-3f));
            }
            else miter[i] = new Vector2(float.NaN);
        }
        for (int i = 0; i + 1 < count; i++)
        {
            var n = Normal(i);
            Vector2 a = pts[i], b = pts[i + 1];
            Vector2 sa = i > 0 && !float.IsNaN(miter[i].X) ? miter[i] : n * radii[i];
            Vector2 sb = i + 2 < count && !float.IsNaN(miter[i + 1].X) ? miter[i + 1] : n * radii[i + 1];
            Vector2 a0 = a + sa, a1 = a - sa, b0 = b + sb, b1 = b - sb;
            Tri(a0, depths[i], a1, depths[i], b1, depths[i + 1]);
            Tri(a0, depths[i], b1, depths[i + 1], b0, depths[i + 1]);
        }
        // Caps: the half disc behind the first point and beyond the last one.
        Arc(0, Normal(0), MathF.PI, -Normal(0));
        Arc(count - 1, -Normal(count - 2), MathF.PI, Normal(count - 2));
        for (int i = 1; i + 1 < count; i++)
        {
            if (!float.IsNaN(miter[i].X)) continue;
            Vector2 dp = Dir(i - 1), dn = Dir(i);
            float turn = MathF.Atan2(dp.X * dn.Y - dp.Y * dn.X, Vector2.Dot(dp, dn));
            // The outer side of a left turn is the right side, and the other way round.
            var start = turn > 0 ? -Normal(i - 1) : Normal(i - 1);
            var end = turn > 0 ? -Normal(i) : Normal(i);
            Arc(i, start, turn, end);
        }
    }

    Vector2 Dir(int segment) => Vector2.Normalize(pts[segment + 1] - pts[segment]);

    // Left-hand normal of a segment.
    Vector2 Normal(int segment)
    {
        var d = Dir(segment);
        return new Vector2(-d.Y, d.X);
    }

    // A fan around point i, from direction `from` turning by `sweep` radians (counter-clockwise if positive).
    // The last corner is `to` exactly when given, so the fan meets the next quad without a crack.
    void Arc(int i, Vector2 from, float sweep, Vector2? to = null)
    {
        float r = radii[i];
        Vector2 c = pts[i];
        float z = depths[i];
        float step = r > Tolerance ? 2f * MathF.Acos(1f - Tolerance / r) : MathF.PI / 2;
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / step), 1, 64);
        float start = MathF.Atan2(from.Y, from.X);
        var prev = c + from * r;
        for (int s = 1; s <= steps; s++)
        {
            float a = start + sweep * s / steps;
            var next = s == steps && to.HasValue ? c + to.Value * r : c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Tri(c, z, prev, z, next, z);
            prev = next;
        }
    }

    void Tri(Vector2 a, float za, Vector2 b, float zb, Vector2 c, float zc)
    {
        if (VertexCount + 3 > verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[VertexCount++] = new StrokeVertex(a, za);
        verts[VertexCount++] = new StrokeVertex(b, zb);
        verts[VertexCount++] = new StrokeVertex(c, zc);
    }
}
