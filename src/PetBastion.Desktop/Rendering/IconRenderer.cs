using Raylib_cs;
using Color = PetBastion.Engine.Color;
using RColor = Raylib_cs.Color;

namespace PetBastion.Desktop.Rendering;

/// <summary>
/// Pictures of model templates (pet icons): a copy of the template is built, rendered lit by a small
/// orthographic camera at the sprite's angle onto a transparent texture, and thrown away. One texture per sprite.
/// </summary>
internal sealed class IconRenderer : IDisposable
{
    private const int Size = 256;

    private readonly MeshDrawer drawer;
    private readonly Dictionary<Sprite, Texture2D> icons = new();
    private readonly List<MeshRenderer> parts = new(32);

    public IconRenderer(MeshDrawer drawer) => this.drawer = drawer;

    public bool IsReady(Sprite sprite) => icons.ContainsKey(sprite);

    public SpriteTexture Get(Sprite sprite)
    {
        if (!icons.TryGetValue(sprite, out var tex))
        {
            tex = Render(sprite);
            icons[sprite] = tex;
        }
        return new SpriteTexture(tex, flipY: true);
    }

    private Texture2D Render(Sprite sprite)
    {
        // Set the frame's target aside first: making a render texture binds and unbinds framebuffers.
        Offscreen.Suspend();
        var rt = Raylib.LoadRenderTexture(Size, Size);
        GameObject? copy = null;
        bool drawing = false;
        try
        {
            Raylib.BeginTextureMode(rt);
            drawing = true;
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Gfx.BlendNormal();
            if (sprite.model is null)
            {
                Log.Warning("icon " + sprite.name + " has no model to show");
            }
            else
            {
                copy = sprite.model.InstantiateInactive();
                copy.GetComponentsInChildren(parts, includeInactive: true);
                if (parts.Count > 0)
                    DrawModel(sprite);
            }
        }
        catch (Exception e)
        {
            // A template that throws while it is built gets an empty picture, not a crashed frame.
            Log.Exception(e, "the icon " + sprite.name + " could not be rendered");
        }
        finally
        {
            if (drawing)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndTextureMode();
            }
            // Only the picture is kept: the framebuffer and its depth buffer are as big again.
            if (rt.Id != 0)
                Rlgl.UnloadFramebuffer(rt.Id);
            parts.Clear();
            if (copy is not null)
                EngineObject.DestroyImmediate(copy);
            Offscreen.Resume();
        }
        return Mipmaps.Remake(rt.Texture);
    }

    private void DrawModel(Sprite sprite)
    {
        var rot = Rotation.Euler(sprite.modelRotation);
        var look = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        // Bounds of every part in the camera's axes, from the corners of each part's unit box.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].transform.localToWorldMatrix * look;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (!Gfx.IsFinite(min) || !Gfx.IsFinite(max))
            return;
        var centre = (min + max) * 0.5f;
        float zoom = sprite.modelZoom > 0.01f ? sprite.modelZoom : 1f;
        // The unit boxes overstate round parts, so the model is fitted a little tighter than its boxes.
        float half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f * 0.92f / zoom;
        if (half < 1e-4f)
            half = 1f;
        float depth = max.Z - min.Z;
        var view = look * Matrix4x4.CreateTranslation(-centre.X, -centre.Y, -(min.Z - 1f));
        float n = 0.05f, f = depth + 2f;
        var proj = new Matrix4x4
        {
            M11 = 1f / half,
            M22 = 1f / half,
            M33 = 2f / (f - n),
            M43 = -(f + n) / (f - n),
            M44 = 1f,
        };

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Gfx.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Gfx.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // A key light from the upper left in front of the model, whatever the angle it is seen from.
        var light = Vector3.Transform(Vector3.Normalize(new Vector3(0.45f, -0.65f, 0.6f)), rot);
        var forward = Vector3.Transform(Rotation.Forward, rot);
        var ambient = RenderSettings.ambientLight;
        drawer.SetScene(light, Color.white, 0.95f, new Color(MathF.Max(ambient.r, 0.5f), MathF.Max(ambient.g, 0.5f), MathF.Max(ambient.b, 0.55f)), Vector3.Zero, forward, orthographic: true);
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            if (!r.enabled || r.mesh is null)
                continue;
            drawer.Draw(r, r.transform.localToWorldMatrix, r.transform.lossyScale);
        }
        MeshDrawer.ResetCulling();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        foreach (var tex in icons.Values)
            Raylib.UnloadTexture(tex);
        icons.Clear();
    }
}
