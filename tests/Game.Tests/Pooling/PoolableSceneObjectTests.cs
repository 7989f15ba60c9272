/*
 * Checks that a PoolableSceneObject returns to its pool by itself after a set time, and that
 * PoolTester spawns from held keys only in dev mode. RunFrames advances the game in quarter-second
 * steps, so the tests count frames instead of waiting. PoolTester.DevMode is static and outlives a
 * scene, which is why Dispose resets it.
 */
using TamsorGames.Platform.Input;
using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so none of them meets DevMode while
/// a test here has it on.
/// </summary>
[Collection(ClassWideGameState.Name)]
public sealed class PoolableSceneObjectTests : IDisposable
{
    // A frame length that adds up exactly, so the 15 s boundary falls between two known frames.
    const float Frame = 0.25f;

    readonly GameScene scene = new();
    readonly PoolSystem pools;

    public PoolableSceneObjectTests()
    {
        pools = scene.AddSystem<PoolSystem>();
        scene.Engine.StartScene();
    }

    public void Dispose()
    {
        PoolTester.DevMode = false;
        scene.Dispose();
    }

    PoolableSceneObject Template(string id)
    {
        var t = scene.Engine.CreateTemplate(id);
        var poolable = t.AddComponent<PoolableSceneObject>();
        poolable.poolID = id;
        poolable.renderer = t.AddComponent<MeshRenderer>();
        return poolable;
    }

    PoolableSceneObject Spawn(PoolableSceneObject template, Vector3 at = default) =>
        pools.Spawn(template, at, Quaternion.Identity, null).SceneObject.GetComponent<PoolableSceneObject>().Must();

    /// <summary>
    /// Spawn passes no parent, so an object in use is at the root, while a parked one sits under
    /// its pool.
    /// </summary>
    static bool InUse(PoolableSceneObject o) => o.SceneObject.ActiveSelf && o.Transform.Parent == null;

    [Fact]
    public void ReturnsItselfAfterOneFrameAndFifteenSeconds_WithItsMeshHidden_AndComesBackShown()
    {
        var template = Template("cube");
        var item = Spawn(template);

        scene.Engine.RunFrames(60, Frame);                 // 15 s: the frame's wait has only just begun
        Assert.True(InUse(item));
        // Frame 61 ends at 15.25 s, past the wait of one frame plus 15 s.
        scene.Engine.RunFrames(1, Frame);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal("cube pool", item.Transform.Parent.Must().Name);
        Assert.False(item.renderer.Must().Enabled);

        Assert.Same(item, Spawn(template));
        Assert.True(item.renderer.Enabled);
        scene.Engine.RunFrames(61, Frame);                 // the timer starts again with each hand-out
        Assert.False(item.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tester_SpawnsOnlyInDevMode_OnePerFrameAndKey_OnTheDiagonal()
    {
        var tester = scene.Engine.CreateObject("Tester").AddComponent<PoolTester>();
        tester.firstTestTemplate = Template("first");
        tester.secondTestTemplate = Template("second");
        var keys = new ScriptedKeyboard();
        scene.Engine.Keyboard = keys;
        keys.Hold(Key.A);

        scene.Engine.RunFrames(3, Frame);
        // Also shows that FindAll leaves out the two templates, which exist by now.
        Assert.Empty(scene.Engine.FindAll<PoolableSceneObject>());

        PoolTester.DevMode = true;
        scene.Engine.RunFrames(3, Frame);
        keys.Hold(Key.D);
        scene.Engine.RunFrames(2, Frame);

        var spawned = scene.Engine.FindAll<PoolableSceneObject>();
        // A is held for 3 + 2 frames in dev mode and D for the last 2. That is 1.25 s in all, too
        // short for a spawned object to have returned.
        Assert.Equal(5, spawned.Count(p => p.poolID == "first"));
        Assert.Equal(2, spawned.Count(p => p.poolID == "second"));
        Assert.All(spawned, p =>
        {
            var at = p.Transform.Position;
            // Exact float equality holds because the three coordinates share one value.
            Assert.True(at.X == at.Y && at.Y == at.Z, $"{at} is off the diagonal");
            Assert.InRange(at.X, -14.77f, 15.62f);
        });
        Assert.True(spawned.Select(p => p.Transform.Position.X).Distinct().Count() > 1);
    }
}
