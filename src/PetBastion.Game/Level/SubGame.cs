using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Level;

/// <summary>
/// One level run: the base's hit points and the lose test, the cell views of the board, the gift boxes
/// that appear on their own, the power-up stats, the revive and the board extension.
/// </summary>
public class SubGame : Component
{
    public const int BoxMinSeconds = 6;

    /// <summary>Upper end of the box wait, excluded: boxes come every 6, 7, 8 or 9 seconds.</summary>
    public const int BoxMaxSecondsExclusive = 10;

    private Game? game;
    private GameData? gameData;
    private SecuredDouble hpMax;
    private SecuredDouble currentHP;

    // PERF: the box routine reuses one wait instead of making a new one every few seconds.
    private readonly WaitSeconds boxWait = new(0f);

    /// <summary>The cell views; entry i shows board cell i.</summary>
    public List<SquareView> SquareViews = new();

    public readonly Stat speedUp = new(1);
    public readonly Stat coinUp = new(1);
    public bool isActiveSpeedUp;
    public bool isActiveCoinUp;

    public GameLoader? GameLoader => EngineObject.Exists(game) ? game!.gameLoader : null;

    public GameData? GameData => gameData;

    public SecuredDouble HpMax => hpMax;

    public SecuredDouble CurrentHP
    {
        get => currentHP;
        set
        {
            currentHP = value;
            EventDispatcher.Instance.Dispatch(EventKey.HP_CHANGED);
        }
    }

    /// <summary>The volley damage of every pet that stands on an attack cell; 0 when there is none.</summary>
    public SecuredDouble AllDamage
    {
        get
        {
            SecuredDouble total = 0;
            for (int i = 0; i < SquareViews.Count; i++)
            {
                var view = SquareViews[i];
                if (!EngineObject.Exists(view))
                    continue;
                var tower = view.MainModel?.GetComponent<Tower>();
                if (tower is not null && tower.CanAttack)
                    total += tower.AllDamage;
            }
            return total;
        }
    }

    /// <summary>Binds the level run to its owner and record and starts it.</summary>
    public void Set(Game owner, GameData data)
    {
        game = owner;
        gameData = data ?? throw new ArgumentNullException(nameof(data));
        IdleWatch.Note();
        hpMax = Logic.GetHp(data.hpLevel);
        CurrentHP = hpMax;
        StartRoutine(Reload());
        StartRoutine(IEAutoGenBox());
        SoundManager.PlayBackgroundNormal();
    }

    /// <summary>Rebuilds every cell view from the record.</summary>
    public IEnumerator Reload()
    {
        Reset();
        var loader = GameLoader;
        if (loader is null)
            Log.Error("SubGame: no GameLoader is set on Game; the board has no views");
        else if (gameData is not null)
            SquareViews = loader.CreateBoard(gameData);
        yield return null;
    }

    /// <summary>Removes the cell views.</summary>
    public void Reset()
    {
        for (int i = 0; i < SquareViews.Count; i++)
        {
            var view = SquareViews[i];
            if (!EngineObject.Exists(view))
                continue;
            // Off at once, so the old view stops following its cell before it is destroyed at the frame's end.
            view.gameObject.SetActive(false);
            Destroy(view.gameObject);
        }
        SquareViews = new List<SquareView>();
    }

    /// <summary>Puts a gift box on a random empty cell every 6 to 9 seconds while the level is played.</summary>
    public IEnumerator IEAutoGenBox()
    {
        while (true)
        {
            boxWait.seconds = Rng.Range(BoxMinSeconds, BoxMaxSecondsExclusive);
            yield return boxWait;
            if (GameManager.IsState(GameState.Playing))
                gameData?.CreateBox();
        }
    }

    /// <summary>A zombie strikes the base; at zero hit points or less the level is lost.</summary>
    public void TakeHit(SecuredDouble damage)
    {
        if (!GameManager.IsState(GameState.Playing))
            return;
        CurrentHP = CurrentHP - damage;
        if (CurrentHP > 0)
            return;
        var manager = GameManager.Instance;
        if (manager is null)
            Log.Error("SubGame: the scene has no GameManager; the loss is not announced");
        else
            manager.Lose();
        ReportLevelFinish();
    }

