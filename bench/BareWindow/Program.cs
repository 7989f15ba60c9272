using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Bench;

/// <summary>The yardstick of the game's start-up: a bare raylib window opened the way the game opens its
/// window on a software renderer (vsync, resizable, opened hidden and then shown, no multisampling), one
/// frame drawn, then closed. Timed as a whole process beside the game started with
/// TAMSOR_EXIT_AFTER_FIRST_FRAME=1.</summary>
public static class BareWindow
{
    public static void Main()
    {
        SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "Tamsor Games");
        ClearWindowState(ConfigFlags.HiddenWindow);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        CloseWindow();
    }
}
