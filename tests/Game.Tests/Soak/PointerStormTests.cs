using System.Numerics;
using TamsorGames.Platform.UI;
using Xunit;
using Xunit.Abstractions;

namespace TamsorGames.Tests.Soak;

/// <summary>A seeded storm of random pointer events on the shipped game: moves, presses and releases
/// anywhere (a little outside the screen too), drags across the play area, and taps on whatever screen
/// controls are showing, so the storm goes through strokes, verdicts, restarts, next levels and the
/// settings panel. Nothing may go wrong: no exception or warning, one live level copy, every pooled object
/// parked or in the level, no hub listener of a destroyed component. TAMSOR_STORM_EVENTS sets the size.</summary>
[Collection(ClassWideGameState.Name)]
[Trait("Category", "Long")]
public class PointerStormTests
{
    const int Seed = 20261224;

    readonly ITestOutputHelper output;
    public PointerStormTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void RandomPointerStorm_BreaksNothing()
    {
        int events = ShippedGame.Size("TAMSOR_STORM_EVENTS", 10_000);
        using var game = new ShippedGame();
        var random = new Random(Seed);
        game.Engine.StartScene();
        var hub = game.Engine.FindFirst<EventSystem>().Must();
        int loads = 0, verdicts = 0, settings = 0;
        hub.OnLevelLoaded.Register(() => loads++);
        hub.OnWinLevel.Register(() => verdicts++);
        hub.OnLoseLevel.Register(() => verdicts++);
        while (loads == 0) game.Frames(1);

        for (int i = 1; i <= events; i++)
        {
            string? operation = NextEvent(game, random);
            if (operation == "ShowSettingsPanel") settings++;
            game.Frames(random.Next(100) < 3 ? random.Next(20, 120) : random.Next(1, 3));
            if (i % 50 == 0 || i == events) game.AssertInvariants($"after event {i}");
        }
        output.WriteLine($"{events} events: {loads} level loads, {verdicts} verdicts, {settings} settings panels, {game.Engine.Time.FrameCount} frames");
        Assert.True(loads > 10 && verdicts > 5 && settings > 5, $"the storm should reach everything: {loads} loads, {verdicts} verdicts, {settings} settings panels");
    }

    // One random pointer event; returns the operation of the control it tapped, if any.
    static string? NextEvent(ShippedGame game, Random random)
    {
        var pointer = game.Pointer;
        var size = game.ScreenSize;
        int roll = random.Next(100);
        if (roll < 30)
        {
            pointer.Position = new Vector2(Between(random, -20, size.X + 20), Between(random, -20, size.Y + 20));
            return null;
        }
        if (roll < 45) { pointer.IsDown = true; return null; }
        if (roll < 60) { pointer.IsDown = false; return null; }
        if (roll < 75)
        {
            // A drag across the middle of the screen, where the drawing panels are.
            var from = new Vector2(Between(random, 0.1f, 0.9f) * size.X, Between(random, 0.3f, 0.8f) * size.Y);
            var to = new Vector2(Between(random, 0.1f, 0.9f) * size.X, Between(random, 0.3f, 0.8f) * size.Y);
            pointer.Position = from;
            pointer.IsDown = true;
            int steps = random.Next(2, 12);
            for (int s = 1; s <= steps; s++)
            {
                game.Frames(1);
                pointer.Position = Vector2.Lerp(from, to, s / (float)steps);
            }
            game.Frames(1);
            pointer.IsDown = false;
            return null;
        }
        var controls = game.Engine.FindAll<ScreenControl>();
        if (controls.Count == 0) return null;
        var control = controls[random.Next(controls.Count)];
        var rect = control.SceneObject.GetComponent<ScreenRect>()?.GetScreenRect();
        if (rect is not { } r) return null;
        pointer.Position = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        pointer.IsDown = true;
        game.Frames(1);
        pointer.IsDown = false;
        return control.operation;
    }

    static float Between(Random random, float a, float b) => a + (float)random.NextDouble() * (b - a);
}
