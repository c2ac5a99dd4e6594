using System.Threading.Tasks;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// A font's glyphs as distance fields: each texel holds how far (in atlas pixels, up to <see cref="Spread"/>)
/// it lies outside the glyph. An outline of any width up to the spread is then one quad per glyph, cut at
/// that distance by <see cref="OutlineShader"/>, where it used to be the text drawn 8 to 24 times around a
/// ring. The field is made on a worker thread from the same glyph pictures the face is drawn with; until it
/// is there the ring of copies stands in.
/// </summary>
internal sealed unsafe class OutlineGlyphs
{
    private Task<Field?>? building;
    private Texture2D texture;
    private bool failed;
    private Rectangle[] recs = Array.Empty<Rectangle>();
    private Vector2[] offsets = Array.Empty<Vector2>();

    private OutlineGlyphs(string path, int size, int[] codepoints)
    {
        Size = size;
        Spread = Math.Max(4, (int)MathF.Ceiling(size * 0.22f));
        int spread = Spread;
        building = Task.Run(() => Build(path, size, codepoints, spread));
    }

    /// <summary>The font size the glyphs were made at.</summary>
    public int Size { get; }

    /// <summary>The widest outline the field holds, in atlas pixels; also each glyph's margin in the atlas.</summary>
    public int Spread { get; }

    public static OutlineGlyphs Start(string path, int size, int[] codepoints) => new(path, size, codepoints);

    /// <summary>Ready to draw with: the field is made and uploaded (the upload happens here, on the drawing thread).</summary>
    public bool Ready
    {
        get
        {
            if (texture.Id != 0)
                return true;
            if (failed || building is null || !building.IsCompleted)
                return false;
            var made = building.IsCompletedSuccessfully ? building.Result : null;
            // The field's pixels live on in the texture; the managed copy goes with the task.
            building = null;
            if (made is null)
            {
                failed = true;
                Log.Warning("fonts: outline glyphs could not be made; outlines are drawn the slow way");
                return false;
            }
            fixed (byte* p = made.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = made.Width, Height = made.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            recs = made.Recs;
            offsets = made.Offsets;
            return texture.Id != 0;
        }
    }

    /// <summary>
    /// Draws glyph <paramref name="glyph"/>'s outline quad with its pen at (x, y), y the top of the line, in the
    /// font's own layout at <paramref name="size"/>. <see cref="OutlineShader"/> must be on.
    /// </summary>
    public void DrawGlyph(int glyph, float x, float y, float size, RColor tint)
    {
        if ((uint)glyph >= (uint)recs.Length)
            return;
        GlyphFont.DrawQuad(texture, recs[glyph], offsets[glyph], Spread, Size, x, y, size, tint);
    }

    public void Unload()
    {
        if (texture.Id != 0)
            Raylib.UnloadTexture(texture);
        texture = default;
    }

    private sealed class Field
    {
        public byte[] Pixels = Array.Empty<byte>();
        public int Width, Height;
        public Rectangle[] Recs = Array.Empty<Rectangle>();
        public Vector2[] Offsets = Array.Empty<Vector2>();
    }

    private static Field? Build(string path, int size, int[] codepoints, int spread)
    {
        // Each glyph gets the spread as its margin: neighbours stay two spreads apart, so an outline no wider
        // than the spread never reaches into the next glyph's field.
        var raster = FontRaster.Make(path, size, codepoints, spread);
        if (raster is null)
            return null;
        var atlas = raster.Atlas;
        var rects = raster.Recs;
        var glyphs = raster.Glyphs;
        try
        {
            var field = new Field
            {
                Width = atlas.Width,
                Height = atlas.Height,
                Recs = new Rectangle[codepoints.Length],
                Offsets = new Vector2[codepoints.Length],
            };
            for (int i = 0; i < codepoints.Length; i++)
            {
                field.Recs[i] = rects[i];
                field.Offsets[i] = new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY);
            }
            // Only the rows down to the lowest glyph's margin are uploaded; the atlas below is empty.
            field.Height = AlphaAtlas.UsedRows(field.Recs, spread, atlas.Height);
            // The atlas comes as grey + alpha; the glyph's cover is the alpha.
            var src = (byte*)atlas.Data;
            int n = atlas.Width * field.Height;
            var cover = new byte[n];
            int step = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
            int at = step == 2 ? 1 : 0;
            for (int i = 0; i < n; i++)
                cover[i] = src[i * step + at];
            // Glyph by glyph over its box and margin: small lines, and no glyph sees its neighbour.
            field.Pixels = new byte[n];
            var scratch = new DistanceField.Scratch();
            for (int i = 0; i < codepoints.Length; i++)
            {
                var r = field.Recs[i];
                if (r.Width <= 0f || r.Height <= 0f)
                    continue;
                int x0 = Math.Max(0, (int)r.X - spread), y0 = Math.Max(0, (int)r.Y - spread);
                int x1 = Math.Min(atlas.Width, (int)(r.X + r.Width) + spread), y1 = Math.Min(field.Height, (int)(r.Y + r.Height) + spread);
                DistanceField.Outside(cover, field.Pixels, atlas.Width, x0, y0, x1 - x0, y1 - y0, spread, scratch);
            }
            return field;
        }
        finally
        {
            raster.Free(codepoints.Length);
        }
    }
}

/// <summary>Distances outside a shape, from its coverage picture.</summary>
internal static class DistanceField
{
    private const double Far = 1e12;

