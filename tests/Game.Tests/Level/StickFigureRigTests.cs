using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics2D;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>The shipped stick figure template: its look by role, its idle pose on the animation clock, and
/// its dead pose once a drawn shape has hit it.</summary>
public sealed class StickFigureRigTests : IDisposable
{
    readonly GameScene scene = new();
    readonly string assetsDir = Path.Combine(Path.GetTempPath(), "tamsor-figure-" + Guid.NewGuid().ToString("N"));
    readonly SceneObject template;
    readonly SceneObject level;

    public StickFigureRigTests()
    {
        Physics2DWorld.Install(scene.Engine);
        // Only the figure and its hit effect, copied from the game's assets into a folder of their own.
        Directory.CreateDirectory(Path.Combine(assetsDir, "templates"));
        foreach (var name in new[] { "Stickman.json", "HitBurst.json" })
            File.Copy(Path.Combine(GameHost.DefaultAssetsDir, "templates", name), Path.Combine(assetsDir, "templates", name));
        File.WriteAllText(Path.Combine(assetsDir, "scene.json"), "{ \"objects\": [] }");
        var data = DataLoader.Load(scene.Engine, assetsDir);
        Assert.True(data.Succeeded, string.Join("\n", data.Errors));
        template = data.Templates["Stickman"];

        level = scene.Engine.CreateObject("Level");
        scene.Engine.CreateObject("Judge", level.Transform).AddComponent<LevelManager>();
        var ground = scene.Engine.CreateObject("Ground", level.Transform);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(30, 1);
        scene.Engine.StartScene();
    }

    public void Dispose()
    {
        scene.Dispose();
        try { Directory.Delete(assetsDir, true); } catch (IOException) { }
    }

    SceneObject Figure(StickmanController.StickmanType type, float x = 0)
    {
        // Copies of a template take the role from the level's override before they are enabled.
        template.GetComponent<StickmanController>().Must().stickmanType = type;
        return scene.Engine.Instantiate(template, new Vector3(x, 0, 0), Quaternion.Identity, level.Transform);
    }

    static PolylineRenderer Line(SceneObject figure, string path) =>
        figure.FindChild(path).Must().GetComponent<PolylineRenderer>().Must();

    static bool Shown(SceneObject figure, string path) => figure.FindChild(path).Must().ActiveInHierarchy;

    /// <summary>The highest point anything visible reaches, in world units above the feet.</summary>
    static float Top(SceneObject figure)
    {
        float top = float.MinValue;
        foreach (var line in figure.GetComponentsInChildren<PolylineRenderer>())
        {
            var m = line.Transform.WorldMatrix;
            for (int i = 0; i < line.PointCount; i++)
                top = MathF.Max(top, Vector3.Transform(line.GetPoint(i), m).Y + line.Width / 2);
        }
        foreach (var mesh in figure.GetComponentsInChildren<MeshRenderer>())
            top = MathF.Max(top, mesh.Transform.Position.Y + mesh.Transform.LossyScale.Y / 2);
        return top - figure.Transform.Position.Y;
    }

    static bool IsGrey(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) < 0.12f;

    [Fact]
    public void EnemiesAndInnocents_DifferInColourAndSilhouette()
    {
        var enemy = Figure(StickmanController.StickmanType.enemy, -2);
        var innocent = Figure(StickmanController.StickmanType.innocent, 2);
        scene.RunSeconds(0.1f);

        foreach (var limb in new[] { "Rig/Legs", "Rig/Spine", "Rig/Arms" })
        {
            var red = Line(enemy, limb).Color;
            var blue = Line(innocent, limb).Color;
            Assert.True(red.R > red.B + 0.3f, $"enemy {limb} is {red}");
            Assert.True(blue.B > blue.R + 0.3f, $"innocent {limb} is {blue}");
        }
        Assert.Equal(Line(enemy, "Rig/Legs").Color, enemy.FindChild("Rig/Head/Skull").Must().GetComponent<MeshRenderer>().Must().Material.Color);
        Assert.Equal(Line(innocent, "Rig/Legs").Color, innocent.FindChild("Rig/Head/Skull").Must().GetComponent<MeshRenderer>().Must().Material.Color);

        foreach (var part in new[] { "Rig/Head/HornLeft", "Rig/Head/HornRight", "Rig/Head/Brow", "Rig/Head/Frown" })
        {
            Assert.True(Shown(enemy, part), $"enemy without {part}");
            Assert.False(Shown(innocent, part), $"innocent with {part}");
        }
        Assert.True(Shown(innocent, "Rig/Head/Smile"));
        Assert.False(Shown(enemy, "Rig/Head/Smile"));
        // The horns stand well above the round head of an innocent.
        Assert.True(Top(enemy) > Top(innocent) + 0.15f, $"enemy top {Top(enemy)}, innocent top {Top(innocent)}");
        // The figure's collider covers what is drawn of it, horns aside.
        Assert.InRange(Top(innocent), 1.9f, 2.2f);
    }

