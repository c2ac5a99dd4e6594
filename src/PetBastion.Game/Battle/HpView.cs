namespace PetBastion.Game.Battle;

/// <summary>The base's hit-point bar over the gate and its text of current and maximum hit points.</summary>
public sealed class HpView : Component
{
    public const float FillSeconds = 0.2f;

    /// <summary>The bar's fill; its material's "_Process" is the filled fraction.</summary>
    public MeshRenderer? value;

    /// <summary>"current/maximum".</summary>
    public TextMesh? info;

    private Action? onHpChanged;
    private Tween? fill;

    protected override void OnEnable()
    {
        OnHpChanged();
        onHpChanged ??= OnHpChanged;
        EventDispatcher.Instance.AddListener(EventKey.HP_CHANGED, onHpChanged);
    }

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.HP_CHANGED, onHpChanged!);

    protected override void Start() => StartRoutine(RefreshNextFrame());

    private IEnumerator RefreshNextFrame()
    {
        yield return null;
        OnHpChanged();
    }

    public void OnHpChanged()
    {
        var run = Game.Instance?.SubGame;
        if (run is null)
            return;
        double max = run.HpMax.Value;
        float fraction = max != 0 ? (float)(run.CurrentHP.Value / max) : 0f;
        if (value is not null)
        {
            fill?.Kill();
            fill = value.material.TweenFloat(ShaderProperty.Process, fraction, FillSeconds);
        }
        if (info is not null)
        {
            // The last strike can take the hit points below zero; the text never shows less than nothing left.
            var shown = run.CurrentHP.Value < 0d ? new SecuredDouble(0) : run.CurrentHP;
            info.text = shown.FormattedString + "/" + run.HpMax.FormattedString;
        }
    }
}
