using System.Collections;

namespace PetBastion.Kitbase;

/// <summary>
/// The scene's lifecycle manager. It walks its participants through Init, StartGame, RePlay, Next, Win
/// and Lose, announces each step on the event dispatcher and owns the process-wide game state.
/// </summary>
/// <remarks>
/// Every step runs the participants' hooks first, then dispatches its key, and sets the state last, so
/// hooks and listeners still see the state the step started from (during Win, Playing is still true).
/// </remarks>
public class GameManager : Manager
{
    /// <summary>
    /// The longest a change waits for the disk while the game runs (seconds of unscaled time). Level
    /// ends, purchases and upgrades are written at once; this bounds what a kill or a power cut can take
    /// from the rest (coins from kills, merges, moves) to a few seconds of play, while a write (about a
    /// millisecond: a few kilobytes, one flush, one rename) stays rare enough not to matter.
    /// </summary>
    public const float SaveIntervalSeconds = 5f;

    /// <summary>The shortest gap between two writes asked for with <see cref="IPlayerPrefs.SaveSoon"/> (the automatic buyer buys twice a second).</summary>
    public const float SaveSoonGapSeconds = 1f;

    /// <summary>A step to run on one participant.</summary>
    public delegate void ActionManager(IManager manager);

    private static GameManager? instance;
    private static GameState gameState = GameState.None;

    internal static void ResetState()
    {
        instance = null;
        gameState = GameState.None;
    }

    // The scene brings the participants, in the order steps reach them.
    [SerializeField]
    private List<Manager> managers = new();

    private double lastWrite;
    private bool writeAtFrameEnd;

    // PERF: the step callbacks are made once; a step allocates nothing.
    private static readonly ActionManager InitAction = static m => m.Init();
    private static readonly ActionManager StartGameAction = static m => m.StartGame();
    private static readonly ActionManager RePlayAction = static m => m.RePlay();
    private static readonly ActionManager NextAction = static m => m.Next();
    private static readonly ActionManager WinAction = static m => m.Win();
    private static readonly ActionManager LoseAction = static m => m.Lose();

    /// <summary>
    /// The registered lifecycle manager. When none is registered (or its object is gone) the scene is
    /// searched, the one found is registered and its Init runs; null when the scene has none.
    /// </summary>
    public static GameManager? Instance
    {
        get
        {
            if (!Exists(instance))
            {
                instance = null;
                var found = FindObjectOfType<GameManager>();
                if (found is not null)
                {
                    instance = found;
                    found.Init();
                }
            }
            return instance;
        }
    }

    /// <summary>The participants, in step order.</summary>
    public List<Manager> Managers => managers;

    /// <summary>
    /// Authors the participant list, in step order: what a scene file would store. Scene builders call it
    /// while the scene is being built, before the creation step runs Init.
    /// </summary>
    public void SetManagers(IEnumerable<Manager> participants)
    {
        managers.Clear();
        managers.AddRange(participants);
    }

    /// <summary>The first participant that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetManager<T>() where T : class
    {
        for (int i = 0; i < managers.Count; i++)
        {
            if (managers[i] is T t)
                return t;
        }
        return null;
    }

    public static void SetState(GameState state) => gameState = state;

    public static bool IsState(GameState state) => gameState == state;

    /// <summary>Creation step: the first manager of a scene registers itself and runs Init, unless an early Instance request already did.</summary>
    protected override void Awake()
    {
        if (Exists(instance))
            return;
        instance = this;
        Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Start()
    {
        lastWrite = Time.unscaledTimeAsDouble;
        StartRoutine(WriteAtFrameEnds());
    }

    // The whole store reaches the disk whenever the player may be leaving.
    protected override void OnApplicationFocus(bool hasFocus) => IPlayerPrefs.Save();

    protected override void OnApplicationQuit() => IPlayerPrefs.Save();

    /// <summary>
    /// Writes the store after the frame, off the frame's own work: at once after a level end, soon
    /// after <see cref="IPlayerPrefs.SaveSoon"/>, and every <see cref="SaveIntervalSeconds"/> while
    /// anything is unsaved (these two on the store's writer thread where the host allows it). The store
    /// skips the write when nothing changed.
    /// </summary>
    private IEnumerator WriteAtFrameEnds()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!ReferenceEquals(instance, this))
                continue;
            var store = PrefsStore.Current;
            double now = Time.unscaledTimeAsDouble;
            double since = now - lastWrite;
            if (!writeAtFrameEnd
                && !(since >= SaveSoonGapSeconds && store.SaveRequested)
                && !(since >= SaveIntervalSeconds && store.HasUnsavedChanges))
                continue;
            lastWrite = now;
            // A level end is on the disk before the next frame starts; the rest is written off the frame.
            if (writeAtFrameEnd)
                store.Save();
            else
                store.SaveInBackground();
            writeAtFrameEnd = false;
        }
    }

    public override void Init() => Announce(InitAction, EventKey.MANAGER_INIT, null);

    public override void Lose() => Announce(LoseAction, EventKey.MANAGER_LOSE, GameState.Lose);

    public override void RePlay() => Announce(RePlayAction, EventKey.MANAGER_REPLAY, GameState.Playing);

    public override void StartGame() => Announce(StartGameAction, EventKey.MANAGER_STARTGAME, GameState.Playing);

    public override void Win() => Announce(WinAction, EventKey.MANAGER_WIN, GameState.Win);

    public override void Next() => Announce(NextAction, EventKey.MANAGER_NEXT, GameState.Playing);

    /// <summary>Runs the participants' hook, tells the listeners, then enters <paramref name="state"/> when there is one; a level end is written at the frame's end.</summary>
    private void Announce(ActionManager action, EventKey key, GameState? state)
    {
        RunAllAction(action);
        SendEvent(key, null);
        if (state is not GameState next)
            return;
        SetState(next);
        if (next is GameState.Win or GameState.Lose)
            writeAtFrameEnd = true;
    }

    public void SendEvent(EventKey eventName, object? data) => EventDispatcher.Instance.Dispatch(eventName, data);

    /// <summary>Leaves the level: the state goes back to None, then the active scene is loaded afresh.</summary>
    public void Reload()
    {
        SetState(GameState.None);
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>Runs <paramref name="action"/> on every participant in list order; a participant whose object is gone is logged and skipped.</summary>
    public virtual void RunAllAction(ActionManager? action)
    {
        // Index loop: a hook that appends a participant reaches it in the same walk.
        for (int i = 0; i < managers.Count; i++)
        {
            var manager = managers[i];
            if (!Exists(manager))
            {
                Log.Error("Manager not found");
                continue;
            }
            action?.Invoke(manager);
        }
    }

    /// <summary>Appends a participant (a second time if already listed) and runs its Init at once.</summary>
    public virtual void AddThread(Manager manager)
    {
        managers.Add(manager);
        manager.Init();
    }

    public virtual void RemoveThread(Manager manager) => managers.Remove(manager);
}
