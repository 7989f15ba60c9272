using System.Runtime.InteropServices;

namespace TamsorGames.Platform.Desktop;

/// <summary>The stencil test, which rlgl does not expose, called straight from the system GL library (core
/// since GL 1.0, so every platform's GL exports it). Translucent strokes use it to touch each pixel once.
/// Without a stencil buffer GL passes every fragment, so the worst case is the plain blend.</summary>
internal static unsafe class GlStencil
{
    const uint GL_STENCIL_TEST = 0x0B90, GL_STENCIL_BUFFER_BIT = 0x0400;
    const uint GL_NOTEQUAL = 0x0205, GL_KEEP = 0x1E00, GL_REPLACE = 0x1E01;

    static delegate* unmanaged[Stdcall]<uint, void> glEnable, glDisable, glClear;
    static delegate* unmanaged[Stdcall]<int, void> glClearStencil;
    static delegate* unmanaged[Stdcall]<uint, int, uint, void> glStencilFunc;
    static delegate* unmanaged[Stdcall]<uint, uint, uint, void> glStencilOp;
    static bool loaded, available;
    static int nextMark = 1;

    public static bool Available { get { Load(); return available; } }

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!TryGet(lib, "glEnable", out var e) || !TryGet(lib, "glDisable", out var d) || !TryGet(lib, "glClear", out var c) ||
                !TryGet(lib, "glClearStencil", out var cs) || !TryGet(lib, "glStencilFunc", out var f) || !TryGet(lib, "glStencilOp", out var o))
                continue;
            glEnable = (delegate* unmanaged[Stdcall]<uint, void>)e;
            glDisable = (delegate* unmanaged[Stdcall]<uint, void>)d;
            glClear = (delegate* unmanaged[Stdcall]<uint, void>)c;
            glClearStencil = (delegate* unmanaged[Stdcall]<int, void>)cs;
            glStencilFunc = (delegate* unmanaged[Stdcall]<uint, int, uint, void>)f;
            glStencilOp = (delegate* unmanaged[Stdcall]<uint, uint, uint, void>)o;
            available = true;
            return;
        }
        Log.Warning("The GL stencil calls could not be found; translucent strokes will darken where they overlap themselves.");
    }

    static bool TryGet(IntPtr lib, string name, out IntPtr fn) => NativeLibrary.TryGetExport(lib, name, out fn);

    /// <summary>Call once per frame before the first mask: every mark starts unused.</summary>
    public static void BeginFrame()
    {
        nextMark = 1;
        if (!Available) return;
        glClearStencil(0);
        glClear(GL_STENCIL_BUFFER_BIT);
    }

    /// <summary>From now until <see cref="EndMask"/>, a pixel takes the first fragment drawn on it and refuses
    /// the rest. The caller flushes the render batch before and after.</summary>
    public static void BeginMask()
    {
        if (!Available) return;
        if (nextMark > 255)
        {
            glClear(GL_STENCIL_BUFFER_BIT); // 8 bits of marks used up: start over
            nextMark = 1;
        }
        glEnable(GL_STENCIL_TEST);
        glStencilFunc(GL_NOTEQUAL, nextMark, 0xFF);
        glStencilOp(GL_KEEP, GL_KEEP, GL_REPLACE);
        nextMark++;
    }

    public static void EndMask()
    {
        if (available) glDisable(GL_STENCIL_TEST);
    }
}
