namespace PetBastion.Kitbase;

/// <summary>
/// The big-number units in use: "", K, M, B, T, then the letter pairs aa, ab, … az, bb, … bz, cc, …
/// up to eu; entry i divides by 10^(3i).
/// </summary>
public static class Unit0
{
    public const int Count = 120;

    private static readonly SecuredDouble.Unit[] units = Build();

    /// <summary>The unit of amounts below 0.001 (and of zero).</summary>
    public static readonly SecuredDouble.Unit Zero = new(0, "");

    /// <summary>Beyond the table (no finite double gets here).</summary>
    public static readonly SecuredDouble.Unit VeryBig = new(0, "(VeryBIG)");

    public static IReadOnlyList<SecuredDouble.Unit> Units => units;

    public static SecuredDouble.Unit Find(double v)
    {
        int q = ThousandsIndex(v);
        if (q < 0)
            return Zero;
        if (q >= Count)
            return VeryBig;
        return units[q];
    }

    /// <summary>
    /// floor(log10|v|) divided by 3, truncated toward zero; negative for |v| below 0.001 and for zero,
    /// infinities and NaN (which all take the zero unit).
    /// </summary>
    internal static int ThousandsIndex(double v)
    {
        double a = Math.Abs(v);
        if (a == 0 || !double.IsFinite(a))
            return -1;
        int e = (int)Math.Floor(Math.Log10(a));
        int q = e / 3;
        return 3 * q < 0 ? -1 : q;
    }

    private static SecuredDouble.Unit[] Build()
    {
        var table = new SecuredDouble.Unit[Count];
        string[] first = { "", "K", "M", "B", "T" };
        for (int i = 0; i < first.Length; i++)
            table[i] = new SecuredDouble.Unit(3 * i, first[i]);
        int n = first.Length;
        for (char a = 'a'; a <= 'z' && n < Count; a++)
        {
            for (char b = a; b <= 'z' && n < Count; b++)
            {
                table[n] = new SecuredDouble.Unit(3 * n, new string(new[] { a, b }));
                n++;
            }
        }
        return table;
    }
}
