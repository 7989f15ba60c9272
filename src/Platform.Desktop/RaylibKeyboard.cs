using TamsorGames.Platform.Input;
using static Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;

namespace TamsorGames.Platform.Desktop;

/// <summary>The window's keyboard. Presses are read from the window library's queue of key-down events, so a
/// tap whose press and release both arrive within one frame is not lost; several taps of one key within one
/// frame are handed out one per frame, so a key that toggles something toggles it once per tap. A modifier
/// tapped in this frame or the one before counts as held: a quick Alt+Enter can be pressed and let go
/// within a frame, and its two presses can fall either side of a frame's start.</summary>
public sealed class RaylibKeyboard : IKeyboard
{
    // Indexed by Key: each key's codes (a key such as Enter or Control has two).
    static readonly RKey[][] Codes =
    {
        new[] { RKey.Escape }, new[] { RKey.A }, new[] { RKey.D }, new[] { RKey.F5 }, new[] { RKey.F6 },
        new[] { RKey.Space }, new[] { RKey.Enter, RKey.KpEnter }, new[] { RKey.R }, new[] { RKey.N },
        new[] { RKey.Backspace }, new[] { RKey.Z }, new[] { RKey.F11 },
        new[] { RKey.LeftControl, RKey.RightControl }, new[] { RKey.LeftAlt, RKey.RightAlt },
        new[] { RKey.LeftShift, RKey.RightShift },
        new[] { RKey.Tab }, new[] { RKey.Delete }, new[] { RKey.Y }, new[] { RKey.S }, new[] { RKey.G },
        new[] { RKey.Q }, new[] { RKey.E }, new[] { RKey.Up }, new[] { RKey.Down }, new[] { RKey.Left },
        new[] { RKey.Right }, new[] { RKey.PageUp }, new[] { RKey.PageDown }, new[] { RKey.LeftBracket },
        new[] { RKey.RightBracket }, new[] { RKey.L },
    };
    // Taps not yet handed out; a slow frame under load can take in several.
    readonly int[] waiting = new int[Codes.Length];
    readonly bool[] pressed = new bool[Codes.Length], pressedBefore = new bool[Codes.Length];
    readonly Func<int> nextPressed;
    readonly Func<RKey, bool> isDown;

    public RaylibKeyboard() : this(GetKeyPressed, key => IsKeyDown(key)) { }

    /// <summary>A keyboard over another source: <paramref name="nextPressed"/> gives the next queued key-down
    /// code (0 when none is left), <paramref name="isDown"/> whether a key is held now.</summary>
    internal RaylibKeyboard(Func<int> nextPressed, Func<RKey, bool> isDown)
    {
        this.nextPressed = nextPressed;
        this.isDown = isDown;
    }

    public void BeginFrame()
    {
        for (int code = nextPressed(); code != 0; code = nextPressed())
        {
            int i = Array.FindIndex(Codes, codes => Array.IndexOf(codes, (RKey)code) >= 0);
            if (i >= 0) waiting[i]++;
        }
        for (int i = 0; i < waiting.Length; i++)
        {
            pressedBefore[i] = pressed[i];
            pressed[i] = waiting[i] > 0;
            if (pressed[i]) waiting[i]--;
        }
    }

    public bool WasPressed(Key key) => pressed[(int)key];

    public bool IsDown(Key key)
    {
        if (pressed[(int)key] || (pressedBefore[(int)key] && key is Key.Control or Key.Alt)) return true;
        foreach (var code in Codes[(int)key])
            if (isDown(code)) return true;
        return false;
    }
}
