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
/// windowing layer's callback setter. That setter is linked into the native library but not exported, so it is
/// found in the library's own symbol table, checked against an exported function of the same file first. Where
/// any of that is missing the hook stays off and the mouse is read frame by frame, as before.</summary>
internal static unsafe class GlfwMouseButtonHook
{
    const int LeftButton = 0, Release = 0, Press = 1;
    const string Setter = "glfwSetMouseButtonCallback", Anchor = "InitWindow";

    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    static readonly List<(bool Down, Vector2 Position)> pending = new();

    public static bool IsInstalled { get; private set; }

    static Task<(IntPtr Setter, string WhyNot)> lookup;

    /// <summary>Starts looking up the callback setter on a worker thread; it needs no window, and reading the
    /// library's symbol table is worth doing while the window opens.</summary>
    public static void BeginLookup()
    {
        if (lookup != null || !OperatingSystem.IsLinux()) return;
        lookup = Task.Run(() => TryFindSetter(out var setter, out var whyNot) ? (setter, null) : (IntPtr.Zero, whyNot));
    }

    /// <summary>Installs the hook on the open window; returns why not when it cannot.</summary>
    public static bool TryInstall(out string whyNot)
    {
        whyNot = null;
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux()) { whyNot = "button changes are recorded on Linux only"; return false; }
        var window = (IntPtr)GetWindowHandle();
        if (window == IntPtr.Zero) { whyNot = "the window has no handle"; return false; }
        BeginLookup();
        var (setter, lookupFailure) = lookup.GetAwaiter().GetResult();
        if (setter == IntPtr.Zero) { whyNot = lookupFailure; return false; }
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

    static bool TryFindSetter(out IntPtr setter, out string whyNot)
    {
        setter = IntPtr.Zero;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
        { whyNot = "the window library cannot be located"; return false; }
        if (!TryLocate(anchor, out var path, out var loadAddress))
        { whyNot = "the window library's file cannot be located"; return false; }
        var symbols = ElfSymbols.Find(path, Setter, Anchor);
        // The anchor must land where the loader put it, or the offsets do not describe this library.
        if (!symbols.TryGetValue(Anchor, out var anchorOffset) || loadAddress + (nint)anchorOffset != anchor)
        { whyNot = $"the symbol table of {path} does not match the loaded library"; return false; }
        if (!symbols.TryGetValue(Setter, out var setterOffset))
        { whyNot = $"{path} carries no {Setter}"; return false; }
        setter = loadAddress + (nint)setterOffset;
        whyNot = null;
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName, LoadAddress, SymbolName, SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    static extern int DlAddr(IntPtr address, out DlInfo info);

    static bool TryLocate(IntPtr function, out string path, out IntPtr loadAddress)
    {
        path = null;
        loadAddress = IntPtr.Zero;
        try
        {
            if (DlAddr(function, out var info) == 0 || info.FileName == IntPtr.Zero) return false;
            path = Marshal.PtrToStringUTF8(info.FileName);
            loadAddress = info.LoadAddress;
            return !string.IsNullOrEmpty(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
