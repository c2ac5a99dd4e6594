namespace PetBastion.Game.Battle;

/// <summary>
/// The floating "+amount" where a zombie paid its coins: it rises, fades and goes back to its pool.
/// </summary>
public sealed class CoinCollectText : FloatingText
{
    public const float RiseSeconds = 0.75f;
    public const float FadeSeconds = 0.3f;
    public const float PictureDelay = 0.1f;

    public TextMesh? text;

    /// <summary>A picture shown with the text (a coin), fading with it; none is fine.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>Where the text waits while it is in its pool.</summary>
    private static readonly Vector3 p = new(0f, 1.4f, 0f);

    public CoinCollectText() : base(RiseSeconds)
    {
    }

    protected override void Awake() => text ??= GetComponent<TextMesh>() ?? GetComponentInChildren<TextMesh>(includeInactive: true);

    /// <summary>Shows "+" and the amount (a <see cref="SecuredDouble"/>).</summary>
    public void SetText(object value)
    {
        if (value is SecuredDouble amount)
            SetText(amount);
        else
            Log.Warning("CoinCollectText: the amount is not a number (" + (value?.GetType().Name ?? "nothing") + "); the text is unchanged");
    }

    public void SetText(SecuredDouble amount)
    {
        if (text is not null)
            AmountTexts.Show(text, '+', amount);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAlpha(1f, 1f);
    }

    protected override bool Fade(float afterRise)
    {
        float textAlpha = 1f - Easing.Evaluate(Easing.Default, afterRise / FadeSeconds);
        float pictureAlpha = 1f - Easing.Evaluate(Easing.Default, (afterRise - PictureDelay) / FadeSeconds);
        SetAlpha(textAlpha, pictureAlpha);
        return afterRise >= PictureDelay + FadeSeconds;
    }

    protected override void Recycled()
    {
        transform.position = p;
        SetAlpha(1f, 1f);
    }

    private void SetAlpha(float textAlpha, float pictureAlpha)
    {
        if (text is not null)
            text.color = text.color.WithAlpha(textAlpha);
        if (meshRenderer is not null)
            meshRenderer.material.color = meshRenderer.material.color.WithAlpha(pictureAlpha);
    }
}
