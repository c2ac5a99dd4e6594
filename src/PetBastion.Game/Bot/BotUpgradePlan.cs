using PetBastion.Game.Data;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Bot;

/// <summary>
/// Which upgrade a sensible player buys next with the gems. Damage, income and hit points are kept in
/// step at fixed shares: damage ahead (it multiplies every shot), income at six tenths of it (coins turn
/// into strength less than one for one, as prices rise with every purchase) and hit points at half of it,
/// more once the base has fallen lately. The turret upgrade is dear; it is taken when the gems happen to
/// reach it and the pet one level up gives several times the strength per coin of the best buy there is.
/// </summary>
/// <remarks>Pure over the record's numbers; the autoplayer taps the entry it names.</remarks>
public static class BotUpgradePlan
{
    public const double DamageShare = 1.0;
    public const double IncomeShare = 0.6;
    public const double HpShare = 0.5;
    public const double HpShareAfterLoss = 0.8;

    /// <summary>The turret is bought when a coin buys at least this many times more strength one level up.</summary>
    public const double TurretWorth = 4.0;

    /// <summary>Damage levels before the turret is considered at all.</summary>
    public const int TurretAfterDamage = 2;

    /// <summary>The choice for <paramref name="data"/>; <see cref="BotUpgrade.None"/> while the gems fall short of the entry furthest behind.</summary>
    /// <param name="data">The saved game the gems and levels are read from.</param>
    /// <param name="recentLoss">The base fell in one of the last few level ends.</param>
    /// <param name="useShop">The player buys from the shop too (the turret then weighs against the shop's pets).</param>
    public static BotUpgrade Next(GameData data, bool recentLoss, bool useShop)
    {
        ArgumentNullException.ThrowIfNull(data);
        double gems = data.gem.Value;

        // The turret is taken when the gems reach it and it pays, never saved for: every level needs the damage
        // and hit points more (saving for it left levels lost with the gems unspent).
        if (!data.CharacterMax && data.damageLevel >= TurretAfterDamage && gems >= Logic.GetGemUpgradeTurret(data.turretLevel).Value
            && TurretGain(data, useShop) >= TurretWorth)
            return BotUpgrade.Turret;

        // The entry furthest behind its share comes next (earlier entries win ties); the gems wait for it.
        var best = BotUpgrade.Damage;
        double bestScore = Behind(data.damageLevel, DamageShare);
        double bestCost = Logic.GetGemUpgradeDamage(data.damageLevel).Value;
        Consider(ref best, ref bestScore, ref bestCost, BotUpgrade.Income, Behind(data.incomeLevel, IncomeShare),
            Logic.GetGemUpgradeIncome(data.incomeLevel).Value);
        Consider(ref best, ref bestScore, ref bestCost, BotUpgrade.Hp, Behind(data.hpLevel, recentLoss ? HpShareAfterLoss : HpShare),
            Logic.GetGemUpgradeHP(data.hpLevel).Value);
        return bestCost <= gems ? best : BotUpgrade.None;
    }

    /// <summary>
    /// How much more strength a coin buys after the turret upgrade: the next level's pet per coin over the
    /// best buy there is now (the buy button's pet, or with <paramref name="useShop"/> any pet the shop
    /// sells). Once the shop sells the next level itself, the upgrade adds little.
    /// </summary>
    public static double TurretGain(GameData data, bool useShop)
    {
        ArgumentNullException.ThrowIfNull(data);
        int t = data.turretLevel;
        double now = BotShopPlan.Value(data, t);
        int shop = useShop ? data.ValueUnlock : 0;
        if (shop > 0)
        {
            for (int level = 0; level <= shop; level++)
                now = Math.Max(now, BotShopPlan.Value(data, level));
        }
        double next = BotShopPlan.Value(data, t + 1);
        return now > 0 ? next / now : 1.0;
    }

    private static double Behind(int level, double share) => (level + 1) / share;

    private static void Consider(ref BotUpgrade best, ref double bestScore, ref double bestCost, BotUpgrade kind, double score, double cost)
    {
        if (score < bestScore)
        {
            best = kind;
            bestScore = score;
            bestCost = cost;
        }
    }
}
