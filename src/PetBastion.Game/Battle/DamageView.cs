using PetBastion.Game.UiKit;

namespace PetBastion.Game.Battle;

/// <summary>The board's total turret damage per volley, refreshed whenever the pets on the board change.</summary>
public sealed class DamageView : Component
{
    /// <summary>The total damage.</summary>
    public TextMesh? value;

    private readonly Listeners listeners;

    public DamageView()
    {
        listeners = new Listeners().On(OnDamageChanged,
            EventKey.OPEN_GIFT, EventKey.DO_MERGE, EventKey.DO_MOVE, EventKey.DO_CONVERT, EventKey.DO_BUY, EventKey.DAMAGE_UPGRADE);
    }

    protected override void Start() => StartRoutine(UpdateInfo());

    protected override void OnEnable()
    {
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    public void OnDamageChanged() => StartRoutine(UpdateInfo());

    /// <summary>Waits a frame (the board's models are rebuilt by then), then shows the sum.</summary>
    public IEnumerator UpdateInfo()
    {
        yield return null;
        var run = Game.Instance?.SubGame;
        SecuredDouble total = run is null ? 0 : run.AllDamage;
        if (value is not null)
            value.text = total.FormattedString;
    }
}
