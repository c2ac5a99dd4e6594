using PetBastion.Engine;
using PetBastion.Kitbase;

namespace PetBastion.Game;

/// <summary>
/// The damage number that rises from a zombie at every hit: up to its height in 0.3 s, then a 0.3 s fade,
/// then back to its pool. It is handed out again and again, so every activation starts the motion afresh.
/// </summary>
public sealed class StepHpView : Component
{
    public const float RiseSeconds = 0.3f;
    public const float FadeSeconds = 0.3f;

    public TextMesh? value;

    /// <summary>The local height the number rises to.</summary>
    public float h = 2f;

    // The motion runs on the number's own clock: a hit makes no tween.
    private float clock;
    private float startY;
    private bool begun;
    private bool done;

    /// <summary>Seconds since it was handed out (0 until its first frame).</summary>
    public float Clock => clock;

    protected override void Awake() => value ??= GetComponent<TextMesh>() ?? GetComponentInChildren<TextMesh>(includeInactive: true);

    /// <summary>Shows "-" and the amount's big-number text.</summary>
    public void Set(SecuredDouble hp)
    {
        if (value is not null)
            value.text = Zombie.DamageText(hp);
    }

    protected override void OnEnable()
    {
        if (value is not null)
            value.color = value.color.WithAlpha(1f);
        clock = 0f;
        begun = false;
        done = false;
    }

    protected override void Update()
    {
        if (done)
            return;
        var t = transform;
        if (!begun)
        {
            // The hit places the number in the frame it is handed out; the rise starts from there.
            begun = true;
            startY = t.localPosition.Y;
            return;
        }
        clock += Time.deltaTime;
        var p = t.localPosition;
        if (clock < RiseSeconds)
        {
            p.Y = Mathf.LerpUnclamped(startY, h, Easing.Evaluate(Ease.OutExpo, clock / RiseSeconds));
            t.localPosition = p;
            return;
        }
        p.Y = h;
        t.localPosition = p;
        float fade = (clock - RiseSeconds) / FadeSeconds;
        if (value is not null)
            value.color = value.color.WithAlpha(1f - Easing.Evaluate(Easing.Default, fade));
        if (fade >= 1f)
        {
            done = true;
            gameObject.Recycle();
        }
    }
}
