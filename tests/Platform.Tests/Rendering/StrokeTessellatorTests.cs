/*
 * Checks the triangles that StrokeTessellator makes from a line of points, and when StrokeOutline
 * makes them anew. A stroke is fed in as Begin, one Add per point with radius and depth, then End,
 * after which Vertices holds three entries per triangle. The coverage tests sample a grid of
 * positions and compare the triangles found by CoverCount with the true distance from
 * DistanceToLine. The outline tests count tessellations and compare the result with a directly
 * built one.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class StrokeTessellatorTests
{
    const float Radius = 1f;

    public static TheoryData<string, Vector2[]> Strokes => new()
    {
        { "single point", new[] { new Vector2(0, 0) } },
        { "straight", new[] { new Vector2(-4, 0), new Vector2(4, 0) } },
        { "zigzag", new[] { new Vector2(-4, 0), new Vector2(-2, 3), new Vector2(0, 0), new Vector2(2, 3), new Vector2(4, 0) } },
        { "hairpin", new[] { new Vector2(-3, 0), new Vector2(3, 0), new Vector2(-3, 0.5f) } },
        // Points closer together than the radius, as a quick hand-drawn stroke gives them.
        { "dense wiggle", Wiggle() },
        { "gentle arc", GentleArc() },
        { "repeated points", new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(2, 1), new Vector2(2, 1), new Vector2(3, -1) } },
    };

    /// <summary>
    /// Twelve points on a circle of radius 20 around (0, -18), so the top lies at y = 2.
    /// Subtracting 5.5, the middle of 0 to 11, centres the arc on straight up. Neighbours are about
    /// 1 apart and each joint bends by only 0.05 radians.
    /// </summary>
    static Vector2[] GentleArc()
    {
        var p = new Vector2[12];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.PI / 2 + (i - 5.5f) * 0.05f;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 20f + new Vector2(0, -18f);
        }
        return p;
    }

    /// <summary>
    /// The x step of 0.2 is a fifth of the radius, while the sine swings y by up to 0.6 either way,
    /// so neighbouring joints overlap heavily.
    /// </summary>
    static Vector2[] Wiggle()
    {
        var p = new Vector2[40];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(i * 0.2f - 4, MathF.Sin(i * 0.9f) * 0.6f);
        return p;
    }

    /// <summary>The triangles cover every point within the radius of the line (no notches or gaps at the
    /// joints) and nothing farther out than the round-edge tolerance allows.</summary>
    [Theory, MemberData(nameof(Strokes))]
    public void CoversExactlyThePointsWithinTheRadius(string name, Vector2[] points)
    {
        var t = new StrokeTessellator { Tolerance = 0.02f };
        t.Begin();
        foreach (var p in points) t.Add(p, Radius, 1f);
        t.End();
        var verts = t.Vertices.ToArray();
        Assert.True(verts.Length > 0 && verts.Length % 3 == 0, name);

        // The step is 1/16, which floats hold exactly, so the grid does not drift: 193 by 129
        // samples for each stroke.
        for (float x = -6; x <= 6; x += 0.0625f)
            for (float y = -3; y <= 5; y += 0.0625f)
            {
                var q = new Vector2(x, y);
                float d = DistanceToLine(q, points);
                // Samples within 0.03 of the edge are not judged. That band is wider than the
                // tolerance of 0.02, by which the flattened round edges may differ from a true
                // circle.
                if (d < Radius - 0.03f) Assert.True(Covered(q, verts), $"{name}: {q} is {d:F3} from the line but not covered");
                else if (d > Radius + 0.03f) Assert.False(Covered(q, verts), $"{name}: {q} is {d:F3} from the line but covered");
            }
    }

    [Fact]
    public void OuterSideOfAJoint_IsCoveredOnce()
    {
        // A right angle: the wedge fills only the outer corner, where the two segment quads do not reach.
        var t = new StrokeTessellator { Tolerance = 0.02f };
        t.Begin();
        t.Add(new Vector2(-4, 0), Radius, 1f);
        t.Add(new Vector2(0, 0), Radius, 1f);
        t.Add(new Vector2(0, 4), Radius, 1f);
        t.End();
        var verts = t.Vertices.ToArray();
        // This point is 0.86 from the corner, so inside the radius, but past the end of the first
        // segment (x > 0) and before the start of the second (y < 0).
        Assert.Equal(1, CoverCount(new Vector2(0.5f, -0.7f), verts));  // outer corner: the wedge alone
        Assert.Equal(1, CoverCount(new Vector2(-2f, 0.5f), verts));    // along a segment: its quad alone
    }

    [Fact]
    public void GentleCurve_IsCoveredOnceEverywhere()
    {
        // Mitred joints leave no overlap, so a translucent curve needs no masking to blend evenly.
        var points = GentleArc();
        var t = new StrokeTessellator { Tolerance = 0.02f };
        t.Begin();
        foreach (var p in points) t.Add(p, Radius, 1f);
        t.End();
        var verts = t.Vertices.ToArray();
        int sampled = 0;
        for (float x = -6; x <= 6; x += 0.0625f)
            for (float y = -3; y <= 5; y += 0.0625f)
            {
                var q = new Vector2(x, y);
                if (DistanceToLine(q, points) > Radius - 0.03f) continue;
                sampled++;
                Assert.Equal(1, CoverCount(q, verts));
            }
        // Guards against a pass in which nearly every sample was skipped.
        Assert.True(sampled > 1000);
    }

    [Fact]
    public void CornersKeepTheDepthOfTheirOwnPoint()
    {
        var t = new StrokeTessellator();
        t.Begin();
        t.Add(new Vector2(0, 0), 0.5f, 2f);
        t.Add(new Vector2(3, 0), 0.5f, 7f);
        t.End();
        foreach (var v in t.Vertices)
        {
            // With a radius of 0.5 the corners lie near x = 0 or x = 3, so the midpoint 1.5 tells
            // which point each belongs to.
            float expected = v.P.X < 1.5f ? 2f : 7f;
            Assert.Equal(expected, v.Depth);
        }
    }

    static float DistanceToLine(Vector2 q, Vector2[] pts)
    {
        // Starting from the first point gives a single-point stroke its answer, since the loop
        // then never runs.
        float best = Vector2.Distance(q, pts[0]);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var ab = pts[i + 1] - a;
            float len2 = ab.LengthSquared();
            // The clamp keeps the nearest place on the segment between its ends. Repeated points
            // make a segment of zero length, where dividing would give NaN, so its start is used.
            float s = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * s));
        }
        return best;
    }

    /// <summary>
    /// A yes or no needs only one hit, which saves work over the many grid samples.
    /// </summary>
    static bool Covered(Vector2 q, StrokeVertex[] v) => CoverCount(q, v, stopAtFirst: true) > 0;

    static int CoverCount(Vector2 q, StrokeVertex[] v, bool stopAtFirst = false)
    {
        int n = 0;
        for (int i = 0; i < v.Length; i += 3)
            if (Inside(q, v[i].P, v[i + 1].P, v[i + 2].P))
            {
                n++;
                if (stopAtFirst) return n;
            }
        return n;
    }

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Each cross product tells on which side of an edge p lies. For (0,0), (1,0), (0,1) and p
        // = (0.25, 0.25) they are 0.25, 0.5 and 0.25: no mixed signs, so p is inside. Either
        // winding works, and a point on an edge counts as inside.
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/// <summary>
/// StrokeOutline keeps its triangles between updates, and the Tessellations counter shows whether
/// an Update built them again or reused them.
/// </summary>
public class StrokeOutlineTests
{
    [Fact]
    public void Outline_IsBuiltAgainOnlyWhenThePointsWidthOrToleranceChange()
    {
        var e = new Engine();
        var line = e.CreateObject("stroke").AddComponent<PolylineRenderer>();
        line.PointCount = 3;
        line.SetPoint(0, new Vector3(0, 0, 0));
        line.SetPoint(1, new Vector3(1, 0.5f, 0));
        line.SetPoint(2, new Vector3(2, 0, 0));
        e.StartScene();
        var outline = new StrokeOutline();

        outline.Update(line, 0.1f, 0.01f);
        line.Transform.Position = new Vector3(5, 5, 0); // the body moves: the outline in its own plane does not
        outline.Update(line, 0.1f, 0.011f);             // a slightly different pixel size keeps it too
        Assert.Equal(1, outline.Tessellations);

        // A reference built directly from the same points at the first tolerance, 0.01, shows that
        // the kept outline is still the one from the first update.
        var fresh = new StrokeTessellator { Tolerance = 0.01f };
        fresh.Begin();
        for (int i = 0; i < line.PointCount; i++) fresh.Add(new Vector2(line.GetPoint(i).X, line.GetPoint(i).Y), 0.1f, 0f);
        fresh.End();
        Assert.Equal(fresh.Vertices.ToArray(), outline.Vertices.ToArray());

        line.SetPoint(1, new Vector3(1, 0.6f, 0));
        outline.Update(line, 0.1f, 0.01f);
        line.PointCount = 4;
        outline.Update(line, 0.1f, 0.01f);
        outline.Update(line, 0.2f, 0.01f);
        outline.Update(line, 0.2f, 0.02f);
        // One first build plus four changes, each followed by one update: a moved point, a fourth
        // point, the width 0.2 and the doubled tolerance.
        Assert.Equal(5, outline.Tessellations);
    }
}
