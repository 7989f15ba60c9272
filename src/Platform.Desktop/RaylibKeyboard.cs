using TamsorGames.Platform.Input;
using static Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;

namespace TamsorGames.Platform.Desktop;

/// <summary>The window's keyboard. Presses are read from the window library's queue of key-down events, so a
/// tap whose press and release both arrive within one frame is not lost; several taps of one key within one
/// frame are handed out one per frame, so a key that toggles something toggles it once per tap.</summary>
public sealed class RaylibKeyboard : IKeyboard
{
    // Indexed by Key.
    static readonly RKey[] Codes =
    {
        RKey.Escape, RKey.A, RKey.D, RKey.F5, RKey.F6,
        RKey.Tab, RKey.Delete, RKey.Z, RKey.Y, RKey.S, RKey.G, RKey.Q, RKey.E,
        RKey.Up, RKey.Down, RKey.Left, RKey.Right, RKey.PageUp, RKey.PageDown, RKey.LeftBracket, RKey.RightBracket,
        RKey.LeftControl, RKey.RightControl, RKey.LeftShift, RKey.RightShift,
    };
    // Taps not yet handed out; a slow frame under load can take in several.
    readonly int[] waiting = new int[Codes.Length];
    readonly bool[] pressed = new bool[Codes.Length];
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
            int i = Array.IndexOf(Codes, (RKey)code);
            if (i >= 0) waiting[i]++;
        }
        for (int i = 0; i < waiting.Length; i++)
        {
            pressed[i] = waiting[i] > 0;
            if (pressed[i]) waiting[i]--;
        }
    }

    public bool WasPressed(Key key) => pressed[(int)key];

    public bool IsDown(Key key) => pressed[(int)key] || isDown(Codes[(int)key]);
}
