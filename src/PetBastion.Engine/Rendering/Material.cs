using System.Threading;

namespace PetBastion.Engine;

/// <summary>How the host shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Diffuse light from the scene's directional light plus a rim term ("_RimColor", "_RimFactor").</summary>
    Lit = 0,
    /// <summary>The plain colour, no light.</summary>
    Unlit = 1,
    /// <summary>Lit, drawn after opaque shapes with the colour's alpha.</summary>
    Transparent = 2,
    /// <summary>A fill bar: "_Process" of the shape (along x, from the left) in the colour, the rest in "_BackColor".</summary>
    Bar = 3,
    /// <summary>Unlit and additive: glows and light shafts.</summary>
    Additive = 4,
}

/// <summary>Named shader property ids, so per-frame code does not hash strings.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static readonly int Color = ToId("_Color");
    public static readonly int RimColor = ToId("_RimColor");
    public static readonly int RimFactor = ToId("_RimFactor");
    public static readonly int Process = ToId("_Process");
    public static readonly int BackColor = ToId("_BackColor");
    public static int ToId(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out int id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids[name] = id;
            }
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Ids)
            return id >= 0 && id < Names.Count ? Names[id] : "?";
    }
}

/// <summary>The look of a renderer: a shader kind, a colour and named float and colour properties.</summary>
public sealed class Material
{
    private static int nextId;

    // PERF: a handful of properties per material; linear search over small arrays beats a dictionary.
    private PropertyTable<float> floats;
    private PropertyTable<Color> colors;

    public Material(ShaderKind shader = ShaderKind.Lit)
    {
        this.shader = shader;
        Id = Interlocked.Increment(ref nextId);
    }

    public Material(ShaderKind shader, Color color) : this(shader) => this.color = color;

    /// <summary>A process-unique number; hosts can key caches by it.</summary>
    public int Id { get; }

    public ShaderKind shader;

    /// <summary>The main colour ("_Color").</summary>
    public Color color = Color.white;

    /// <summary>Draw order among transparent materials; higher draws later.</summary>
    public int renderQueue;

    /// <summary>The renderer this material belongs to, if any; tweens on it die with that object.</summary>
    public EngineObject? owner { get; internal set; }

    public bool IsTransparent => shader is ShaderKind.Transparent or ShaderKind.Additive || color.a < 0.999f;

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value) => floats.Set(id, value);

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => floats.TryGet(id, out float value) ? value : 0f;

    public bool TryGetFloat(int id, out float value) => floats.TryGet(id, out value);

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value)
    {
        if (id == ShaderProperty.Color)
        {
            color = value;
            return;
        }
        colors.Set(id, value);
    }

    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Color GetColor(int id) => TryGetColor(id, out var value) ? value : Color.clear;

    public bool TryGetColor(int id, out Color value)
    {
        if (id == ShaderProperty.Color)
        {
            value = color;
            return true;
        }
        if (colors.TryGet(id, out value))
            return true;
        value = Color.clear;
        return false;
    }

    public Material Clone()
    {
        var m = new Material(shader, color) { renderQueue = renderQueue };
        for (int i = 0; i < floats.Count; i++)
            m.SetFloat(floats.IdAt(i), floats.ValueAt(i));
        for (int i = 0; i < colors.Count; i++)
            m.SetColor(colors.IdAt(i), colors.ValueAt(i));
        return m;
    }

    /// <summary>Property ids and their values side by side, grown on demand; empty until the first set.</summary>
    private struct PropertyTable<T>
    {
        private int[]? ids;
        private T[]? values;
        private int count;

        public readonly int Count => count;

        public readonly int IdAt(int i) => ids![i];

        public readonly T ValueAt(int i) => values![i];

        public void Set(int id, T value)
        {
            for (int i = 0; i < count; i++)
            {
                if (ids![i] == id)
                {
                    values![i] = value;
                    return;
                }
            }
            if (ids is null || count == ids.Length)
            {
                int size = Math.Max(4, count * 2);
                Array.Resize(ref ids, size);
                Array.Resize(ref values, size);
            }
            ids[count] = id;
            values![count++] = value;
        }

        public readonly bool TryGet(int id, out T value)
        {
            for (int i = 0; i < count; i++)
            {
                if (ids![i] == id)
                {
                    value = values![i];
                    return true;
                }
            }
            value = default!;
            return false;
        }
    }
}
