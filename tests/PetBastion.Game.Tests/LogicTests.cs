/*
 * Pins the numbers the game's rules produce: level formulas, pet and upgrade prices, rewards, and
 * the limits of levels and wallets. The constructor registers the theme first, because bonuses and
 * prices are also read from its sprites. A table drives the main theory, and smaller tests then
 * isolate one rule each, such as rounding, single precision or a cap. The closing tests push
 * levels to their top and feed wallets infinite, negative and NaN amounts.
 */
using System;
using System.Collections.Generic;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Rules;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class LogicTests : GameTest
{
    public LogicTests()
    {
        // xUnit builds a new instance for each case, so the theme is registered again before every
        // row that reads ThemeResource.Instance[0].
        DataTestKit.RegisterTheme();
    }

    // L, tower damage, zombie hp at waves 0 / 1 / 5, boss hp, zombie damage, boss damage, speed,
    // bonus at waves 0 / 3, boss bonus, base hp, damage ratio, pet price, pet bonus.
    public static IEnumerable<object[]> LevelTable()
    {
        yield return new object[] { 0, 100d, 200d, 200d, 200d, 120000d, 12d, 100d, 1d, 2d, 3d, 200d, 1000d, 1d, 100d, 25d };
        yield return new object[] { 1, 200d, 340d, 342d, 350d, 204000d, 14d, 110d, 1.0099999904632568, 5d, 6d, 400d, 1300d, 1.6, 250d, 50d };
        yield return new object[] { 2, 400d, 578d, 585d, 612d, 346800d, 15d, 121d, 1.0200999975204468, 10d, 13d, 800d, 1690d, 2.56, 625d, 100d };
        // Boss hit points match the unrounded zombie figure: 200 × 1.7³ is 982.6, and 982.6 × 600
        // is 589560, while the rounded 983 would give 589800. The price 1562 is 1562.5 after
        // rounding.
        yield return new object[] { 3, 800d, 983d, 1000d, 1072d, 589560d, 17d, 133d, 1.0303009748458862, 20d, 26d, 1600d, 2197d, 4.096, 1562d, 200d };
        yield return new object[] { 4, 1600d, 1670d, 1710d, 1876d, 1002252d, 18d, 146d, 1.0406039953231812, 40d, 52d, 3200d, 2856d, 6.5536, 3906d, 400d };
        yield return new object[] { 5, 3200d, 2840d, 2924d, 3283d, 1703828d, 20d, 161d, 1.051010012626648, 80d, 104d, 6400d, 3713d, 10.48576, 9766d, 800d };
        yield return new object[] { 10, 102400d, 40320d, 42755d, 53878d, 24191927d, 32d, 259d, 1.1046220064163208, 2560d, 3328d, 204800d, 13786d, 109.9511627776, 953674d, 25600d };
        // By this level 1.01 to the power of 20 is about 1.22, so the speed column shows the cap
        // instead.
        yield return new object[] { 20, 104857600d, 8128463d, 9140126d, 14514128d, 4877077688d, 84d, 673d, 1.2000000476837158, 2621440d, 3407872d, 209715200d, 190050d, 12089.258196146, 9094947018d, 26214400d };
    }

    [Theory]
    [MemberData(nameof(LevelTable))]
    public void Level_functions_give_the_worked_values(
        int level, double towerDamage, double hp0, double hp1, double hp5, double bossHp, double damage, double bossDamage,
        double speed, double bonus0, double bonus3, double bossBonus, double baseHp, double ratioDamage, double cost, double bonusBase)
    {
        Assert.Equal(towerDamage, Logic.GetTowerDamage(level).Value);
        Assert.Equal(hp0, Logic.GetZombieHp(level, 0).Value);
        Assert.Equal(hp1, Logic.GetZombieHp(level, 1).Value);
        Assert.Equal(hp5, Logic.GetZombieHp(level, 5).Value);
        Assert.Equal(bossHp, Logic.GetZombieBossHp(level).Value);
        Assert.Equal(damage, Logic.GetZombieDamage(level).Value);
        Assert.Equal(bossDamage, Logic.GetZombieBossDamage(level).Value);
        // The cast widens a float, which exposes its stored value; that is why the table holds
        // 1.0099999904632568 where 1.01 might be expected. Typing the short decimal there would
        // fail this exact comparison.
        Assert.Equal(speed, (double)Logic.GetZombieSpeed(level));
        Assert.Equal(bonus0, Logic.GetZombieBonus(level, 0).Value);
        Assert.Equal(bonus3, Logic.GetZombieBonus(level, 3).Value);
        Assert.Equal(bossBonus, Logic.GetZombieBossBonus(level).Value);
        Assert.Equal(baseHp, Logic.GetHp(level).Value);
        // The ratios carry the full double result; the worked values are shortened.
        Assert.Equal(ratioDamage, Logic.GetRatioDamage(level).Value, 1e-12 * ratioDamage);
        Assert.Equal(cost, Logic.GetCostTower(level).Value);
        // The income ratio has no column of its own. It doubles with each level, and powers of two
        // are exact in a double, so no tolerance is needed.
        Assert.Equal(Math.Pow(2, level), Logic.GetRatioIncome(level).Value);

        // Sprites are indexed by the same level as the formulas, so a pet's price has to agree
        // whichever way it is read.
        var expression = ThemeResource.Instance[0].sprites[level];
        Assert.Equal(bonusBase, expression.bonusBase.Value);
        Assert.Equal(cost, expression.costBase.Value);
    }

    [Theory]
    // rate, then the price of levels 0, 1, 3, 5 after that many purchases.
    [InlineData(0, 100, 250, 1562, 9766)]
    [InlineData(1, 105, 264, 1681, 10706)]
    [InlineData(2, 110, 279, 1811, 11747)]
    [InlineData(5, 126, 331, 2273, 15604)]
    [InlineData(10, 162, 445, 3371, 25535)]
    [InlineData(20, 276, 843, 7887, 73826)]
    public void Pet_prices_rise_with_each_purchase_as_worked(int rate, double l0, double l1, double l3, double l5)
    {
        // GetCost is given the base price and the purchase count, so a fresh record is enough. A
        // count of 0 leaves the base price as it is. Dearer pets climb faster: after 20 purchases
        // level 0 goes from 100 to 276, under three times, while level 5 goes from 9766 to 73826,
        // over seven times.
        var data = new GameData();
        Assert.Equal(l0, data.GetCost(Logic.GetCostTower(0), rate).Value);
        Assert.Equal(l1, data.GetCost(Logic.GetCostTower(1), rate).Value);
        Assert.Equal(l3, data.GetCost(Logic.GetCostTower(3), rate).Value);
        Assert.Equal(l5, data.GetCost(Logic.GetCostTower(5), rate).Value);
    }

    [Fact]
    public void Halves_round_to_the_even_neighbour()
    {
        // Rounding halves away from zero would give 1563, 13 and 3 in the first three checks. The
        // last value is no half and goes to the nearest whole number under either rule.
        Assert.Equal(1562d, Logic.GetCostTower(3).Value); // 1562.5
        Assert.Equal(12d, Logic.GetZombieDamage(0).Value); // 12.5
        Assert.Equal(2d, Logic.GetZombieBonus(0, 0).Value); // 2.5
        Assert.Equal(3d, Logic.GetZombieBonus(0, 1).Value); // 2.75
    }

    [Fact]
    public void Zombie_hp_uses_the_single_precision_wave_step()
    {
        // 1.7 + 0.01f is 1.7099999997764825; 800 × that / 4 is 341.99999995..., which rounds to 342.
        Assert.Equal(342d, Logic.GetZombieHp(1, 1).Value);
    }

    [Fact]
    public void Zombie_speed_is_single_precision_and_capped()
    {
        // Level 18 is the last one below the cap: 1.01 to the power of 19 is already about 1.208.
        // The capped value is 1.2 as a float, widened to double.
        Assert.Equal(1.1961473226547241, (double)Logic.GetZombieSpeed(18));
        Assert.Equal(1.2000000476837158, (double)Logic.GetZombieSpeed(19));
        Assert.Equal(1.2000000476837158, (double)Logic.GetZombieSpeed(60));
    }

    /// <summary>
    /// The damage price climbs by 5 a level from 10 and stops at 25 from level 3. The other two
    /// stay at 10 up to level 40 and are 15 at 41, so the last two rows sit on either side of that
    /// step.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10, 10)]
    [InlineData(1, 10, 10, 15)]
    [InlineData(2, 10, 10, 20)]
    [InlineData(3, 10, 10, 25)]
    [InlineData(40, 10, 10, 25)]
    [InlineData(41, 15, 15, 25)]
    public void Gem_upgrade_prices(int level, double hp, double income, double damage)
    {
        Assert.Equal(hp, Logic.GetGemUpgradeHP(level).Value);
        Assert.Equal(income, Logic.GetGemUpgradeIncome(level).Value);
        Assert.Equal(damage, Logic.GetGemUpgradeDamage(level).Value);
        Assert.Equal(200d, Logic.GetGemUpgradeTurret(level).Value);
    }

    [Fact]
    public void Fixed_rewards_and_prices()
    {
        Assert.Equal(40d, Logic.GetGemWinBonus(7).Value);
        Assert.Equal(10d, Logic.GetGemLoseBonus(7).Value);
        Assert.Equal(100000000d, Logic.GetCoinAutoBuy().Value);
        // Shot damage: level-2 pet with damage level 1 is 400 × 1.6, not rounded.
        Assert.Equal(640d, (Logic.GetTowerDamage(2) * Logic.GetRatioDamage(1)).Value, 1e-9);
        // This is 1.6 × 1.6 as doubles give it, compared exactly, so a ratio rounded to 2.56 would
        // fail.
        Assert.Equal(2.5600000000000005, Logic.GetRatioDamage(2).Value);
    }

    [Fact]
    public void An_expression_outside_the_first_theme_prices_as_index_minus_one()
    {
        var stranger = new SquareExpression();
        Assert.Equal(-1, stranger.Index);
        // One step below level 0 divides by the growth factors: 100 / 2.5 is 40, and 25 / 2 is
        // 12.5, which rounds to the even 12.
        Assert.Equal(40d, stranger.costBase.Value);
        Assert.Equal(12d, stranger.bonusBase.Value);
    }

    [Fact]
    public void No_level_a_record_can_hold_overflows_a_formula()
    {
        // The damage price once went negative past int overflow, and spending it paid out gems.
        Assert.Equal(25d, Logic.GetGemUpgradeDamage(int.MaxValue).Value);
        Assert.Equal(25d, Logic.GetGemUpgradeDamage(Logic.MaxUpgradeLevel).Value);
        Assert.True(new GameData { level = int.MaxValue }.CurrentExpMax > 0);
        // The experience needed grows with the square of the level, here 5 × level × level at the
        // highest player level.
        Assert.Equal(5 * Logic.MaxPlayerLevel * Logic.MaxPlayerLevel, new GameData { level = Logic.MaxPlayerLevel }.CurrentExpMax);

        int top = Logic.MaxLevelIndex, up = Logic.MaxUpgradeLevel;
        double[] values =
        {
            Logic.GetZombieHp(top, 200).Value,
            Logic.GetZombieBossHp(top).Value,
            Logic.GetZombieDamage(top).Value,
            Logic.GetZombieBossDamage(top).Value,
            (Logic.GetZombieBossBonus(top) * Logic.GetRatioIncome(up)).Value,
            (Logic.GetZombieBonus(top, 200) * Logic.GetRatioIncome(up)).Value,
            (Logic.GetTowerDamage(DataTestKit.PetLevels - 1) * Logic.GetRatioDamage(up)).Value,
            Logic.GetHp(up).Value,
        };
        // Both conditions are needed: a double that overflows becomes infinite, while a wrapped
        // integer can come out negative or zero. The value is printed on failure.
        foreach (double v in values)
            Assert.True(double.IsFinite(v) && v > 0, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Wallets_stay_finite_and_prices_below_zero_are_refused()
    {
        var data = new GameData { gem = 7, coin = 100 };
        // The balance stops at double.MaxValue, and adding the same amount again must not turn it
        // into infinity. A NaN amount leaves the gems untouched, since one NaN in a sum would
        // spoil every later sum.
        data.AddCoin(double.PositiveInfinity);
        Assert.Equal(double.MaxValue, data.Coin.Value);
        data.AddCoin(double.MaxValue);
        Assert.Equal(double.MaxValue, data.Coin.Value);
        data.AddGem(double.NaN);
        Assert.Equal(7d, data.Gem.Value);

        // Subtracting a price of -100 would raise the gems from 7 to 107. NaN needs its own check
        // because every ordering comparison with it is false.
        Assert.False(data.SpentGem(-100));
        Assert.False(data.SpentGem(double.NaN));
        Assert.Equal(7d, data.Gem.Value);

        // At the top upgrade level nothing is sold, and nothing is spent.
        data.gem = 1000;
        // Damage costs 25 at this level, so with 1000 gems it is the level that refuses the sale,
        // not the balance.
        data.damageLevel = data.hpLevel = data.incomeLevel = Logic.MaxUpgradeLevel;
        Assert.False(data.UpgradeDamage());
        Assert.False(data.UpgradeHp());
        Assert.False(data.UpgradeIncome());
        Assert.Equal(1000d, data.Gem.Value);
        Assert.Equal(Logic.MaxUpgradeLevel, data.damageLevel);
    }
}
