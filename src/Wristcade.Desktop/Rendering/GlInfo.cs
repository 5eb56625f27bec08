using System.Runtime.InteropServices;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// What of the system's GL library raylib does not pass on: the renderer's name, glFinish (to time
/// when the GPU is done) and a copy of the window into a texture (GL 1.1, so every system's library
/// exports it). All need the window's context current on this thread.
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

    /// <summary>
    /// Copies width x height of colour and depth from one framebuffer to another of the same size, on
    /// the GPU (glBlitFramebuffer, GL 3.0); null where the library does not export it (Windows' opengl32).
    /// </summary>
    public static Action<uint, uint, int, int>? CopyFramebuffer()
    {
        var fn = Export("glBlitFramebuffer");
        if (fn == IntPtr.Zero) return null;
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)fn;
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColourAndDepth = 0x4000 | 0x100, Nearest = 0x2600;
        return (from, to, w, h) =>
        {
            Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from);
            Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, to);
            blit(0, 0, w, h, 0, 0, w, h, ColourAndDepth, Nearest);
            Raylib_cs.Rlgl.BindFramebuffer(Framebuffer, 0);
        };
    }

    /// <summary>
    /// Copies the lower-left width x height of the window into the
    /// texture given (bottom row first), on the GPU; null where the library lacks it.
    /// </summary>
    public static Action<uint, int, int>? CopyWindowToTexture()
    {
        var fn = Export("glCopyTexSubImage2D");
        var bind = Export("glBindTexture");
        if (fn == IntPtr.Zero || bind == IntPtr.Zero) return null;
        var copy = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)fn;
        var bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        const uint Texture2D = 0x0DE1;
        return (texture, width, height) =>
        {
            bindTexture(Texture2D, texture);
            copy(Texture2D, 0, 0, 0, 0, 0, width, height);
            bindTexture(Texture2D, 0);
        };
    }
}
