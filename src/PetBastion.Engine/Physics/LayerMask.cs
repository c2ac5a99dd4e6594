namespace PetBastion.Engine;

/// <summary>A set of layers as a bit mask (bit n = layer n). Converts to and from int freely.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are reported and left out.</summary>
    public static int GetMask(params string[] names)
    {
        if (names is null)
            return 0;
        int mask = 0;
        for (int i = 0; i < names.Length; i++)
        {
            int layer = Layers.IndexOf(names[i]);
            if (layer < 0)
            {
                Log.Warning("LayerMask.GetMask: no layer is named '" + names[i] + "'");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Layers.IndexOf(name);

    /// <summary>The name of a layer, or "" when it is undefined or out of range.</summary>
    public static string LayerToName(int layer) => Layers.NameOf(layer);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}

/// <summary>
/// The 32 layer names. The engine's own layers are fixed; the game names the rest with <see cref="Define"/>
/// when it boots (a fresh world starts with only the engine's own).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    public const int Count = 32;

    private static readonly string[] Names = new string[Count];

    static Layers() => Reset();

    /// <summary>Names a game layer. Returns false (and logs why) when the index or name cannot be used.</summary>
    public static bool Define(int index, string name)
    {
        if (index < 0 || index >= Count)
        {
            Log.Error("Layers.Define: layer index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      " is outside 0..31");
            return false;
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("Layers.Define: layer " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      " needs a name");
            return false;
        }
        if (IsBuiltIn(index))
        {
            if (string.Equals(Names[index], name, StringComparison.Ordinal))
                return true;
            Log.Error("Layers.Define: layer " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      " is the engine's '" + Names[index] + "' and cannot be renamed to '" + name + "'");
            return false;
        }
        int existing = IndexOf(name);
        if (existing >= 0 && existing != index)
        {
            Log.Error("Layers.Define: '" + name + "' is already layer " +
                      existing.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return false;
        }
        Names[index] = name;
        return true;
    }

    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public static string NameOf(int layer) => layer >= 0 && layer < Count ? Names[layer] : "";

    private static bool IsBuiltIn(int index) =>
        index == Default || index == TransparentFX || index == IgnoreRaycast || index == Water || index == UI;

    internal static void Reset()
    {
        Array.Fill(Names, "");
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }
}
