using PetBastion.Game.Data;
using PetBastion.Game.Shop;

namespace PetBastion.Game.Bot;

/// <summary>
/// Which pet a sensible player buys with the coins: the one that gives the most strength per coin. A pet
/// of level L is worth 2^L pets of level 0; every level has its own price, driven up by its own purchases,
/// so once the buy button's pet has become dear the shop's other levels are the better buy.
/// </summary>
/// <remarks>Pure over the record's numbers.</remarks>
public static class BotShopPlan
{
    /// <summary>The shop is opened only when its best pet beats the buy button's by this much per coin.</summary>
    public const double ShopWorth = 1.5;

    /// <summary>Strength per coin of a pet of <paramref name="level"/> at its price now.</summary>
    public static double Value(GameData data, int level)
    {
        ArgumentNullException.ThrowIfNull(data);
        double price = Purchase.Cost(data, level).Value;
        return price > 0 ? Math.Pow(2.0, level) / price : 0.0;
    }

    /// <summary>
    /// The level the shop should sell next: the best strength per coin among the levels it sells
    /// (0 to <see cref="GameData.ValueUnlock"/>) that the coins reach, higher levels winning ties; -1 for none.
    /// </summary>
    public static int Best(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        double coins = data.coin.Value;
        int best = -1;
        double bestValue = 0;
        for (int level = 0; level <= data.ValueUnlock; level++)
        {
            if (Purchase.Cost(data, level).Value > coins)
                continue;
            double v = Value(data, level);
            if (v >= bestValue)
            {
                bestValue = v;
                best = level;
            }
        }
        return best;
    }

    /// <summary>True when the shop's best pet within reach beats what the buy button sells by <see cref="ShopWorth"/> per coin.</summary>
    public static bool Worth(GameData data)
    {
        int best = Best(data);
        if (best < 0)
            return false;
        double main = Value(data, data.turretLevel);
        bool mainAffordable = Purchase.Cost(data, data.turretLevel).Value <= data.coin.Value;
        return !mainAffordable || Value(data, best) >= ShopWorth * main;
    }
}
