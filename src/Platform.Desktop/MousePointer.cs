using System.Numerics;
using TamsorGames.Platform.UI;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>The mouse as the game's one finger: the left button, in pixels from the bottom-left.</summary>
public sealed class MousePointer : IPointerDevice
{
    public Vector2 Position
    {
        get
        {
            var p = GetMousePosition();
            return new Vector2(p.X, GetScreenHeight() - p.Y);
        }
    }

    public bool IsDown => IsMouseButtonDown(Raylib_cs.MouseButton.Left);
}
