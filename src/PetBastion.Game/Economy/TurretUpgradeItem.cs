/*
 * Shows and sells turret levels, which the running record counts from zero and the screen from
 * one. The base entry's OnUpgrade calls Upgrade and then OnUpdateUI, so the picture is redrawn
 * after a purchase. While no level runs, nothing is bought or redrawn.
 */
using PetBastion.Game.Content;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Economy;

/// <summary>The turret entry: the pet level the main buy button buys, shown with that pet's picture.</summary>
public class TurretUpgradeItem : UpgradeItem
{
    public const string Max = "MAX";

    /// <summary>The pet of the current turret level.</summary>
    public Image? turret;

    public override int GetLevel() => (GameData?.turretLevel ?? 0) + 1;

    public override SecuredDouble GetCost() => Logic.GetGemUpgradeTurret(GameData?.turretLevel ?? 0);

    public override string GetInfo()
    {
        var data = GameData;
        if (data is not null && data.CharacterMax)
            return Max;
        return string.Format(CultureInfo.InvariantCulture, "Lv.{0}", (data?.turretLevel ?? 0) + 1);
    }

    public override void Upgrade()
    {
        var data = GameData;
        if (data is null || data.CharacterMax)
            return;
        // Comes before the purchase because its sparkle test compares the gems with GetCost, which
        // reads turretLevel.
        base.Upgrade();
        data.UpgradeTurret();
        Report("turretLevel", data.turretLevel);
    }

    public override void OnUpdateUI()
    {
        base.OnUpdateUI();
        var data = GameData;
        if (data is null || turret is null)
            return;
        var theme = ThemeResource.Instance.CurrentTheme;
        int count = theme.sprites.Count;
        // Without this exit Math.Clamp would get 0 and -1 as its bounds and throw.
        if (count == 0)
            return;
        var pet = theme.SquareExpression(Math.Clamp(data.turretLevel, 0, count - 1));
        turret.sprite = pet?.icon;
        turret.SetNativeSize();
    }
}
