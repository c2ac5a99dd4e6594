using PetBastion.Game.Content;

namespace PetBastion.Game.Battle;

/// <summary>The banners of a wave's start: "WAVE" and its number, and a boss banner when the last wave comes.</summary>
public sealed class WaveNotification : Component
{
    public const float InSeconds = 0.3f;
    public const float HoldSeconds = 1.5f;
    public const float OutSeconds = 0.3f;
    public const float BigScale = 3f;

    /// <summary>The boss banner.</summary>
    public GameObject? boss;

    /// <summary>The wave banner.</summary>
    public TextMesh? wave;

    public float bossTime = 2.5f;
    public float waveTime = 2f;

    /// <summary>The wave banner's colour as it arrives and as it leaves.</summary>
    public Color begin = Color.white;
    public Color end = new(1f, 1f, 1f, 0f);

    private Action<object?>? onWaveChanged;
    private WaitSeconds? waveWait;
    private WaitSeconds? bossWait;
    private int banners;
    private Routine? waveShowing;
    private Routine? bossShowing;

    /// <summary>Banners shown since the scene started (wave and boss).</summary>
    public int Banners => banners;

    protected override void Awake()
    {
        waveWait = new WaitSeconds(waveTime);
        bossWait = new WaitSeconds(bossTime);
        if (wave is not null)
            wave.gameObject.SetActive(false);
        boss?.SetActive(false);
    }

    protected override void OnEnable()
    {
        onWaveChanged ??= OnWaveChanged;
        EventDispatcher.Instance.AddListener(EventKey.WAVE_CHANGED, onWaveChanged);
    }

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.WAVE_CHANGED, onWaveChanged!);

    public void OnWaveChanged(object? data)
    {
        int n = WaveCount();
        int w = ZombieController.Instance?.WaveIndex ?? (data is int i ? i : 0);
        if (w == n - 1)
        {
            ShowFinalTitle(LastWaveHasBoss());
            // A second boss banner (a revive on a one-wave level) takes over: the first one's hiding would cut it short.
            StopRoutine(bossShowing);
            bossShowing = StartRoutine(ActiveBoss());
        }
        else if (w >= n)
        {
            // The level's waves are over.
        }
        else if (wave is not null)
        {
            // A wave cleared within a banner's time: the new banner replaces the old one, whose fade and
            // hiding would otherwise cut the new one short.
            StopRoutine(waveShowing);
            wave.KillTweens();
            wave.transform.KillTweens();
            wave.text = "WAVE" + (w + 1).ToString(CultureInfo.InvariantCulture);
            waveShowing = StartRoutine(ActiveWave());
        }
    }

    public IEnumerator ActiveWave()
    {
        if (wave is null)
            yield break;
        banners++;
        var go = wave.gameObject;
        var t = go.transform;
        go.SetActive(true);
        t.localScale = new Vector3(BigScale);
        wave.TweenColor(begin, InSeconds).SetEase(Ease.OutBack);
        t.TweenScale(Vector3.One, InSeconds).SetEase(Ease.OutCubic);
        wave.TweenColor(end, OutSeconds).SetDelay(HoldSeconds);
        t.TweenScale(new Vector3(BigScale), OutSeconds).SetDelay(HoldSeconds).SetEase(Ease.InBack);
        waveWait!.seconds = waveTime;
        yield return waveWait;
        go.SetActive(false);
    }

    public IEnumerator ActiveBoss()
    {
        if (boss is null)
            yield break;
        banners++;
        boss.SetActive(true);
        bossWait!.seconds = bossTime;
        yield return bossWait;
        boss.SetActive(false);
    }

    /// <summary>The last wave's banner says what is coming: a boss, or only the last of the normal waves.</summary>
    public const string BossTitle = "BOSS WAVE!";
    public const string FinalTitle = "FINAL WAVE!";

    /// <summary>The boss banner's title.</summary>
    public TextMesh? bossTitle;

    /// <summary>The boss banner's skull, shown only when a boss comes.</summary>
    public GameObject? bossSkull;

    private void ShowFinalTitle(bool boss)
    {
        if (bossTitle is not null)
            bossTitle.text = boss ? BossTitle : FinalTitle;
        bossSkull?.SetActive(boss);
    }

    private static bool LastWaveHasBoss()
    {
        var resource = Game.GameResourceOrNull();
        if (resource is null || resource.levels.Count == 0)
            return false;
        var waves = resource.CurrentLevel.waves;
        return waves.Count > 0 && waves[waves.Count - 1].type == WaveData.Type.Boss;
    }

    private static int WaveCount()
    {
        var resource = Game.GameResourceOrNull();
        if (resource is null || resource.levels.Count == 0)
            return 0;
        return resource.CurrentLevel.waves.Count;
    }
}
