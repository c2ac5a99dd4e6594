using System.Globalization;

namespace PetBastion.Kitbase;

/// <summary>
/// The number type of every amount (coins, gems, prices, hit points, damage): a double that is never
/// held in plain form, with the game's big-number text.
/// </summary>
/// <remarks>
/// Encoding: <c>masked</c> is the double whose bits are <c>bits(value) XOR key</c>, and reading is
/// <c>bits(masked) XOR key</c>. Each construction draws a fresh key from a process-wide stream seeded
/// by <see cref="staticKey"/>, so equal amounts look different in memory. When a key would make
/// <c>masked</c> a NaN, an infinity, a zero or a subnormal, the next key is derived from it and tried
/// instead; the stored <c>masked</c> is therefore always a normal finite double, a plain JSON number
/// that survives any reader bit for bit. Reading needs only the stored pair, never the stream, so a pair
/// saved by one run reads back identically in the next.
/// </remarks>
[Serializable]
public readonly struct SecuredDouble : IEquatable<SecuredDouble>, IComparable<SecuredDouble>, IFormattable
{
    /// <summary>Seed of the key stream (the stream is what masks; nothing reads this back).</summary>
    internal static readonly long staticKey = 0x5EC7_B0A5_71C4_2D19;

    private static Func<double, Unit> unitFinder = Unit0.Find;

    [SerializeField]
    private readonly long key;

    [SerializeField]
    private readonly double masked;

    public SecuredDouble(double value)
    {
        long k = MaskKeys.Next();
        long m = BitConverter.DoubleToInt64Bits(value) ^ k;
        while (!IsNormal(m))
        {
            k = MaskKeys.After(k);
            m = BitConverter.DoubleToInt64Bits(value) ^ k;
        }
        key = k;
        masked = BitConverter.Int64BitsToDouble(m);
    }

    /// <summary>The held value, exactly as it was given.</summary>
    public double Value => BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(masked) ^ key);

    public static implicit operator SecuredDouble(double value) => new(value);

    public static implicit operator double(SecuredDouble value) => value.Value;

    // Mixed operands get their own overloads: with implicit conversions both ways, 'amount + 5' would otherwise be ambiguous.
    public static SecuredDouble operator +(SecuredDouble a, SecuredDouble b) => new(a.Value + b.Value);
    public static SecuredDouble operator +(SecuredDouble a, int b) => new(a.Value + b);
    public static SecuredDouble operator +(int a, SecuredDouble b) => new(a + b.Value);
    public static SecuredDouble operator +(SecuredDouble a, long b) => new(a.Value + b);
    public static SecuredDouble operator +(long a, SecuredDouble b) => new(a + b.Value);
    public static SecuredDouble operator +(SecuredDouble a, float b) => new(a.Value + b);
    public static SecuredDouble operator +(float a, SecuredDouble b) => new(a + b.Value);
    public static SecuredDouble operator +(SecuredDouble a, double b) => new(a.Value + b);
    public static SecuredDouble operator +(double a, SecuredDouble b) => new(a + b.Value);

    public static SecuredDouble operator -(SecuredDouble a, SecuredDouble b) => new(a.Value - b.Value);
    public static SecuredDouble operator -(SecuredDouble a, int b) => new(a.Value - b);
    public static SecuredDouble operator -(int a, SecuredDouble b) => new(a - b.Value);
    public static SecuredDouble operator -(SecuredDouble a, long b) => new(a.Value - b);
    public static SecuredDouble operator -(long a, SecuredDouble b) => new(a - b.Value);
    public static SecuredDouble operator -(SecuredDouble a, float b) => new(a.Value - b);
    public static SecuredDouble operator -(float a, SecuredDouble b) => new(a - b.Value);
    public static SecuredDouble operator -(SecuredDouble a, double b) => new(a.Value - b);
    public static SecuredDouble operator -(double a, SecuredDouble b) => new(a - b.Value);

    public static SecuredDouble operator *(SecuredDouble a, SecuredDouble b) => new(a.Value * b.Value);
    public static SecuredDouble operator *(SecuredDouble a, int b) => new(a.Value * b);
    public static SecuredDouble operator *(int a, SecuredDouble b) => new(a * b.Value);
    public static SecuredDouble operator *(SecuredDouble a, long b) => new(a.Value * b);
    public static SecuredDouble operator *(long a, SecuredDouble b) => new(a * b.Value);
    public static SecuredDouble operator *(SecuredDouble a, float b) => new(a.Value * b);
    public static SecuredDouble operator *(float a, SecuredDouble b) => new(a * b.Value);
    public static SecuredDouble operator *(SecuredDouble a, double b) => new(a.Value * b);
    public static SecuredDouble operator *(double a, SecuredDouble b) => new(a * b.Value);

    public static SecuredDouble operator /(SecuredDouble a, SecuredDouble b) => new(a.Value / b.Value);
    public static SecuredDouble operator /(SecuredDouble a, int b) => new(a.Value / b);
    public static SecuredDouble operator /(int a, SecuredDouble b) => new(a / b.Value);
    public static SecuredDouble operator /(SecuredDouble a, long b) => new(a.Value / b);
    public static SecuredDouble operator /(long a, SecuredDouble b) => new(a / b.Value);
    public static SecuredDouble operator /(SecuredDouble a, float b) => new(a.Value / b);
    public static SecuredDouble operator /(float a, SecuredDouble b) => new(a / b.Value);
    public static SecuredDouble operator /(SecuredDouble a, double b) => new(a.Value / b);
    public static SecuredDouble operator /(double a, SecuredDouble b) => new(a / b.Value);

    public static bool operator >(SecuredDouble a, SecuredDouble b) => a.Value > b.Value;
    public static bool operator >(SecuredDouble a, int b) => a.Value > b;
    public static bool operator >(int a, SecuredDouble b) => a > b.Value;
    public static bool operator >(SecuredDouble a, long b) => a.Value > b;
    public static bool operator >(long a, SecuredDouble b) => a > b.Value;
    public static bool operator >(SecuredDouble a, float b) => a.Value > b;
    public static bool operator >(float a, SecuredDouble b) => a > b.Value;
    public static bool operator >(SecuredDouble a, double b) => a.Value > b;
    public static bool operator >(double a, SecuredDouble b) => a > b.Value;

    public static bool operator >=(SecuredDouble a, SecuredDouble b) => a.Value >= b.Value;
    public static bool operator >=(SecuredDouble a, int b) => a.Value >= b;
    public static bool operator >=(int a, SecuredDouble b) => a >= b.Value;
    public static bool operator >=(SecuredDouble a, long b) => a.Value >= b;
    public static bool operator >=(long a, SecuredDouble b) => a >= b.Value;
    public static bool operator >=(SecuredDouble a, float b) => a.Value >= b;
    public static bool operator >=(float a, SecuredDouble b) => a >= b.Value;
    public static bool operator >=(SecuredDouble a, double b) => a.Value >= b;
    public static bool operator >=(double a, SecuredDouble b) => a >= b.Value;

    public static bool operator <(SecuredDouble a, SecuredDouble b) => a.Value < b.Value;
    public static bool operator <(SecuredDouble a, int b) => a.Value < b;
    public static bool operator <(int a, SecuredDouble b) => a < b.Value;
    public static bool operator <(SecuredDouble a, long b) => a.Value < b;
    public static bool operator <(long a, SecuredDouble b) => a < b.Value;
    public static bool operator <(SecuredDouble a, float b) => a.Value < b;
    public static bool operator <(float a, SecuredDouble b) => a < b.Value;
    public static bool operator <(SecuredDouble a, double b) => a.Value < b;
    public static bool operator <(double a, SecuredDouble b) => a < b.Value;

    public static bool operator <=(SecuredDouble a, SecuredDouble b) => a.Value <= b.Value;
    public static bool operator <=(SecuredDouble a, int b) => a.Value <= b;
    public static bool operator <=(int a, SecuredDouble b) => a <= b.Value;
    public static bool operator <=(SecuredDouble a, long b) => a.Value <= b;
    public static bool operator <=(long a, SecuredDouble b) => a <= b.Value;
    public static bool operator <=(SecuredDouble a, float b) => a.Value <= b;
    public static bool operator <=(float a, SecuredDouble b) => a <= b.Value;
    public static bool operator <=(SecuredDouble a, double b) => a.Value <= b;
    public static bool operator <=(double a, SecuredDouble b) => a <= b.Value;

    /// <summary>The nearest whole number; halves go to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public SecuredDouble Round() => new(Math.Round(Value, MidpointRounding.ToEven));

    public SecuredDouble Floor() => new(Math.Floor(Value));

    public SecuredDouble Ceiling() => new(Math.Ceiling(Value));

    public SecuredDouble Ceil() => Ceiling();

    public SecuredDouble Pow(double p) => new(Math.Pow(Value, p));

    public static SecuredDouble Max(SecuredDouble a, SecuredDouble b) => a > b ? a : b;

    public static SecuredDouble Min(SecuredDouble a, SecuredDouble b) => a > b ? b : a;

    public static SecuredDouble Clamp(SecuredDouble value, SecuredDouble min, SecuredDouble max) =>
        value < min ? min : value > max ? max : value;

    // ---- text ----

    /// <summary>The amount as the player sees it: 1234 → "1.23K", 1500000 → "1.5M".</summary>
    public string FormattedString => ToString(FindUnit(), "0.##");

    /// <summary>
    /// <paramref name="sign"/> followed by <see cref="FormattedString"/>, made as one string ("-1.23K" for a
    /// damage number) instead of three.
    /// </summary>
    public string SignedFormattedString(char sign)
    {
        Span<char> text = stackalloc char[64];
        text[0] = sign;
        if (!TryFormatFormatted(text[1..], out int n))
            return sign + FormattedString;
        return new string(text[..(1 + n)]);
    }

    /// <summary>Writes <see cref="FormattedString"/> into <paramref name="destination"/>; false when it does not fit.</summary>
    public bool TryFormatFormatted(Span<char> destination, out int written)
    {
        written = 0;
        double v = Value;
        if (!double.IsFinite(v))
            return TryCopy("Infinity or NaN", destination, ref written);
        var unit = FindUnit();
        if (!(v / Math.Pow(10, unit.exponent)).TryFormat(destination, out int n, "0.##", CultureInfo.InvariantCulture))
            return false;
        // As ToString: a tiny negative amount rounds to zero, and the player sees 0, not "-0".
        if (n == 2 && destination[0] == '-' && destination[1] == '0')
        {
            destination[0] = '0';
            n = 1;
        }
        written = n;
        return TryCopy(unit.name, destination, ref written);
    }

    private static bool TryCopy(string text, Span<char> destination, ref int written)
    {
        if (!text.AsSpan().TryCopyTo(destination[written..]))
            return false;
        written += text.Length;
        return true;
    }

    /// <summary>As <see cref="FormattedString"/> without decimals.</summary>
    public string RoundedString => ToString(FindUnit(), "0.");

    public Unit FindUnit() => unitFinder(Value);

    /// <summary>
    /// The value divided by 10^exponent, written with <paramref name="format"/> (invariant culture,
    /// so every machine shows the same text), followed by the unit's name.
    /// </summary>
    public string ToString(Unit unit, string format)
    {
        double v = Value;
        if (!double.IsFinite(v))
            return "Infinity or NaN";
        string text = (v / Math.Pow(10, unit.exponent)).ToString(format, CultureInfo.InvariantCulture);
        // A tiny negative amount rounds to zero; the player sees 0, not "-0".
        if (text == "-0")
            text = "0";
        return text + unit.name;
    }

    /// <summary>Selects the unit table for every amount: 0 for K/M/B/T/aa…, anything else for e15, e16….</summary>
    public static void SetUnit(int u) => unitFinder = u == 0 ? Unit0.Find : Unit1.Find;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    public string ToString(string? format) => Value.ToString(format, CultureInfo.InvariantCulture);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>Equal when the values are (the keys differ between equal amounts).</summary>
    public bool Equals(SecuredDouble other) => Value.Equals(other.Value);

    public override bool Equals(object? obj) => obj is SecuredDouble other && Equals(other);

    public int CompareTo(SecuredDouble other) => Value.CompareTo(other.Value);

    // A normal finite double: exponent field neither all zeros (zero, subnormal) nor all ones (NaN, infinity).
    private static bool IsNormal(long bits)
    {
        long exponent = (bits >> 52) & 0x7FF;
        return exponent != 0 && exponent != 0x7FF;
    }

    /// <summary>A unit of the big-number text: divide by 10^exponent and append the name.</summary>
    public readonly struct Unit : IEquatable<Unit>
    {
        public readonly int exponent;
        public readonly string name;

        public Unit(int exponent, string name)
        {
            this.exponent = exponent;
            this.name = name ?? "";
        }

        public bool Equals(Unit other) => exponent == other.exponent && string.Equals(name, other.name, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is Unit other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(exponent, name);

        public override string ToString() => name + " (1e" + exponent.ToString(CultureInfo.InvariantCulture) + ")";

        public static bool operator ==(Unit a, Unit b) => a.Equals(b);

        public static bool operator !=(Unit a, Unit b) => !a.Equals(b);
    }
}
