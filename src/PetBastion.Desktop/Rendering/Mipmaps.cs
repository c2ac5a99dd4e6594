using Raylib_cs;
using Image = Raylib_cs.Image;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Mipmap chains made on the CPU and uploaded with the picture. The driver's own generation costs a software
/// renderer about a tenth of a second the first time (it sets up a blit), on the way to the first frame;
/// halving a few small RGBA pictures here takes a millisecond or two.
/// </summary>
internal static unsafe class Mipmaps
{
    /// <summary>Levels down to 1×1, the picture itself included (as the driver makes them).</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Bytes of a whole RGBA8 chain, one level after the other.</summary>
    public static int ChainBytes(int width, int height)
    {
        int bytes = 0;
        for (int i = LevelCount(width, height); i > 0; i--)
        {
            bytes += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return bytes;
    }

    /// <summary>
    /// Fills every level after the first of an RGBA8 chain whose first level is already in place: each texel is
    /// the rounded mean of the 2×2 block above it (a single row or column where the level above has only one).
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height)
    {
        if (chain.Length < ChainBytes(width, height))
            throw new ArgumentException("the chain is shorter than its levels", nameof(chain));
        int src = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            int dst = src + width * height * 4;
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                    int a = src + (y0 * width + x0) * 4, b = src + (y0 * width + x1) * 4;
                    int c = src + (y1 * width + x0) * 4, d = src + (y1 * width + x1) * 4;
                    int o = dst + (y * w + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            width = w;
            height = h;
        }
    }

    /// <summary>A whole RGBA8 chain (see <see cref="Fill"/>) as a texture, filtered trilinearly.</summary>
    public static Texture2D Upload(ReadOnlySpan<byte> chain, int width, int height)
    {
        if (chain.Length < ChainBytes(width, height))
            throw new ArgumentException("the chain is shorter than its levels", nameof(chain));
        int levels = LevelCount(width, height);
        uint id;
        fixed (byte* p = chain)
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0)
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>An RGBA8 picture as a texture with its whole chain, filtered trilinearly.</summary>
    public static Texture2D Upload(byte* pixels, int width, int height)
    {
        int bytes = ChainBytes(width, height);
        var chain = (byte*)Raylib.MemAlloc((uint)bytes);
        try
        {
            var span = new Span<byte>(chain, bytes);
            new ReadOnlySpan<byte>(pixels, width * height * 4).CopyTo(span);
            Fill(span, width, height);
            return Upload(span, width, height);
        }
        finally
        {
            Raylib.MemFree(chain);
        }
    }

    /// <summary>A picture in memory as a texture with its chain; any pixel format is turned into RGBA8 first.</summary>
    public static Texture2D Upload(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var tex = Upload((byte*)image.Data, image.Width, image.Height);
        Raylib.UnloadImage(image);
        return tex;
    }

    /// <summary>
    /// A texture drawn into (a render texture's picture) read back and uploaded again with its chain; the old
    /// one is freed. Rows stay in the order they were stored, so a render texture's picture is still upside down.
    /// </summary>
    public static Texture2D Remake(Texture2D drawn)
    {
        var image = Raylib.LoadImageFromTexture(drawn);
        if (!Raylib.IsImageValid(image))
            return drawn;
        var tex = Upload(image);
        if (tex.Id == 0)
            return drawn;
        Raylib.UnloadTexture(drawn);
        return tex;
    }
}
