using System.Threading.Tasks;
using Raylib_cs;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// One texture with the soft pictures the scene uses: a cell per particle shape and the contact shadow.
/// All white with alpha, so a vertex colour gives each its colour.
/// </summary>
internal sealed class EffectAtlas : IDisposable
{
    public const int Cell = 128;
    public const int Cells = 8;
    public const int ShadowCell = 6;
    public const int SolidCell = 7;

    private static Task<byte[]>? preparing;

    /// <summary>Paints the pictures and their mipmaps on a worker, while the window opens: none of it needs GL.</summary>
    public static void Prepare() => preparing = Task.Run(Paint);

    public EffectAtlas()
    {
        var chain = preparing?.Result ?? Paint();
        preparing = null;
        Texture = Mipmaps.Upload(chain, Cell * Cells, Cell);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    private Texture2D texture;

    public Texture2D Texture
    {
        get => texture;
        private set => texture = value;
    }

    /// <summary>Texture coordinates of a cell: (u0, v0, u1, v1).</summary>
    public static Vector4 Uv(int cell)
    {
        // Half a texel in, so bilinear sampling never reaches the neighbour cell.
        float u0 = (cell * Cell + 0.5f) / (Cell * Cells);
        float u1 = ((cell + 1) * Cell - 0.5f) / (Cell * Cells);
        return new Vector4(u0, 0.5f / Cell, u1, 1f - 0.5f / Cell);
    }

    public static int CellOf(ParticleShape shape) => shape switch
    {
        ParticleShape.Dot => 0,
        ParticleShape.Star => 1,
        ParticleShape.Spark => 2,
        ParticleShape.Confetti => 3,
        ParticleShape.Smoke => 4,
        ParticleShape.Ring => 5,
        _ => 0,
    };

    public void Dispose() => Raylib.UnloadTexture(texture);

    /// <summary>The atlas' RGBA pixels with their whole mipmap chain after them.</summary>
    private static byte[] Paint()
    {
        int w = Cell * Cells, h = Cell;
        var chain = new byte[Mipmaps.ChainBytes(w, h)];
        for (int cell = 0; cell < Cells; cell++)
        {
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < Cell; x++)
                {
                    // -1..1 across the cell.
                    float u = (x + 0.5f) / Cell * 2f - 1f;
                    float v = (y + 0.5f) / Cell * 2f - 1f;
                    int i = (y * w + cell * Cell + x) * 4;
                    chain[i] = chain[i + 1] = chain[i + 2] = 255;
                    chain[i + 3] = Gfx.ToByte(Alpha(cell, u, v));
                }
            }
        }
        Mipmaps.Fill(chain, w, h);
        return chain;
    }

    private static float Alpha(int cell, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (cell)
        {
            case 0: // soft dot: a solid heart fading out
                return Smooth(1f, 0.25f, r);
            case 1: // five-pointed star with a faint glow
            {
                float angle = MathF.Atan2(u, -v);
                float k = MathF.Cos(5f * angle) * 0.5f + 0.5f; // 1 at the points
                float edge = 0.42f + 0.5f * MathF.Pow(k, 3f);
                float star = Smooth(edge + 0.06f, edge - 0.04f, r);
                float glow = 0.35f * Smooth(1f, 0.2f, r);
                return MathF.Max(star, glow);
            }
            case 2: // spark: a streak along u
                return Smooth(1f, 0.3f, MathF.Sqrt(u * u * 0.9f + v * v * 9f));
            case 3: // confetti: a square with softened edges
                return Smooth(0.92f, 0.8f, MathF.Max(MathF.Abs(u), MathF.Abs(v)));
            case 4: // smoke: three soft lobes
            {
                float a = Blob(u, v, 0f, 0.1f, 0.62f);
                a = MathF.Max(a, Blob(u, v, -0.32f, -0.18f, 0.48f));
                a = MathF.Max(a, Blob(u, v, 0.3f, -0.22f, 0.5f));
                return a * 0.9f;
            }
            case 5: // ring
                return Smooth(0.16f, 0.04f, MathF.Abs(r - 0.8f));
            case ShadowCell: // contact shadow: dark middle, long soft falloff
            {
                float t = Smooth(1f, 0f, r);
                return t * t * (0.6f + 0.4f * t);
            }
            default:
                return 1f;
        }
    }

    private static float Blob(float u, float v, float cx, float cy, float radius)
    {
        float dx = u - cx, dy = v - cy;
        return Smooth(radius, radius * 0.2f, MathF.Sqrt(dx * dx + dy * dy));
    }

    /// <summary>1 at or inside <paramref name="inner"/>, 0 at or beyond <paramref name="outer"/>, smooth between.</summary>
    private static float Smooth(float outer, float inner, float x)
    {
        float t = Gfx.Clamp01((outer - x) / (outer - inner));
        return t * t * (3f - 2f * t);
    }
}
