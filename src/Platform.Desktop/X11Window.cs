using static Raylib_cs.Raylib;

namespace TamsorGames.Platform.Desktop;

/// <summary>Whether the game window is an X11 window, asked of the window library itself: on another
/// windowing system (or a build of the library that talks to one) the X11 guards have nothing to guard.</summary>
internal static unsafe class X11Window
{
    public enum Kind { X11, NotX11, Unknown }

    /// <summary>The open window's kind; for an X11 window also its connection and window id. Unknown when the
    /// window library's own functions cannot be had (<paramref name="whyNot"/> says why).</summary>
    public static Kind Find(out IntPtr display, out IntPtr window, out string? whyNot)
    {
        display = window = IntPtr.Zero;
        whyNot = null;
        if (!OperatingSystem.IsLinux()) return Kind.NotX11;
        var handle = (IntPtr)GetWindowHandle();
        if (handle == IntPtr.Zero) { whyNot = "the window has no handle"; return Kind.Unknown; }
        if (!WindowLibrarySymbols.TryGet(WindowLibrarySymbols.X11Display, out var getDisplay, out whyNot)
            || !WindowLibrarySymbols.TryGet(WindowLibrarySymbols.X11Window, out var getWindow, out whyNot))
            return Kind.Unknown;
        // Both answer null for a window of another platform.
        display = ((delegate* unmanaged[Cdecl]<IntPtr>)getDisplay)();
        window = display == IntPtr.Zero ? IntPtr.Zero : ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)getWindow)(handle);
        if (display != IntPtr.Zero && window != IntPtr.Zero) return Kind.X11;
        whyNot = "the window is not an X11 window";
        return Kind.NotX11;
    }
}
