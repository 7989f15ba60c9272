using System.Numerics;
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Campaign;

/// <summary>What a shipped rope level shows before the player releases its object: where the object will
/// land, and a backdrop that does not depend on how the level was reached.</summary>
public class RopeLevelLookTests
{
    // Rope02 is level 7, the second of the second colour (five levels to a colour); a session started at level
    // 5 reaches it after two Next presses.
    const int Rope02Level = 7, EarlierColourLevel = 5;

    [Fact]
    public void TheDropMark_LiesOnTheFloor_StraightBelowTheObject()
    {
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, Rope02Level, _ => null);
        var engine = game.Engine;
        Assert.True(HeadlessPlay.RunUntil(engine, () => engine.FindFirst<LevelObject>() != null));
        HeadlessPlay.RunUntil(engine, () => false, seconds: 0.5f);
        var obj = engine.FindFirst<LevelObject>().Must().Transform.Position;
        var guide = engine.FindFirst<ReferenceBar>().Must();
        Assert.Same(engine.FindFirst<LevelObject>().Must().Transform, guide.target);
        var mark = guide.Transform.Children.Single(c => c.SceneObject.Name == "Mark");
        Assert.True(Vector2.Distance(new Vector2(obj.X, obj.Z), new Vector2(mark.Position.X, mark.Position.Z)) < 1e-4f,
            $"mark at {mark.Position}, object at {obj}");
        Assert.InRange(mark.Position.Y, 0f, 0.1f);
        // The line stands on the mark and reaches up to the object's underside.
        var line = guide.Transform.Children.Single(c => c.SceneObject.Name == "Line");
        Assert.Equal(mark.Position.X, line.Position.X, 4);
        Assert.InRange(line.Position.Y + line.LocalScale.Y, obj.Y - 1f, obj.Y);
    }

    [Fact]
    public void TheBackdrop_IsTheSame_AfterNext_AndWhenTheSaveStartsAtTheLevel()
    {
        Assert.True(Color.TryParseHex("#DDF0E6", out var second));
        Assert.Equal(second, ClearColourOfRope02(startAt: EarlierColourLevel));
        Assert.Equal(second, ClearColourOfRope02(startAt: Rope02Level));
    }

    static Color ClearColourOfRope02(int startAt)
    {
        using var game = new TestGame();
        var bot = HeadlessPlay.Start(game, startAt, data => data.Solution);
        var engine = game.Engine;
        var levels = engine.FindFirst<LevelSystem>().Must();
        Assert.True(HeadlessPlay.RunUntil(engine, () => levels.CurrentLevel == Rope02Level && engine.FindFirst<LevelObject>() != null, seconds: 90));
        HeadlessPlay.RunUntil(engine, () => false, seconds: 0.5f);
        // The main camera's clear colour is all there is behind the play area.
        return Camera.Main(engine).Must().ClearColor;
    }

    [Fact]
    public void EveryRopeLevel_WidensItsViewAtTheEnd()
    {
        var quiet = new Engine();
        quiet.Log.SetSink(null);
        var data = TamsorGames.Platform.Data.DataLoader.Load(quiet, GameHost.DefaultAssetsDir);
        var rope = data.Levels.Values.Select(l => l.Root).Where(r => r.GetComponentInChildren<LevelObject>(includeInactive: true) != null).ToList();
        Assert.NotEmpty(rope);
        foreach (var root in rope)
        {
            var view = root.GetComponentInChildren<CameraView>(includeInactive: true).Must();
            foreach (var obj in root.GetComponentsInChildren<LevelObject>(includeInactive: true))
                Assert.True(obj.endFieldOfView > view.FieldOfView, $"{root.Name}: ends at {obj.endFieldOfView} from {view.FieldOfView}");
        }
    }
}