    [Theory]
    [InlineData(StickmanController.StickmanType.enemy)]
    [InlineData(StickmanController.StickmanType.innocent)]
    public void TheIdlePose_FollowsTheAnimationClock_AndFreezesWithIt(StickmanController.StickmanType type)
    {
        var figure = Figure(type);
        var clock = figure.GetComponent<AnimationController>().Must();
        var arms = Line(figure, "Rig/Arms");
        var head = figure.FindChild("Rig/Head").Must().Transform;
        scene.RunSeconds(0.1f);
        float t0 = clock.Time;
        var hand = arms.GetPoint(0);
        var headAt = head.LocalPosition;

        scene.RunSeconds(0.6f);
        Assert.True(Vector3.Distance(hand, arms.GetPoint(0)) > 0.01f, $"the hand stayed at {hand}");
        Assert.True(MathF.Abs(headAt.Y - head.LocalPosition.Y) > 0.005f, "the head did not breathe");
        // Limbs stay within the figure's collider, 0.8 wide and 2.1 tall above the feet.
        foreach (var limb in new[] { "Rig/Legs", "Rig/Spine", "Rig/Arms" })
        {
            var line = Line(figure, limb);
            for (int i = 0; i < line.PointCount; i++)
            {
                var p = line.GetPoint(i);
                Assert.InRange(p.X, -0.4f, 0.4f);
                Assert.InRange(p.Y, 0f, 2.1f);
            }
        }

        // The pose is the clock's: set it back and the pose comes back exactly.
        clock.Time = t0;
        scene.Engine.RunFrames(1);
        var back = arms.GetPoint(0);
        Assert.True(Vector3.Distance(hand, back) < 0.02f, $"at the same time the hand was at {hand}, now {back}");

        // A stopped clock (what a death does) freezes the figure.
        clock.Enabled = false;
        var frozen = arms.GetPoint(0);
        var frozenHead = head.LocalPosition;
        scene.RunSeconds(0.5f);
        Assert.Equal(frozen, arms.GetPoint(0));
        Assert.Equal(frozenHead, head.LocalPosition);
    }

    // A falling body whose collider sits on a child object, like a shape's collider segments.
    void Drop(float x, float height, bool drawn)
    {
        var o = scene.Engine.CreateObject(drawn ? "Shape" : "Ball", level.Transform);
        o.Transform.Position = new Vector3(x, height, 0);
        var body = o.AddComponent<Rigidbody2D>();
        scene.Engine.CreateObject("Segment", o.Transform).AddComponent<CircleCollider2D>().Radius = 0.3f;
        if (!drawn) return;
        var shape = o.AddComponent<DrawingParent>();
        shape.isStaticParent = true;
        shape.rb = body;
    }

    [Theory]
    [InlineData(-0.35f, true)]   // struck on its left: falls to the right
    [InlineData(0.35f, true)]    // struck on its right: falls to the left
    [InlineData(0f, true)]       // squarely on top
    [InlineData(0.35f, false)]   // a body that is no drawn shape leaves it standing
    public void AHit_TopplesTheFigureAwayFromTheShape_GreysItAndCrossesItsEyes(float shapeX, bool drawn)
    {
        var figure = Figure(StickmanController.StickmanType.enemy);
        var rig = figure.FindChild("Rig").Must().Transform;
        var head = figure.FindChild("Rig/Head").Must().Transform;
        Drop(shapeX, 4, drawn);

        scene.RunSeconds(2);

        var knockout = figure.GetComponent<StickFigureKnockout>().Must();
        Assert.Equal(drawn, knockout.KnockedOut);
        if (!drawn)
        {
            Assert.Equal(Quaternion.Identity, rig.LocalRotation);
            Assert.True(head.Position.Y > 1.5f);
            Assert.False(IsGrey(Line(figure, "Rig/Legs").Color));
            Assert.True(Shown(figure, "Rig/Head/Eyes"));
            Assert.False(Shown(figure, "Rig/Head/DeadEyes"));
            return;
        }
        // Lying on the ground, its head to the side away from the shape (to the right when struck on top).
        Assert.InRange(head.Position.Y, 0.15f, 0.5f);
        float side = shapeX > 0.1f ? -1f : 1f;
        Assert.True(side * head.Position.X > 1.5f, $"head at {head.Position} after a hit from x = {shapeX}");
        Assert.InRange(rig.LocalPosition.Y, knockout.lyingLift - 1e-3f, knockout.lyingLift + 1e-3f);
        foreach (var line in rig.SceneObject.GetComponentsInChildren<PolylineRenderer>())
            if (!line.Transform.IsChildOf(figure.FindChild("Rig/Head/DeadEyes").Must().Transform))
                Assert.True(IsGrey(line.Color), $"{line.Name} is still {line.Color}");
        Assert.True(IsGrey(figure.FindChild("Rig/Head/Skull").Must().GetComponent<MeshRenderer>().Must().Material.Color));
        Assert.False(Shown(figure, "Rig/Head/Eyes"));
        Assert.True(Shown(figure, "Rig/Head/DeadEyes"));

        // Dead is dead: the pose holds.
        var lying = head.Position;
        scene.RunSeconds(1);
        Assert.Equal(lying, head.Position);
    }

    [Theory]
    [InlineData(4.6f, -0.35f)] // struck on its left at the right edge: it would lie with its head off the screen
    [InlineData(-4.6f, 0.35f)]
    public void AtTheEdgeOfThePlayArea_AFigureFallsInwards(float x, float hitFromX)
    {
        var camera = scene.Engine.CreateObject("MainCamera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        camera.OrthographicSize = 9.6f;
        camera.DesignAspect = 1080f / 1920f;
        scene.AddSystem<CameraSystem>().mainCamera = camera;
        var figure = Figure(StickmanController.StickmanType.enemy, x);
        Drop(x + hitFromX, 4, true);

        scene.RunSeconds(2);

        var head = figure.FindChild("Rig/Head").Must().Transform.Position;
        Assert.True(figure.GetComponent<StickFigureKnockout>().Must().KnockedOut);
        Assert.True(MathF.Abs(head.X) < MathF.Abs(x) - 1.5f, $"head at {head} of a figure at x = {x}");
        Assert.True(camera.IsInDesignArea(head));
    }
}
