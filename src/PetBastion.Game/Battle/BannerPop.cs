namespace PetBastion.Game.Battle;

/// <summary>A banner that lands with a bounce each time it is shown and then throbs gently.</summary>
public sealed class BannerPop : Component
{
    public const float LandSeconds = 0.35f;
    public float startScale = 2.4f;
    public float throb = 0.06f;

    private float clock;

    protected override void OnEnable()
    {
        clock = 0f;
        transform.localScale = new Vector3(startScale);
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        float s = clock < LandSeconds
            ? Mathf.LerpUnclamped(startScale, 1f, Easing.Evaluate(Ease.OutBack, clock / LandSeconds))
            : 1f + throb * System.MathF.Sin((clock - LandSeconds) * 7f);
        transform.localScale = new Vector3(s);
    }
}
