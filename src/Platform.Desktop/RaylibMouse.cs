using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>The window library's mouse: its cursor and left button, and the button changes recorded by
/// <see cref="GlfwMouseButtonHook"/> once the window is open.</summary>
internal sealed class RaylibMouse : IMouseSource
{
    public Vector2 Position => GetMousePosition();
    public int WindowHeight => GetScreenHeight();
    public bool IsButtonDown => IsMouseButtonDown(MouseButton.Left);
    public bool RecordsButtonChanges => GlfwMouseButtonHook.IsInstalled;
    public void TakeButtonChanges(List<(bool Down, Vector2 Position)> changes) => GlfwMouseButtonHook.TakeChanges(changes);
    public float Wheel => GetMouseWheelMove();
}
