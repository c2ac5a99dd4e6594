/*
 * Gives code and content one spelling for each preset. ContentLint reflects over the public
 * constants here and stops the start if a value has no preset of that name, compared by the
 * constant's value and not its identifier. A new constant therefore needs its entry in the file as
 * well.
 */
namespace PetBastion.Game.Content;

/// <summary>The names of the emitter presets in "effects.json" that the code asks for.</summary>
public static class EffectPresetName
{
    public const string MergeStars = "mergeStars";
    public const string TouchSparks = "touchSparks";
    public const string CoinSwirl = "coinSwirl";
    public const string BloodBurst = "bloodBurst";
    public const string UpgradeStars = "upgradeStars";
    public const string MuzzleSparks = "muzzleSparks";
    public const string MuzzleGlow = "muzzleGlow";
    public const string ShotTrailGlow = "shotTrailGlow";
    public const string HitSparks = "hitSparks";
    public const string HitRing = "hitRing";
    public const string GateDust = "gateDust";
    public const string MergeSparkTrail = "mergeSparkTrail";
    public const string CoinBoostSparkles = "coinBoostSparkles";
    public const string CoinBoostRing = "coinBoostRing";
    public const string PetAura = "petAura";
    public const string ShotTrail = "shotTrail";
}