    /// <summary>After the revive advertisement: half the (recomputed) hit points and play again.</summary>
    public void Revive()
    {
        GameManager.SetState(GameState.Playing);
        hpMax = Logic.GetHp(gameData?.hpLevel ?? 0);
        CurrentHP = hpMax / 2;
        EventDispatcher.Instance.Dispatch(EventKey.REVIVE);
        IPlayerPrefs.SaveSoon();
    }

    /// <summary>
    /// Adds one empty cell and rebuilds the board. The board never grows past the scene's anchors: at the
    /// last anchor the board is left as it is.
    /// </summary>
    public void ExtendBoard()
    {
        if (gameData is null)
            return;
        var loader = GameLoader;
        int anchors = loader?.points.Count ?? 0;
        if (gameData.board.Length >= anchors)
        {
            Log.Warning("SubGame.ExtendBoard: the board already fills all " + anchors + " anchors of the scene; it stays at " + gameData.board.Length + " cells");
            return;
        }
        gameData.ExtendBoard();
        StartRoutine(Reload());
    }

    // ---- power-ups ----

    protected override void OnEnable() => ActiveCoinX2();

    protected override void OnDisable() => DisableCoinX2();

    /// <summary>The permanent coin doubler, when the player has it.</summary>
    public void ActiveCoinX2()
    {
        if (!Settings.CoinUp)
            return;
        coinUp.AddModifier(new StatModifier(1, StatModType.PercentMult, this));
        EventDispatcher.Instance.Dispatch(EventKey.ACTIVE_X2SPEED);
    }

    public void DisableCoinX2()
    {
        if (Settings.CoinUp)
            coinUp.RemoveAllModifiersFromSource(this);
    }

    // The timed boost's modifiers carry their own source, so ending the boost leaves the permanent doubler
    // (whose source is the level run) in place.
    private readonly object coinBoost = new();

    public void ActiveCoin(SecuredDouble ratio)
    {
        isActiveCoinUp = true;
        AddModifyCoin(coinBoost, ratio);
        EventDispatcher.Instance.Dispatch(EventKey.ACTIVE_COIN_UP);
    }

    public void AddModifyCoin(object source, SecuredDouble ratio) =>
        coinUp.AddModifier(new StatModifier(ratio, StatModType.PercentMult, source));

    /// <summary>Ends the coin power-up: every boost modifier goes, the permanent doubler stays.</summary>
    public void DisableCoin()
    {
        isActiveCoinUp = false;
        coinUp.RemoveAllModifiersFromSource(coinBoost);
        EventDispatcher.Instance.Dispatch(EventKey.DISABLE_COIN_UP);
    }

    public void RemoveModifyCoin(object source) => coinUp.RemoveAllModifiersFromSource(source);

    public void ActiveSpeed(object source, SecuredDouble ratio)
    {
        if (isActiveSpeedUp)
            return;
        isActiveSpeedUp = true;
        speedUp.AddModifier(new StatModifier(ratio, StatModType.PercentMult, source));
        SoundManager.PlayBackgroundRun();
    }

    public void DisableSpeed(object source)
    {
        isActiveSpeedUp = false;
        speedUp.RemoveAllModifiersFromSource(source);
        SoundManager.PlayBackgroundNormal();
        EventDispatcher.Instance.Dispatch(EventKey.DISABLE_UP_SPEED);
    }

    // ---- reports ----

    private void ReportLevelFinish()
    {
        var progress = FindObjectOfType<IWaveProgress>();
        int wave = progress?.WaveIndex ?? 0;
        float start = progress?.WaveStartTime ?? (EngineObject.Exists(game) ? game!.FirstTime : 0f);
        var parameters = new Dictionary<string, object>(5)
        {
            ["level_number"] = wave,
            ["level_diff"] = "normal",
            ["level_type"] = WaveTypeName(wave),
            ["result"] = "lose",
            ["time"] = (int)(Time.time - start),
        };
        Analytics.LogEvent("level_finish", parameters);
        Analytics.SendBuffer();
    }

    private static string WaveTypeName(int wave)
    {
        var resource = Game.GameResourceOrNull();
        var waves = resource is null || resource.levels.Count == 0 ? null : resource.CurrentLevel.waves;
        if (waves is null || waves.Count == 0)
            return WaveData.Type.Normal.ToString();
        return waves[Math.Clamp(wave, 0, waves.Count - 1)].type.ToString();
    }
}
