using Camera = PetBastion.Engine.Camera;

namespace PetBastion.Desktop.Rendering;

/// <summary>One mesh to draw: its renderer, world matrix and level of detail.</summary>
internal struct MeshDraw
{
    public MeshRenderer Renderer;
    public Matrix4x4 World;
    public Vector3 Scale;
    public int Level;
}

/// <summary>One transparent renderer, sorted back to front within its order and queue.</summary>
internal struct TransparentDraw
{
    public Renderer Renderer;
    public int Order;
    public int Queue;
    public float Depth;
    public Matrix4x4 World;
    public Vector3 Scale;
    public int Level;
}

/// <summary>
/// What the scene pass draws this frame, built without touching the GPU: opaque meshes that are in view
/// with their level of detail, the transparent renderers in drawing order, the shadow casters and the 3D
/// texts. Parts wholly outside the view (zombies waiting above the screen) are left out.
/// </summary>
internal sealed class DrawList
{
    // A little slack around the view, so that nothing pops at its edges.
    private const float Margin = 1.05f;

    private MeshDraw[] opaque = new MeshDraw[256];
    private float[] opaqueKeys = new float[256];
    private TransparentDraw[] transparent = new TransparentDraw[64];
    private readonly Vector4[] planes = new Vector4[4];

    public readonly List<Renderer> ShadowCasters = new(128);
    public readonly List<TextMesh> Texts = new(32);

    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }
    public int CulledCount { get; private set; }

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }

    // Target pixels per world unit at a clip-space w of 1.
    private float pixelsAtUnitW;

    public ref MeshDraw Opaque(int i) => ref opaque[i];

    public ref TransparentDraw Transparent(int i) => ref transparent[i];

    /// <summary>Collects the frame's draws as <paramref name="cam"/> sees them on a target <paramref name="targetHeight"/> pixels high.</summary>
    public void Build(Camera cam, int targetHeight)
    {
        View = cam.worldToCameraMatrix;
        Projection = cam.projectionMatrix;
        ViewProjection = View * Projection;
        pixelsAtUnitW = MathF.Abs(Projection.M22) * targetHeight * 0.5f;
        // A degenerate view culls nothing.
        ViewPlanes.TrySides(ViewProjection, planes);

        OpaqueCount = TransparentCount = CulledCount = 0;
        ShadowCasters.Clear();
        Texts.Clear();
        var all = RenderRegistry.Renderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.castShadows)
                ShadowCasters.Add(r);
            switch (r)
            {
                case MeshRenderer mr:
                {
                    var t = mr.transform;
                    var world = t.localToWorldMatrix;
                    if (!InView(world, out int level, out float far))
                    {
                        CulledCount++;
                        break;
                    }
                    if (mr.material.IsTransparent)
                    {
                        ref var d = ref AddTransparent(r, world.Translation);
                        d.World = world;
                        d.Scale = t.lossyScale;
                        d.Level = level;
                    }
                    else
                    {
                        if (OpaqueCount == opaque.Length)
                        {
                            Array.Resize(ref opaque, opaque.Length * 2);
                            Array.Resize(ref opaqueKeys, opaque.Length);
                        }
                        opaqueKeys[OpaqueCount] = far;
                        ref var d = ref opaque[OpaqueCount++];
                        d.Renderer = mr;
                        d.World = world;
                        d.Scale = t.lossyScale;
                        d.Level = level;
                    }
                    break;
                }
                case SpriteRenderer:
                    AddTransparent(r, r.transform.position);
                    break;
                case TextMesh tm:
                    Texts.Add(tm);
                    break;
            }
        }
        // Opaque parts nearest first, by their far side, so that the ground comes last and the depth test
        // spares the shading of what is hidden behind the parts in front.
        Array.Sort(opaqueKeys, opaque, 0, OpaqueCount);
        SortTransparent();
    }

    /// <summary>
    /// Whether a unit shape under <paramref name="world"/> can show in the view, and the level of detail
    /// for its size on screen, and the view depth of its far side. Its bounds are the sphere through the
    /// corners of its unit box.
    /// </summary>
    public bool InView(in Matrix4x4 world, out int level, out float far)
    {
        var c = world.Translation;
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float bound = 0.5f * MathF.Sqrt(sx + sy + sz) * Margin;
        level = 0;
        far = View.M13 * c.X + View.M23 * c.Y + View.M33 * c.Z + View.M43 + bound;
        for (int p = 0; p < planes.Length; p++)
        {
            var pl = planes[p];
            if (pl.X * c.X + pl.Y * c.Y + pl.Z * c.Z + pl.W < -bound)
                return false;
        }
        // The level follows the part's largest radius as seen from where it stands.
        float w = ViewProjection.M14 * c.X + ViewProjection.M24 * c.Y + ViewProjection.M34 * c.Z + ViewProjection.M44;
        if (w > 1e-4f)
        {
            float radius = 0.5f * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
            level = MeshLibrary.LevelFor(radius * pixelsAtUnitW / w);
        }
        return true;
    }

    private ref TransparentDraw AddTransparent(Renderer r, Vector3 position)
    {
        if (TransparentCount == transparent.Length)
            Array.Resize(ref transparent, transparent.Length * 2);
        ref var d = ref transparent[TransparentCount++];
        d.Renderer = r;
        d.Order = r.sortingOrder;
        d.Queue = r.material.renderQueue;
        d.Depth = Vector3.Transform(position, View).Z;
        d.Level = 0;
        return ref d;
    }

    // PERF: insertion sort; the order barely changes from frame to frame, and it allocates nothing.
    private void SortTransparent()
    {
        for (int i = 1; i < TransparentCount; i++)
        {
            var item = transparent[i];
            int j = i - 1;
            while (j >= 0 && Before(item, transparent[j]))
            {
                transparent[j + 1] = transparent[j];
                j--;
            }
            transparent[j + 1] = item;
        }
    }

    // Lower sorting order first, then lower queue, then the farthest first.
    private static bool Before(in TransparentDraw a, in TransparentDraw b)
    {
        if (a.Order != b.Order)
            return a.Order < b.Order;
        if (a.Queue != b.Queue)
            return a.Queue < b.Queue;
        return a.Depth > b.Depth;
    }
}
