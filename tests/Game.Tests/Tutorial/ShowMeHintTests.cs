/*
 * Has a bot lose level 3 twice with the level's failing strokes, then takes the level over from it
 * and clicks the button that ShowMeHint offers. LevelState turns the player's level into one
 * string; the test takes it before the click and compares it all through the ghost's drawing and
 * once more afterwards. The hint must end with no verdict, no ghost stroke left behind and the
 * button on offer again.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using TamsorGames.Tests.Campaign;
using Xunit;

namespace TamsorGames.Tests.Tutorial;

public class ShowMeHintTests
{
    [Fact]
    public void AfterTwoLosses_ShowMe_PlaysTheSolutionAsAGhost_AndLeavesTheLevelAsItWas()
    {
        using var game = new TestGame();
        ShowMeHint? hint = null;
        // The callback assigns hint while the game is being set up, so the component exists before
        // the bot's first stroke.
        var bot = HeadlessPlay.Start(game, 3, data => data.Failure,
            addToHost: (host, levels) => (hint = host.AddComponent<ShowMeHint>()).Levels = levels);
        var engine = game.Engine;

        // The bot loses level 3 and presses Retry: once is not enough for the hint.
        Assert.True(HeadlessPlay.RunUntil(engine, () => bot.Verdicts.Count == 1 && engine.FindFirst<DrawingManager>()?.DrawingParents.Count == 0));
        // The condition never holds, so this is a plain wait: it gives the hint time to appear
        // wrongly after a single loss.
        HeadlessPlay.RunUntil(engine, () => false, 0.5f);
        Assert.False(hint.Must().IsOffered);
        Assert.True(HeadlessPlay.RunUntil(engine, () => bot.Verdicts.Count == 2));
        Assert.True(HeadlessPlay.RunUntil(engine, () => hint.IsOffered, 10), "no Show me button after two losses");
        bot.Enabled = false; // the level is the player's again, untouched

        // Counted from here on, so the two losses above are not in it and any verdict the ghost
        // caused would show.
        int verdicts = 0;
        var hub = engine.FindFirst<EventSystem>().Must();
        hub.OnWinLevel.Register(() => verdicts++);
        hub.OnLoseLevel.Register(() => verdicts++);
        hub.OnLevelEndBegin.Register(() => verdicts++);
        var before = LevelState(engine);

        // Pressed the way a player does: a click on the button.
        var r = engine.FindAll<ScreenControl>().Single(c => c.operation == nameof(ShowMeHint.ShowMe)).SceneObject.GetComponent<ScreenRect>().Must().GetScreenRect();
        bot.Pointer.Position = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        bot.Pointer.IsDown = true;
        // A frame runs between press and release, so that the game sees the button down before it
        // sees it up.
        engine.Frame(GameHost.HeadlessFrameSeconds);
        bot.Pointer.IsDown = false;
        engine.Frame(GameHost.HeadlessFrameSeconds);
        Assert.True(hint.IsShowing);
        Assert.False(hint.Must().IsOffered);

        int ghostPoints = 0;
        Assert.True(HeadlessPlay.RunUntil(engine, () =>
        {
            // The largest total is kept, because the strokes may already be gone when the showing
            // ends. The state is compared inside the condition so that a change which is undone
            // before the end is caught as well.
            ghostPoints = Math.Max(ghostPoints, hint.GhostStrokes.Sum(s => s.PointCount));
            Assert.Equal(before, LevelState(engine));
            return !hint.IsShowing;
        }, 20));

        Assert.True(ghostPoints > 10, $"the ghost drew {ghostPoints} points");
        Assert.Equal(before, LevelState(engine));
        Assert.Equal(0, verdicts);
        Assert.DoesNotContain(engine.FindAll<PolylineRenderer>(), p => p.SceneObject.Name == "GhostStroke");
        HeadlessPlay.RunUntil(engine, () => false, 0.1f);
        Assert.True(hint.IsOffered);
    }

    // What the player's level holds: its copy, its drawn shapes, the judge's counts and where each figure is.
    static string LevelState(Engine engine)
    {
        // Everything goes into one string, so a failed comparison prints both states side by side.
        // The hash code stands for the level copy, so that a reload is noticed even when the
        // counts agree.
        var drawing = engine.FindFirst<DrawingManager>().Must();
        var judge = engine.FindFirst<LevelManager>().Must();
        var figures = engine.FindAll<StickmanController>().Select(f => f.Transform.Position.ToString());
        return $"{engine.FindFirst<LevelSystem>().Must().LiveLevel?.GetHashCode()} shapes {drawing.DrawingParents.Count} "
            + $"points {drawing.DrawingParents.Sum(p => p.PointCount)} dead {judge.deadEnemyCount} {judge.anyDeadCitizen} "
            + $"check {engine.FindFirst<UISystem>().Must().checkIcon.SceneObject.ActiveSelf} figures {string.Join(" ", figures)}";
    }
}
