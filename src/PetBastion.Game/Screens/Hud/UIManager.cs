using PetBastion.Game.Advertising;
using PetBastion.Game.Data;

namespace PetBastion.Game.Screens;

/// <summary>
/// The gameplay screen's lifecycle participant: the banner, hiding the HUD when a stage is lost and showing
/// it again on a revive, and the win and lose screens after a pause with an interstitial in between.
/// </summary>
public class UIManager : Manager
{
    public const float WinDelay = 4f;
    public const float LoseDelay = 2f;
    public const float AfterInterstitial = 0.2f;

    /// <summary>The banner shows from this stage on, and so does the interstitial after a win.</summary>
    public const int BannerFromLevelIndex = 2;
    public const int WinInterFromLevelIndex = 2;
    public const int LoseInterFromLevelIndex = 1;

    private static UIManager? instance;

    internal static void ResetState() => instance = null;

    /// <summary>The HUD elements hidden while a lost stage waits for its revive.</summary>
    public List<GameObject> uiObject = new();

    private readonly Action onRevive;

    public UIManager()
    {
        onRevive = OnRevive;
    }

    public static UIManager? Instance
    {
        get
        {
            if (!Exists(instance))
                instance = GameManager.Instance?.GetManager<UIManager>();
            return instance;
        }
    }

    /// <summary>The running record; before the level run exists (the first frame), the saved one, which holds the same stage.</summary>
    private static GameData? Data => Settings.RunningGameData() ?? Settings.GameData;

    protected override void OnEnable() => EventDispatcher.Instance.AddListener(EventKey.REVIVE, onRevive);

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.REVIVE, onRevive);

    protected override void Start()
    {
        if ((Data?.levelIndex ?? 0) >= BannerFromLevelIndex)
            AdsCenter.Instance?.ShowBanner("gameplay", null, null);
    }

    public override void Win()
    {
        base.Win();
        StartRoutine(IEWin());
    }

    public override void Lose()
    {
        base.Lose();
        SetHud(false);
        StartRoutine(IELose());
    }

    /// <summary>A revive: the HUD comes back.</summary>
    public void OnRevive() => SetHud(true);

    private IEnumerator IEWin() => IEResult<WinUI>(WinDelay, WinInterFromLevelIndex, "win");

    private IEnumerator IELose() => IEResult<LoseUI>(LoseDelay, LoseInterFromLevelIndex, "lose");

    // After a pause, an interstitial at <paramref name="place"/> from the given stage on, then the result screen.
    private IEnumerator IEResult<T>(float delay, int interFromLevelIndex, string place) where T : MonoFrame
    {
        yield return Wait.Seconds(delay);
        if ((Data?.levelIndex ?? 0) >= interFromLevelIndex)
            AdsCenter.Instance?.ShowInter(place, null, null);
        yield return Wait.Seconds(AfterInterstitial);
        StackUI.Instance?.Show<T>(null, false, true);
    }

    private void SetHud(bool visible)
    {
        for (int i = 0; i < uiObject.Count; i++)
        {
            var go = uiObject[i];
            if (EngineObject.Exists(go))
                go.SetActive(visible);
        }
    }
}
