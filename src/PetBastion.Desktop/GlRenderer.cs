using System.Runtime.InteropServices;

namespace PetBastion.Desktop;

/// <summary>Which OpenGL renderer the window got: a software rasteriser cannot afford to fill twice the pixels.</summary>
internal static unsafe class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>GL_RENDERER of the current context, or "" where it cannot be read (nothing is assumed then).</summary>
    public static string Name()
    {
        string[] libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        foreach (string library in libraries)
        {
            if (!NativeLibrary.TryLoad(library, out IntPtr handle))
                continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr export))
                continue;
            byte* text = ((delegate* unmanaged<uint, byte*>)export)(GL_RENDERER);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        return "";
    }

    public static bool IsSoftware(string renderer)
    {
        // Mesa's llvmpipe, softpipe and swrast, Windows' own GDI and WARP drivers, Apple's fallback.
        string[] names = { "llvmpipe", "softpipe", "swrast", "software", "gdi generic", "basic render" };
        foreach (string name in names)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
