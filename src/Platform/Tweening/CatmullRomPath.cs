using System.Numerics;

namespace TamsorGames.Platform.Tweening;

/// <summary>An open, uniform Catmull-Rom curve in 3D through a start point and the given points, walked at
/// constant speed: positions are asked for by the fraction of the curve's length covered. The length is
/// measured along <c>resolution</c> straight samples per segment.</summary>
public sealed class CatmullRomPath
{
    readonly Vector3[] p;            // the waypoints, with one mirrored control point at each end
    readonly float[] lengthAtSample; // length along the curve at each sample: segments * resolution + 1
    readonly int resolution;

    public CatmullRomPath(Vector3 start, ReadOnlySpan<Vector3> points, int resolution)
    {
        this.resolution = Math.Max(1, resolution);
        int waypoints = points.Length + 1;
        p = new Vector3[waypoints + 2];
        p[1] = start;
        points.CopyTo(p.AsSpan(2));
        // Mirrored end controls give the ends a tangent along their first and last segment.
        p[0] = waypoints > 1 ? 2f * p[1] - p[2] : p[1];
        p[waypoints + 1] = waypoints > 1 ? 2f * p[waypoints] - p[waypoints - 1] : p[waypoints];
        Segments = waypoints - 1;

        lengthAtSample = new float[Segments * this.resolution + 1];
        Vector3 previous = start;
        float total = 0;
        for (int s = 0; s < Segments; s++)
            for (int k = 1; k <= this.resolution; k++)
            {
                var q = k == this.resolution ? p[s + 2] : OnSegment(s, k / (float)this.resolution);
                total += Vector3.Distance(previous, q);
                lengthAtSample[s * this.resolution + k] = total;
                previous = q;
            }
        Length = total;
    }

    public int Segments { get; }
    public float Length { get; }
    public Vector3 Start => p[1];
    public Vector3 End => p[Segments + 1];

    /// <summary>Waypoint <paramref name="index"/>: 0 is the start, then the given points in order.</summary>
    public Vector3 Waypoint(int index) => p[index + 1];

    /// <summary>The point reached after <paramref name="fraction"/> (clamped to 0..1) of the length.</summary>
    public Vector3 PointAtFraction(float fraction)
    {
        if (!(fraction > 0) || Length <= 0) return Start;
        if (fraction >= 1) return End;
        float target = fraction * Length;
        int i = Array.BinarySearch(lengthAtSample, target);
        if (i < 0) i = ~i;
        if (i == 0) return Start;
        if (i >= lengthAtSample.Length) return End;
        float a = lengthAtSample[i - 1], b = lengthAtSample[i];
        float within = b > a ? (target - a) / (b - a) : 0f;
        int sample = i - 1;
        return OnSegment(sample / resolution, (sample % resolution + within) / resolution);
    }

    /// <summary>Point at parameter <paramref name="t"/> (0..1) of segment <paramref name="s"/>, which runs
    /// from waypoint s to waypoint s + 1.</summary>
    Vector3 OnSegment(int s, float t)
    {
        Vector3 p0 = p[s], p1 = p[s + 1], p2 = p[s + 2], p3 = p[s + 3];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
