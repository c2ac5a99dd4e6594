/*
 * Checks that AmountTexts.Show puts a sign and an amount into a TextMesh exactly as
 * SecuredDouble.FormattedString would spell it, without allocating. The formatted string serves as
 * the reference for chosen values and for a sweep through both unit tables, and a byte count
 * covers repeated updates.
 */
using System;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class AmountTextTests : GameTest
{
    /// <summary>
    /// Two decimals at most, with trailing zeros dropped; a negative amount that rounds to zero
    /// loses its minus.
    /// </summary>
    public static TheoryData<double, string> Amounts => new()
    {
        { 0, "0" },
        { 33, "33" },
        { 999.994, "999.99" },
        { 1234, "1.23K" },
        { 36e9, "36B" },
        { -0.001, "0" },
        { -2500, "-2.5K" },
        { double.PositiveInfinity, "Infinity or NaN" },
        { double.NaN, "Infinity or NaN" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void AWrittenAmountReadsAsItsBigNumberText(double value, string expected)
    {
        var amount = new SecuredDouble(value);
        Assert.Equal(expected, amount.FormattedString);
        var mesh = new GameObject("number").AddComponent<TextMesh>();
        // The sign is put in front whatever the amount's own sign, so -2500 with a minus reads
        // "--2.5K".
        foreach (char sign in "-+")
        {
            AmountTexts.Show(mesh, sign, amount);
            Assert.Equal(sign + amount.FormattedString, mesh.Chars.ToString());
            Assert.Equal(sign + amount.FormattedString, mesh.text);
        }
    }

    [Fact]
    public void EveryUnitOfBothTablesReadsTheSame()
    {
        var mesh = new GameObject("number").AddComponent<TextMesh>();
        try
        {
            for (int table = 0; table < 2; table++)
            {
                SecuredDouble.SetUnit(table);
                // Ends at 308 because 1.23456e308 still fits in a double.
                for (int e = -4; e <= 308; e++)
                {
                    var amount = new SecuredDouble(1.23456 * Math.Pow(10, e));
                    AmountTexts.Show(mesh, '-', amount);
                    Assert.Equal("-" + amount.FormattedString, mesh.Chars.ToString());
                }
            }
        }
        finally
        {
            // The unit table is static, so it must be restored even when an assertion fails.
            SecuredDouble.SetUnit(0);
        }
    }

    [Fact]
    public void ARisingDamageNumberShowsEachNewSumWithoutMakingAString()
    {
        var mesh = new GameObject("number").AddComponent<TextMesh>();
        // A first call outside the measurement absorbs one-time allocations.
        AmountTexts.Show(mesh, '-', new SecuredDouble(1));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            AmountTexts.Show(mesh, '-', new SecuredDouble(1000 + i * 37.5));
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, used + " bytes allocated by 200 new sums");
        // The last sum is 1000 + 199 * 37.5 = 8462.5. The text is read only after measuring, as it
        // may create a string.
        Assert.Equal("-8.46K", mesh.text);

        // A string set afterwards is what is drawn, not the old characters.
        mesh.text = "+1";
        Assert.Equal("+1", mesh.Chars.ToString());
    }
}
