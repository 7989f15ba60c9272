/*
 * Drives an engine with a scripted keyboard and checks what a component sees in Update: a key is
 * pressed for one frame and down for as long as it is held.
 */
using TamsorGames.Platform;
using TamsorGames.Platform.Input;
using Xunit;

namespace TamsorGames.Tests.Input;

public class KeyboardTests
{
    sealed class KeyWatcher : Component
    {
        public readonly List<(bool pressed, bool down)> Frames = new();
        protected internal override void Update() =>
            Frames.Add((Engine.Keyboard.WasPressed(Key.Escape), Engine.Keyboard.IsDown(Key.Escape)));
    }

    [Fact]
    public void TapsAndHolds_ReachReactionsInTheNextFrame_PressedForOneFrameOnly()
    {
        var engine = new Engine();
        var keys = new ScriptedKeyboard();
        engine.Keyboard = keys;
        var watcher = engine.CreateObject("Watcher").AddComponent<KeyWatcher>();
        engine.Frame(0.1f);

        keys.Tap(Key.Escape);   // press and release between two frames
        engine.RunFrames(2);
        keys.Hold(Key.Escape);
        engine.RunFrames(2);
        keys.Release(Key.Escape);
        engine.RunFrames(1);

        // The first entry is the frame before any key. The tap is already over when its frame
        // runs, yet shows there as both pressed and down.
        Assert.Equal(new[] { (false, false), (true, true), (false, false), (true, true), (false, true), (false, false) },
            watcher.Frames);
    }

}
