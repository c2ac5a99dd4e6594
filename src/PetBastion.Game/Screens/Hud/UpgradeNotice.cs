using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>The "!" on the upgrade button: shown while the gems buy at least one upgrade.</summary>
public class UpgradeNotice : Component
{
    public GameObject? notice;

    private readonly Listeners listeners;

    public UpgradeNotice()
    {
        listeners = new Listeners().On(Refresh,
            EventKey.OnGemChanged, EventKey.DAMAGE_UPGRADE, EventKey.HP_UPGRADE, EventKey.INCOME_UPGRADE, EventKey.TURRET_UPGRADE);
    }

    protected override void OnEnable()
    {
        listeners.Attach();
        Refresh();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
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
