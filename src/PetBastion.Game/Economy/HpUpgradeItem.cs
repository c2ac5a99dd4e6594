using PetBastion.Game.Data;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Economy;

/// <summary>The hit-point entry: the base's maximum hit points at the next level.</summary>
public class HpUpgradeItem : AdUpgradeItem
{
    protected override string FreeLocation => "hp_upgrade_free";

    protected override string ReportParameter => "hplevel";

    /// <summary>When a bought level shows on the base: its maximum is set as a level starts.</summary>
    public const string WhenText = "From the next level on";

    protected override EventKey UpgradeEvent => EventKey.HP_UPGRADE;

    protected override ref int LevelField(GameData data) => ref data.hpLevel;

    protected override bool BuyLevel(GameData data) => data.UpgradeHp();

    protected override SecuredDouble CostAt(int level) => Logic.GetGemUpgradeHP(level);

    protected override string ValueAt(int level) => Logic.GetHp(level).FormattedString;
}
