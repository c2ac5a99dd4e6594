using System.Collections.Generic;
using System.Numerics;

namespace PetBastion.Engine;

/// <summary>Base of everything drawn in the 3D scene. Enabled renderers on active objects are listed for the host.</summary>
public abstract class Renderer : Component
{
    private Material material_ = new();

    protected Renderer() => material_.owner = this;

    /// <summary>This renderer's own material (never shared between renderers).</summary>
    public Material material
    {
        get => material_;
        set
        {
            material_ = value ?? new Material();
            material_.owner = this;
        }
    }

    /// <summary>Draw order among transparent and sprite renderers; higher draws later.</summary>
    public int sortingOrder;

    /// <summary>Whether the host draws a soft contact shadow under this renderer.</summary>
    public bool castShadows;

    /// <summary>Where the registry lists this renderer; -1 while it is not listed.</summary>
    internal int registrySlot = -1;

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}

/// <summary>Draws a primitive <see cref="Mesh"/> with the object's transform.</summary>
public class MeshRenderer : Renderer
{
    public Mesh mesh = Mesh.Cube;
}

/// <summary>A mesh renderer of an animated character's body (flashed on hits, hidden while dragged).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}

/// <summary>A picture in the 3D scene: a quad of <see cref="size"/> world units in the object's xy plane.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public Vector2 size = Vector2.One;
    public bool flipX;

    /// <summary>Turn to face the camera instead of following the object's rotation.</summary>
    public bool billboard;
}

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Text in the 3D scene (floating damage numbers, coin amounts), drawn facing the camera.</summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    public Color color = Color.white;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;

    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool bold = true;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>Outline width as a share of the line height; 0 for none.</summary>
    public float outlineWidth = 0.08f;

    /// <summary>Face the camera (the default) instead of following the object's rotation.</summary>
    public bool billboard = true;
}

/// <summary>The scene's sun: a directional light along the object's forward axis.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => RenderRegistry.Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Lights.Remove(this);
}

/// <summary>Scene-wide look: ambient light and the colour behind everything.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.45f, 0.45f, 0.5f, 1f);
    public static Color skyColor = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Colour of the soft contact shadows.</summary>
    public static Color shadowColor = new(0f, 0f, 0f, 0.28f);

    internal static void Reset()
    {
        ambientLight = new Color(0.45f, 0.45f, 0.5f, 1f);
        skyColor = new Color(0.55f, 0.75f, 0.95f, 1f);
        shadowColor = new Color(0f, 0f, 0f, 0.28f);
    }
}

/// <summary>What the host draws each frame: every enabled renderer and light on an active object.</summary>
public static class RenderRegistry
{
    // PERF: a removal leaves a hole that the next read (or too many holes) closes in one pass, keeping the
    // order; searching the list for every renderer that goes was a linear walk each time. Holes are never
    // seen outside: the list is closed up before it is handed out.
    private static readonly List<Renderer> All = new(512);
    private static int holes;

    internal static readonly List<Light> Lights = new(2);

    /// <summary>Every enabled renderer on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> Renderers
    {
        get
        {
            if (holes > 0)
                Compact();
            return All;
        }
    }

    public static Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    internal static void Add(Renderer r)
    {
        if (r.registrySlot >= 0)
            return;
        r.registrySlot = All.Count;
        All.Add(r);
    }

    internal static void Remove(Renderer r)
    {
        int i = r.registrySlot;
        if (i < 0 || i >= All.Count || !ReferenceEquals(All[i], r))
            return;
        All[i] = null!;
        r.registrySlot = -1;
        holes++;
        // Nobody may read the list for a long time (headless): keep the holes from piling up.
        if (holes > 256 && holes > All.Count / 2)
            Compact();
    }

    private static void Compact()
    {
        int w = 0;
        for (int i = 0; i < All.Count; i++)
        {
            var r = All[i];
            if (r is null)
                continue;
            r.registrySlot = w;
            All[w++] = r;
        }
        All.RemoveRange(w, All.Count - w);
        holes = 0;
    }

    internal static void Reset()
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i] is { } r)
                r.registrySlot = -1;
        }
        All.Clear();
        holes = 0;
        Lights.Clear();
    }
}
