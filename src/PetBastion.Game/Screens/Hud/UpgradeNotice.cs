using PetBastion.Game.Data;

namespace PetBastion.Game.Screens;

/// <summary>The "!" on the upgrade button: shown while the gems buy at least one upgrade.</summary>
public class UpgradeNotice : Component
{
    public GameObject? notice;

    private readonly Action refresh;

    public UpgradeNotice()
    {
        refresh = Refresh;
    }

    protected override void OnEnable()
    {
        var events = EventDispatcher.Instance;
        events.AddListener(EventKey.OnGemChanged, refresh);
        events.AddListener(EventKey.DAMAGE_UPGRADE, refresh);
        events.AddListener(EventKey.HP_UPGRADE, refresh);
        events.AddListener(EventKey.INCOME_UPGRADE, refresh);
        events.AddListener(EventKey.TURRET_UPGRADE, refresh);
        Refresh();
    }

    protected override void OnDisable()
    {
        var events = EventDispatcher.Instance;
        events.RemoveListener(EventKey.OnGemChanged, refresh);
        events.RemoveListener(EventKey.DAMAGE_UPGRADE, refresh);
        events.RemoveListener(EventKey.HP_UPGRADE, refresh);
        events.RemoveListener(EventKey.INCOME_UPGRADE, refresh);
        events.RemoveListener(EventKey.TURRET_UPGRADE, refresh);
    }

    protected override void Start() => StartRoutine(IEStart());

    private IEnumerator IEStart()
    {
        yield return null;
        Refresh();
    }

    public void Refresh()
    {
        if (notice is null)
            return;
        var data = Settings.RunningGameData();
        notice.SetActive(data is not null && CanBuyAny(data));
    }

    /// <summary>True when the gems reach the price of some upgrade that can still rise.</summary>
    public static bool CanBuyAny(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.EnoughGem(data.CostDamage) || data.EnoughGem(data.CostHp) || data.EnoughGem(data.CostIncome)
            || (!data.CharacterMax && data.EnoughGem(data.CostTower));
    }
}
