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

    private static uint pointFiltered;

    /// <summary>A new target starts filtered (GL may hand out a freed target's name again).</summary>
    public static void TargetMade() => pointFiltered = 0;

    /// <summary>
    /// Shows the frame's target in the window's box (x, y from the top left): a textured quad, sampled
    /// texel for texel when the box is the target's size and filtered otherwise. A framebuffer blit would
    /// be no cheaper a frame under a software renderer, and its first use compiles a copy shader that the
    /// driver's shader cache does not keep, which delayed the first frame of every start by 45-60 ms.
    /// </summary>
    public static void Present(RenderTexture2D target, int x, int y, int width, int height)
    {
        var tex = target.Texture;
        bool exact = tex.Width == width && tex.Height == height;
        // Point sampling makes the exact copy exact to the bit; the filter is switched only when that changes.
        if (exact != (pointFiltered == tex.Id))
        {
            Raylib.SetTextureFilter(tex, exact ? TextureFilter.Point : TextureFilter.Bilinear);
            pointFiltered = exact ? tex.Id : 0;
        }
        // The window shows colour only: the target's alpha must not blend it with the bars behind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
