using System.IO;

namespace PetBastion.Game.Content;

/// <summary>
/// The particle emitters' looks, authored in "effects.json" and read with the rest of the content. A
/// preset sets only the values it names; the rest keep the emitter's defaults. The code asks for presets
/// by the names in <see cref="EffectPresetName"/> and may then set what depends on the moment (a pet's
/// colour, a size scale).
/// </summary>
public static class EffectPresets
{
    public const string FileName = "effects.json";

    private static readonly string[] Known =
    {
        "note", "shape", "emitter", "radius", "coneAngle", "duration", "looping", "playOnAwake", "lifetime", "speed",
        "size", "endSizeFactor", "color", "color2", "endColor", "gravity", "drag", "orbital", "orbitalOffset", "radial",
        "spin", "rate", "burst", "maxParticles", "worldSpace", "collideWithGround", "groundHeight", "bounce", "children",
    };

    private static Dictionary<string, EffectPreset>? current;

    internal static void ResetState() => current = null;

    private static Dictionary<string, EffectPreset> Presets =>
        // Scenes built before a boot (tests, tools) read the content folder the game is set to.
        current ??= Read(ContentLoader.ReadFile(Path.Combine(GameApp.Options.ContentDirectory, FileName)));

    /// <summary>Makes <paramref name="presets"/> (read from the effects file) the ones in use.</summary>
    internal static void Use(Dictionary<string, EffectPreset> presets) => current = presets;

    /// <summary>Adds an emitter with <paramref name="preset"/>'s look to <paramref name="go"/>, its child emitters included.</summary>
    public static ParticleSystem Add(GameObject go, string preset)
    {
        ArgumentNullException.ThrowIfNull(go);
        var ps = go.AddComponent<ParticleSystem>();
        Apply(ps, preset);
        return ps;
    }

    /// <summary>A new child object of <paramref name="parent"/> with an emitter of <paramref name="preset"/>'s look.</summary>
    public static ParticleSystem Child(Transform parent, string name, string preset)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return Add(go, preset);
    }

    /// <summary>Gives <paramref name="ps"/> the look of <paramref name="preset"/> and builds the preset's child emitters under it.</summary>
    public static void Apply(ParticleSystem ps, string preset)
    {
        ArgumentNullException.ThrowIfNull(ps);
        if (!Presets.TryGetValue(preset, out var p))
            throw new ContentException(FileName, "there is no preset \"" + preset + "\" (the code asks for it)");
        p.ApplyTo(ps);
        foreach (var (name, child) in p.Children)
            Child(ps.transform, name, child);
    }

    // ---- reading ----

    internal static Dictionary<string, EffectPreset> Read(ContentNode file)
    {
        file.ExpectObject("note", "presets");
        var list = file.Member("presets");
        var presets = new Dictionary<string, EffectPreset>(StringComparer.Ordinal);
        foreach (var name in list.MemberNames())
            presets[name] = ReadPreset(list.Member(name));
        // Children name other presets: a missing one, or a preset that holds itself, is caught here.
        foreach (var (name, preset) in presets)
            CheckChildren(list.Member(name), name, preset, presets, new List<string>());
        return presets;
    }

    private static void CheckChildren(ContentNode node, string name, EffectPreset preset, Dictionary<string, EffectPreset> all, List<string> path)
    {
        path.Add(name);
        foreach (var (_, child) in preset.Children)
        {
            if (!all.TryGetValue(child, out var c))
                throw node.Fail("a child names the preset \"" + child + "\", which is not in the file");
            if (path.Contains(child))
                throw node.Fail("the preset \"" + child + "\" holds itself through its children");
            CheckChildren(node, child, c, all, path);
        }
        path.RemoveAt(path.Count - 1);
    }

    private static EffectPreset ReadPreset(ContentNode n)
    {
        n.ExpectObject(Known);
        var p = new EffectPreset();
        if (n.Optional("shape") is { } shape) p.Shape = shape.AsName<ParticleShape>("particle shape");
        if (n.Optional("emitter") is { } emitter) p.Emitter = emitter.AsName<EmitterShape>("emitter shape");
        p.Radius = Number(n, "radius", 0f, 50f);
        p.ConeAngle = Number(n, "coneAngle", 0f, 180f);
        p.Duration = Number(n, "duration", 0f, 60f);
        p.Looping = Flag(n, "looping");
        p.PlayOnAwake = Flag(n, "playOnAwake");
        p.Lifetime = Range(n, "lifetime", 0f, 60f);
        p.Speed = Range(n, "speed", 0f, 100f);
        p.Size = Range(n, "size", 0f, 50f);
        p.EndSizeFactor = Number(n, "endSizeFactor", 0f, 50f);
        p.Color = Colour(n, "color");
        p.Color2 = Colour(n, "color2");
        p.EndColor = Colour(n, "endColor");
        p.Gravity = Number(n, "gravity", -100f, 100f);
        p.Drag = Number(n, "drag", 0f, 100f);
        p.Orbital = Vector(n, "orbital");
        p.OrbitalOffset = Vector(n, "orbitalOffset");
        p.Radial = Number(n, "radial", -100f, 100f);
        p.Spin = Number(n, "spin", 0f, 3600f);
        p.Rate = Number(n, "rate", 0f, 10000f);
        if (n.Optional("burst") is { } burst) p.Burst = burst.AsInt(0, 10000);
        if (n.Optional("maxParticles") is { } max) p.MaxParticles = max.AsInt(1, 100000);
        p.WorldSpace = Flag(n, "worldSpace");
        p.CollideWithGround = Flag(n, "collideWithGround");
        p.GroundHeight = Number(n, "groundHeight", -100f, 100f);
        p.Bounce = Number(n, "bounce", 0f, 1f);
        if (n.Optional("children") is { } children)
        {
            foreach (var c in children.Items())
            {
                c.ExpectObject("name", "preset", "note");
                p.Children.Add((c.Member("name").AsNonEmptyString(), c.Member("preset").AsNonEmptyString()));
            }
        }
        return p;
    }

    private static float? Number(ContentNode n, string name, float min, float max) =>
        n.Optional(name) is { } v ? v.AsFloat(min, max) : null;

    private static bool? Flag(ContentNode n, string name) => n.Optional(name) is { } v ? v.AsBool() : null;

    // A range is [min, max], or one number for both ends.
    private static (float Min, float Max)? Range(ContentNode n, string name, float min, float max)
    {
        if (n.Optional(name) is not { } v)
            return null;
        if (v.Kind == System.Text.Json.JsonValueKind.Number)
        {
            float x = v.AsFloat(min, max);
            return (x, x);
        }
        var items = v.Items();
        if (items.Count != 2)
            throw v.Fail("expected [min, max] or one number");
        float a = items[0].AsFloat(min, max), b = items[1].AsFloat(min, max);
        if (b < a)
            throw v.Fail("the second number is the larger end of the range");
        return (a, b);
    }

    // A colour is "#RRGGBB", "#RRGGBBAA" or [r, g, b, a] from 0 to 1.
    private static Color? Colour(ContentNode n, string name)
    {
        if (n.Optional(name) is not { } v)
            return null;
        if (v.Kind == System.Text.Json.JsonValueKind.String)
            return v.AsColor();
        var items = v.Items();
        if (items.Count != 4)
            throw v.Fail("expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        return new Color(items[0].AsFloat(0f, 1f), items[1].AsFloat(0f, 1f), items[2].AsFloat(0f, 1f), items[3].AsFloat(0f, 1f));
    }

    private static Vector3? Vector(ContentNode n, string name)
    {
        if (n.Optional(name) is not { } v)
            return null;
        var items = v.Items();
        if (items.Count != 3)
            throw v.Fail("expected [x, y, z]");
        return new Vector3(items[0].AsFloat(-1000f, 1000f), items[1].AsFloat(-1000f, 1000f), items[2].AsFloat(-1000f, 1000f));
    }
}

