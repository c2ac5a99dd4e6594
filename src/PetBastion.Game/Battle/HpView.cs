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

    // PERF: the fill eases on the bar's own clock, and the text is rewritten only when a figure changed, so a
    // strike on the base builds no tween and no string.
    private BarFill fill = new(1f);
    private double shownHp = double.NaN, shownMax = double.NaN;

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
            fill.Start(value.material.GetFloat(ShaderProperty.Process), fraction);
        }
        if (info is not null)
        {
            // The last strike can take the hit points below zero; the text never shows less than nothing left.
            var shown = run.CurrentHP.Value < 0d ? new SecuredDouble(0) : run.CurrentHP;
            if (shown.Value.Equals(shownHp) && max.Equals(shownMax))
                return;
            shownHp = shown.Value;
            shownMax = max;
            ShowText(info, shown, run.HpMax);
        }
    }

    /// <summary>"current/maximum", written into the text's own buffer.</summary>
    private static void ShowText(TextMesh info, SecuredDouble current, SecuredDouble maximum)
    {
        Span<char> text = stackalloc char[128];
        if (!current.TryFormatFormatted(text, out int a) || a >= text.Length
            || !maximum.TryFormatFormatted(text[(a + 1)..], out int b))
        {
            info.text = current.FormattedString + "/" + maximum.FormattedString;
            return;
        }
        text[a] = '/';
        info.SetText(text[..(a + 1 + b)]);
    }

    protected override void Update() => fill.Step(value, FillSeconds);
}
