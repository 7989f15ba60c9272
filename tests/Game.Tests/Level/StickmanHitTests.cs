using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using Xunit;

namespace TamsorGames.Tests;

public sealed class StickmanHitTests : IDisposable
{
    readonly GameScene scene = new();
    readonly SceneObject level;
    readonly LevelManager manager;
    readonly SceneObject burst;

    public StickmanHitTests()
    {
        Physics2DWorld.Install(scene.Engine);
        level = scene.Engine.CreateObject("Level");
        manager = scene.Engine.CreateObject("LevelManager", level.Transform).AddComponent<LevelManager>();
        var ground = scene.Engine.CreateObject("Ground", level.Transform);
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
        burst = scene.Engine.CreateTemplate("Burst");
    }

    public void Dispose() => scene.Dispose();

    // Standing on the ground from the start, so the ground contact comes first.
    StickmanController Figure(StickmanController.StickmanType type)
    {
        var o = scene.Engine.CreateObject("Figure", level.Transform);
        o.AddComponent<Rigidbody2D>();
        o.AddComponent<CircleCollider2D>().Radius = 0.5f;
        o.AddComponent<AnimationController>();
        var figure = o.AddComponent<StickmanController>();
        figure.stickmanType = type;
        figure.hitParticle = burst.Transform;
        return figure;
    }

    // A falling body whose collider sits on a child object, like a shape's collider segments.
    void Drop(float height, bool drawn, float x = 0)
    {
        var o = scene.Engine.CreateObject(drawn ? "Shape" : "Ball", level.Transform);
        o.Transform.Position = new Vector3(x, height, 0);
        var body = o.AddComponent<Rigidbody2D>();
        var segment = scene.Engine.CreateObject("Segment", o.Transform);
        segment.AddComponent<CircleCollider2D>().Radius = 0.3f;
        if (!drawn) return;
        var shape = o.AddComponent<DrawingParent>();
        shape.isStaticParent = true;
        shape.rb = body;
    }

    [Theory]
    [InlineData(StickmanController.StickmanType.enemy, false, false)]    // only the ground touches it
    [InlineData(StickmanController.StickmanType.enemy, true, false)]     // a falling body that is no drawn shape
    [InlineData(StickmanController.StickmanType.enemy, true, true)]
    [InlineData(StickmanController.StickmanType.innocent, true, true)]
    public void OnlyDrawnShapesKill(StickmanController.StickmanType type, bool drop, bool drawn)
    {
        var figure = Figure(type);
        if (drop) Drop(3, drawn);

        scene.RunSeconds(2);

        bool killed = drop && drawn;
        Assert.Equal(!killed, figure.CanCollisionEnter);
        Assert.Equal(killed && type == StickmanController.StickmanType.enemy ? 1 : 0, manager.deadEnemyCount);
        Assert.Equal(killed && type == StickmanController.StickmanType.innocent, manager.anyDeadCitizen);
        Assert.Equal(!killed, figure.SceneObject.GetComponent<AnimationController>().Must().Enabled);
        Assert.Equal(killed, figure.SceneObject.GetComponent<Rigidbody2D>() == null);
        Assert.Equal(!killed, figure.SceneObject.GetComponent<CircleCollider2D>().Must().Enabled);
        // The effect is ready from the start, and shown only by a hit.
        Assert.Equal(killed, figure.Transform.Children.Any(c => c.Name == "Burst" && c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AFigure_DiesAndReportsOnce_WithOneEffectAtTheContact()
    {
        var figure = Figure(StickmanController.StickmanType.enemy);
        // Two shapes that meet the head in the same physics step.
        Drop(3, drawn: true, x: -0.2f);
        Drop(3, drawn: true, x: 0.2f);

        scene.RunSeconds(3);

        Assert.Equal(1, manager.deadEnemyCount);
        Assert.Equal(new[] { HapticPreset.MediumImpact }, scene.HapticsPlayed);
        var effect = Assert.Single(figure.Transform.Children, c => c.Name == "Burst");
        // Where a shape met the top of the figure's head, 0.5 above its centre.
        Assert.Equal(0f, effect.Position.Z);
        Assert.InRange(effect.Position.Y, 0.3f, 0.6f);
        Assert.InRange(MathF.Abs(effect.Position.X), 0.05f, 0.3f);
    }
}
