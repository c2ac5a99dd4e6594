/*
 * Ties the inherited gem-or-advertisement upgrade flow to the record's damageLevel, supplying the
 * price, the displayed percentage and the event that go with it.
 */
using PetBastion.Game.Data;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Economy;

/// <summary>The damage entry: the turrets' damage multiplier of the next level, as a percentage.</summary>
public class DamageUpgradeItem : AdUpgradeItem
{
    protected override string FreeLocation => "damage_upgrade_free";

    protected override string ReportParameter => "damageLevel";

    protected override EventKey UpgradeEvent => EventKey.DAMAGE_UPGRADE;

    /// <summary>
    /// By reference, because the advertisement reward raises the field in place, without going
    /// through BuyLevel.
    /// </summary>
    protected override ref int LevelField(GameData data) => ref data.damageLevel;

    protected override bool BuyLevel(GameData data) => data.UpgradeDamage();

    protected override SecuredDouble CostAt(int level) => Logic.GetGemUpgradeDamage(level);

    protected override string ValueAt(int level) => Percent(Logic.GetRatioDamage(level));
}
