using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>The shipped main camera at every window shape: the 10.8 x 19.2 design area is always wholly in
/// view, and a point of a level's pointer script (reference pixels) lands on the same world point as on
/// the 1080 x 1920 reference screen, where one hundred reference pixels are one world unit.</summary>
public class WorldFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(900, 700)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void ScriptPoints_LandOnTheSameWorldPoints(int width, int height)
    {
        using var game = new TestGame();
        var data = DataLoader.Load(game.Engine, GameHost.DefaultAssetsDir);
        Assert.True(data.Succeeded, string.Join("\n", data.Errors));
        game.Engine.ScreenWidth = width;
        game.Engine.ScreenHeight = height;
        var cam = data.SceneRoots.First(r => r.Name == "Systems").FindChild("CameraSystem").Must().GetComponent<CameraSystem>().Must().MainCamera;

        foreach (var reference in new[] { new Vector2(0, 0), new Vector2(1080, 1920), new Vector2(170, 685), new Vector2(1000, 1300), new Vector2(540, 960) })
        {
            var screen = Canvas.ReferenceToScreen(game.Engine, reference);
            var world = cam.ScreenToWorldPoint(new Vector3(screen, 0));
            Assert.Equal((reference.X - 540) / 100, world.X, 3);
            Assert.Equal((reference.Y - 960) / 100, world.Y, 3);
            Assert.InRange(screen.X, -0.01f, width + 0.01f);
            Assert.InRange(screen.Y, -0.01f, height + 0.01f);
        }
    }

    /// <summary>What the design area promises the levels: every drawing panel and every stick figure of every
    /// level lies inside it, so no window shape cuts one.</summary>
    [Fact]
    public void EveryPanelAndFigure_LiesInsideTheDesignArea()
    {
        using var game = new TestGame();
        var data = DataLoader.Load(game.Engine, GameHost.DefaultAssetsDir);
        Assert.True(data.Succeeded, string.Join("\n", data.Errors));
        var cam = data.SceneRoots.First(r => r.Name == "Systems").FindChild("CameraSystem").Must().GetComponent<CameraSystem>().Must().MainCamera;
        Assert.NotEmpty(data.Levels);
        foreach (var level in data.Levels.Values)
        {
            foreach (var panel in level.Root.GetComponentsInChildren<DrawingPanel>(includeInactive: true))
            {
                var t = panel.Transform;
                foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) })
                    Assert.True(cam.IsInDesignArea(t.TransformPoint(corner)), $"{level.Name}: panel {panel.Name} reaches {t.TransformPoint(corner)}");
            }
            foreach (var figure in level.Root.GetComponentsInChildren<StickmanController>(includeInactive: true))
                foreach (var p in new[] { figure.Transform.Position, figure.SceneObject.FindChild("Rig/Head").Must().Transform.Position })
                    Assert.True(cam.IsInDesignArea(p + new Vector3(MathF.Sign(p.X) * 0.4f, 0, 0)), $"{level.Name}: {figure.Name} at {p}");
        }
    }
}
