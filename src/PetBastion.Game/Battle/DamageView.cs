namespace PetBastion.Game.Battle;

/// <summary>The board's total turret damage per volley, refreshed whenever the pets on the board change.</summary>
public sealed class DamageView : Component
{
    /// <summary>The total damage.</summary>
    public TextMesh? value;

    private Action? onDamageChanged;

    protected override void Start() => StartRoutine(UpdateInfo());

    protected override void OnEnable()
    {
        onDamageChanged ??= OnDamageChanged;
        var events = EventDispatcher.Instance;
        events.AddListener(EventKey.OPEN_GIFT, onDamageChanged);
        events.AddListener(EventKey.DO_MERGE, onDamageChanged);
        events.AddListener(EventKey.DO_MOVE, onDamageChanged);
        events.AddListener(EventKey.DO_CONVERT, onDamageChanged);
        events.AddListener(EventKey.DO_BUY, onDamageChanged);
        events.AddListener(EventKey.DAMAGE_UPGRADE, onDamageChanged);
    }

    protected override void OnDisable()
    {
        var events = EventDispatcher.Instance;
        events.RemoveListener(EventKey.OPEN_GIFT, onDamageChanged!);
        events.RemoveListener(EventKey.DO_MERGE, onDamageChanged!);
        events.RemoveListener(EventKey.DO_MOVE, onDamageChanged!);
        events.RemoveListener(EventKey.DO_CONVERT, onDamageChanged!);
        events.RemoveListener(EventKey.DO_BUY, onDamageChanged!);
        events.RemoveListener(EventKey.DAMAGE_UPGRADE, onDamageChanged!);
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
