using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Game.Screens;

namespace PetBastion.Game;

/// <summary>
/// The game's lifecycle participant: loads the saved record when the scene starts, creates the level run
/// and reports the level's start and end.
/// </summary>
public class Game : Manager
{
    public const int FrameRate = 60;
    public const int FirstRunCoins = 500;

    private static Game? instance;

    internal static void ResetState() => instance = null;

    /// <summary>Builds the cell views (a scene setting).</summary>
    public GameLoader? gameLoader;

    private SubGame? subGame;
    private GameData? gameData;
    private float firstTime;

    /// <summary>The scene's <see cref="Game"/>, taken from the lifecycle manager's list.</summary>
    public static Game? Instance
    {
        get
        {
            if (!Exists(instance))
                instance = GameManager.Instance?.GetManager<Game>();
            return instance;
        }
    }

    /// <summary>The running level run; null before the level starts.</summary>
    public SubGame? SubGame => subGame;

    /// <summary>The game time at which the level started.</summary>
    public float FirstTime => firstTime;

    public override void Init()
    {
        base.Init();
        Application.TargetFrameRate = FrameRate;
    }

    protected override void Start()
    {
        if (!Settings.Tutorial)
            StackUI.Instance?.Show<TutorialPopup>(null, false, true);
        var resource = GameResourceOrNull();
        if (resource is not null)
        {
            PoolManager.CreatePool(resource.hpText, 0);
            PoolManager.CreatePool(resource.coinText, 0);
        }

        var manager = GameManager.Instance;
        if (manager is null)
        {
            Log.Error("Game: the scene has no GameManager; the level does not start");
            return;
        }
        manager.StartGame();
        Report("stage_start", gameData?.levelIndex ?? 0, null);
    }

    public override void StartGame()
    {
        LoadGame(GetGameData());
        firstTime = Time.time;
    }

    /// <summary>The saved record, or a new one with its defaults.</summary>
    public GameData GetGameData() => Settings.GameData ?? new GameData();

    public void LoadGame(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        gameData = data;
        GameManager.SetState(GameState.Playing);
        Settings.RunningGameData = RunningRecord;

        var go = new GameObject("SubGame");
        subGame = go.AddComponent<SubGame>();
        subGame.Set(this, data);

        if (Settings.GameData is null)
        {
            data.Save();
            Settings.AddCoin(FirstRunCoins);
        }
        EventDispatcher.Instance.Dispatch(EventKey.LOAD_LEVEL);
    }

    public override void Win()
    {
        base.Win();
        if (gameData is not null)
            Finish(gameData, Logic.GetGemWinBonus(gameData.levelIndex), "win");
    }

    public override void Lose()
    {
        base.Lose();
        if (gameData is not null)
            Finish(gameData, Logic.GetGemLoseBonus(gameData.levelIndex), "lose");
    }

    // The stage's gems, and its end reported with how it went.
    private void Finish(GameData data, SecuredDouble gems, string result)
    {
        data.AddGem(gems);
        Report("stage_finish", data.levelIndex, result);
    }

    public void Reset()
    {
    }

    // The buffered analytics lines go out whenever the player may be leaving, like the store.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            Analytics.SendBuffer();
    }

    protected override void OnApplicationQuit() => Analytics.SendBuffer();

    private static readonly Func<GameData?> RunningRecord = static () => Instance?.SubGame?.GameData;

    private void Report(string name, int levelIndex, string? result)
    {
        var parameters = new Dictionary<string, object>(3) { ["stage_number"] = levelIndex };
        if (result is not null)
        {
            parameters["result"] = result;
            parameters["time"] = (int)(Time.time - firstTime);
        }
        Analytics.LogEvent(name, parameters);
        Analytics.SendBuffer();
    }

    internal static GameResource? GameResourceOrNull()
    {
        try
        {
            return GameResource.Instance;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("Game: " + e.Message);
            return null;
        }
    }
}
