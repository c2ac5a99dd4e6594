using Raylib_cs;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Uploads a font atlas lean. Raylib packs glyphs as grey + alpha with the grey always white, in a square
/// that is often half empty; the texture keeps only the alpha and only the rows the glyphs reach, and the
/// sampler hands back white with that alpha, so text draws exactly as before at a quarter of the size or less.
/// </summary>
internal static unsafe class AlphaAtlas
{
    private const int GlTexture2D = 0x0DE1, GlTextureBinding2D = 0x8069, GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1, GlRed = 0x1903;

    private static delegate* unmanaged<int, uint, void> glBindTexture;
    private static delegate* unmanaged<int, int, int*, void> glTexParameteriv;
    private static delegate* unmanaged<int, int*, void> glGetIntegerv;
    private static bool looked;

    /// <summary>
    /// The rows from the top that hold every glyph of <paramref name="recs"/> and its margin, plus one so the
    /// last margin is sampled whole; never more than <paramref name="height"/>, never fewer than one.
    /// </summary>
    public static int UsedRows(ReadOnlySpan<Rectangle> recs, int padding, int height)
    {
        int used = 1;
        foreach (var r in recs)
            used = Math.Max(used, (int)MathF.Ceiling(r.Y + r.Height) + padding + 1);
        return Math.Min(used, height);
    }

    /// <summary>The alpha of every grey + alpha texel of <paramref name="grayAlpha"/>, in order.</summary>
    public static void TakeAlpha(ReadOnlySpan<byte> grayAlpha, Span<byte> alpha)
    {
        for (int i = 0; i < alpha.Length; i++)
            alpha[i] = grayAlpha[i * 2 + 1];
    }

    /// <summary>
    /// The atlas as a texture: alpha only where GL can show a one-channel texture as white with alpha,
    /// else grey + alpha as it came; either way cut to the rows the glyphs use.
    /// </summary>
    public static Texture2D Upload(Raylib_cs.Image atlas, Rectangle* recs, int count, int padding)
    {
        int rows = UsedRows(new ReadOnlySpan<Rectangle>(recs, count), padding, atlas.Height);
        var cut = atlas with { Height = rows, Mipmaps = 1 };
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !CanSwizzle())
            return Raylib.LoadTextureFromImage(cut);
        var alpha = new byte[atlas.Width * rows];
        TakeAlpha(new ReadOnlySpan<byte>(atlas.Data, alpha.Length * 2), alpha);
        Texture2D texture;
        fixed (byte* p = alpha)
            texture = Raylib.LoadTextureFromImage(cut with { Data = p, Format = PixelFormat.UncompressedGrayscale });
        if (texture.Id == 0)
            return texture;
        int previous = 0;
        glGetIntegerv(GlTextureBinding2D, &previous);
        glBindTexture(GlTexture2D, texture.Id);
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        glBindTexture(GlTexture2D, (uint)previous);
        return texture;
    }

    private static bool CanSwizzle()
    {
        if (!looked)
        {
            looked = true;
            // Swizzles are core from GL 3.3; older contexts keep the two-channel atlas.
            if (Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43)
            {
                glBindTexture = (delegate* unmanaged<int, uint, void>)Gfx.FindGl("glBindTexture");
                glTexParameteriv = (delegate* unmanaged<int, int, int*, void>)Gfx.FindGl("glTexParameteriv");
                glGetIntegerv = (delegate* unmanaged<int, int*, void>)Gfx.FindGl("glGetIntegerv");
            }
        }
        return glBindTexture != null && glTexParameteriv != null && glGetIntegerv != null;
    }
}
