using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TamsorGames.Platform.Desktop;

/// <summary>Functions of the windowing layer that the window uses and the native window library links in but
/// does not export, found in the library's own symbol table. The table is checked against an exported function
/// of the same file first, so offsets from another build are never used. Reading the table takes a while, so it
/// is read once, on a worker thread, while the window opens.</summary>
internal static class WindowLibrarySymbols
{
    public const string MouseButtonCallbackSetter = "glfwSetMouseButtonCallback", X11Display = "glfwGetX11Display", X11Window = "glfwGetX11Window";
    const string Anchor = "InitWindow";
    static readonly string[] Names = { MouseButtonCallbackSetter, X11Display, X11Window };

    static Task<(Dictionary<string, IntPtr>? Found, string? WhyNot)>? lookup;

    /// <summary>Starts reading the symbol table on a worker thread; it needs no window.</summary>
    public static void BeginLookup()
    {
        if (lookup != null || !OperatingSystem.IsLinux()) return;
        lookup = Task.Run(Find);
    }

    /// <summary>The address of one of the functions named above in the loaded library, or why it cannot be had.</summary>
    public static bool TryGet(string name, out IntPtr address, [NotNullWhen(false)] out string? whyNot)
    {
        address = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) { whyNot = "the window library's own functions are looked up on Linux only"; return false; }
        lookup ??= Task.Run(Find);
        var (found, failure) = lookup.GetAwaiter().GetResult();
        if (found == null) { whyNot = failure ?? "the window library's symbols were not read"; return false; }
        if (!found.TryGetValue(name, out address)) { whyNot = $"the window library carries no {name}"; return false; }
        whyNot = null;
        return true;
    }

    static (Dictionary<string, IntPtr>? Found, string? WhyNot) Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            return (null, "the window library cannot be located");
        if (!TryLocate(anchor, out var path, out var loadAddress)) return (null, "the window library's file cannot be located");
        var symbols = ElfSymbols.Find(path, out var unreadable, [.. Names, Anchor]);
        if (unreadable != null) return (null, unreadable);
        if (!symbols.TryGetValue(Anchor, out var anchorOffset)) return (null, $"the symbol table of {path} does not list {Anchor}");
        // The anchor must land where the loader put it, or the offsets do not describe this library.
        if (loadAddress + (nint)anchorOffset != anchor)
            return (null, $"the symbol table of {path} does not match the loaded library");
        var found = new Dictionary<string, IntPtr>();
        foreach (var name in Names)
            if (symbols.TryGetValue(name, out var offset)) found[name] = loadAddress + (nint)offset;
        return (found, null);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName, LoadAddress, SymbolName, SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    static extern int DlAddr(IntPtr address, out DlInfo info);

    static bool TryLocate(IntPtr function, [NotNullWhen(true)] out string? path, out IntPtr loadAddress)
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
