using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class PrimitiveGeometryTests
{
    /// <summary>Front faces must face outwards (the back faces are culled), and normals must point out.</summary>
    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    public void ClosedPrimitives_WindFrontFacesOutwards(PrimitiveMesh mesh)
    {
        var v = PrimitiveGeometry.Of(mesh);
        Assert.True(v.Length >= 36 && v.Length % 3 == 0);
        for (int i = 0; i < v.Length; i += 3)
        {
            // Capsules are judged stretched, as drawn; the middle band is flat in its unit form.
            Vector3 P(MeshVertex m) => m.Position + Vector3.UnitY * m.CapsuleEnd;
            var a = P(v[i]); var b = P(v[i + 1]); var c = P(v[i + 2]);
            var centroid = (a + b + c) / 3f;
            var outward = mesh == PrimitiveMesh.Capsule || mesh == PrimitiveMesh.Cylinder
                ? OutwardOfRoundShape(mesh, centroid)
                : centroid;
            // Left-handed space: a face seen counter-clockwise from outside has its cross product pointing in.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0, $"{mesh} triangle {i / 3} winds inwards");
            Assert.True(Vector3.Dot(v[i].Normal, outward) > 0, $"{mesh} corner {i} has an inward normal");
        }
    }

    static Vector3 OutwardOfRoundShape(PrimitiveMesh mesh, Vector3 p)
    {
        // Flat caps of a cylinder face along y; everything else faces away from the axis or the end centre.
        if (mesh == PrimitiveMesh.Cylinder && MathF.Abs(MathF.Abs(p.Y) - 1f) < 1e-4f) return new Vector3(0, p.Y, 0);
        float y = mesh == PrimitiveMesh.Capsule ? Math.Clamp(p.Y, -1f, 1f) : p.Y;
        return p - new Vector3(0, y, 0);
    }

    [Fact]
    public void UnitPrimitives_HaveTheirDocumentedSizes()
    {
        Assert.Equal(new Vector3(1, 1, 1), Extent(PrimitiveGeometry.Cube));
        Assert.Equal(new Vector3(1, 1, 0), Extent(PrimitiveGeometry.Quad));
        Assert.Equal(1f, Extent(PrimitiveGeometry.Sphere).Y, 4);
        Assert.Equal(new Vector3(1, 2, 1), Round(Extent(PrimitiveGeometry.Cylinder)));
    }

    [Fact]
    public void Quad_IsSeenFromBothSides()
    {
        var v = PrimitiveGeometry.Quad;
        int towardCamera = 0, away = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            float z = Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position).Z;
            if (z > 0) towardCamera++; else away++;
        }
        Assert.Equal(2, towardCamera);
        Assert.Equal(2, away);
    }

    static Vector3 Extent(MeshVertex[] v)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var m in v) { min = Vector3.Min(min, m.Position); max = Vector3.Max(max, m.Position); }
        return max - min;
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
