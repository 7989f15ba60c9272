using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>Records every change of the left mouse button as the windowing layer reports it, with the cursor
/// position at that moment. The window library itself keeps only the button state of each frame, so a press and
/// release that arrive between two frames (a touchpad tap, a fast click) would leave no trace there.
///
/// The hook puts a button callback in front of the window library's own, which it still calls, through the
/// windowing layer's callback setter, which the native library links in but does not export
/// (<see cref="WindowLibrarySymbols"/>). Where that is missing the hook stays off and the mouse is read frame by
/// frame, as before.</summary>
internal static unsafe class GlfwMouseButtonHook
{
    const int LeftButton = 0, Release = 0, Press = 1;

    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    static readonly List<(bool Down, Vector2 Position)> pending = new();

    public static bool IsInstalled { get; private set; }

    /// <summary>Installs the hook on the open window; returns why not when it cannot.</summary>
    public static bool TryInstall([NotNullWhen(false)] out string? whyNot)
    {
        whyNot = null;
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux()) { whyNot = "button changes are recorded on Linux only"; return false; }
        var window = (IntPtr)GetWindowHandle();
        if (window == IntPtr.Zero) { whyNot = "the window has no handle"; return false; }
        if (!WindowLibrarySymbols.TryGet(WindowLibrarySymbols.MouseButtonCallbackSetter, out var setter, out whyNot)) return false;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)setter;
        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, &OnButton);
        IsInstalled = true;
        return true;
    }

    public static void TakeChanges(List<(bool Down, Vector2 Position)> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    /// <summary>The window is closing: the callback goes with it.</summary>
    public static void Uninstall()
    {
        IsInstalled = false;
        previous = null;
        pending.Clear();
    }

    // Called on the main thread while the window library polls its events, at the end of a frame.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (button == LeftButton && action is Press or Release)
                pending.Add((action == Press, GetMousePosition()));
        }
        catch (Exception e) { Log.Exception(e); } // nothing may unwind into native code
        if (previous != null) previous(window, button, action, mods);
    }
}
