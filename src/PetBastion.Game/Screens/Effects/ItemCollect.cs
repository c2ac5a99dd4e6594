/*
 * Carries one icon from where it stands to a world position and then gives it up. Initialize
 * stores owner, sprite and target, then starts IEFly, which waits, moves the icon frame by frame
 * and hands it to the collector.
 */
namespace PetBastion.Game.Screens;

/// <summary>One icon of a <see cref="Collector"/>: it waits a moment, flies straight to its target and reports.</summary>
public sealed class ItemCollect : Component
{
    /// <summary>Close enough to count as arrived.</summary>
    public const float ArriveDistance = 0.1f;

    public const float MaxStartDelay = 0.5f;

    private Image? image;
    private Collector? collector;
    private Sprite? icon;
    private Vector3 target;

    public Vector3 Target => target;

    public Sprite? Icon => icon;

    public void SetImage(Image picture) => image = picture;

    protected override void Awake() => image ??= GetComponent<Image>();

    /// <summary>
    /// The image must be known by now, from Awake or SetImage; without one the flight still runs
    /// but no sprite is set.
    /// </summary>
    public void Initialize(Collector owner, Sprite? picture, Vector3 to)
    {
        collector = owner;
        icon = picture ?? owner.iconDefault;
        target = to;
        if (image is not null)
        {
            image.sprite = icon;
            image.SetNativeSize();
        }
        StartRoutine(IEFly());
    }

    private IEnumerator IEFly()
    {
        yield return Wait.Seconds(Rng.Effects.Range(0f, MaxStartDelay));
        var t = transform;
        while (Vector3.Distance(t.position, target) > ArriveDistance)
        {
            // Scaled by frame time: at a speed of 2200, a 0.02 s frame moves 44 units.
            float step = (collector is not null ? collector.moveSpeed : 0f) * Time.deltaTime;
            t.position = VectorExtensions.MoveTowards(t.position, target, step);
            yield return null;
        }
        // The collector may be destroyed during the flight; the icon then destroys itself.
        if (collector is not null && Exists(collector))
            collector.Remove(this);
        else
            Destroy(gameObject);
    }
}
