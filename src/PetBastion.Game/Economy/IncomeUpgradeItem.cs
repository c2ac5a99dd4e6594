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

    public override int GetLevel() => (GameData?.incomeLevel ?? 0) + 1;

    public override SecuredDouble GetCost() => Logic.GetGemUpgradeIncome(GameData?.incomeLevel ?? 0);

    public override string GetInfo() => Percent((GameData?.incomeLevel ?? 0) + 1);

    public override string? GetNow() => Percent(GameData?.incomeLevel ?? 0);

    private static string Percent(int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (Logic.GetRatioIncome(level) * 100).Round().FormattedString);
}
