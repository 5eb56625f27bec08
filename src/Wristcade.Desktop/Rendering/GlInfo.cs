using System.Runtime.InteropServices;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// The two things of the system's GL library that raylib does not pass on: the renderer's name and
/// glFinish (to time when the GPU is done). Both need the window's context current on this thread.
/// </summary>
static unsafe class GlInfo
{
    const uint GlRenderer = 0x1F01;

    static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    static IntPtr Export(string name)
    {
        foreach (var lib in Libraries)
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, name, out var fn)) return fn;
        return IntPtr.Zero;
    }

    /// <summary>GL_RENDERER of the current context ("llvmpipe (LLVM 19.1.7, 256 bits)"), or "" when unknown.</summary>
    public static string Renderer()
    {
        var fn = Export("glGetString");
        if (fn == IntPtr.Zero) return "";
        var s = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";
    }

    /// <summary>Whether the renderer draws on the CPU (Mesa's llvmpipe or softpipe, SwiftShader, Windows' GDI).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Equals("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>glFinish, or null where the library does not offer it.</summary>
    public static Action? Finish()
    {
        var fn = Export("glFinish");
        if (fn == IntPtr.Zero) return null;
        var f = (delegate* unmanaged<void>)fn;
        return () => f();
    }
}
