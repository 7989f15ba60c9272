using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>One corner of a primitive's triangle list. A capsule corner also carries which end it belongs
/// to (+1 top, -1 bottom), so the renderer can stretch the middle without stretching the round ends.</summary>
internal readonly struct MeshVertex
{
    public readonly Vector3 Position;
    public readonly Vector3 Normal;
    public readonly float CapsuleEnd;

    public MeshVertex(Vector3 position, Vector3 normal, float capsuleEnd = 0)
    {
        Position = position;
        Normal = normal;
        CapsuleEnd = capsuleEnd;
    }
}

/// <summary>Triangle lists of the unit primitives in world conventions (left-handed). Front faces wind
/// counter-clockwise as seen on screen, which in this left-handed space means
/// cross(b - a, c - a) points INTO the shape. Built once; the renderer only transforms them.</summary>
internal static class PrimitiveGeometry
{
    const int RoundSides = 16;
    const int SphereRings = 10;
    const int CapsuleCapRings = 4;

    public static readonly MeshVertex[] Cube = BuildCube();
    public static readonly MeshVertex[] Quad = BuildQuad();
    public static readonly MeshVertex[] Sphere = BuildSphere();
    public static readonly MeshVertex[] Cylinder = BuildCylinder();
    /// <summary>Unit directions (radius 1) with their end marker; position = dir * r + end * halfLength * y.</summary>
    public static readonly MeshVertex[] Capsule = BuildCapsule();

    public static MeshVertex[] Of(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => Cube,
        PrimitiveMesh.Quad => Quad,
        PrimitiveMesh.Sphere => Sphere,
        PrimitiveMesh.Cylinder => Cylinder,
        PrimitiveMesh.Capsule => Capsule,
        _ => Cube,
    };

    // Adds a triangle whose outward side is `outward`, fixing the winding to the front-face rule above.
    static void Tri(List<MeshVertex> list, MeshVertex a, MeshVertex b, MeshVertex c, Vector3 outward)
    {
        // Judge capsule corners at a stretched pose, where the middle band is not flat.
        Vector3 pa = Stretched(a), pb = Stretched(b), pc = Stretched(c);
        var cross = Vector3.Cross(pb - pa, pc - pa);
        if (Vector3.Dot(cross, outward) > 0) (b, c) = (c, b);
        list.Add(a); list.Add(b); list.Add(c);
    }

    static Vector3 Stretched(MeshVertex v) => v.Position + Vector3.UnitY * v.CapsuleEnd;

    static void QuadFace(List<MeshVertex> list, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
    {
        MeshVertex v0 = new(p0, n), v1 = new(p1, n), v2 = new(p2, n), v3 = new(p3, n);
        Tri(list, v0, v1, v2, n);
        Tri(list, v0, v2, v3, n);
    }

    static MeshVertex[] BuildCube()
    {
        var l = new List<MeshVertex>(36);
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                QuadFace(l, c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        return l.ToArray();
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    static MeshVertex[] BuildQuad()
    {
        var l = new List<MeshVertex>(12);
        Vector3 a = new(-0.5f, -0.5f, 0), b = new(0.5f, -0.5f, 0), c = new(0.5f, 0.5f, 0), d = new(-0.5f, 0.5f, 0);
        QuadFace(l, a, b, c, d, -Vector3.UnitZ); // faces an unrotated camera
        QuadFace(l, a, b, c, d, Vector3.UnitZ);  // and the back, so a turned quad never vanishes
        return l.ToArray();
    }

    static Vector3 OnSphere(float lat, float lon) =>
        new(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));

    // A band of the unit sphere between two latitudes, as quads of smooth-shaded triangles.
    static void SphereBand(List<MeshVertex> l, float lat0, float lat1, float scale, Func<Vector3, Vector3> place, float end)
    {
        for (int s = 0; s < RoundSides; s++)
        {
            float lon0 = s * MathF.Tau / RoundSides, lon1 = (s + 1) * MathF.Tau / RoundSides;
            Vector3 n00 = OnSphere(lat0, lon0), n01 = OnSphere(lat0, lon1), n10 = OnSphere(lat1, lon0), n11 = OnSphere(lat1, lon1);
            MeshVertex V(Vector3 n) => new(place(n * scale), n, end);
            var mid = Vector3.Normalize(n00 + n01 + n10 + n11);
            if (Vector3.Distance(n00, n01) > 1e-6f) Tri(l, V(n00), V(n01), V(n11), mid);
            if (Vector3.Distance(n10, n11) > 1e-6f) Tri(l, V(n00), V(n11), V(n10), mid);
        }
    }

    static MeshVertex[] BuildSphere()
    {
        var l = new List<MeshVertex>();
        for (int r = 0; r < SphereRings; r++)
        {
            float lat0 = -MathF.PI / 2 + r * MathF.PI / SphereRings;
            float lat1 = -MathF.PI / 2 + (r + 1) * MathF.PI / SphereRings;
            SphereBand(l, lat0, lat1, 0.5f, p => p, 0);
        }
        return l.ToArray();
    }

    static MeshVertex[] BuildCylinder()
    {
        var l = new List<MeshVertex>();
        for (int s = 0; s < RoundSides; s++)
        {
            float a0 = s * MathF.Tau / RoundSides, a1 = (s + 1) * MathF.Tau / RoundSides;
            Vector3 r0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), r1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 b0 = r0 * 0.5f - Vector3.UnitY, b1 = r1 * 0.5f - Vector3.UnitY;
            Vector3 t0 = r0 * 0.5f + Vector3.UnitY, t1 = r1 * 0.5f + Vector3.UnitY;
            var side = Vector3.Normalize(r0 + r1);
            Tri(l, new(b0, r0), new(b1, r1), new(t1, r1), side);
            Tri(l, new(b0, r0), new(t1, r1), new(t0, r0), side);
            Tri(l, new(Vector3.UnitY, Vector3.UnitY), new(t0, Vector3.UnitY), new(t1, Vector3.UnitY), Vector3.UnitY);
            Tri(l, new(-Vector3.UnitY, -Vector3.UnitY), new(b0, -Vector3.UnitY), new(b1, -Vector3.UnitY), -Vector3.UnitY);
        }
        return l.ToArray();
    }

    static MeshVertex[] BuildCapsule()
    {
        var l = new List<MeshVertex>();
        for (int r = 0; r < CapsuleCapRings; r++)
        {
            float a = r * (MathF.PI / 2) / CapsuleCapRings, b = (r + 1) * (MathF.PI / 2) / CapsuleCapRings;
            SphereBand(l, a, b, 1f, p => p, +1);
            SphereBand(l, -b, -a, 1f, p => p, -1);
        }
        // The straight middle joins the two equators.
        for (int s = 0; s < RoundSides; s++)
        {
            float a0 = s * MathF.Tau / RoundSides, a1 = (s + 1) * MathF.Tau / RoundSides;
            Vector3 r0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), r1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            var side = Vector3.Normalize(r0 + r1);
            Tri(l, new(r0, r0, -1), new(r1, r1, -1), new(r1, r1, +1), side);
            Tri(l, new(r0, r0, -1), new(r1, r1, +1), new(r0, r0, +1), side);
        }
        return l.ToArray();
    }
}
