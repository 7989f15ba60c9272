using System.Runtime.InteropServices;

namespace TamsorGames.Platform.Desktop;

/// <summary>Keeps the game window from being destroyed by another X client in the moment a software GL driver
/// reads its size. That driver asks the X server for the window's size as each frame's first drawing begins, and
/// when the window is gone it goes on with whatever sizes were left in its memory: a frame of a random size, and
/// a crash in the buffer swap. So, on a software renderer under X11, the frame's first drawing runs with the
/// server held (no other client is served meanwhile) after making sure the window is still there; without it
/// nothing is drawn and the window counts as lost, so the game quits the normal way. The hold lasts one round
/// trip and the driver's own query, about a tenth of a millisecond.
///
/// Holding the server stops every other program on the display for that moment in every frame, for a crash
/// that only a client destroying our window outright brings about; so it is off unless
/// <see cref="Variable"/> is 1 (the window-close tests set it).</summary>
internal static unsafe class X11WindowHold
{
    /// <summary>Set to 1, the hold is on (for a software renderer and an X11 window).</summary>
    public const string Variable = "TAMSOR_X11_SERVER_HOLD";

    static IntPtr display, window;
    static bool enabled, held;

    /// <summary>Call once the window is open, with the GL renderer's name; unless asked for, and on anything
    /// but a software renderer drawing an X11 window, the hold does nothing.</summary>
    public static void Install(string renderer)
    {
        enabled = false;
        if (Environment.GetEnvironmentVariable(Variable) != "1" || !GlRenderer.IsSoftware(renderer)) return;
        var kind = X11Window.Find(out display, out window, out var whyNot);
        if (kind == X11Window.Kind.Unknown)
            Log.Info($"The window cannot be held while the GL driver reads its size ({whyNot}).");
        enabled = kind == X11Window.Kind.X11;
    }

    /// <summary>False when the window is gone: draw nothing. When true, call <see cref="Release"/> right after
    /// the frame's first drawing call (the clear).</summary>
    public static bool TryHold()
    {
        if (X11WindowLoss.WindowLost) return false;
        if (!enabled) return true;
        _ = XGrabServer(display); // Xlib's requests return 1; a failure arrives at the error handler
        if (XGetGeometry(display, window, out _, out _, out _, out _, out _, out _, out _) != 0)
        {
            held = true;
            return true;
        }
        _ = XUngrabServer(display);
        _ = XFlush(display);
        X11WindowLoss.MarkLost();
        return false;
    }

    public static void Release()
    {
        if (!held) return;
        held = false;
        _ = XUngrabServer(display);
        _ = XFlush(display);
    }

    /// <summary>The window is closing: nothing left to hold.</summary>
    public static void Uninstall()
    {
        Release();
        enabled = false;
        display = window = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    static extern int XGrabServer(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XUngrabServer(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
}
