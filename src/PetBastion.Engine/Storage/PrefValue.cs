namespace PetBastion.Engine;

/// <summary>The one kind of value a preference key holds.</summary>
public enum PrefKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>
/// One stored preference: a 32-bit int, a single-precision float or a text. A struct so that reading
/// and writing preferences in game code never boxes.
/// </summary>
public readonly struct PrefValue : IEquatable<PrefValue>
{
    private readonly int bits;
    private readonly string? text;

    private PrefValue(PrefKind kind, int bits, string? text)
    {
        Kind = kind;
        this.bits = bits;
        this.text = text;
    }

    public PrefKind Kind { get; }

    /// <summary>The int value; 0 when the kind is not <see cref="PrefKind.Int"/>.</summary>
    public int Int => Kind == PrefKind.Int ? bits : 0;

    /// <summary>The float value; 0 when the kind is not <see cref="PrefKind.Float"/>.</summary>
    public float Float => Kind == PrefKind.Float ? BitConverter.Int32BitsToSingle(bits) : 0f;

    /// <summary>The text value; empty when the kind is not <see cref="PrefKind.String"/>.</summary>
    public string String => Kind == PrefKind.String ? text ?? "" : "";

    public static PrefValue Of(int value) => new(PrefKind.Int, value, null);

    // The float travels as its bit pattern so NaN payloads and negative zero survive every copy.
    public static PrefValue Of(float value) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PrefValue Of(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new PrefValue(PrefKind.String, 0, value);
    }

    internal static PrefValue FromFloatBits(int floatBits) => new(PrefKind.Float, floatBits, null);

    internal int FloatBits => Kind == PrefKind.Float ? bits : 0;

    /// <summary>Equal when the kinds match and the values are the same bits (NaN equals the same NaN, -0 is not 0).</summary>
    public bool Equals(PrefValue other) =>
        Kind == other.Kind && bits == other.bits && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PrefValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, bits, text is null ? 0 : StringComparer.Ordinal.GetHashCode(text));

    public static bool operator ==(PrefValue left, PrefValue right) => left.Equals(right);

    public static bool operator !=(PrefValue left, PrefValue right) => !left.Equals(right);

    public override string ToString() => Kind switch
    {
        PrefKind.Int => "int " + Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Float => "float " + Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => "string \"" + String + "\"",
    };
}
