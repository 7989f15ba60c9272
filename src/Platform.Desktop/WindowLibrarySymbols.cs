using System.Runtime.InteropServices;
using Raylib_cs;

namespace TamsorGames.Platform.Desktop;

/// <summary>Functions of the windowing layer that the native window library links in but does not export,
/// found in the library's own symbol table. The table is checked against an exported function of the same
/// file first, so offsets from another build are never used.</summary>
internal static class WindowLibrarySymbols
{
    const string Anchor = "InitWindow";

    /// <summary>The addresses of all of <paramref name="names"/> in the loaded library, or why they cannot be had.</summary>
    public static bool TryFind(out IntPtr[] addresses, out string whyNot, params string[] names)
    {
        addresses = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
        { whyNot = "the window library cannot be located"; return false; }
        if (!TryLocate(anchor, out var path, out var loadAddress))
        { whyNot = "the window library's file cannot be located"; return false; }
        var symbols = ElfSymbols.Find(path, [.. names, Anchor]);
        // The anchor must land where the loader put it, or the offsets do not describe this library.
        if (!symbols.TryGetValue(Anchor, out var anchorOffset) || loadAddress + (nint)anchorOffset != anchor)
        { whyNot = $"the symbol table of {path} does not match the loaded library"; return false; }
        var found = new IntPtr[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!symbols.TryGetValue(names[i], out var offset)) { whyNot = $"{path} carries no {names[i]}"; return false; }
            found[i] = loadAddress + (nint)offset;
        }
        addresses = found;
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
