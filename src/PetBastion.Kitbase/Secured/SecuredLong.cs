/*
 * Holds a long as a 64-bit key and a masked copy, and accepts int, long and SecuredInt as sources.
 * Operators decode through Value, compute in 64 bits and pass the result to the constructor, which
 * draws the next key from MaskKeys. Reading, comparing and formatting draw no key. Because keys
 * come from a running stream, extra arithmetic on the game's own amounts can alter the stored form
 * of later ones, even when the numbers stay the same.
 */
using System.Globalization;

namespace PetBastion.Kitbase;

/// <summary>A 64-bit integer never held in plain form: <c>masked = value XOR key</c>, a fresh key per value.</summary>
[Serializable]
public readonly struct SecuredLong : IEquatable<SecuredLong>, IComparable<SecuredLong>, IFormattable
{
    [SerializeField]
    private readonly long key;

    [SerializeField]
    private readonly long masked;

    public SecuredLong(long value)
    {
        key = MaskKeys.Next();
        // XOR with the same key is its own inverse, for negative numbers too: -1 under key 12 is
        // stored as -13, and -13 XOR 12 is -1.
        masked = value ^ key;
    }

    public long Value => masked ^ key;

    public static implicit operator SecuredLong(long value) => new(value);

    /// <summary>
    /// The int is sign-extended to 64 bits before masking, so -1 stays -1.
    /// </summary>
    public static implicit operator SecuredLong(int value) => new(value);

    /// <summary>
    /// C# does not chain two user-defined conversions, so SecuredInt to int to SecuredLong would
    /// not happen implicitly. The number is decoded and masked again under a 64-bit key; the old
    /// key is not reused.
    /// </summary>
    public static implicit operator SecuredLong(SecuredInt value) => new(value.Value);

    /// <summary>
    /// Only long is reached without a cast. A cast to int goes through this operator and, in an
    /// unchecked context, keeps just the low 32 bits.
    /// </summary>
    public static implicit operator long(SecuredLong value) => value.Value;

    // Mixed operands get their own overloads: with implicit conversions both ways, 'amount + 5' would otherwise be ambiguous.
    public static SecuredLong operator +(SecuredLong a, SecuredLong b) => new(a.Value + b.Value);
    public static SecuredLong operator +(SecuredLong a, int b) => new(a.Value + b);
    public static SecuredLong operator +(int a, SecuredLong b) => new(a + b.Value);
    public static SecuredLong operator +(SecuredLong a, long b) => new(a.Value + b);
    public static SecuredLong operator +(long a, SecuredLong b) => new(a + b.Value);

    public static SecuredLong operator -(SecuredLong a, SecuredLong b) => new(a.Value - b.Value);
    public static SecuredLong operator -(SecuredLong a, int b) => new(a.Value - b);
    public static SecuredLong operator -(int a, SecuredLong b) => new(a - b.Value);
    public static SecuredLong operator -(SecuredLong a, long b) => new(a.Value - b);
    public static SecuredLong operator -(long a, SecuredLong b) => new(a - b.Value);

    /// <summary>
    /// One SecuredLong operand is enough for 64-bit arithmetic: 100000 * 100000 gives 10000000000.
    /// A product of two ints is computed in 32 bits before it ever gets here, so widen first.
    /// Beyond the long range an unchecked result wraps.
    /// </summary>
    public static SecuredLong operator *(SecuredLong a, SecuredLong b) => new(a.Value * b.Value);
    public static SecuredLong operator *(SecuredLong a, int b) => new(a.Value * b);
    public static SecuredLong operator *(int a, SecuredLong b) => new(a * b.Value);
    public static SecuredLong operator *(SecuredLong a, long b) => new(a.Value * b);
    public static SecuredLong operator *(long a, SecuredLong b) => new(a * b.Value);

    /// <summary>
    /// Truncates toward zero and throws on a zero divisor. Order matters for percentages: 7 * 30 /
    /// 100 is 2, but 7 / 100 * 30 is 0.
    /// </summary>
    public static SecuredLong operator /(SecuredLong a, SecuredLong b) => new(a.Value / b.Value);
    public static SecuredLong operator /(SecuredLong a, int b) => new(a.Value / b);
    public static SecuredLong operator /(int a, SecuredLong b) => new(a / b.Value);
    public static SecuredLong operator /(SecuredLong a, long b) => new(a.Value / b);
    public static SecuredLong operator /(long a, SecuredLong b) => new(a / b.Value);

    /// <summary>
    /// These overloads compare exactly. Against a plain double, the language converts the amount to
    /// double instead, which can round it: 9007199254740993 becomes 9007199254740992.
    /// </summary>
    public static bool operator >(SecuredLong a, SecuredLong b) => a.Value > b.Value;
    public static bool operator >(SecuredLong a, int b) => a.Value > b;
    public static bool operator >(int a, SecuredLong b) => a > b.Value;
    public static bool operator >(SecuredLong a, long b) => a.Value > b;
    public static bool operator >(long a, SecuredLong b) => a > b.Value;

    public static bool operator >=(SecuredLong a, SecuredLong b) => a.Value >= b.Value;
    public static bool operator >=(SecuredLong a, int b) => a.Value >= b;
    public static bool operator >=(int a, SecuredLong b) => a >= b.Value;
    public static bool operator >=(SecuredLong a, long b) => a.Value >= b;
    public static bool operator >=(long a, SecuredLong b) => a >= b.Value;

    public static bool operator <(SecuredLong a, SecuredLong b) => a.Value < b.Value;
    public static bool operator <(SecuredLong a, int b) => a.Value < b;
    public static bool operator <(int a, SecuredLong b) => a < b.Value;
    public static bool operator <(SecuredLong a, long b) => a.Value < b;
    public static bool operator <(long a, SecuredLong b) => a < b.Value;

    public static bool operator <=(SecuredLong a, SecuredLong b) => a.Value <= b.Value;
    public static bool operator <=(SecuredLong a, int b) => a.Value <= b;
    public static bool operator <=(int a, SecuredLong b) => a <= b.Value;
    public static bool operator <=(SecuredLong a, long b) => a.Value <= b;
    public static bool operator <=(long a, SecuredLong b) => a <= b.Value;

    public static SecuredLong operator ++(SecuredLong a) => new(a.Value + 1);

    public static SecuredLong operator --(SecuredLong a) => new(a.Value - 1);

    public static bool operator ==(SecuredLong a, SecuredLong b) => a.Value == b.Value;

    public static bool operator !=(SecuredLong a, SecuredLong b) => a.Value != b.Value;

    public static bool operator ==(SecuredLong a, int b) => a.Value == b;

    public static bool operator ==(int a, SecuredLong b) => a == b.Value;

    public static bool operator !=(SecuredLong a, int b) => a.Value != b;

    public static bool operator !=(int a, SecuredLong b) => a != b.Value;

    public static bool operator ==(SecuredLong a, long b) => a.Value == b;

    public static bool operator ==(long a, SecuredLong b) => a == b.Value;

    public static bool operator !=(SecuredLong a, long b) => a.Value != b;

    public static bool operator !=(long a, SecuredLong b) => a != b.Value;

    public static SecuredLong Max(SecuredLong a, SecuredLong b) => a > b ? a : b;

    public static SecuredLong Min(SecuredLong a, SecuredLong b) => a > b ? b : a;

    /// <summary>
    /// Assumes min is not above max; with crossed bounds, Clamp(15, 10, 0) passes the first test
    /// and returns 0. The result keeps the key of whichever argument was chosen.
    /// </summary>
    public static SecuredLong Clamp(SecuredLong value, SecuredLong min, SecuredLong max) =>
        value < min ? min : value > max ? max : value;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    public string ToString(string? format) => Value.ToString(format, CultureInfo.InvariantCulture);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    /// <summary>
    /// String interpolation and string.Format come through here, so without an explicit provider
    /// they follow the current culture, while the parameterless ToString does not.
    /// </summary>
    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    /// <summary>
    /// Hashes the decoded number, as equal amounts must share a hash whatever their keys.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();

    public bool Equals(SecuredLong other) => Value == other.Value;

    /// <summary>
    /// A boxed long or SecuredInt is not equal here even when its number matches, though == accepts
    /// both.
    /// </summary>
    public override bool Equals(object? obj) => obj is SecuredLong other && Equals(other);

    public int CompareTo(SecuredLong other) => Value.CompareTo(other.Value);
}
