namespace PetBastion.Game.Economy;

/// <summary>A gift that pops in from a third of its size, then gives a shake every <see cref="offsetTime"/> seconds.</summary>
public class GiftAnimation : Component
{
    public const float PopSeconds = 0.4f;

    /// <summary>The pause between shakes, in seconds.</summary>
    public float offsetTime = 2f;

    /// <summary>The length of one shake, in seconds.</summary>
    public float timeDone = 0.5f;

    public Ease ease = Ease.OutQuad;

    private Vector3 scaleFirst;

    public Vector3 ScaleFirst => scaleFirst;

    protected override void Start()
    {
        scaleFirst = transform.localScale;
        transform.localScale = scaleFirst / 3f;
        transform.TweenScale(scaleFirst.X, PopSeconds).SetEase(Ease.OutBack);
        StartRoutine(Shake());
    }

    private IEnumerator Shake()
    {
        // PERF: one wait for the whole life of the gift.
        var pause = Wait.Seconds(offsetTime);
        while (true)
        {
            pause.seconds = offsetTime;
            yield return pause;
            transform.ShakeScale(timeDone, 2f, 10, 90f, fadeOut: true).SetEase(ease);
        }
    }
}
