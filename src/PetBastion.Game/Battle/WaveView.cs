using PetBastion.Game.Data;

namespace PetBastion.Game.Battle;

/// <summary>
/// The level's wave bar: one mark per wave, a pointer on the current one, finished waves marked, the
/// current and the next level number at the bar's two ends.
/// </summary>
public sealed class WaveView : View
{
    public const float PointerSeconds = 0.5f;

    /// <summary>The pointer that marks the current wave.</summary>
    public Transform? point;

    public Text? currentLevel;
    public Text? nextLevel;

    /// <summary>The bar; its width places the two level numbers.</summary>
    public RectTransform? main;

    private readonly List<object> data = new();
    private Action? onUpdateUI;
    private Tween? move;

    public GameData? GameData => Game.Instance?.SubGame?.GameData;

    public int WaveIndex => ZombieController.Instance?.WaveIndex ?? 0;

    /// <summary>The entry the pointer is heading for.</summary>
    public int PointedEntry { get; private set; }

    /// <summary>The current level's waves, one entry each.</summary>
    public override List<object>? GetData()
    {
        data.Clear();
        var resource = Game.GameResourceOrNull();
        if (resource is null || resource.levels.Count == 0)
            return data;
        var waves = resource.CurrentLevel.waves;
        for (int i = 0; i < waves.Count; i++)
            data.Add(waves[i]);
        return data;
    }

    // Becoming active only listens; the entries are built once, when the bar starts.
    protected override void OnEnable()
    {
        onUpdateUI ??= OnUpdateUI;
        EventDispatcher.Instance.AddListener(EventKey.WAVE_CHANGED, onUpdateUI);
    }

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.WAVE_CHANGED, onUpdateUI!);

    protected override void Start() => StartRoutine(Build());

    private IEnumerator Build()
    {
        Generate();
        yield return null;
        if (items.Count > 0 && point is not null)
        {
            PointedEntry = Math.Clamp(WaveIndex, 0, items.Count - 1);
            point.position = items[PointedEntry].transform.position;
        }
        int levelIndex = GameData?.levelIndex ?? 0;
        if (currentLevel is not null)
            currentLevel.text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (nextLevel is not null)
            nextLevel.text = (levelIndex + 2).ToString(CultureInfo.InvariantCulture);
        float width = main?.rect.width ?? 0f;
        Place(currentLevel, -0.5f * width);
        Place(nextLevel, 0.5f * width);
    }

    /// <summary>The pointer glides to the current wave's mark.</summary>
    public void OnUpdateUI()
    {
        if (items.Count == 0 || point is null)
            return;
        PointedEntry = Math.Clamp(WaveIndex, 0, items.Count - 1);
        move?.Kill();
        move = point.TweenMove(items[PointedEntry].transform.position, PointerSeconds);
    }

    private static void Place(Text? label, float x)
    {
        if (label?.transform.parent is RectTransform badge)
            badge.anchoredPosition = new Vector2(x, badge.anchoredPosition.Y);
    }
}
