using PetBastion.Game.Advertising;
using PetBastion.Game.Data;
using PetBastion.Game.Rules;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>
/// The damage, hit-point and income entries: besides the gem button they offer the level for a rewarded
/// advertisement, from the third stage on, while the gems fall short.
/// </summary>
public abstract class AdUpgradeItem : UpgradeItem
{
    /// <summary>Stages before this one show only the gem button.</summary>
    public const int FreeFromLevelIndex = 2;

    /// <summary>The gem-paid upgrade button.</summary>
    public GameObject? buttonUpgrade;

    /// <summary>The button that offers the upgrade for a rewarded advertisement.</summary>
    public GameObject? buttonUpgradeFree;

    /// <summary>The free button's colours: grey while no advertisement is ready.</summary>
    public ButtonLook? freeLook;

    private readonly Action onAdWatched;

    protected AdUpgradeItem()
    {
        onAdWatched = OnAdWatched;
    }

    /// <summary>The advertisement's location ("damage_upgrade_free", ...).</summary>
    protected abstract string FreeLocation { get; }

    /// <summary>The analytics parameter of this entry ("damageLevel", "hplevel", "incomelevel").</summary>
    protected abstract string ReportParameter { get; }

    /// <summary>The level field of this entry in <paramref name="data"/>.</summary>
    protected abstract ref int LevelField(GameData data);

    /// <summary>Buys the level with gems through the record.</summary>
    protected abstract bool BuyLevel(GameData data);

    /// <summary>The event the record announces after this upgrade.</summary>
    protected abstract EventKey UpgradeEvent { get; }

    /// <summary>The gems the step from <paramref name="level"/> to the next costs.</summary>
    protected abstract SecuredDouble CostAt(int level);

    /// <summary>What this entry gives at <paramref name="level"/>, as the popup shows it.</summary>
    protected abstract string ValueAt(int level);

    /// <summary>This entry's bought level in the running record; 0 while no level runs.</summary>
    private int BoughtLevel => GameData is { } data ? LevelField(data) : 0;

    public override int GetLevel() => BoughtLevel + 1;

    public override SecuredDouble GetCost() => CostAt(BoughtLevel);

    public override string GetInfo() => ValueAt(BoughtLevel + 1);

    public override string? GetNow() => ValueAt(BoughtLevel);

    /// <summary>A multiplier as a whole percentage ("160%").</summary>
    protected static string Percent(SecuredDouble ratio) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (ratio * 100).Round().FormattedString);

    public override void Upgrade()
    {
        base.Upgrade();
        var data = GameData;
        if (data is null)
            return;
        BuyLevel(data);
        // Reported after every attempt, bought or not.
        Report(ReportParameter, LevelField(data));
    }

    public override void OnUpdateUI()
    {
        base.OnUpdateUI();
        var data = GameData;
        if (data is null)
            return;
        bool affordable = data.EnoughGem(GetCost());
        bool early = data.levelIndex < FreeFromLevelIndex;
        if (buttonUpgrade is not null)
            buttonUpgrade.SetActive(affordable || NotUpgradeFree || early);
        if (buttonUpgradeFree is not null)
            buttonUpgradeFree.SetActive(!NotUpgradeFree && !affordable && !early);
    }

    protected override void Update()
    {
        // PERF: one flag read a frame; the look changes only when the answer does.
        if (freeLook is null)
            return;
        bool ready = Media.RewardedLoaded;
        if (freeLook.IsActive != ready)
            freeLook.Set(ready);
    }

    /// <summary>The free button's action: a rewarded advertisement that grants the level when watched to the end.</summary>
    public void UpgradeFree()
    {
        if (NotUpgradeFree)
            return;
        var ads = AdsCenter.Instance;
        if (ads is null)
        {
            Log.Warning(GetType().Name + ": no ads centre; the free upgrade is not offered");
            return;
        }
        ads.ShowReward(FreeLocation, onAdWatched, null);
    }

    /// <summary>
    /// The watched advertisement's reward: this entry's level rises by one without spending gems (saved,
    /// announced and reported like a bought level); then every open entry turns to its gem button.
    /// </summary>
    private void OnAdWatched()
    {
        var data = GameData;
        if (data is not null)
        {
            if (LevelField(data) < Logic.MaxUpgradeLevel)
                LevelField(data)++;
            data.Save();
            EventDispatcher.Instance.Dispatch(UpgradeEvent);
            Report(ReportParameter, LevelField(data));
            if (IsAlive)
                RunEffect();
        }
        EventDispatcher.Instance.Dispatch(EventKey.WATCH_ADS_TO_UPGRADE);
    }
}
