using TamsorGames.Platform.Desktop;
using TamsorGames.Platform.Input;
using Xunit;
using RKey = Raylib_cs.KeyboardKey;

namespace TamsorGames.Tests.Input;

/// <summary>The window's keyboard over a fake queue of key-down events, as the window library fills it
/// between two frames.</summary>
public class RaylibKeyboardTests
{
    [Theory]
    // Key-downs queued before each frame (E = Escape, A = the A key), and the frames Escape counts as pressed.
    [InlineData(new[] { "E", "", "" }, "100")]
    [InlineData(new[] { "EE", "", "", "" }, "1100")]          // a double tap within one slow frame
    [InlineData(new[] { "EEE", "E", "", "", "" }, "11110")]
    [InlineData(new[] { "EAE", "", "" }, "110")]              // other keys in between do not hide a tap
    [InlineData(new[] { "A", "", "" }, "000")]
    public void EveryTap_IsPressedInAFrameOfItsOwn(string[] queuedPerFrame, string escapePressed)
    {
        var queue = new Queue<int>();
        var keyboard = new RaylibKeyboard(() => queue.Count > 0 ? queue.Dequeue() : 0, _ => false);
        var seen = "";
        foreach (var keys in queuedPerFrame)
        {
            foreach (char k in keys) queue.Enqueue((int)(k == 'E' ? RKey.Escape : RKey.A));
            keyboard.BeginFrame();
            seen += keyboard.WasPressed(Key.Escape) ? "1" : "0";
        }
        Assert.Equal(escapePressed, seen);
    }
}
