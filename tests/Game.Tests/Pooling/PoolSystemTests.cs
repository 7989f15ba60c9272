/*
 * Checks that PoolSystem makes a pool at the first spawn of an id, parks despawned objects in it
 * and reuses them before copying more. xUnit builds a new instance of the class for each test, so
 * each starts with its own scene and no pools. Pools are found as children of the PoolSystem's
 * Transform, and PooledProbe's log shows which hooks ran and in what state.
 */
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>A pooled object that records its hooks and where it stood when they ran.</summary>
sealed class PooledProbe : Component, IPoolable
{
    /// <summary>
    /// Picks the pool: templates with equal values share one.
    /// </summary>
    [Data] public string poolID = "";
    /// <summary>
    /// Travels with the copy, so a spawned object tells which template it was made from.
    /// </summary>
    [Data] public string templateName = "";
    public readonly List<string> Hooks = new();

    public string PoolID => poolID;

    /// <summary>
    /// The text is built while the hook runs, so later moves can't change it. Without a parent it
    /// ends in "parent=".
    /// </summary>
    public void OnSpawn() => Hooks.Add($"spawn active={SceneObject.ActiveInHierarchy} parent={Transform.Parent?.Name}");
    public void OnDespawn() => Hooks.Add($"despawn active={SceneObject.ActiveInHierarchy} parent={Transform.Parent?.Name}");
}

public sealed class PoolSystemTests : IDisposable
{
    readonly GameScene scene = new();
    readonly PoolSystem pools;
    readonly SceneObject holder;

    public PoolSystemTests()
    {
        pools = scene.AddSystem<PoolSystem>();
        holder = scene.Engine.CreateObject("Holder");
        // Away from the origin, so world and local positions differ: a child at world x 1 has
        // local x -9.
        holder.Transform.Position = new Vector3(10, 0, 0);
        scene.Engine.StartScene();
    }

    public void Dispose() => scene.Dispose();

    PooledProbe Template(string id, string name = "Shape")
    {
        var t = scene.Engine.CreateTemplate(name);
        var p = t.AddComponent<PooledProbe>();
        p.poolID = id;
        p.templateName = name;
        return p;
    }

    /// <summary>
    /// Goes through the real pool and returns the probe, failing at once if the object has none.
    /// </summary>
    PooledProbe Spawn(PooledProbe template, Vector3 position, Transform? parent = null) =>
        pools.Spawn(template, position, Quaternion.Identity, parent).SceneObject.GetComponent<PooledProbe>().Must();

    [Fact]
    public void FirstSpawn_MakesANamedPool_AndANewCopyThatSkipsOnSpawn()
    {
        var template = Template("shape");
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        var t = pools.Spawn(template, new Vector3(1, 2, 3), rotation, holder.Transform);

        var pool = Assert.Single(pools.Transform.Children);
        Assert.Equal("shape pool", pool.Name);
        Assert.NotNull(pool.SceneObject.GetComponent<Pool>());
        Assert.NotSame(template.SceneObject, t.SceneObject);
        Assert.True(t.SceneObject.InScene);
        Assert.Same(holder.Transform, t.Parent);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        // A dot product of 1 means equal rotations; 0.9999 allows for rounding, about 1.6 degrees.
        Assert.True(Quaternion.Dot(rotation, t.Rotation) > 0.9999f);
        // A fresh copy gets no OnSpawn; the hook is for objects that come back from the pool.
        Assert.Empty(t.SceneObject.GetComponent<PooledProbe>().Must().Hooks);
    }

    [Fact]
    public void Despawn_ParksUnderThePool_AndSpawnHandsTheSameObjectOutAgain()
    {
        var template = Template("shape");
        var item = Spawn(template, Vector3.Zero, holder.Transform);
        var pool = pools.Transform.GetChild(0);

        pools.Despawn(item);

        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Same(pool, item.Transform.Parent);
        var again = Spawn(template, new Vector3(4, 5, 0));
        Assert.Same(item, again);
        Assert.True(item.SceneObject.ActiveInHierarchy);
        Assert.Null(item.Transform.Parent);
        Assert.Equal(new Vector3(4, 5, 0), item.Transform.Position);
        // OnDespawn runs before the object is switched off and moved to the pool, OnSpawn after it
        // is active and out of the pool again.
        Assert.Equal(new[] { "despawn active=True parent=Holder", "spawn active=True parent=" }, item.Hooks);
    }

    [Fact]
    public void ParkedObjects_ComeBackOldestFirst()
    {
        var template = Template("shape");
        var x = Spawn(template, Vector3.Zero);
        var y = Spawn(template, Vector3.Zero);
        pools.Despawn(x);
        pools.Despawn(y);

        Assert.Same(x, Spawn(template, Vector3.Zero));
        Assert.Same(y, Spawn(template, Vector3.Zero));
        // Both parked objects are out again, so the third spawn has to make a copy.
        Assert.NotSame(x, Spawn(template, Vector3.Zero));
        Assert.Single(pools.Transform.Children);
    }

    [Fact]
    public void TemplatesSharingAPoolId_ShareOnePool_ThatCopiesTheFirst()
    {
        Spawn(Template("shape", "First"), Vector3.Zero);

        // The first object is still out, so this spawn must copy, and the pool copies the template
        // it was created with.
        var copy = Spawn(Template("shape", "Second"), Vector3.Zero);

        Assert.Equal("First", copy.templateName);
        Assert.Single(pools.Transform.Children);
    }

    [Fact]
    public void DespawnWithoutAPool_WarnsAndLeavesTheObjectAlone()
    {
        // The probe sits on the holder itself, so the holder's state shows whether the failed
        // despawn touched anything.
        var stray = holder.AddComponent<PooledProbe>();
        stray.poolID = "never spawned";

        pools.Despawn(stray);

        Assert.Equal(1, scene.Log.Count(LogLevel.Warning, "responsible pool bulunamadı"));
        Assert.True(holder.ActiveSelf);
        Assert.Null(holder.Transform.Parent);
        Assert.Empty(stray.Hooks);
    }
}
