using System.Runtime.InteropServices;
using Raylib_cs;
using Color = PetBastion.Engine.Color;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>Conversions and the little GL state we manage ourselves.</summary>
internal static class Gfx
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    public static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static RColor ToRaylib(Color c, float alpha) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    public static byte ToByte(float v)
    {
        if (!(v > 0f))
            return 0;
        if (v >= 1f)
            return 255;
        return (byte)(v * 255f + 0.5f);
    }

    public static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Alpha blending that keeps the target opaque: colour blends as usual, alpha adds up
    /// (src + dst × (1 − src)). With the plain mode a half-transparent panel would punch a
    /// half-transparent hole into the frame, which shows in screenshots and when it is scaled to the window.
    /// </summary>
    public static void BlendNormal()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Additive colour; the target's alpha stays as it is.</summary>
    public static void BlendAdditive()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>A System.Numerics (row-vector) matrix as Raylib-cs expects it (column-vector, M14 is the x translation).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static unsafe delegate* unmanaged<void> glFlush;
    private static bool flushLooked;

    /// <summary>
    /// Hands what is drawn so far to the GPU. A software renderer only starts rasterising at a flush, so
    /// flushing after the heavy scene lets its threads fill pixels while this thread goes on with the canvas.
    /// </summary>
    public static unsafe void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!flushLooked)
        {
            flushLooked = true;
            glFlush = (delegate* unmanaged<void>)FindGl("glFlush");
        }
        if (glFlush != null)
            glFlush();
    }

    /// <summary>A GL entry point from the system's GL library, or zero (with a log line) where it has none.</summary>
    public static IntPtr FindGl(string name)
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn))
            return fn;
        Log.Warning("no " + name + " in " + lib + "; drawing goes on the slower way without it");
        return IntPtr.Zero;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static int Clamp(int v, int lo, int hi) => Math.Min(hi, Math.Max(lo, v));
}
