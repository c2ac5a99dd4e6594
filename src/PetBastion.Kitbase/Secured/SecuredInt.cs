/*
 * Holds an int as a key and a masked copy, with Value XORing the two to recover the number. The
 * constructor is where a key is drawn, so each arithmetic result, increment and conversion from
 * int takes a new one. Comparison, hashing and text work on the decoded number and draw none. The
 * fields are readonly: an amount changes by being replaced, never in place.
 */
using System.Globalization;

namespace PetBastion.Kitbase;

/// <summary>A 32-bit integer never held in plain form: <c>masked = value XOR key</c>, a fresh key per value.</summary>
[Serializable]
public readonly struct SecuredInt : IEquatable<SecuredInt>, IComparable<SecuredInt>, IFormattable
{
    [SerializeField]
    private readonly int key;

    [SerializeField]
    private readonly int masked;

    public SecuredInt(int value)
    {
        key = MaskKeys.Next32();
        // Every 32-bit pattern is a valid int, so no key has to be refused as in SecuredFloat.
        // With key 12, 100 is stored as 104, and 104 XOR 12 is 100 again.
        masked = value ^ key;
    }

    public int Value => masked ^ key;

    public static implicit operator SecuredInt(int value) => new(value);

    public static implicit operator int(SecuredInt value) => value.Value;

    // Mixed operands get their own overloads: with implicit conversions both ways, 'amount + 5' would otherwise be ambiguous.
    public static SecuredInt operator +(SecuredInt a, SecuredInt b) => new(a.Value + b.Value);
    public static SecuredInt operator +(SecuredInt a, int b) => new(a.Value + b);
    public static SecuredInt operator +(int a, SecuredInt b) => new(a + b.Value);

    public static SecuredInt operator -(SecuredInt a, SecuredInt b) => new(a.Value - b.Value);
    public static SecuredInt operator -(SecuredInt a, int b) => new(a.Value - b);
    public static SecuredInt operator -(int a, SecuredInt b) => new(a - b.Value);

    /// <summary>
    /// This is plain int arithmetic: in an unchecked context 100000 * 100000 wraps to 1410065408.
    /// Convert an operand to SecuredLong first when the result may be large.
    /// </summary>
    public static SecuredInt operator *(SecuredInt a, SecuredInt b) => new(a.Value * b.Value);
    public static SecuredInt operator *(SecuredInt a, int b) => new(a.Value * b);
    public static SecuredInt operator *(int a, SecuredInt b) => new(a * b.Value);

    /// <summary>
    /// Integer division truncates toward zero, so -7 / 2 is -3, and a zero divisor throws
    /// DivideByZeroException.
    /// </summary>
    public static SecuredInt operator /(SecuredInt a, SecuredInt b) => new(a.Value / b.Value);
    public static SecuredInt operator /(SecuredInt a, int b) => new(a.Value / b);
    public static SecuredInt operator /(int a, SecuredInt b) => new(a / b.Value);

    public static bool operator >(SecuredInt a, SecuredInt b) => a.Value > b.Value;
    public static bool operator >(SecuredInt a, int b) => a.Value > b;
    public static bool operator >(int a, SecuredInt b) => a > b.Value;

    public static bool operator >=(SecuredInt a, SecuredInt b) => a.Value >= b.Value;
    public static bool operator >=(SecuredInt a, int b) => a.Value >= b;
    public static bool operator >=(int a, SecuredInt b) => a >= b.Value;

    public static bool operator <(SecuredInt a, SecuredInt b) => a.Value < b.Value;
    public static bool operator <(SecuredInt a, int b) => a.Value < b;
    public static bool operator <(int a, SecuredInt b) => a < b.Value;

    public static bool operator <=(SecuredInt a, SecuredInt b) => a.Value <= b.Value;
    public static bool operator <=(SecuredInt a, int b) => a.Value <= b;
    public static bool operator <=(int a, SecuredInt b) => a <= b.Value;

    /// <summary>
    /// Serves both prefix and postfix forms; the variable receives a new amount, so its key is
    /// redrawn even though the number moves by just one.
    /// </summary>
    public static SecuredInt operator ++(SecuredInt a) => new(a.Value + 1);

    public static SecuredInt operator --(SecuredInt a) => new(a.Value - 1);

    /// <summary>
    /// Compares decoded numbers, since the fields may differ: 5 is stored as 9 under key 12 but as
    /// 6 under key 3.
    /// </summary>
    public static bool operator ==(SecuredInt a, SecuredInt b) => a.Value == b.Value;

    public static bool operator !=(SecuredInt a, SecuredInt b) => a.Value != b.Value;

    public static bool operator ==(SecuredInt a, int b) => a.Value == b;

    public static bool operator ==(int a, SecuredInt b) => a == b.Value;

    public static bool operator !=(SecuredInt a, int b) => a.Value != b;

    public static bool operator !=(int a, SecuredInt b) => a != b.Value;

    public static SecuredInt Max(SecuredInt a, SecuredInt b) => a > b ? a : b;

    /// <summary>
    /// On a tie this returns a, while Max returns b; the numbers match, but the key carried along
    /// may not.
    /// </summary>
    public static SecuredInt Min(SecuredInt a, SecuredInt b) => a > b ? b : a;

    public static SecuredInt Clamp(SecuredInt value, SecuredInt min, SecuredInt max) =>
        value < min ? min : value > max ? max : value;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    public string ToString(string? format) => Value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// A null provider means the current culture, whereas the overloads without a provider stay
    /// invariant.
    /// </summary>
    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    public override int GetHashCode() => Value.GetHashCode();

    public bool Equals(SecuredInt other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is SecuredInt other && Equals(other);

    public int CompareTo(SecuredInt other) => Value.CompareTo(other.Value);
}
