/*
 * Checks which renderers RenderRegistry lists for drawing, and in what order. The registry is
 * fetched once per test and its lists are read again after each change, so they must follow
 * enabling, deactivating, copying and destroying without another lookup or a frame. The last test
 * leaves the registry aside and checks that copies do not share a material.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreDrawn()
    {
        var e = new Engine();
        var mesh = e.CreateObject("mesh").AddComponent<MeshRenderer>();
        var line = e.CreateObject("line").AddComponent<PolylineRenderer>();
        var template = e.CreateTemplate("template");
        template.AddComponent<MeshRenderer>();
        e.StartScene();
        var r = RenderRegistry.Of(e);
        // The template's renderer is missing here although it is enabled; only its instantiated
        // copy is listed later.
        Assert.Equal(new[] { mesh }, r.ActiveMeshes);
        Assert.Equal(new[] { line }, r.ActivePolylines);

        mesh.Enabled = false;
        line.SceneObject.SetActive(false);
        Assert.Empty(r.ActiveMeshes);
        Assert.Empty(r.ActivePolylines);

        mesh.Enabled = true;
        var copy = e.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity).GetComponent<MeshRenderer>().Must();
        // The mesh was enabled again before the copy was made, so it comes first.
        Assert.Equal(new[] { mesh, copy }, r.ActiveMeshes);
        e.Destroy(copy.SceneObject);
        Assert.Equal(new[] { mesh }, r.ActiveMeshes);
    }

    [Fact]
    public void RenderersLeavingFromAnywhere_KeepTheOthersInEnableOrder()
    {
        var e = new Engine();
        e.StartScene();
        var m = Enumerable.Range(0, 6).Select(i => e.CreateObject($"m{i}").AddComponent<MeshRenderer>()).ToArray();
        var r = RenderRegistry.Of(e);
        m[1].Enabled = false; // from the middle
        m[5].Enabled = false; // the last
        e.Destroy(m[3].SceneObject);
        m[1].Enabled = true;
        m[5].Enabled = true;
        // Removal leaves 0, 2, 4 in place, and 1 and 5 rejoin at the end in the order they were
        // enabled. Filling a gap with the last entry would break this.
        Assert.Equal(new[] { m[0], m[2], m[4], m[1], m[5] }, r.ActiveMeshes);
        m[0].Enabled = false;
        m[4].Enabled = false;
        Assert.Equal(new[] { m[2], m[1], m[5] }, r.ActiveMeshes);
    }

    [Fact]
    public void EveryCopyOwnsItsMaterial()
    {
        var e = new Engine();
        var template = e.CreateTemplate("tile");
        var source = template.AddComponent<MeshRenderer>();
        source.Mesh = PrimitiveMesh.Quad;
        source.Material.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        source.Material.Transparent = true;
        e.StartScene();
        var a = e.Instantiate(template).GetComponent<MeshRenderer>().Must();
        var b = e.Instantiate(template).GetComponent<MeshRenderer>().Must();
        var ofCopy = e.Instantiate(a.SceneObject).GetComponent<MeshRenderer>().Must();
        Assert.NotSame(source.Material, a.Material);
        Assert.NotSame(a.Material, b.Material);
        Assert.NotSame(a.Material, ofCopy.Material);
        // Renderers made directly, without a template, must not share a default material either.
        Assert.NotSame(new MeshRenderer().Material, new MeshRenderer().Material);
        Assert.Equal(PrimitiveMesh.Quad, a.Mesh);
        Assert.True(a.Material.Transparent);
        // All copies exist by now, so a shared material would show this alpha in one of the checks
        // below.
        a.Material.Alpha = 0.25f;
        Assert.Equal(1f, b.Material.Alpha);
        Assert.Equal(1f, source.Material.Alpha);
        Assert.Equal(1f, ofCopy.Material.Alpha);
        Assert.Equal(0.4f, a.Material.Color.G);
    }
}
