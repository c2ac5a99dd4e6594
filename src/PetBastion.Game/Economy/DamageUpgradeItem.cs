using PetBastion.Game.Data;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Economy;

/// <summary>The damage entry: the turrets' damage multiplier of the next level, as a percentage.</summary>
public class DamageUpgradeItem : AdUpgradeItem
{
    protected override string FreeLocation => "damage_upgrade_free";

    protected override string ReportParameter => "damageLevel";

    protected override EventKey UpgradeEvent => EventKey.DAMAGE_UPGRADE;

    protected override ref int LevelField(GameData data) => ref data.damageLevel;

    protected override bool BuyLevel(GameData data) => data.UpgradeDamage();

    public override int GetLevel() => (GameData?.damageLevel ?? 0) + 1;

    public override SecuredDouble GetCost() => Logic.GetGemUpgradeDamage(GameData?.damageLevel ?? 0);

    public override string GetInfo() => Percent((GameData?.damageLevel ?? 0) + 1);

    public override string? GetNow() => Percent(GameData?.damageLevel ?? 0);

    private static string Percent(int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (Logic.GetRatioDamage(level) * 100).Round().FormattedString);
}
