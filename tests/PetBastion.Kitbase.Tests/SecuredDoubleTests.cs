/*
 * Checks SecuredDouble as a number, as display text and as a stored value, with a shorter check of
 * SecuredInt, SecuredLong and SecuredFloat. The display tests go from an amount through its unit
 * to the formatted string. The storage tests write amounts through IPlayerPrefs and read them
 * back, or look at the two private fields by reflection, to show that the plain bits are not held
 * yet come back exactly. SetUnit and PrefsStore.Current are static settings, so a test sets them
 * before the calls that depend on them.
 */
using System;
using System.IO;
using System.Reflection;
using System.Text.Json;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

/// <summary>
/// Holds the same amount twice in the restart test, which also looks up "coin" by name in the saved
/// JSON.
/// </summary>
public sealed class Wallet
{
    public SecuredDouble coin;
    public SecuredDouble gem;
}

public sealed class SecuredDoubleTests : KitbaseTest
{
    /// <summary>
    /// The unit is chosen first, then the amount is scaled and rounded to at most two decimals,
    /// with trailing zeros dropped. 1234 becomes 1.234 and then 1.23K; 999999 already has K, so
    /// 999.999 rounds to 1000K and not to 1M. 2.675 must give 2.68 although the nearest double lies
    /// slightly below it, so rounding the exact binary value would fail.
    /// </summary>
    [Theory]
    // The worked examples.
    [InlineData(0.0, "", "0")]
    [InlineData(0.004, "", "0")]
    [InlineData(0.5, "", "0.5")]
    [InlineData(12.0, "", "12")]
    [InlineData(999.0, "", "999")]
    [InlineData(1000.0, "K", "1K")]
    [InlineData(1050.0, "K", "1.05K")]
    [InlineData(1234.0, "K", "1.23K")]
    [InlineData(-2500.0, "K", "-2.5K")]
    [InlineData(999999.0, "K", "1000K")]
    [InlineData(1500000.0, "M", "1.5M")]
    [InlineData(1e15, "aa", "1aa")]
    [InlineData(2.5e16, "aa", "25aa")]
    [InlineData(double.PositiveInfinity, "", "Infinity or NaN")]
    // Edges: rounding never moves to the next unit; halves away from zero; no "-0".
    [InlineData(999.999, "", "1000")]
    [InlineData(0.005, "", "0.01")]
    [InlineData(-0.004, "", "0")]
    [InlineData(2.675, "", "2.68")]
    [InlineData(double.NaN, "", "Infinity or NaN")]
    [InlineData(double.NegativeInfinity, "", "Infinity or NaN")]
    [InlineData(1e308, "dz", "100dz")]
    [InlineData(double.MaxValue, "dz", "179.77dz")]
    [InlineData(-1e-9, "", "0")]
    public void FormattedStringShowsTheAmountInItsUnit(double amount, string unit, string text)
    {
        // The sign passed to SignedFormattedString is put before whatever the amount shows, so
        // -2500 gives "--2.5K".
        var value = new SecuredDouble(amount);
        Assert.Equal(unit, value.FindUnit().name);
        Assert.Equal(text, value.FormattedString);
        // The one-string form for damage and coin numbers says the same after its sign.
        Assert.Equal("-" + text, value.SignedFormattedString('-'));
    }

    /// <summary>
    /// Halves go away from zero here, so 12.5 gives 13, while Round() would take it to 12. A small
    /// negative amount shows no minus sign.
    /// </summary>
    [Theory]
    [InlineData(1234.0, "1K")]
    [InlineData(1500.0, "2K")]
    [InlineData(12.5, "13")]
    [InlineData(-0.3, "0")]
    public void RoundedStringHasNoDecimals(double amount, string text) =>
        Assert.Equal(text, new SecuredDouble(amount).RoundedString);

    /// <summary>
    /// From 1e15 on, this table has an entry for each power of ten, not each third one: 2.5e16
    /// shows as 2.5e16, where the letter table shows 25aa. Below that the K to T units stay.
    /// </summary>
    [Theory]
    [InlineData(2.5e16, "2.5e16")]
    [InlineData(1e15, "1e15")]
    [InlineData(1.25e308, "1.25e308")]
    [InlineData(1234.0, "1.23K")]
    [InlineData(999e12, "999T")]
    public void TheScientificTableTakesOverFromTenToTheFifteen(double amount, string text)
    {
        // Must come before the formatting, since it selects the table that FormattedString reads.
        SecuredDouble.SetUnit(1);
        Assert.Equal(text, new SecuredDouble(amount).FormattedString);
    }

