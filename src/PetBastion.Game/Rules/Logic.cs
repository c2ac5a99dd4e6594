namespace PetBastion.Game.Rules;

/// <summary>
/// The balance of the game as pure functions of integer levels. Amounts are rounded only where a
/// formula says so, halves to the even neighbour. The few single-precision steps are deliberate: the
/// tuned numbers depend on them.
/// </summary>
public sealed class Logic
{
    /// <summary>
    /// The highest level index a record can hold. Every level formula stays a finite number up to here
    /// (the boss's hit points are about 1e120 at 500, a normal zombie's stay finite for waves up to 239),
    /// and winning the last one plays it again.
    /// </summary>
    public const int MaxLevelIndex = 500;

    /// <summary>
    /// 1.01 in single precision (1.0099999904632568): the growth base of pet prices and of zombie speed.
    /// </summary>
    public const float Growth = 1.01f;

    /// <summary>
    /// The highest hit-point, damage and income upgrade level. Up to here the ratios stay finite with
    /// room to spare (1.6^500 ≈ 1e102; a boss's reward times 2^500 ≈ 2e303), so a kill never pays infinity.
    /// </summary>
    public const int MaxUpgradeLevel = 500;

    /// <summary>The highest player level: its experience threshold 5 × level² must fit a 32-bit integer.</summary>
    public const int MaxPlayerLevel = 20000;

    /// <summary>The zombie speed cap, in single precision (1.2000000476837158).</summary>
    private const float MaxZombieSpeed = 1.2f;

    /// <summary>Price of a pet level before any purchase: R(100 × 2.5^L).</summary>
    public static SecuredDouble GetCostTower(int level) => (100 * new SecuredDouble(2.5).Pow(level)).Round();

    /// <summary>Damage of one shot of a pet of this level: R(100 × 2^L).</summary>
    public static SecuredDouble GetTowerDamage(int level) => (100 * new SecuredDouble(2).Pow(level)).Round();

    /// <summary>Damage multiplier of the damage upgrade: 1.6^L, not rounded.</summary>
    public static SecuredDouble GetRatioDamage(int level) => new SecuredDouble(1.6).Pow(level);

    /// <summary>Base hit points for the hit-point upgrade level: R(1000 × 1.3^L).</summary>
    public static SecuredDouble GetHp(int level) => (1000 * new SecuredDouble(1.3).Pow(level)).Round();

    /// <summary>Kill reward multiplier of the income upgrade: 2^L.</summary>
    public static SecuredDouble GetRatioIncome(int level) => new SecuredDouble(2).Pow(level);

    /// <summary>R(800 × (1.7 + w)^L / 4) with w = wave × 0.01 in single precision, then widened.</summary>
    public static SecuredDouble GetZombieHp(int level, int wave)
    {
        float w = wave * 0.01f;
        return (800 * new SecuredDouble(1.7 + w).Pow(level) / 4).Round();
    }

    public static SecuredDouble GetZombieBossHp(int level) => (120000 * new SecuredDouble(1.7).Pow(level)).Round();

    /// <summary>A normal zombie's hit on the base: R(50 × 1.1^L / 4).</summary>
    public static SecuredDouble GetZombieDamage(int level) => (50 * new SecuredDouble(1.1).Pow(level) / 4).Round();

    public static SecuredDouble GetZombieBossDamage(int level) => (100 * new SecuredDouble(1.1).Pow(level)).Round();

    /// <summary>1.01^L in single precision, clamped to 0..1.2; the boss walks at a third of it.</summary>
    public static float GetZombieSpeed(int level)
    {
        // The power is rounded to single precision once, as the price growth is.
        float speed = (float)Math.Pow(Growth, level);
        return Math.Clamp(speed, 0f, MaxZombieSpeed);
    }

    /// <summary>Coins for a normal kill: R((wave + 10) × 2^L / 4).</summary>
    public static SecuredDouble GetZombieBonus(int level, int wave) => ((wave + 10) * new SecuredDouble(2).Pow(level) / 4).Round();

    public static SecuredDouble GetZombieBossBonus(int level) => (200 * new SecuredDouble(2).Pow(level)).Round();

    public static SecuredDouble GetGemWinBonus(int level) => 40;

    public static SecuredDouble GetGemLoseBonus(int level) => 10;

    public static SecuredDouble GetGemUpgradeTurret(int level) => 200;

    public static SecuredDouble GetGemUpgradeHP(int level) => level <= 40 ? 10 : 15;

    public static SecuredDouble GetGemUpgradeIncome(int level) => level <= 40 ? 10 : 15;

    public static SecuredDouble GetGemUpgradeDamage(int level) => Math.Min(5L * level + 10, 25);

    /// <summary>Price in coins of the automatic buyer.</summary>
    public static SecuredDouble GetCoinAutoBuy() => 100000000;
}
