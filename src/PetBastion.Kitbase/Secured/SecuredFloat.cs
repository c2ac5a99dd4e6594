/*
 * Keeps a float as a key and the value's bits XORed with that key, and rebuilds the plain number
 * whenever Value is read. Arithmetic decodes the operands, works on ordinary floats and masks the
 * result under a newly drawn key. Comparison, hashing and text also go through Value, because two
 * equal amounts can hold different fields. Keys come from the shared MaskKeys source, so adding or
 * removing a construction can change the keys later amounts get.
 */
using System.Globalization;

namespace PetBastion.Kitbase;

/// <summary>A single-precision amount never held in plain form; masked as <see cref="SecuredDouble"/> is, on 32 bits.</summary>
[Serializable]
public readonly struct SecuredFloat : IEquatable<SecuredFloat>, IComparable<SecuredFloat>, IFormattable
{
    [SerializeField]
    private readonly int key;

    [SerializeField]
    private readonly float masked;

    public SecuredFloat(float value)
    {
        int k = MaskKeys.Next32();
        int m = BitConverter.SingleToInt32Bits(value) ^ k;
        // The masked bits are stored as a float, so patterns that float handling may alter, such
        // as NaN or a subnormal flushed to zero, are refused and another key is tried. For 1f
        // (0x3F800000), key 0x40000000 gives 0x7F800000, infinity, and is refused; key 0x00400000
        // gives 0x3FC00000, the ordinary number 1.5f, and is kept.
        while (!IsNormal(m))
        {
            k = MaskKeys.After32(k);
            m = BitConverter.SingleToInt32Bits(value) ^ k;
        }
        key = k;
        masked = BitConverter.Int32BitsToSingle(m);
    }

    public float Value => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(masked) ^ key);

    public static implicit operator SecuredFloat(float value) => new(value);

    public static implicit operator float(SecuredFloat value) => value.Value;

    // Mixed operands get their own overloads: with implicit conversions both ways, 'amount + 5' would otherwise be ambiguous.
    public static SecuredFloat operator +(SecuredFloat a, SecuredFloat b) => new(a.Value + b.Value);
    /// <summary>
    /// The int is converted to float first, which can round it beyond 16777216: 16777217 is added
    /// as 16777216.
    /// </summary>
    public static SecuredFloat operator +(SecuredFloat a, int b) => new(a.Value + b);
    public static SecuredFloat operator +(int a, SecuredFloat b) => new(a + b.Value);
    public static SecuredFloat operator +(SecuredFloat a, float b) => new(a.Value + b);
    public static SecuredFloat operator +(float a, SecuredFloat b) => new(a + b.Value);

    public static SecuredFloat operator -(SecuredFloat a, SecuredFloat b) => new(a.Value - b.Value);
    public static SecuredFloat operator -(SecuredFloat a, int b) => new(a.Value - b);
    public static SecuredFloat operator -(int a, SecuredFloat b) => new(a - b.Value);
    public static SecuredFloat operator -(SecuredFloat a, float b) => new(a.Value - b);
    public static SecuredFloat operator -(float a, SecuredFloat b) => new(a - b.Value);

    public static SecuredFloat operator *(SecuredFloat a, SecuredFloat b) => new(a.Value * b.Value);
    public static SecuredFloat operator *(SecuredFloat a, int b) => new(a.Value * b);
    public static SecuredFloat operator *(int a, SecuredFloat b) => new(a * b.Value);
    public static SecuredFloat operator *(SecuredFloat a, float b) => new(a.Value * b);
    public static SecuredFloat operator *(float a, SecuredFloat b) => new(a * b.Value);

    /// <summary>
    /// Float division does not throw on zero: 1 / 0 gives infinity and 0 / 0 gives NaN. With an int
    /// operand, 1 / 2 is still 0.5.
    /// </summary>
    public static SecuredFloat operator /(SecuredFloat a, SecuredFloat b) => new(a.Value / b.Value);
    public static SecuredFloat operator /(SecuredFloat a, int b) => new(a.Value / b);
    public static SecuredFloat operator /(int a, SecuredFloat b) => new(a / b.Value);
    public static SecuredFloat operator /(SecuredFloat a, float b) => new(a.Value / b);
    public static SecuredFloat operator /(float a, SecuredFloat b) => new(a / b.Value);

    public static bool operator >(SecuredFloat a, SecuredFloat b) => a.Value > b.Value;
    public static bool operator >(SecuredFloat a, int b) => a.Value > b;
    public static bool operator >(int a, SecuredFloat b) => a > b.Value;
    public static bool operator >(SecuredFloat a, float b) => a.Value > b;
    public static bool operator >(float a, SecuredFloat b) => a > b.Value;

    public static bool operator >=(SecuredFloat a, SecuredFloat b) => a.Value >= b.Value;
    public static bool operator >=(SecuredFloat a, int b) => a.Value >= b;
    public static bool operator >=(int a, SecuredFloat b) => a >= b.Value;
    public static bool operator >=(SecuredFloat a, float b) => a.Value >= b;
    public static bool operator >=(float a, SecuredFloat b) => a >= b.Value;

    public static bool operator <(SecuredFloat a, SecuredFloat b) => a.Value < b.Value;
    public static bool operator <(SecuredFloat a, int b) => a.Value < b;
    public static bool operator <(int a, SecuredFloat b) => a < b.Value;
    public static bool operator <(SecuredFloat a, float b) => a.Value < b;
    public static bool operator <(float a, SecuredFloat b) => a < b.Value;

    public static bool operator <=(SecuredFloat a, SecuredFloat b) => a.Value <= b.Value;
    public static bool operator <=(SecuredFloat a, int b) => a.Value <= b;
    public static bool operator <=(int a, SecuredFloat b) => a <= b.Value;
    public static bool operator <=(SecuredFloat a, float b) => a.Value <= b;
    public static bool operator <=(float a, SecuredFloat b) => a <= b.Value;

    /// <summary>
    /// Computed in double and narrowed at the end, so 10 to the power 39 becomes infinity; a
    /// negative base with a fractional power gives NaN.
    /// </summary>
    public SecuredFloat Pow(float p) => new((float)Math.Pow(Value, p));

    /// <summary>
    /// Comparison with NaN is false, so b is the answer then: Max(NaN, 3) is 3, but Max(3, NaN) is
    /// NaN. The chosen operand comes back with its own key, and none is drawn.
    /// </summary>
    public static SecuredFloat Max(SecuredFloat a, SecuredFloat b) => a > b ? a : b;

    public static SecuredFloat Min(SecuredFloat a, SecuredFloat b) => a > b ? b : a;

    /// <summary>
    /// NaN fails both tests and passes through. The lower bound is tested first, so with crossed
    /// bounds Clamp(5, 10, 0) gives 10.
    /// </summary>
    public static SecuredFloat Clamp(SecuredFloat value, SecuredFloat min, SecuredFloat max) =>
        value < min ? min : value > max ? max : value;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    public string ToString(string? format) => Value.ToString(format, CultureInfo.InvariantCulture);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>
    /// Unlike == on plain floats, float.Equals treats NaN as equal to NaN, so a hashed NaN can be
    /// found again.
    /// </summary>
    public bool Equals(SecuredFloat other) => Value.Equals(other.Value);

    public override bool Equals(object? obj) => obj is SecuredFloat other && Equals(other);

    public int CompareTo(SecuredFloat other) => Value.CompareTo(other.Value);

    private static bool IsNormal(int bits)
    {
        // The shift copies the sign bit downward, and 0xFF strips it, so 1f and -1f both give 127.
        // Exponent 0 means zero or subnormal; 255 means infinity or NaN.
        int exponent = (bits >> 23) & 0xFF;
        return exponent != 0 && exponent != 0xFF;
    }
}