    /// <summary>
    /// Each entry is worth three more powers of ten, so entry 31 has exponent 93. The second letter
    /// starts at the first one and runs to z: aa to az fill entries 5 to 30, then comes bb, not ba.
    /// The b row has 25 entries, c 24 and d 23, which puts dz at 102 and ee at 103.
    /// </summary>
    [Theory]
    [InlineData(0, "", 0)]
    [InlineData(4, "T", 12)]
    [InlineData(5, "aa", 15)]
    [InlineData(30, "az", 90)]
    [InlineData(31, "bb", 93)]
    [InlineData(102, "dz", 306)]
    [InlineData(103, "ee", 309)]
    [InlineData(119, "eu", 357)]
    public void TheUnitTableRunsThroughLetterPairs(int entry, string name, int exponent)
    {
        Assert.Equal(Unit0.Count, Unit0.Units.Count);
        Assert.Equal(new SecuredDouble.Unit(exponent, name), Unit0.Units[entry]);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. A result of -0 for -0.5 would
    /// also pass, because 0.0 equals -0.0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.0)]
    [InlineData(1.5, 2.0)]
    [InlineData(-0.5, 0.0)]
    [InlineData(-1.5, -2.0)]
    [InlineData(2.5, 2.0)]
    [InlineData(3.5, 4.0)]
    [InlineData(-2.5, -2.0)]
    [InlineData(1562.5, 1562.0)]
    [InlineData(0.49999, 0.0)]
    [InlineData(2.6, 3.0)]
    [InlineData(-2.6, -3.0)]
    public void RoundTakesHalvesToTheEvenNeighbour(double amount, double rounded) =>
        Assert.Equal(rounded, new SecuredDouble(amount).Round().Value);

    [Fact]
    public void ArithmeticComparisonsAndHelpersWorkOnTheValues()
    {
        SecuredDouble a = 10;
        SecuredDouble b = 2.5;
        Assert.Equal(12.5, (a + b).Value);
        Assert.Equal(15.0, (a + 5).Value);
        Assert.Equal(15.0, (a * 1.5).Value);
        Assert.Equal(7.5, (10 - b).Value);
        Assert.Equal(4.0, (a / b).Value);
        // Division follows double, so dividing by zero gives infinity and does not throw.
        Assert.Equal(double.PositiveInfinity, (a / 0).Value);
        Assert.Equal(100.0, a.Pow(2).Value);
        // Floor goes down and Ceiling goes up, also below zero, so neither may simply cut off the
        // decimals.
        Assert.Equal(-3.0, new SecuredDouble(-2.5).Floor().Value);
        Assert.Equal(-2.0, new SecuredDouble(-2.5).Ceiling().Value);
        Assert.Equal(3.0, b.Ceil().Value);
        Assert.Equal(10.0, SecuredDouble.Max(a, b).Value);
        Assert.Equal(2.5, SecuredDouble.Min(a, b).Value);
        Assert.Equal(5.0, SecuredDouble.Clamp(a, 1, 5).Value);
        Assert.Equal(1.0, SecuredDouble.Clamp(-4, 1, 5).Value);
        Assert.True(a >= b && b <= a && a >= 10 && a > 9.5f);

        // Comparisons with NaN must be false in both directions. A >= written as "not less than"
        // would wrongly answer true here.
        SecuredDouble nan = double.NaN;
        Assert.False(nan >= a);
        Assert.False(nan <= a);
        Assert.False(a >= nan);
        Assert.False(a <= nan);
        Assert.False(nan > a || nan < a);
    }

    /// <summary>
    /// Amounts are given as raw bits because a double literal cannot name a NaN payload, and the
    /// test needs to tell such values apart.
    /// </summary>
    public static TheoryData<ulong> Bits() => new()
    {
        0x0000000000000000UL, // 0
        0x8000000000000000UL, // -0
        0x0000000000000001UL, // smallest subnormal
        0x000FFFFFFFFFFFFFUL, // largest subnormal
        0x800FFFFFFFFFFFFFUL, // negative subnormal
        0x7FF0000000000000UL, // +infinity
        0xFFF0000000000000UL, // -infinity
        0xFFF8000000000000UL, // the runtime's NaN
        0x7FF0000000000001UL, // a NaN with a payload
        (ulong)BitConverter.DoubleToInt64Bits(1e308),
        (ulong)BitConverter.DoubleToInt64Bits(double.MaxValue),
        (ulong)BitConverter.DoubleToInt64Bits(0.1),
        (ulong)BitConverter.DoubleToInt64Bits(-1234.5),
        (ulong)BitConverter.DoubleToInt64Bits(500),
    };

    /// <summary>
    /// Saves a wallet through one store and reads it through a second one on the same file, as a
    /// restarted game would.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bits))]
    public void TheStoredPairReadsBackBitForBitAfterARestart(ulong bits)
    {
        double amount = BitConverter.Int64BitsToDouble((long)bits);
        // A new folder for each case keeps cases from reading each other's file.
        string dir = Path.Combine(Path.GetTempPath(), "pb-kitbase-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "prefs.json");
        try
        {
            Directory.CreateDirectory(dir);
            // Set before the first IPlayerPrefs call, so that the wallet goes to this file.
            PrefsStore.Current = new PrefsStore(new FilePrefsBackend(file));
            IPlayerPrefs.Set("GAMEDATA", new Wallet { coin = amount, gem = amount });
            // Must run before the store is replaced, because the second store has just the file to
            // read from.
            IPlayerPrefs.Save();

            // The masked form is always a plain JSON number.
            using (var doc = JsonDocument.Parse(IPlayerPrefs.GetString("GAMEDATA")))
                Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("coin").GetProperty("masked").ValueKind);

            // A later process: a new store on the same file, with the key stream somewhere else entirely.
            for (int i = 0; i < 10; i++)
                _ = new SecuredDouble(i);
            PrefsStore.Current = new PrefsStore(new FilePrefsBackend(file));
            var read = IPlayerPrefs.Get<Wallet>("GAMEDATA");

            Assert.NotNull(read);
            // Compared as bits, since a comparison of doubles would accept 0 for -0 and one NaN
            // for another.
            Assert.Equal(bits, (ulong)BitConverter.DoubleToInt64Bits(read.coin.Value));
            Assert.Equal(bits, (ulong)BitConverter.DoubleToInt64Bits(read.gem.Value));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void NoFieldEverHoldsThePlainBitPatternAndMaskedIsAlwaysNormal()
    {
        var fields = typeof(SecuredDouble).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // A further instance field fails here, so whoever adds one must consider whether it holds
        // the plain amount.
        Assert.Equal(2, fields.Length);

        var rng = new Random(7);
        // The first 1000 amounts are the whole numbers 0 to 999, the rest are fractions scaled by
        // 10^-5 to 10^29. Four special bit patterns are then put at random places.
        var amounts = new double[20000];
        for (int i = 0; i < amounts.Length; i++)
            amounts[i] = i < 1000 ? i : rng.NextDouble() * Math.Pow(10, rng.Next(-5, 30));
        foreach (ulong bits in new ulong[] { 0x8000000000000000UL, 1, 0x7FF0000000000000UL, 0xFFF8000000000000UL })
            amounts[rng.Next(amounts.Length)] = BitConverter.Int64BitsToDouble((long)bits);

        foreach (double amount in amounts)
        {
            long plain = BitConverter.DoubleToInt64Bits(amount);
            // Boxed once, so that reflection and the final read look at the same key and masked.
            object boxed = new SecuredDouble(amount);
            foreach (var f in fields)
            {
                // Brings both fields to raw bits for the comparison. A field of another type stops
                // the test, as it could not be checked.
                long held = f.GetValue(boxed) switch
                {
                    long l => l,
                    double d => BitConverter.DoubleToInt64Bits(d),
                    var other => throw new InvalidOperationException("unexpected field " + f.Name + ": " + other),
                };
                Assert.NotEqual(plain, held);
                // Masked is always a normal finite double (never NaN, infinity, zero or subnormal).
                if (f.FieldType == typeof(double))
                    Assert.True(double.IsNormal((double)f.GetValue(boxed)!));
            }
            Assert.Equal(plain, BitConverter.DoubleToInt64Bits(((SecuredDouble)boxed).Value));
        }
    }

    /// <summary>
    /// Each construction takes another key, so two equal amounts differ in their fields, while
    /// Equals and GetHashCode go by the value.
    /// </summary>
    [Fact]
    public void EqualAmountsLookDifferentInMemory()
    {
        // Found by its name, so renaming the private field breaks this test.
        var keyField = typeof(SecuredDouble).GetField("key", BindingFlags.Instance | BindingFlags.NonPublic)!;
        object a = new SecuredDouble(500);
        object b = new SecuredDouble(500);
        Assert.NotEqual(keyField.GetValue(a), keyField.GetValue(b));
        Assert.Equal((SecuredDouble)a, (SecuredDouble)b);
        // The hash must match that of the plain double; a hash of the fields would differ between
        // equal amounts.
        Assert.Equal(a.GetHashCode(), 500.0.GetHashCode());
    }

    private sealed class Siblings
    {
        public SecuredFloat f;
        public SecuredInt i;
        public SecuredLong l;
    }

    [Fact]
    public void TheSiblingTypesKeepTheirValuesThroughOperatorsAndTheStore()
    {
        SecuredInt i = 5;
        i++;
        Assert.True(i == 6);
        Assert.True(i != new SecuredInt(5));
        // SecuredInt converts to SecuredLong without a cast; i is 6 by now, so l is 5 after the
        // decrement.
        SecuredLong l = i;
        l--;
        Assert.Equal(5L, l.Value);
        // A double cannot hold long.MaxValue exactly, so this fails if the value passes through
        // one.
        Assert.Equal(long.MaxValue, new SecuredLong(long.MaxValue).Value);
        SecuredFloat f = 1.5f;
        Assert.Equal(2.25f, f.Pow(2).Value);
        Assert.Equal(3f, (f * 2).Value);

        IPlayerPrefs.Set("S", new Siblings { f = float.NaN, i = int.MinValue, l = -7 });
        var read = IPlayerPrefs.Get<Siblings>("S")!;
        Assert.True(float.IsNaN(read.f.Value));
        Assert.Equal(int.MinValue, read.i.Value);
        Assert.Equal(-7L, read.l.Value);
        // A plain NaN field is saved as the string "NaN"; the secured float must be saved in a
        // form that does not show it.
        Assert.DoesNotContain("NaN", IPlayerPrefs.GetString("S"), StringComparison.Ordinal);
    }
}
