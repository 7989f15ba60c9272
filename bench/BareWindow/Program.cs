using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Bench;

/// <summary>The yardstick of the game's start-up: a bare raylib window opened with the game window's
/// settings, one frame drawn, then closed. Timed as a whole process beside the game started with
/// TAMSOR_EXIT_AFTER_FIRST_FRAME=1.</summary>
public static class BareWindow
{
    public static void Main()
    {
        SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "Tamsor Games");
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        CloseWindow();
    }
}