    /// <summary>Working lines kept from glyph to glyph: a font's glyphs would otherwise each leave their own on the heap.</summary>
    public sealed class Scratch
    {
        public double[] D2 = Array.Empty<double>();
        public double[] F = Array.Empty<double>(), D = Array.Empty<double>(), Z = Array.Empty<double>();
        public int[] V = Array.Empty<int>();

        public void Fit(int area, int line)
        {
            if (D2.Length < area)
                D2 = new double[area];
            if (F.Length < line)
            {
                F = new double[line];
                D = new double[line];
                V = new int[line];
                Z = new double[line + 1];
            }
        }
    }

    /// <summary>
    /// Writes into <paramref name="result"/>, over the box (x0, y0, w, h) of a picture <paramref name="stride"/>
    /// pixels wide, 255 inside the shape falling to 0 at <paramref name="spread"/> pixels outside it. The edge
    /// is found to a fraction of a pixel from the coverage, so the outline is as smooth as the glyph.
    /// </summary>
    public static void Outside(byte[] cover, byte[] result, int stride, int x0, int y0, int w, int h, int spread, Scratch? scratch = null)
    {
        if (w <= 0 || h <= 0)
            return;
        int m = Math.Max(w, h);
        scratch ??= new Scratch();
        scratch.Fit(w * h, m);
        double[] d2 = scratch.D2, f = scratch.F, d = scratch.D, z = scratch.Z;
        int[] v = scratch.V;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                d2[y * w + x] = cover[(y0 + y) * stride + x0 + x] >= 128 ? 0.0 : Far;
        }
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
                f[y] = d2[y * w + x];
            Transform1D(f, h, v, z, d);
            for (int y = 0; y < h; y++)
                d2[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(d2, y * w, f, 0, w);
            Transform1D(f, w, v, z, d);
            Array.Copy(d, 0, d2, y * w, w);
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y0 + y) * stride + x0 + x;
                float c = cover[i] / 255f;
                double sq = d2[y * w + x];
                // Pixels at least half covered are inside; the others lie outside by their distance to
                // the nearest inside pixel less half a pixel, or by how little they cover if that is less.
                float dist = c >= 0.5f ? 0f : sq >= Far * 0.5 ? spread : MathF.Max(0f, (float)Math.Sqrt(sq) - 0.5f);
                if (c > 0f && c < 0.5f)
                    dist = MathF.Min(dist, 0.5f - c);
                float k = 1f - dist / spread;
                result[i] = k <= 0f ? (byte)0 : k >= 1f ? (byte)255 : (byte)(k * 255f + 0.5f);
            }
        }
    }

    // The squared distance transform of one line (Felzenszwalb and Huttenlocher): the lower envelope of parabolas.
    private static void Transform1D(double[] f, int n, int[] v, double[] z, double[] d)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
                k++;
            int p = v[k];
            d[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    private static double Intersection(double[] f, int q, int p) =>
        ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * (q - p));
}

/// <summary>The shader that cuts an outline out of <see cref="OutlineGlyphs"/>' distance fields.</summary>
internal sealed class OutlineShader : IDisposable
{
    // width: the outline's width in atlas pixels; spread: the field's range in atlas pixels; layers: how many
    // copies of the text a ring of copies would stack. A fading outline keeps the look of that stack: a point
    // d outside the glyph lies under the copies within acos(d / width) of its direction, and a
    // half-transparent colour laid n times over itself covers 1 - (1 - a)^n.
    private const string FragmentSource = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float width;
uniform float spread;
uniform float layers;
out vec4 finalColor;
void main()
{
    float d = (1.0 - texture(texture0, fragTexCoord).r) * spread;
    float aa = max(fwidth(d), 1e-3);
    float cover = clamp((width - d) / aa + 0.5, 0.0, 1.0);
    float a = min(fragColor.a * colDiffuse.a, 0.9999);
    float n = max(layers * acos(clamp(d / max(width, 1e-3), 0.0, 1.0)) / 3.14159265, 1.0);
    finalColor = vec4(fragColor.rgb * colDiffuse.rgb, (1.0 - pow(1.0 - a, n)) * cover);
}
";

    private readonly Shader shader;
    private readonly int locWidth, locSpread, locLayers;
    private float width = float.NaN, spread = float.NaN, layers = float.NaN;

    public OutlineShader()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
            Log.Warning("the outline shader did not compile; outlines are drawn the slow way");
        locWidth = Raylib.GetShaderLocation(shader, "width");
        locSpread = Raylib.GetShaderLocation(shader, "spread");
        locLayers = Raylib.GetShaderLocation(shader, "layers");
    }

    public bool Valid { get; }

    public void Begin() => Raylib.BeginShaderMode(shader);

    public void End()
    {
        Raylib.EndShaderMode();
        width = spread = layers = float.NaN;
    }

    /// <summary>Sets the cut; a change flushes the batch drawn so far with the old one.</summary>
    public void Set(float outlineWidth, float fieldSpread, float stacked)
    {
        if (outlineWidth == width && fieldSpread == spread && stacked == layers)
            return;
        Rlgl.DrawRenderBatchActive();
        width = outlineWidth;
        spread = fieldSpread;
        layers = stacked;
        Raylib.SetShaderValue(shader, locWidth, outlineWidth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locSpread, fieldSpread, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locLayers, stacked, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (Valid)
            Raylib.UnloadShader(shader);
    }
}
