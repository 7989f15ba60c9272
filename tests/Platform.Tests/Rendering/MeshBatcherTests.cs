/*
 * Builds scenes of mesh renderers, plans them with MeshBatcher from the RenderRegistry and a view
 * direction, and checks the batches and instances that come out. Opaque quads and cubes share a
 * batch, while transparent pieces must run far to near, so a change of mesh along that order ends
 * a batch. A batcher carries its order over from one Plan call to the next, which is why the last
 * test compares a reused batcher with a new one. Drawn turns a plan into text so that two plans
 * can be compared instance by instance.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

/// <summary>The backend issues one draw call per planned batch, so the plan's batch count is the frame's
/// draw-call count for meshes.</summary>
public class MeshBatcherTests
{
    /// <summary>
    /// Plan receives only Forward. Eye fixes that direction and is the zero point for the depths
    /// measured in the ordering test; another origin would shift all depths equally and leave their
    /// order alone.
    /// </summary>
    static readonly Vector3 Eye = new(-9, 12, -9);
    static readonly Vector3 Forward = Vector3.Normalize(new Vector3(4.5f, 0, 4.5f) - Eye);

    // The rope levels' play area: 261 wall tiles (quads) on three walls and 810 cells (cubes).
    static (Engine, List<MeshRenderer> Tiles, List<MeshRenderer> Cells) PlayArea(float tileAlpha, float cellAlpha)
    {
        var e = new Engine();
        var tiles = new List<MeshRenderer>();
        var cells = new List<MeshRenderer>();
        MeshRenderer Add(List<MeshRenderer> into, Vector3 at, Vector3 euler, Vector3 scale, float alpha)
        {
            // The list passed in decides the mesh by reference: pieces for tiles become quads, all
            // others cubes.
            var mesh = into == tiles ? PrimitiveMesh.Quad : PrimitiveMesh.Cube;
            var o = e.CreateObject("piece");
            o.Transform.Position = at;
            o.Transform.EulerAngles = euler;
            o.Transform.LocalScale = scale;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material.Color = new Color(0.3f, 0.6f, 0.9f, alpha);
            into.Add(r);
            return r;
        }
        var tile = new Vector3(0.96f, 0.96f, 1f);
        // This wall has 10 by 9 tiles; with the 9 by 9 floor and the 10 by 9 wall after it, that
        // makes 90 + 81 + 90 = 261.
        for (int l = 0; l < 10; l++) for (int z = 0; z < 9; z++) Add(tiles, new(4.5f, l + 0.5f, z - 4), new(0, 90, 0), tile, tileAlpha);
        for (int z = 0; z < 9; z++) for (int x = 0; x < 9; x++) Add(tiles, new(x - 4, 0, z - 4), new(90, 0, 0), tile, tileAlpha);
        for (int l = 0; l < 10; l++) for (int x = 0; x < 9; x++) Add(tiles, new(x - 4, l + 0.5f, 4.5f), Vector3.Zero, tile, tileAlpha);
        for (int l = 0; l < 10; l++) for (int z = 0; z < 9; z++) for (int x = 0; x < 9; x++)
            Add(cells, new(x - 4, l + 0.5f, z - 4), Vector3.Zero, new(0.9f, 0.9f, 0.9f), cellAlpha);
        e.StartScene();
        return (e, tiles, cells);
    }

    static MeshBatcher Plan(Engine e)
    {
        // A new batcher for each call means no order is carried over from an earlier plan.
        var batcher = new MeshBatcher();
        batcher.Plan(RenderRegistry.Of(e), Forward);
        return batcher;
    }

    [Theory]
    [InlineData(1f, 1f, 1)]      // everything opaque: one call (quads are flat cubes)
    [InlineData(0.6f, 0.25f, 1)] // tiles and cells faded in: one far-to-near call
    [InlineData(1f, 0.25f, 2)]   // opaque tiles, then the translucent cells
    public void PlayArea_IsDrawnInABoundedNumberOfCalls(float tileAlpha, float cellAlpha, int calls)
    {
        var (e, tiles, cells) = PlayArea(tileAlpha, cellAlpha);
        var batcher = Plan(e);
        Assert.Equal(calls, batcher.Batches.Length);
        // A low batch count could also come from dropped pieces, so the counts are summed: 261 +
        // 810 = 1071.
        int drawn = 0;
        foreach (var b in batcher.Batches) drawn += b.Count;
        Assert.Equal(tiles.Count + cells.Count, drawn);
        Assert.Equal(1071, drawn);
    }

    [Fact]
    public void TransparentInstances_AreOrderedFarToNear_AndHiddenOnesAreLeftOut()
    {
        var (e, tiles, cells) = PlayArea(0.6f, 0.25f);
        foreach (var c in cells) c.Enabled = false;           // the cells start hidden
        tiles[0].Material.Alpha = 0f;                         // a tile faded out completely
        var batcher = Plan(e);
        var batch = Assert.Single(batcher.Batches.ToArray());
        Assert.True(batch.Transparent);
        // Of the 261 tiles, the one with alpha 0 is left out altogether, not drawn invisibly.
        Assert.Equal(260, batch.Count);
        float previous = float.MaxValue;
        foreach (var instance in batcher.Instances)
        {
            // The model matrix keeps its translation in the fourth row. Many tiles share a depth,
            // so the check below allows 1e-4 for rounding.
            var at = new Vector3(instance.Model.M41, instance.Model.M42, instance.Model.M43);
            float depth = Vector3.Dot(at - Eye, Forward);
            Assert.True(depth <= previous + 1e-4f, "a nearer tile is drawn before a farther one");
            previous = depth;
            // This also proves that no hidden cell slipped in, since those have alpha 0.25.
            Assert.Equal(0.6f, instance.Color.W, 4);
        }
    }

    [Fact]
    public void MixedTransparentMeshes_SplitOnlyWhereTheMeshChangesInDepthOrder()
    {
        var e = new Engine();
        // Creation order is already far to near along z, giving cubes at 5 and 4, the sphere at 3,
        // then cubes at 2 and 1. Joining all four cubes in one batch would put some of them on the
        // wrong side of the sphere in the blending order.
        float[] depths = { 5, 4, 3, 2, 1 };
        PrimitiveMesh[] meshes = { PrimitiveMesh.Cube, PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Cube, PrimitiveMesh.Cube };
        for (int i = 0; i < depths.Length; i++)
        {
            var r = e.CreateObject("m").AddComponent<MeshRenderer>();
            r.Transform.Position = new Vector3(0, 0, depths[i]);
            r.Mesh = meshes[i];
            r.Material.Color = new Color(1, 1, 1, 0.5f);
        }
        e.StartScene();
        var batcher = new MeshBatcher();
        batcher.Plan(RenderRegistry.Of(e), Vector3.UnitZ);
        Assert.Equal(new[] { (PrimitiveMesh.Cube, 2), (PrimitiveMesh.Sphere, 1), (PrimitiveMesh.Cube, 2) },
            batcher.Batches.ToArray().Select(b => (b.Mesh, b.Count)));
    }

    // The order kept from the last frame must give way whenever it no longer holds: after each change, a
    // batcher that planned the frame before draws what a new one draws.
    public static TheoryData<string> ChangesBetweenFrames => new()
    {
        "the view turns", "a copy is added", "a copy is switched off", "a copy fades out", "a copy fades in",
        "a copy moves past another", "one copy is switched off and another added", "a copy turns opaque",
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenFrames))]
    public void KeptOrder_FollowsEveryChangeOfViewOrCopies(string change)
    {
        var e = new Engine();
        MeshRenderer Add(float x, float z, float alpha)
        {
            var r = e.CreateObject("m").AddComponent<MeshRenderer>();
            r.Transform.Position = new Vector3(x, 0, z);
            r.Mesh = x > 0 ? PrimitiveMesh.Sphere : PrimitiveMesh.Cube;
            r.Material.Color = new Color(1, 1, 1, alpha);
            return r;
        }
        // Far to near this is z 4, 3 (cubes), then 2, 1 (spheres), which differs from creation
        // order, so the plan really has to sort. The fifth copy is the farthest but has alpha 0,
        // so it stays out until a change fades it in.
        var copies = new[] { Add(-2, 3, 0.5f), Add(1, 1, 0.5f), Add(-1, 4, 0.5f), Add(2, 2, 0.5f), Add(0, 5, 0f) };
        e.StartScene();
        var forward = Vector3.UnitZ;
        var kept = new MeshBatcher();
        kept.Plan(RenderRegistry.Of(e), forward);
        kept.Plan(RenderRegistry.Of(e), forward); // the order is kept from here on
        switch (change)
        {
            // Depth becomes proportional to x - 0.2z, so the copies at x 2 and 1 (1.6 and 0.8) now
            // come before those at x -1 and -2 (-1.8 and -2.6).
            case "the view turns": forward = Vector3.Normalize(new Vector3(1, 0, -0.2f)); break;
            case "a copy is added": Add(-3, 0.5f, 0.5f); break;
            case "a copy is switched off": copies[2].Enabled = false; break;
            case "a copy fades out": copies[0].Material.Alpha = 0f; break;
            case "a copy fades in": copies[4].Material.Alpha = 0.5f; break;
            case "a copy moves past another": copies[1].Transform.Position = new Vector3(1, 0, 6); break;
            // Four copies are visible before and after, so a check on the number of copies alone
            // would miss this change.
            case "one copy is switched off and another added": copies[3].Enabled = false; Add(3, 4.5f, 0.5f); break;
            case "a copy turns opaque": copies[2].Material.Alpha = 1f; break;
        }
        kept.Plan(RenderRegistry.Of(e), forward);
        var fresh = new MeshBatcher();
        fresh.Plan(RenderRegistry.Of(e), forward);
        Assert.Equal(Drawn(fresh), Drawn(kept));
    }

    /// <summary>
    /// Instances are reached through each batch's First and Count, so a wrong range shows up as
    /// well as a wrong order, mesh, position or alpha.
    /// </summary>
    static List<string> Drawn(MeshBatcher batcher)
    {
        var drawn = new List<string>();
        foreach (var b in batcher.Batches)
            for (int i = b.First; i < b.First + b.Count; i++)
                drawn.Add($"{b.Mesh} {b.Transparent} {batcher.Instances[i].Model.Translation} {batcher.Instances[i].Color.W}");
        return drawn;
    }
}
