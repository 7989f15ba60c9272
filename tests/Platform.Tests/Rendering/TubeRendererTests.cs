/*
 * Checks the mesh that TubeRenderer builds around a chain of bones: its shape, when it is rebuilt,
 * and when nothing is drawn. Chain makes a tube with fixed settings and builds it once, so each
 * test starts from a finished mesh and calls Rebuild again after its changes. Vertices are laid
 * out ring by ring, with the start cap's rings before the body rings, and the tests find a ring by
 * that layout. Rebuild returns whether there is a tube to draw, while the mesh's version numbers
 * tell whether its vertices or layout changed.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class TubeRendererTests
{
    const float R = 0.1f;

    /// <summary>
    /// The 8 sides, 3 cap rings and 2 segment rings set here are repeated as plain numbers in the
    /// index sums of the tests and in RingCentre, so they must be changed together.
    /// </summary>
    static (Engine Engine, TubeRenderer Tube) Chain(params Vector3[] at)
    {
        var e = new Engine();
        var tube = e.CreateObject("rope").AddComponent<TubeRenderer>();
        tube.Radius = R;
        tube.Sides = 8;
        tube.CapRings = 3;
        tube.SegmentRings = 2;
        foreach (var p in at)
        {
            var bone = e.CreateObject("bone");
            bone.Transform.Position = p;
            tube.Bones.Add(bone.Transform);
        }
        e.StartScene();
        Assert.True(tube.Rebuild());
        return (e, tube);
    }

    [Fact]
    public void StraightChain_IsACylinderOfTheRadiusWithRoundEnds()
    {
        var (_, tube) = Chain(new(0, 0, 0), new(0, 0, 1), new(0, 0, 2));
        var m = tube.Mesh;
        // Two segments of 2 rings plus a closing one make 5 body rings; 3 cap rings at each end
        // bring that to 11 rings of 8, or 88 vertices.
        Assert.Equal((2 * 2 + 1 + 2 * 3) * 8, m.VertexCount);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
            // Every vertex lies on the capsule around the segment from z 0 to z 2.
            var nearest = new Vector3(0, 0, Math.Clamp(p.Z, 0f, 2f));
            // The clamp picks the axis point beside a body vertex and the end bone for a cap
            // vertex, so one distance check covers both.
            Assert.Equal(R, Vector3.Distance(p, nearest), 4);
            Assert.Equal(1f, m.Normals[i].Length(), 4);
            Assert.True(Vector3.Dot(m.Normals[i], p - nearest) > 0, $"vertex {i} has an inward normal");
        }
        Assert.Equal(-R, minZ, 4);
        Assert.Equal(2f + R, maxZ, 4);
        // The body rings are evenly spaced along the chain: z 0, 0.5, 1, 1.5, 2.
        for (int ring = 0; ring < m.BodyRings; ring++)
            Assert.Equal(ring * 0.5f, m.Positions[(3 + ring) * 8].Z, 4);
    }

    [Fact]
    public void BentChain_PassesThroughEveryBoneWithRingsAcrossTheCurve()
    {
        // The expected centre of ring 1, checked further down, follows from these points. The
        // missing point before the first bone is its mirror image, (-1, 0, 0), so x is (1 + 0 + 9
        // - 1) / 16 = 9/16 and y is -1/16.
        var bones = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(2, 1, 1) };
        var (_, tube) = Chain(bones);
        var m = tube.Mesh;
        Assert.Equal(7, m.BodyRings);
        var centres = new Vector3[m.BodyRings];
        for (int ring = 0; ring < m.BodyRings; ring++) centres[ring] = RingCentre(m, ring);
        for (int ring = 0; ring < m.BodyRings; ring++)
        {
            int first = (3 + ring) * 8;
            // With 2 rings per segment the even rings sit on bones, such as ring 4 on bone 2, and
            // the odd ones halfway between.
            if (ring % 2 == 0) AssertClose(bones[ring / 2], centres[ring]);
            // A ring is a circle of the radius, square to the curve: flat, with its plane's normal along the
            // direction from the ring before to the ring after.
            var axis = Vector3.Normalize(Vector3.Cross(m.Positions[first + 2] - m.Positions[first], m.Positions[first + 4] - m.Positions[first]));
            // The first and last ring have a neighbour on one side only, so the clamped index
            // makes them use their own centre for the other.
            var along = Vector3.Normalize(centres[Math.Min(ring + 1, m.BodyRings - 1)] - centres[Math.Max(ring - 1, 0)]);
            // The cross product may point either way along the chain, so only its size counts.
            Assert.Equal(1f, MathF.Abs(Vector3.Dot(axis, along)), 3);
            for (int s = 0; s < 8; s++)
            {
                Assert.Equal(R, Vector3.Distance(m.Positions[first + s], centres[ring]), 4);
                Assert.Equal(0f, Vector3.Dot(m.Positions[first + s] - centres[ring], axis), 4);
            }
        }
        // A curve, not a polyline: before the right-angled turn it swings out, away from the turn.
        AssertClose(new Vector3(9f / 16f, -1f / 16f, 0), centres[1]); // (-p0 + 9 p1 + 9 p2 - p3) / 16
        AssertFrontFacesOutwards(m);
    }

    [Fact]
    public void MovingTheBones_RebuildsInPlaceWithoutAllocating()
    {
        var (_, tube) = Chain(new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(1, 3, 0));
        int layout = tube.Mesh.LayoutVersion;
        tube.Rebuild();
        // Counting starts after the buffers are built. Each pass moves the last bone, so Rebuild
        // has new vertices to write and cannot skip the work.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++)
        {
            tube.Bones[3].Position = new Vector3(MathF.Sin(frame * 0.1f), 3, 0);
            Assert.True(tube.Rebuild());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(layout, tube.Mesh.LayoutVersion);
        // The last pass is frame 99, hence 9.9. The last body ring sits on the last bone, which
        // shows that the final move was built.
        AssertClose(new Vector3(MathF.Sin(9.9f), 3, 0), RingCentre(tube.Mesh, tube.Mesh.BodyRings - 1));
    }

    [Fact]
    public void AStillChain_KeepsItsVertices_AndEveryChangeOfABoneOrASettingRebuildsThem()
    {
        var changes = new (string What, Action<Engine, TubeRenderer> Change)[]
        {
            ("a bone moved", (_, t) => t.Bones[2].Position += new Vector3(0, 0, 1e-3f)),
            ("a bone destroyed", (e, t) => e.Destroy(t.Bones[2].SceneObject)),
            ("the radius", (_, t) => t.Radius = 2 * R),
            ("the sides", (_, t) => t.Sides = 9),
            ("the cap rings", (_, t) => t.CapRings = 2),
            ("the segment rings", (_, t) => t.SegmentRings = 3),
        };
        foreach (var (what, change) in changes)
        {
            // A new chain for each change keeps an earlier change from causing the rebuild under
            // test.
            var (e, tube) = Chain(new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(1, 3, 0));
            int version = tube.Mesh.VertexVersion;
            Assert.True(tube.Rebuild());
            Assert.Equal(version, tube.Mesh.VertexVersion);
            // The mesh is rebuilt in place, so the old positions must be copied out; otherwise the
            // comparison would be between the new vertices and themselves.
            var before = tube.Mesh.Positions.ToArray();
            change(e, tube);
            Assert.True(tube.Rebuild());
            Assert.True(tube.Mesh.VertexVersion != version, what);
            // A raised version number is not enough; the vertices themselves must differ.
            Assert.False(before.AsSpan().SequenceEqual(tube.Mesh.Positions), what);
        }
    }

    [Fact]
    public void ChainsOfFewerThanTwoLiveBones_DrawNothing()
    {
        var (e, tube) = Chain(new(0, 0, 0), new(0, 1, 0));
        e.Destroy(tube.Bones[1].SceneObject);
        Assert.False(tube.Rebuild());
        // Chain had already built a tube, so the old vertices must be dropped, not left to be
        // drawn.
        Assert.Equal(0, tube.Mesh.VertexCount);
    }

    [Fact]
    public void TubeTooBigForTheIndexBuffer_IsNotDrawn_AndSaysWhy()
    {
        var log = new CaptureLogSink();
        var (engine, tube) = Chain(new(0, 0, 0), new(0, 1, 0));
        // The sink is set after Chain's own build, so it captures only what the oversized tube
        // logs.
        engine.Log.SetSink(log);
        tube.Sides = 64;
        tube.SegmentRings = 16;
        // Repeating one bone gives 102 bones and 101 segments: 101 * 16 + 1 body rings plus 6 cap
        // rings is 1623 rings of 64, or 103872 vertices.
        for (int i = 0; i < 100; i++) tube.Bones.Add(tube.Bones[1]);
        Assert.False(tube.Rebuild());
        Assert.False(tube.Rebuild());
        // Both calls refuse the tube, but the warning is logged only once.
        var warning = Assert.Single(log.Entries);
        Assert.Contains("needs more than 65536 vertices and is not drawn", warning.Message);
    }

    static Vector3 RingCentre(TubeMesh m, int bodyRing)
    {
        // Skips the 3 rings of the start cap, so body ring 0 begins at vertex 24.
        int first = (3 + bodyRing) * 8;
        var c = Vector3.Zero;
        for (int s = 0; s < 8; s++) c += m.Positions[first + s] / 8f;
        return c;
    }

    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // Left-handed space: a face seen counter-clockwise from outside has its cross product pointing in.
    static void AssertFrontFacesOutwards(TubeMesh m)
    {
        var idx = m.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = m.Positions[idx[i]], b = m.Positions[idx[i + 1]], c = m.Positions[idx[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f) continue; // the tips' degenerate triangles
            // The sum of the corner normals stands in for the face's outward direction; it needs
            // no normalizing because only the sign of the dot product is read.
            var outward = m.Normals[idx[i]] + m.Normals[idx[i + 1]] + m.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(cross, outward) < 0, $"triangle {i / 3} winds inwards");
        }
    }
}
