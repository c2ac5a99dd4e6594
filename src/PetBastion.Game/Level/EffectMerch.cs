
namespace PetBastion.Game.Level;

/// <summary>
/// The merge effect: two copies of the target pet slide together on the target cell; the record changes
/// only when they meet. One effect object serves every merge, so a second merge that starts while the
/// first runs moves it and replaces the copies.
/// </summary>
/// <remarks>
/// <see cref="IsRunning"/> is the fact board input waits on: a pet must never vanish or show twice, so
/// no press is taken while a merge is under way.
/// </remarks>
public sealed class EffectMerch : SingletonFree<EffectMerch>
{
    public const float DefaultTime = 0.25f;

    /// <summary>How far each copy starts from the cell's centre.</summary>
    public const float Spread = 0.7f;

    /// <summary>Holder of the left copy (a child of the effect object).</summary>
    public Transform? a;

    /// <summary>Holder of the right copy.</summary>
    public Transform? b;

    /// <summary>Length of the slide in seconds; must be positive.</summary>
    public float time = DefaultTime;

    public Ease ease = Ease.InBack;

    private GameObject? ap;
    private GameObject? bp;

    /// <summary>
    /// True from the moment a <see cref="MergeCommand"/> is handed in until its completion (the record's
    /// merge) has run. Board input holds every press meanwhile.
    /// </summary>
    public static bool IsRunning => MergeCommand.RunningCount > 0;

    protected override void OnAwake()
    {
        a ??= Holder("A");
        b ??= Holder("B");
        if (!(time > 0f))
        {
            Log.Warning("EffectMerch: the slide time must be positive; using " + DefaultTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
            time = DefaultTime;
        }
    }

    /// <summary>The merge effect on <paramref name="view"/>'s cell; the caller waits for its end.</summary>
    public IEnumerator Run(SquareView view)
    {
        if (!EngineObject.Exists(view))
            yield break;
        var left = a ??= Holder("A");
        var right = b ??= Holder("B");

        view.SetPress();
        transform.position = view.transform.position;
        left.localPosition = new Vector3(-Spread, 0f, 0f);
        right.localPosition = new Vector3(Spread, 0f, 0f);

        DestroyCopies();
        var prefab = view.SquareExpression?.prefab;
        if (prefab is not null)
        {
            ap = prefab.Instantiate(left);
            ap.transform.localPosition = Vector3.Zero;
            bp = prefab.Instantiate(right);
            bp.transform.localPosition = Vector3.Zero;
        }

        left.TweenLocalMove(Vector3.Zero, time).SetEase(ease);
        right.TweenLocalMove(Vector3.Zero, time).SetEase(ease);
        yield return Wait.Seconds(time);

        // The copies shown now may be a later merge's: the shared effect shows one merge at a time.
        DestroyCopies();
        if (EngineObject.Exists(view))
            view.Reset();
    }

    private void DestroyCopies()
    {
        if (EngineObject.Exists(ap))
        {
            ap!.SetActive(false);
            Destroy(ap);
        }
        if (EngineObject.Exists(bp))
        {
            bp!.SetActive(false);
            Destroy(bp);
        }
        ap = null;
        bp = null;
    }

    private Transform Holder(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        return go.transform;
    }
}
