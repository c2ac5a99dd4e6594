using Raylib_cs;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Keeps track of the frame's render target so a picture that is needed mid-frame (an icon, baked art)
/// can be rendered into its own texture: the frame's target is set aside and picked up again after.
/// </summary>
internal static class Offscreen
{
    private static RenderTexture2D target;
    private static bool active;
    private static bool scissorOn;
    private static int sx, sy, sw, sh;

    public static bool IsActive => active;

    public static void BeginFrameTarget(RenderTexture2D rt)
    {
        target = rt;
        active = true;
        scissorOn = false;
        Raylib.BeginTextureMode(rt);
        Gfx.BlendNormal();
    }

    public static void EndFrameTarget()
    {
        ClearScissor();
        Raylib.EndTextureMode();
        active = false;
    }

    /// <summary>Clips drawing to a rectangle of the target in pixels (y down).</summary>
    public static void SetScissor(int x, int y, int w, int h)
    {
        if (scissorOn && x == sx && y == sy && w == sw && h == sh)
            return;
        if (scissorOn)
            Raylib.EndScissorMode();
        sx = x;
        sy = y;
        sw = w < 0 ? 0 : w;
        sh = h < 0 ? 0 : h;
        scissorOn = true;
        Raylib.BeginScissorMode(sx, sy, sw, sh);
    }

    public static void ClearScissor()
    {
        if (!scissorOn)
            return;
        Raylib.EndScissorMode();
        scissorOn = false;
    }

    /// <summary>Sets the frame's target aside; call <see cref="Resume"/> when the other texture is done.</summary>
    public static void Suspend()
    {
        if (!active)
            return;
        Rlgl.DrawRenderBatchActive();
        if (scissorOn)
            Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    public static void Resume()
    {
        if (!active)
            return;
        Raylib.BeginTextureMode(target);
        Gfx.BlendNormal();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (scissorOn)
            Raylib.BeginScissorMode(sx, sy, sw, sh);
    }

    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;
    private static unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> glBlitFramebuffer;
    private static bool blitLooked;

    /// <summary>
    /// Shows the frame's target in the window's box (x, y from the top left). Pixel for pixel it is copied;
    /// otherwise, or without a copy in the GL library, it is drawn as a filtered quad. A software renderer
    /// copies a frame far faster than it samples one.
    /// </summary>
    public static unsafe void Present(RenderTexture2D target, int x, int y, int width, int height)
    {
        var tex = target.Texture;
        if (tex.Width == width && tex.Height == height)
        {
            if (!blitLooked)
            {
                blitLooked = true;
                glBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Gfx.FindGl("glBlitFramebuffer");
            }
            if (glBlitFramebuffer != null)
            {
                Rlgl.DrawRenderBatchActive();
                int windowHeight = Rlgl.GetFramebufferHeight();
                // Both are stored bottom row first, so the copy needs no flip.
                Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
                glBlitFramebuffer(0, 0, width, height, x, windowHeight - y - height, x + width, windowHeight - y, GlColorBufferBit, GlNearest);
                Rlgl.BindFramebuffer(GlFramebuffer, 0);
                return;
            }
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }
}
