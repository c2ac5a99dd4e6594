namespace PetBastion.Game.Content;

/// <summary>
/// Adds primitive parts to a model under construction and counts them, so a factory can keep each model
/// inside its part budget (every part is one draw).
/// </summary>
internal sealed class ModelParts
{
    /// <summary>The soft white edge every lit part gets, so models read against the grass.</summary>
    public const float RimFactor = 0.3f;

    public int Count { get; private set; }

    public MeshRenderer Add(Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale,
        Vector3? euler = null, ShaderKind shader = ShaderKind.Lit, bool shadow = false)
    {
        var go = Place(parent, name, position, euler, scale);
        return Setup(go.AddComponent<MeshRenderer>(), mesh, color, shader, shadow);
    }

    /// <summary>The animated body of a character: the renderer a hit flashes.</summary>
    public SkinnedMeshRenderer AddSkinned(Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale,
        Vector3? euler = null, bool shadow = true)
    {
        var go = Place(parent, name, position, euler, scale);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        Setup(r, mesh, color, ShaderKind.Lit, shadow);
        return r;
    }

    public ParticleSystem AddParticles(Transform parent, string name, Vector3 position, Vector3? euler = null)
    {
        var go = Place(parent, name, position, euler, Vector3.One);
        Count++;
        return go.AddComponent<ParticleSystem>();
    }

    /// <summary>An empty joint that parts hang from (animated, not drawn, not counted).</summary>
    public static Transform Pivot(Transform parent, string name, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var go = Place(parent, name, position, euler, scale ?? Vector3.One);
        return go.transform;
    }

    /// <summary>A colour <paramref name="amount"/> of the way to white (positive) or black (negative).</summary>
    public static Color Shade(Color c, float amount)
    {
        var target = amount >= 0f ? Color.white : Color.black;
        var r = Color.Lerp(c, target, amount >= 0f ? amount : -amount);
        r.a = c.a;
        return r;
    }

    private static GameObject Place(Transform parent, string name, Vector3 position, Vector3? euler, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler is { } e)
            go.transform.localRotation = Rotation.Euler(e);
        return go;
    }

    private T Setup<T>(T r, Mesh mesh, Color color, ShaderKind shader, bool shadow) where T : MeshRenderer
    {
        r.mesh = mesh;
        var m = new Material(shader, color);
        if (shader == ShaderKind.Lit)
        {
            m.SetColor(ShaderProperty.RimColor, Color.white);
            m.SetFloat(ShaderProperty.RimFactor, RimFactor);
        }
        r.material = m;
        r.castShadows = shadow;
        Count++;
        return r;
    }
}