/// <summary>One emitter look: only the values the file names are set.</summary>
public sealed class EffectPreset
{
    public ParticleShape? Shape;
    public EmitterShape? Emitter;
    public float? Radius, ConeAngle, Duration, EndSizeFactor, Gravity, Drag, Radial, Spin, Rate, GroundHeight, Bounce;
    public bool? Looping, PlayOnAwake, WorldSpace, CollideWithGround;
    public (float Min, float Max)? Lifetime, Speed, Size;
    public Color? Color, Color2, EndColor;
    public Vector3? Orbital, OrbitalOffset;
    public int? Burst, MaxParticles;

    /// <summary>Child emitters: the object's name and its preset.</summary>
    public List<(string Name, string Preset)> Children { get; } = new();

    internal void ApplyTo(ParticleSystem ps)
    {
        if (Shape is { } shape) ps.shape = shape;
        if (Emitter is { } emitter) ps.emitter = emitter;
        if (Radius is { } radius) ps.radius = radius;
        if (ConeAngle is { } cone) ps.coneAngle = cone;
        if (Duration is { } duration) ps.duration = duration;
        if (Looping is { } looping) ps.looping = looping;
        if (PlayOnAwake is { } awake) ps.playOnAwake = awake;
        if (Lifetime is { } life) (ps.lifetimeMin, ps.lifetimeMax) = life;
        if (Speed is { } speed) (ps.speedMin, ps.speedMax) = speed;
        if (Size is { } size) (ps.sizeMin, ps.sizeMax) = size;
        if (EndSizeFactor is { } end) ps.endSizeFactor = end;
        if (Color is { } c) ps.startColor = c;
        if (Color2 is { } c2) ps.startColor2 = c2;
        if (EndColor is { } ce) ps.endColor = ce;
        if (Gravity is { } gravity) ps.gravity = gravity;
        if (Drag is { } drag) ps.drag = drag;
        if (Orbital is { } orbital) ps.orbital = orbital;
        if (OrbitalOffset is { } offset) ps.orbitalOffset = offset;
        if (Radial is { } radial) ps.radial = radial;
        if (Spin is { } spin) ps.spinMax = spin;
        if (Rate is { } rate) ps.rateOverTime = rate;
        if (Burst is { } burst) ps.burstCount = burst;
        if (MaxParticles is { } max) ps.maxParticles = max;
        if (WorldSpace is { } world) ps.worldSpace = world;
        if (CollideWithGround is { } ground) ps.collideWithGround = ground;
        if (GroundHeight is { } height) ps.groundHeight = height;
        if (Bounce is { } bounce) ps.bounce = bounce;
    }
}
