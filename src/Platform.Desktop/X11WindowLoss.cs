using System.Runtime.InteropServices;

namespace TamsorGames.Platform.Desktop;

/// <summary>Notices when the X server takes the game window away (a client that destroys it instead of
/// asking it to close, as some window managers and tools do). Xlib's own error handler ends the process
/// on the first error about the vanished window, before the game could save; this handler only notes the
/// loss, so the window can quit the normal way.</summary>
internal static unsafe class X11WindowLoss
{
    const byte BadWindow = 3, BadDrawable = 9;

    static volatile bool lost;
    static bool installed, reported;

    /// <summary>True once the server has reported the window or its drawable as gone.</summary>
    public static bool WindowLost => lost;

    /// <summary>For a check of our own that found the window gone.</summary>
    public static void MarkLost() => lost = true;

    /// <summary>Installs the handler for the process (Xlib has one). Call after the window is open, with its
    /// kind: not for a window of another windowing system. When the kind cannot be told it is installed all the
    /// same, since Xlib calls it only if the window library talks to an X server.</summary>
    public static void Install(X11Window.Kind kind)
    {
        if (installed || kind == X11Window.Kind.NotX11) return;
        try
        {
            XSetErrorHandler(&OnError);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* not on X11 */ }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    // Runs inside an Xlib call on the window's thread; it must not call Xlib itself.
    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, XErrorEvent* error)
    {
        if (error->error_code is BadWindow or BadDrawable) lost = true;
        else if (!reported)
        {
            // Other errors are not fatal to the game: say so once instead of ending it.
            reported = true;
            Log.Info($"The X server reported error {error->error_code} for request {error->request_code}; carrying on.");
        }
        return 0;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);
}
