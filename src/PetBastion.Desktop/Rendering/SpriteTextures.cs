using System.IO;
using PetBastion.Game;
using Raylib_cs;
using Color = PetBastion.Engine.Color;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>A sprite as a texture. Render-texture pictures are stored upside down (<see cref="FlipY"/>).</summary>
internal readonly struct SpriteTexture
{
    public SpriteTexture(Texture2D texture, bool flipY)
    {
        Texture = texture;
        FlipY = flipY;
    }

    public Texture2D Texture { get; }
    public bool FlipY { get; }
    public bool IsValid => Texture.Id != 0;

    public float Aspect => Texture.Height > 0 ? (float)Texture.Width / Texture.Height : 1f;

    /// <summary>Texture coordinates of a point of the picture (u right, v down, both 0..1).</summary>
    public Vector2 Uv(float u, float v) => new(u, FlipY ? 1f - v : v);
}

/// <summary>
/// Textures for sprites that are drawn as pictures: image files from the content folder, art and
/// shapes baked once (for the 3D scene and for partly filled images), and model icons.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int BakeSize = 256;

    private readonly Dictionary<Sprite, SpriteTexture> baked = new();
    private readonly List<Texture2D> bakedTextures = new();
    private readonly Dictionary<string, SpriteTexture> files = new(StringComparer.Ordinal);
    private readonly List<Texture2D> loadedFiles = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly IconRenderer icons;
    private Texture2D placeholder;

    public SpriteTextures(MeshDrawer drawer)
    {
        icons = new IconRenderer(drawer);
    }

    /// <summary>The sprite as a texture, making it first if needed (which may set the frame's target aside for a moment).</summary>
    public SpriteTexture Get(Sprite sprite)
    {
        switch (sprite.kind)
        {
            case SpriteKind.Texture:
                return File(sprite.art);
            case SpriteKind.Icon:
                return icons.Get(sprite);
            default:
                if (baked.TryGetValue(sprite, out var t))
                    return t;
                t = Bake(sprite);
                baked[sprite] = t;
                return t;
        }
    }

    /// <summary>True when the sprite's texture exists already (nothing would be rendered by <see cref="Get"/>).</summary>
    public bool IsReady(Sprite sprite) => sprite.kind switch
    {
        SpriteKind.Texture => sprite.art is not null && files.ContainsKey(sprite.art),
        SpriteKind.Icon => icons.IsReady(sprite),
        _ => baked.ContainsKey(sprite),
    };

    /// <summary>The natural width ÷ height of a sprite's picture.</summary>
    public float AspectOf(Sprite sprite)
    {
        if (sprite.kind == SpriteKind.Texture)
        {
            var t = File(sprite.art);
            return t.Aspect;
        }
        return sprite.size.Y > 0f ? sprite.size.X / sprite.size.Y : 1f;
    }

    private SpriteTexture Bake(Sprite sprite)
    {
        float aspect = sprite.size.X > 0f && sprite.size.Y > 0f ? sprite.size.X / sprite.size.Y : 1f;
        int w = aspect >= 1f ? BakeSize : Math.Max(8, (int)(BakeSize * aspect));
        int h = aspect >= 1f ? Math.Max(8, (int)(BakeSize / aspect)) : BakeSize;
        // Set the frame's target aside first: making a render texture binds and unbinds framebuffers.
        Offscreen.Suspend();
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Gfx.BlendNormal();
        Rlgl.DisableBackfaceCulling();
        Paint.PixelScale = 1f;
        if (sprite.kind == SpriteKind.Art)
        {
            ArtPainter.Draw(sprite.art, 0f, 0f, w, h, Color.white);
        }
        else
        {
            // Shape sizes (corner radius, outline) are in canvas units of the sprite's natural size.
            float k = sprite.size.X > 0f ? w / sprite.size.X : 1f;
            Rlgl.PushMatrix();
            Rlgl.Scalef(k, k, 1f);
            Paint.PixelScale = k;
            ShapeFill.Draw(sprite, 0f, 0f, w / k, h / k, Color.white, 1f, default);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // Only the picture is kept: the framebuffer and its depth buffer are as big again.
        if (rt.Id != 0)
            Rlgl.UnloadFramebuffer(rt.Id);
        Offscreen.Resume();
        var tex = Mipmaps.Remake(rt.Texture);
        bakedTextures.Add(tex);
        return new SpriteTexture(tex, flipY: true);
    }

    private SpriteTexture File(string? relative)
    {
        string key = relative ?? "";
        if (files.TryGetValue(key, out var t))
            return t;
        string content = GameApp.Options.ContentDirectory;
        string path = Path.IsPathRooted(key) ? key : Path.Combine(content, key);
        Texture2D tex = default;
        if (key.Length > 0 && System.IO.File.Exists(path))
        {
            var image = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(image))
                tex = Mipmaps.Upload(image);
            if (tex.Id != 0)
                loadedFiles.Add(tex);
        }
        if (tex.Id == 0)
        {
            if (warned.Add(key))
                Log.Warning("image \"" + key + "\" could not be loaded from " + path + "; showing a placeholder");
            tex = Placeholder();
        }
        t = new SpriteTexture(tex, flipY: false);
        files[key] = t;
        return t;
    }

    private Texture2D Placeholder()
    {
        if (placeholder.Id != 0)
            return placeholder;
        var img = Raylib.GenImageChecked(64, 64, 16, 16, new RColor(200, 204, 214, 255), new RColor(160, 166, 180, 255));
        placeholder = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return placeholder;
    }

    public void Dispose()
    {
        foreach (var tex in bakedTextures)
            Raylib.UnloadTexture(tex);
        foreach (var tex in loadedFiles)
            Raylib.UnloadTexture(tex);
        if (placeholder.Id != 0)
            Raylib.UnloadTexture(placeholder);
        bakedTextures.Clear();
        baked.Clear();
        files.Clear();
        loadedFiles.Clear();
        icons.Dispose();
    }
}
