namespace PetBastion.Game.Battle;

/// <summary>
/// The damage number that rises from a zombie at every hit: up to its height in 0.3 s, then a 0.3 s fade,
/// then back to its pool.
/// </summary>
public sealed class StepHpView : FloatingText
{
    public const float RiseSeconds = 0.3f;
    public const float FadeSeconds = 0.3f;

    public TextMesh? value;

    public StepHpView() : base(RiseSeconds)
    {
    }

    /// <summary>Seconds since it was handed out (0 until its first frame).</summary>
    public float Clock => Elapsed;

    protected override void Awake() => value ??= GetComponent<TextMesh>() ?? GetComponentInChildren<TextMesh>(includeInactive: true);

    /// <summary>Shows "-" and the amount's big-number text.</summary>
    public void Set(SecuredDouble hp)
    {
        if (value is not null)
            AmountTexts.Show(value, '-', hp);
    }

    protected override void OnEnable()
    {
        if (value is not null)
            value.color = value.color.WithAlpha(1f);
        base.OnEnable();
    }

    protected override bool Fade(float afterRise)
    {
        float fade = afterRise / FadeSeconds;
        if (value is not null)
            value.color = value.color.WithAlpha(1f - Easing.Evaluate(Easing.Default, fade));
        return fade >= 1f;
    }
}
