/*
 * Picks a unit by computing a table index from the decimal exponent, leaving amounts below 10^15,
 * infinities and NaN to Unit0, whose first five entries also open this table.
 */
using System.Globalization;

namespace PetBastion.Kitbase;

/// <summary>
/// The scientific units: "", K, M, B, T below 10^15, then e15, e16, … by the amount's decimal exponent.
/// </summary>
public static class Unit1
{
    public const int Count = 304;

    private static readonly SecuredDouble.Unit[] units = Build();

    public static IReadOnlyList<SecuredDouble.Unit> Units => units;

    public static SecuredDouble.Unit Find(double v)
    {
        double a = Math.Abs(v);
        if (!double.IsFinite(a) || a < 1e15)
            return Unit0.Find(v);
        int e = (int)Math.Floor(Math.Log10(a));
        // Entry i stands for 10^(i + 10), so 2.5e17 takes entry 7, e17. The minimum of 5 keeps a
        // logarithm rounded below 15 from selecting T.
        int i = Math.Max(e - 10, 5);
        return i < Count ? units[i] : Unit0.VeryBig;
    }

    private static SecuredDouble.Unit[] Build()
    {
        var table = new SecuredDouble.Unit[Count];
        for (int i = 0; i < 5; i++)
            table[i] = Unit0.Units[i];
        for (int i = 5; i < Count; i++)
            table[i] = new SecuredDouble.Unit(i + 10, "e" + (i + 10).ToString(CultureInfo.InvariantCulture));
        return table;
    }
}
