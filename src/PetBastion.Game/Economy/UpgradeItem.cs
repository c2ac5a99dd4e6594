using PetBastion.Game.Data;
using PetBastion.Game.Reporting;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>
/// One entry of the upgrade popup: the level, what the next level gives, the gem price and the button that
/// buys it. The entry refreshes itself while it is open whenever the gems change.
/// </summary>
public abstract class UpgradeItem : Component
{
    public const string LevelPrefix = "LEVEL ";
    public const string EventName = "upgrade";

    /// <summary>How long the sparkle of a bought level stays.</summary>
    public const float EffectSeconds = 3f;

    /// <summary>What the next level gives.</summary>
    public Text? info;

    /// <summary>The gem price.</summary>
    public Text? cost;

    /// <summary>"LEVEL " and the level number.</summary>
    public Text? level;

    /// <summary>What the level gives now, when the entry shows it ("100%" before "160%").</summary>
    public Text? now;

    /// <summary>The arrow between <see cref="now"/> and <see cref="info"/>.</summary>
    public GameObject? arrow;

    /// <summary>The face of the upgrade button.</summary>
    public Image? button;

    /// <summary>The gem beside the price.</summary>
    public Image? Gem;

    public Sprite? buttonActive;
    public Sprite? buttonDisable;
    public Sprite? gemActive;
    public Sprite? gemDisable;
    public Color textDisable = new(1f, 1f, 1f, 1f);
    public Color textActive = new(1f, 1f, 1f, 1f);

    /// <summary>Tints the button and its lip for the two states: the face picture alone does not change its colour.</summary>
    public ButtonLook? buttonLook;

    /// <summary>Set once a free-upgrade advertisement was watched to the end while this entry was open.</summary>
    protected bool NotUpgradeFree;

    private readonly Listeners listeners;

    protected UpgradeItem()
    {
        listeners = new Listeners().On(EventKey.OnGemChanged, OnUpdateUI).On(EventKey.WATCH_ADS_TO_UPGRADE, FreeUpgarde);
    }

    /// <summary>The running level run's record; null while no level runs.</summary>
    public GameData? GameData => Settings.RunningGameData();

    /// <summary>True once an advertisement has switched this entry to its gem button for the rest of the opening.</summary>
    public bool IsAfterAdvertisement => NotUpgradeFree;

    public abstract int GetLevel();

    public abstract string GetInfo();

    public abstract SecuredDouble GetCost();

    /// <summary>What the current level gives, shown before the arrow; null for an entry that shows only <see cref="info"/>.</summary>
    public virtual string? GetNow() => null;

    /// <summary>The sparkle when the gems reach the price; the entries then buy the level.</summary>
    public virtual void Upgrade()
    {
        var data = GameData;
        if (data is not null && data.EnoughGem(GetCost()))
            RunEffect();
    }

    protected override void OnEnable()
    {
        OnUpdateUI();
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    public virtual void OnUpdateUI()
    {
        var data = GameData;
        if (data is null)
            return;
        var price = GetCost();
        bool affordable = data.EnoughGem(price);
        if (info is not null)
            info.text = GetInfo();
        if (cost is not null)
        {
            cost.text = price.FormattedString;
            cost.color = affordable ? textActive : textDisable;
        }
        if (button is not null)
            button.sprite = affordable ? buttonActive : buttonDisable;
        buttonLook?.Set(affordable);
        if (Gem is not null)
            Gem.sprite = affordable ? gemActive : gemDisable;
        if (level is not null)
            level.text = LevelPrefix + GetLevel().ToString(CultureInfo.InvariantCulture);

        string? current = GetNow();
        if (current is not null && now is not null)
            now.text = current;
        if (arrow is not null)
            arrow.SetActive(current is not null);
    }

    /// <summary>After a completed free-upgrade advertisement: the gem button from now on, whatever the gems.</summary>
    public virtual void FreeUpgarde()
    {
        NotUpgradeFree = true;
        OnUpdateUI();
    }

    /// <summary>The upgrade button's action.</summary>
    public virtual void OnUpgrade()
    {
        Upgrade();
        OnUpdateUI();
    }

    /// <summary>The sparkle over the entry, gone after <see cref="EffectSeconds"/>.</summary>
    public void RunEffect()
    {
        var template = Game.GameResourceOrNull()?.upgradeEffect;
        if (template is not null)
        {
            var effect = template.Instantiate(transform);
            effect.transform.localPosition = System.Numerics.Vector3.Zero;
            Destroy(effect, EffectSeconds);
        }
        // The sparkle template is a world emitter; the popup lives on the canvas, so it gets a burst of its own drawn there.
        if (transform is RectTransform rt)
            Destroy(UpgradeFlash.Create(rt).gameObject, EffectSeconds);
        SoundManager.PlayBonus();
    }

    /// <summary>Reports "upgrade" with the level field's value.</summary>
    protected static void Report(string parameter, int value) =>
        Analytics.LogEvent(EventName, new Dictionary<string, object>(1) { [parameter] = value });
}
