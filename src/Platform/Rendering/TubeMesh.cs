#nullable enable
using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>The vertices of a round tube through a chain of points: rings of <c>sides</c> vertices along a
/// Catmull-Rom curve through the points (the tube passes through every point), turned along the curve with
/// as little twist as possible (parallel transport), closed by a half sphere at each end. The triangle
/// list depends only on the ring and side counts, so it is rebuilt only when those change; the vertices are
/// rewritten in place, and nothing is allocated once the buffers have grown to the chain's size. World
/// conventions: a face seen counter-clockwise from outside has its cross product pointing in.</summary>
internal sealed class TubeMesh
{
    /// <summary>The backend draws with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    Vector3[] centres = new Vector3[16];
    Vector3[] tangents = new Vector3[16];
    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    ushort[] indices = Array.Empty<ushort>();
    int layoutRings = -1, layoutSides = -1;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>Changes whenever the triangle list changes, so the backend knows to upload it again.</summary>
    public int LayoutVersion { get; private set; }
    /// <summary>Changes whenever the vertices are written, so the backend uploads them only then.</summary>
    public int VertexVersion { get; private set; }
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);
    /// <summary>Rings of the straight part, one per curve sample (the end caps come on top).</summary>
    public int BodyRings { get; private set; }

    /// <summary>Rebuilds the tube through <paramref name="points"/>; with fewer than two points (or a tube too
    /// big for 16-bit indices) it is empty and false is returned.</summary>
    public bool Build(ReadOnlySpan<Vector3> points, float radius, int sides, int capRings, int segmentRings)
    {
        sides = Math.Clamp(sides, 3, 64);
        capRings = Math.Clamp(capRings, 1, 16);
        segmentRings = Math.Clamp(segmentRings, 1, 16);
        int samples = points.Length < 2 ? 0 : (points.Length - 1) * segmentRings + 1;
        int rings = samples + 2 * capRings;
        if (samples == 0 || !(radius > 0f) || (long)rings * sides > MaxVertices)
        {
            VertexCount = IndexCount = 0;
            BodyRings = 0;
            return false;
        }
        SampleCurve(points, segmentRings, samples);
        EnsureLayout(rings, sides);
        WriteRings(radius, sides, capRings, samples);
        BodyRings = samples;
        VertexVersion++;
        return true;
    }

    void SampleCurve(ReadOnlySpan<Vector3> p, int segmentRings, int samples)
    {
        if (centres.Length < samples)
        {
            int size = Math.Max(samples, centres.Length * 2);
            centres = new Vector3[size];
            tangents = new Vector3[size];
        }
        int last = p.Length - 1;
        int k = 0;
        for (int i = 0; i < last; i++)
        {
            // The ends are extended by reflection, so the curve leaves the first and last point straight.
            Vector3 p1 = p[i], p2 = p[i + 1];
            Vector3 p0 = i > 0 ? p[i - 1] : 2f * p1 - p2;
            Vector3 p3 = i + 1 < last ? p[i + 2] : 2f * p2 - p1;
            for (int s = 0; s < segmentRings; s++)
                centres[k++] = CatmullRom(p0, p1, p2, p3, (float)s / segmentRings);
        }
        centres[k] = p[last];
        // Tangents by central differences; a sample on top of its neighbours keeps the previous direction.
        Vector3 previous = FirstDirection(samples);
        for (int i = 0; i < samples; i++)
        {
            var d = centres[Math.Min(i + 1, samples - 1)] - centres[Math.Max(i - 1, 0)];
            float len = d.Length();
            previous = len > 1e-6f ? d / len : previous;
            tangents[i] = previous;
        }
    }

    Vector3 FirstDirection(int samples)
    {
        for (int i = 1; i < samples; i++)
        {
            var d = centres[i] - centres[0];
            float len = d.Length();
            if (len > 1e-6f) return d / len;
        }
        return Vector3.UnitY; // every point in one place: a ball
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    void EnsureLayout(int rings, int sides)
    {
        VertexCount = rings * sides;
        IndexCount = (rings - 1) * sides * 6;
        if (rings == layoutRings && sides == layoutSides) return;
        if (positions.Length < VertexCount)
        {
            positions = new Vector3[VertexCount];
            normals = new Vector3[VertexCount];
        }
        if (indices.Length < IndexCount) indices = new ushort[IndexCount];
        int n = 0;
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = r * sides + s, b = r * sides + (s + 1) % sides;
                int c = a + sides, d = b + sides;
                indices[n++] = (ushort)a; indices[n++] = (ushort)c; indices[n++] = (ushort)b;
                indices[n++] = (ushort)b; indices[n++] = (ushort)c; indices[n++] = (ushort)d;
            }
        layoutRings = rings;
        layoutSides = sides;
        LayoutVersion++;
    }

    void WriteRings(float radius, int sides, int capRings, int samples)
    {
        var normal = AnyPerpendicular(tangents[0]);
        int ring = 0;
        // Start cap, from its pole to the ring before the first body ring.
        var startAxis = Vector3.Normalize(Vector3.Cross(tangents[0], normal));
        for (int j = capRings; j >= 1; j--)
            WriteCapRing(ring++, centres[0], -tangents[0], normal, startAxis, radius, sides, j, capRings);
        for (int i = 0; i < samples; i++)
        {
            var t = tangents[i];
            // Parallel transport: the previous ring's normal, with its part along the new tangent removed.
            var n = normal - t * Vector3.Dot(normal, t);
            float len = n.Length();
            normal = len > 1e-5f ? n / len : AnyPerpendicular(t);
            WriteCapRing(ring++, centres[i], t, normal, Vector3.Cross(t, normal), radius, sides, 0, capRings);
        }
        var endAxis = Vector3.Cross(tangents[samples - 1], normal);
        for (int j = 1; j <= capRings; j++)
            WriteCapRing(ring++, centres[samples - 1], tangents[samples - 1], normal, endAxis, radius, sides, j, capRings);
    }

    // A ring at latitude j of capRings on the half sphere that bulges along `outward` (j = 0: the equator).
    void WriteCapRing(int ring, Vector3 centre, Vector3 outward, Vector3 u, Vector3 v, float radius, int sides, int j, int capRings)
    {
        float phi = j * (MathF.PI / 2f) / capRings;
        float along = MathF.Sin(phi), across = MathF.Cos(phi);
        var c = centre + outward * (radius * along);
        int first = ring * sides;
        for (int s = 0; s < sides; s++)
        {
            float a = s * MathF.Tau / sides;
            var radial = u * MathF.Cos(a) + v * MathF.Sin(a);
            positions[first + s] = c + radial * (radius * across);
            normals[first + s] = radial * across + outward * along;
        }
    }

    static Vector3 AnyPerpendicular(Vector3 t)
    {
        var helper = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(helper, t));
    }
}
