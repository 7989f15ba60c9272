using TamsorGames.Platform.Input;
using static Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;

namespace TamsorGames.Platform.Desktop;

/// <summary>The window's keyboard. Presses are read from the window library's queue of key-down events, so a
/// tap whose press and release both arrive within one frame is not lost.</summary>
public sealed class RaylibKeyboard : IKeyboard
{
    // Indexed by Key.
    static readonly RKey[] Codes = { RKey.Escape, RKey.A, RKey.D, RKey.F5, RKey.F6 };
    readonly bool[] pressed = new bool[Codes.Length];

    public void BeginFrame()
    {
        Array.Clear(pressed);
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            int i = Array.IndexOf(Codes, (RKey)code);
            if (i >= 0) pressed[i] = true;
        }
    }

    public bool WasPressed(Key key) => pressed[(int)key];

    public bool IsDown(Key key) => pressed[(int)key] || IsKeyDown(Codes[(int)key]);
}
