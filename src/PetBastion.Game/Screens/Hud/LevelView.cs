using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// The player's experience level and experience bar. Every merge sends a spark from the merged cell to the
/// level number; the bar catches up when it arrives. Every sixth level invites the player to rate the game.
/// </summary>
public class LevelView : Component
{
    public const int RateEvery = 6;
    public const float FlyTime = 1f;
    public static readonly Vector3 EffectOffset = new(0f, 0.7f, -0.5f);

    /// <summary>The experience level number.</summary>
    public Text? levelText;

    /// <summary>The experience bar, filled from 0 to 1.</summary>
    public Image? process;

    /// <summary>The spark that flies from a merged cell to the level number.</summary>
    public Template? effectPrefab;

    /// <summary>What pops when a spark arrives (the level's badge).</summary>
    public Transform? badge;

    private readonly Listeners listeners;
    private readonly List<ParticleSystem> emitters = new(4);
    private bool started;

    public LevelView()
    {
        listeners = new Listeners().On(EventKey.LEVEL_CHANGED, OnLevelChanged).On(EventKey.DO_MERGE, OnMerge);
    }

    public GameData? GameData => Settings.RunningGameData();

    public List<SquareView>? SquareViews => Game.Instance?.SubGame?.SquareViews;

    protected override void OnEnable()
    {
        listeners.Attach();
        // Shown again after a revive: the number and the bar catch up (the invitation is not repeated).
        if (started)
        {
            ShowLevel();
            OnExpChanged();
        }
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    protected override void Start() => StartRoutine(IEStart());

    private IEnumerator IEStart()
    {
        // A frame later the level run has its record.
        yield return null;
        started = true;
        OnExpChanged();
        OnLevelChanged();
    }

    /// <summary>The bar: the experience over what the level needs.</summary>
    public void OnExpChanged()
    {
        var data = GameData;
        if (data is null || process is null)
            return;
        int max = data.CurrentExpMax;
        process.fillAmount = max > 0 ? data.currentExp / (float)max : 0f;
    }

    public void OnLevelChanged()
    {
        var data = GameData;
        if (data is null)
            return;
        ShowLevel();
        if (data.level % RateEvery == 0 && !Settings.Rated)
            StackUI.Instance?.Show<RateMePopup>(null, false, true);
    }

    private void ShowLevel()
    {
        var data = GameData;
        if (data is not null && levelText is not null)
            levelText.text = data.level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A merge: the spark flies from the merged cell's view, when it has one.</summary>
    public void OnMerge(object? data)
    {
        if (data is not Square square)
            return;
        var views = SquareViews;
        if (views is null)
            return;
        SquareView? view = null;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (Exists(v) && ReferenceEquals(v.Square, square))
            {
                view = v;
                break;
            }
        }
        if (view is null || effectPrefab is null)
            return;

        var start = view.transform.position + EffectOffset;
        var effect = effectPrefab.Instantiate(null, start, Quaternion.Identity);
        effect.transform.TweenMove(TargetOf(start), FlyTime);
        // Should this view be hidden mid-flight (a lost stage), its routine stops; the spark still goes.
        Destroy(effect, FlyTime * 3f);
        StartRoutine(IEEffect(effect));
    }

    private IEnumerator IEEffect(GameObject effect)
    {
        yield return Wait.Seconds(FlyTime);
        if (effect.IsAlive)
        {
            effect.GetComponentsInChildren(emitters);
            for (int i = 0; i < emitters.Count; i++)
                emitters[i].Stop();
            emitters.Clear();
        }
        OnExpChanged();
        Pop();
        yield return Wait.Seconds(FlyTime);
        Destroy(effect, FlyTime);
    }

    /// <summary>
    /// The place in the world that shows under the level number: the canvas draws over the scene, so the spark
    /// aims at the point on the camera's ray through the number, as deep in the view as it starts.
    /// </summary>
    private Vector3 TargetOf(Vector3 start)
    {
        var cam = Camera.main;
        if (cam is null || levelText is null)
            return start;
        var ray = cam.ScreenPointToRay(RectTransformUtility.GetScreenCenter(levelText.rectTransform));
        float depth = Vector3.Dot(start - ray.origin, ray.direction);
        return ray.origin + ray.direction * depth;
    }

    private void Pop()
    {
        if (badge is null)
            return;
        badge.KillTweens();
        badge.localScale = new Vector3(1.25f, 1.25f, 1f);
        badge.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
    }
}
