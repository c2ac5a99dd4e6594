using Raylib_cs;
using Camera = PetBastion.Engine.Camera;

namespace PetBastion.Desktop.Rendering;

/// <summary>Everything drawn in a frame, into the game's render texture: the scene, then the canvases over it.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly MeshDrawer drawer;
    private readonly EffectAtlas atlas;
    private readonly SpriteTextures textures;
    private readonly SceneRenderer scene;
    private readonly CanvasRenderer canvas;

    /// <summary>What text is measured with; before the renderer, so the game can lay out its first scene meanwhile.</summary>
    public static void LoadFonts()
    {
        Paint.Init();
        Fonts.Init();
    }

    public FrameRenderer()
    {
        drawer = new MeshDrawer();
        atlas = new EffectAtlas();
        textures = new SpriteTextures(drawer);
        scene = new SceneRenderer(drawer, textures, atlas);
        canvas = new CanvasRenderer(textures);
        TextLayout.OutlineShader = new OutlineShader();
    }

    /// <summary>Draws the frame into <paramref name="target"/>, which has <paramref name="supersample"/> pixels per screen pixel.</summary>
    public void Render(RenderTexture2D target, float supersample)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        // Poses the models skipped while surely off the screen, for any the camera may now see.
        PetBastion.Game.Content.PoseView.BeforeDraw();
        scene.Prepare();
        Offscreen.BeginFrameTarget(target);
        var cam = Camera.main;
        var sky = cam is not null ? cam.backgroundColor : RenderSettings.skyColor;
        sky.a = 1f;
        Raylib.ClearBackground(Gfx.ToRaylib(sky));
        if (cam is not null)
            scene.Draw(cam, w, h);
        canvas.Draw(w, h, supersample);
        Offscreen.EndFrameTarget();
    }

    public void Dispose()
    {
        scene.Dispose();
        textures.Dispose();
        atlas.Dispose();
        drawer.Dispose();
        TextLayout.OutlineShader?.Dispose();
        TextLayout.OutlineShader = null;
        Fonts.Unload();
    }
}
