/*
 * Checks three small screen components and a position logger inside a real engine scene held by
 * GameScene. A test builds its objects, fills in the component's public fields, calls StartScene
 * and then looks at the transform, the material or the captured log. That order matters for the
 * background tests, where the scene start itself picks and applies the colour, so fields set later
 * would not be seen by it.
 */
using TamsorGames.Platform.Data;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests;

public sealed class UIElementTests : IDisposable
{
    readonly GameScene scene = new();

    public void Dispose() => scene.Dispose();

    static readonly Color[] Palette = { new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0) };

    /// <summary>
    /// The place is (level - 1) % (colours * perColour) + 1 and the index is (place - 1) /
    /// perColour. Level 23 with 3 colours of 5 levels gives 22 % 15 + 1 = 8 and 7 / 5 = 1; level 16
    /// wraps round to place 1 and index 0.
    /// </summary>
    [Theory]
    // (colours, levels per colour, level, colour index, logged place in the cycle)
    [InlineData(1, 5, 7, 0, 2)]
    [InlineData(4, 1, 5, 0, 1)]
    [InlineData(4, 1, 6, 1, 2)]
    [InlineData(3, 5, 1, 0, 1)]
    [InlineData(3, 5, 5, 0, 5)]
    [InlineData(3, 5, 6, 1, 6)]
    [InlineData(3, 5, 15, 2, 15)]
    [InlineData(3, 5, 16, 0, 1)]
    [InlineData(3, 5, 23, 1, 8)]
    public void Background_TakesTheColourOfTheLevelsPlaceInTheCycle(int colours, int perColour, int level, int index, int logged)
    {
        var save = scene.AddSystem<SaveSystem>();
        scene.AddSystem<LevelSystem>();
        var background = scene.Engine.CreateObject("Background");
        var manager = background.AddComponent<BackGroundManager>();
        manager.renderer = background.AddComponent<MeshRenderer>();
        manager.backGroundColors = Palette.Take(colours).ToList();
        manager.colorChangeLevelCount = perColour;
        save.SaveDataContainer.currentLevel = level;
        Log.Filter = LogLevel.Debug; // the place is a developer's line; Dispose sets the filter back

        scene.Engine.StartScene();

        Assert.Equal(Palette[index], manager.renderer.Material.Color);
        Assert.Equal(1, scene.Log.Count(LogLevel.Debug, logged.ToString()));
    }

    [Fact]
    public void Background_WithoutColours_IsReportedAndLeftAlone()
    {
        scene.AddSystem<LevelSystem>();
        var background = scene.Engine.CreateObject("Background");
        var manager = background.AddComponent<BackGroundManager>();
        manager.renderer = background.AddComponent<MeshRenderer>();
        // A zero level count together with an empty colour list would make the cycle length zero,
        // yet only the missing colours are reported by Validate.
        manager.colorChangeLevelCount = 0;
        var before = manager.renderer.Material.Color;

        scene.Engine.StartScene();

        Assert.Equal(before, manager.renderer.Material.Color);
        Assert.Equal(new[] { "backGroundColors needs at least one colour" }, manager.Validate());
        Assert.True(scene.Log.Has(LogLevel.Error));
    }

    [Fact]
    public void RestartButton_ClosesAlongZ_AndOpensBackAtZeroKeepingXY()
    {
        var o = scene.Engine.CreateObject("Restart");
        o.AddComponent<ScreenRect>();
        var button = o.AddComponent<RestartButton>();
        scene.Engine.StartScene();
        o.Transform.Position = new Vector3(12, -40, 3);

        // The second Close must add nothing: Z goes from 3 to 2003, not on to 4003. Open then puts
        // Z at 0, not back at the 3 it had before closing.
        button.Close();
        button.Close();
        Assert.Equal(new Vector3(12, -40, 2003), o.Transform.Position);
        button.Open();
        Assert.Equal(new Vector3(12, -40, 0), o.Transform.Position);
    }

    [Fact]
    public void ScreenRectPosition_LogsTheWorldPosition()
    {
        var parent = scene.Engine.CreateObject("Panel");
        parent.Transform.Position = new Vector3(100, 50, 0);
        var o = scene.Engine.CreateObject("Marker", parent.Transform);
        o.AddComponent<ScreenRect>();
        o.Transform.LocalPosition = new Vector3(-20, 5.5f, 0);
        var marker = o.AddComponent<ScreenRectPosition>();
        scene.Engine.StartScene();

        // The expected text is the parent's place plus the local one: 100 - 20 = 80 and 50 + 5.5 =
        // 55.5.
        marker.ShowUIPosition();

        Assert.Equal(1, scene.Log.Count(LogLevel.Info, "(80, 55.5, 0)"));
    }
}
