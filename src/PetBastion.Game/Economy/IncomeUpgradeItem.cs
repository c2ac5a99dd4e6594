/*
 * Plugs the record's incomeLevel into the inherited upgrade flow, which reads the level here and
 * raises it for gems or a watched advertisement.
 */
using PetBastion.Game.Data;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Economy;

/// <summary>The income entry: the kill reward multiplier of the next level, as a percentage.</summary>
public class IncomeUpgradeItem : AdUpgradeItem
{
    protected override string FreeLocation => "income_upgrade_free";

    protected override string ReportParameter => "incomelevel";

    protected override EventKey UpgradeEvent => EventKey.INCOME_UPGRADE;

    protected override ref int LevelField(GameData data) => ref data.incomeLevel;

    protected override bool BuyLevel(GameData data) => data.UpgradeIncome();

    protected override SecuredDouble CostAt(int level) => Logic.GetGemUpgradeIncome(level);

    /// <summary>
    /// The base passes the bought level for the current figure and one more for the offer: with
    /// incomeLevel 3, levels 3 and 4.
    /// </summary>
    protected override string ValueAt(int level) => Percent(Logic.GetRatioIncome(level));
}
