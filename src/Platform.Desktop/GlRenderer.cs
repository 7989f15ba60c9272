#nullable enable
using System.Runtime.InteropServices;

namespace TamsorGames.Platform.Desktop;

/// <summary>Which GL renderer the window got, read from the system GL library (glGetString is core since
/// GL 1.0). A software renderer draws every sample on the CPU, so multisampling there costs more than it is
/// worth; the window opens without it on one.</summary>
internal static unsafe class GlRenderer
{
    const uint GL_RENDERER = 0x1F01;

    /// <summary>The current context's renderer string, or null when it cannot be read.</summary>
    public static string? Name()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged[Stdcall]<uint, byte*>)fn)(GL_RENDERER);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        return null;
    }

    /// <summary>Mesa's software rasterizers (llvmpipe, softpipe, swrast) and the Windows fallback renderer.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));
}
