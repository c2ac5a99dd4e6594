/*
 * Checks the lifecycle manager: when it initialises, how a step walks its participants, raises its
 * event and then changes the state, and when the preference store gets written. LoadScene
 * registers and loads a scene with participants A and B. Participants and event listeners write to
 * one shared list and append " playing" while the state is Playing, so the list shows both order
 * and state. The storage tests count backend saves instead, driving the engine with Frames or
 * application events.
 */
using System.Collections.Generic;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class GameManagerTests : KitbaseTest
{
    private readonly List<string> calls = new();

    private sealed class Participant : Manager
    {
        /// <summary>
        /// Null until AddParticipant sets it; a hook that runs earlier leaves no note.
        /// </summary>
        public List<string>? Calls;
        public string Label = "";

        private void Note(string step) => Calls?.Add(Label + "." + step + (GameManager.IsState(GameState.Playing) ? " playing" : ""));

        public override void Init() => Note("Init");
        public override void StartGame() => Note("StartGame");
        public override void RePlay() => Note("RePlay");
        public override void Next() => Note("Next");
        public override void Win() => Note("Win");
        public override void Lose() => Note("Lose");
    }

    /// <summary>Asks for the lifecycle manager from its own creation step, as a participant's accessor may.</summary>
    private sealed class EarlyAsker : Component
    {
        public GameManager? Seen;
        public List<string>? Calls;

        protected override void Awake()
        {
            // Noted before Instance is read, because that read may itself run Init; the list then
            // shows "request" ahead of "A.Init".
            Calls?.Add("request");
            Seen = GameManager.Instance;
        }
    }

    private Participant AddParticipant(GameManager gm, string label)
    {
        var p = new GameObject(label).AddComponent<Participant>();
        p.Label = label;
        p.Calls = calls;
        // Goes into the list directly, not through AddThread, which would run Init at once; in
        // LoadScene the participants therefore wait for the manager's own Init.
        gm.Managers.Add(p);
        return p;
    }

    /// <summary>A scene with a lifecycle manager listing A and B, built as a scene load builds it (creation steps after the whole scene exists).</summary>
    private GameManager LoadScene(bool askerFirst = false)
    {
        GameManager? gm = null;
        // The builder runs on each load of scene 0, so Reload gets new objects from it as well. It
        // assigns gm before LoadNow returns, which is why the result cannot be null there.
        SceneManager.Register(0, "test", () =>
        {
            // Created ahead of the manager so that its Awake comes first and its request meets a
            // manager that has not yet had its own creation step.
            if (askerFirst)
                new GameObject("asker").AddComponent<EarlyAsker>().Calls = calls;
            gm = new GameObject("GameManager").AddComponent<GameManager>();
            AddParticipant(gm, "A");
            AddParticipant(gm, "B");
        });
        SceneManager.LoadNow(0);
        return gm!;
    }

    private void ListenTo(EventKey key) =>
        EventDispatcher.Instance.AddListener(key, () => calls.Add(key + (GameManager.IsState(GameState.Playing) ? " playing" : "")));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InitRunsOnceWhicheverOfCreationAndAnEarlyRequestComesFirst(bool askerFirst)
    {
        // Must be registered before the load, since MANAGER_INIT is raised while the scene is
        // being loaded.
        ListenTo(EventKey.MANAGER_INIT);
        var gm = LoadScene(askerFirst);

        // The early request registers the manager and runs Init; its own creation step then does nothing.
        string[] expected = askerFirst
            ? new[] { "request", "A.Init", "B.Init", "MANAGER_INIT" }
            : new[] { "A.Init", "B.Init", "MANAGER_INIT" };
        Assert.Equal(expected, calls);
        Assert.Same(gm, GameManager.Instance);
        // Compared a second time because reading Instance just above must not run Init again.
        Assert.Equal(expected, calls);
        if (askerFirst)
            Assert.Same(gm, EngineObject.FindObjectOfType<EarlyAsker>()!.Seen);
    }

    [Theory]
    [InlineData("StartGame", EventKey.MANAGER_STARTGAME, GameState.Playing)]
    [InlineData("RePlay", EventKey.MANAGER_REPLAY, GameState.Playing)]
    [InlineData("Next", EventKey.MANAGER_NEXT, GameState.Playing)]
    [InlineData("Win", EventKey.MANAGER_WIN, GameState.Win)]
    [InlineData("Lose", EventKey.MANAGER_LOSE, GameState.Lose)]
    public void StepRunsHooksThenItsEventThenSetsTheState(string step, EventKey key, GameState after)
    {
        var gm = LoadScene();
        // Starting from Playing puts " playing" into every note, so the Win and Lose rows prove
        // that the state changes only after hooks and event. For the other three steps the states
        // before and after are equal.
        GameManager.SetState(GameState.Playing);
        calls.Clear();
        ListenTo(key);

        // The step is found by its name, so the InlineData strings must match public GameManager
        // methods without parameters; after a rename GetMethod returns null and the case fails.
        typeof(GameManager).GetMethod(step)!.Invoke(gm, null);

        // Hooks and listeners still see the state the step started from.
        Assert.Equal(new[] { "A." + step + " playing", "B." + step + " playing", key + " playing" }, calls);
        Assert.True(GameManager.IsState(after));
    }

    [Fact]
    public void WinDuringARunningLevelReachesEveryoneBeforeTheStateChanges()
    {
        var gm = LoadScene();
        // Reaches Playing through the real step instead of SetState, so this covers the sequence a
        // running level goes through.
        gm.StartGame();
        calls.Clear();
        ListenTo(EventKey.MANAGER_WIN);

        gm.Win();

        Assert.Equal(new[] { "A.Win playing", "B.Win playing", "MANAGER_WIN playing" }, calls);
        Assert.True(GameManager.IsState(GameState.Win));
        Assert.False(GameManager.IsState(GameState.Playing));
    }

    [Fact]
    public void ADestroyedParticipantIsLoggedOncePerStepAndTheOthersGoOn()
    {
        var gm = LoadScene();
        var c = AddParticipant(gm, "C");
        // Destroys B at once but leaves its entry in Managers, so each step meets a dead
        // participant between two live ones: it logs one line and still calls C.
        EngineObject.DestroyImmediate(gm.Managers[1].gameObject);
        calls.Clear();
        using var log = Log.Capture();

        gm.Win();
        Assert.Equal(1, log.Count("Manager not found"));
        gm.Lose();
        Assert.Equal(2, log.Count("Manager not found"));

        Assert.Equal(new[] { "A.Win", "C.Win", "A.Lose", "C.Lose" }, calls);
        Assert.True(c.IsAlive);
    }

    [Fact]
    public void AddThreadListsAgainAndInitsAtOnceRemoveThreadTakesTheFirstOccurrence()
    {
        var gm = LoadScene();
        var a = (Participant)gm.Managers[0];
        calls.Clear();

        // a is already listed. The second entry is accepted, Init runs for a alone, and later
        // steps call a twice, at its old place and at the end.
        gm.AddThread(a);
        Assert.Equal(new[] { "A.Init" }, calls);
        Assert.Equal(3, gm.Managers.Count);

        gm.Win();
        Assert.Equal(new[] { "A.Init", "A.Win", "B.Win", "A.Win" }, calls);

        calls.Clear();
        // The list is A, B, A; removing the first A leaves B, A, which the order of the Lose notes
        // shows. Removing the unlisted stranger changes nothing.
        gm.RemoveThread(a);
        gm.RemoveThread(new GameObject("stranger").AddComponent<Participant>());
        gm.Lose();
        Assert.Equal(new[] { "B.Lose", "A.Lose" }, calls);
    }

    [Fact]
    public void GetManagerFindsTheFirstOfAType()
    {
        var gm = LoadScene();
        Assert.Same(gm.Managers[0], gm.GetManager<Participant>());
        // An interface works as the type too, and the first entry that fits is returned. The
        // manager is not in its own list, so asking for GameManager gives null.
        Assert.Same(gm.Managers[0], gm.GetManager<IManager>());
        Assert.Null(gm.GetManager<GameManager>());
    }

    [Fact]
    public void ReloadSetsNoneFirstThenTheSceneComesBackWithANewManager()
    {
        var gm = LoadScene();
        gm.Win();
        calls.Clear();

        // Only the state changes at once; the load itself waits for the next frame, so the old
        // manager stays alive until Frames(1).
        gm.Reload();
        Assert.True(GameManager.IsState(GameState.None));
        Assert.True(gm.IsAlive);

        Frames(1);
        Assert.False(gm.IsAlive);
        var fresh = GameManager.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(gm, fresh);
        Assert.Equal(new[] { "A.Init", "B.Init" }, calls);
        Assert.True(GameManager.IsState(GameState.None));
    }

    [Fact]
    public void InstanceIsNullWithoutAManagerInTheScene()
    {
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void FocusChangesAndQuitWriteTheStoreToStorage()
    {
        LoadScene();
        IPlayerPrefs.SetInt("COIN_UP", 1);
        // Setting a value changes the store in memory only; the backend sees it when an
        // application event brings about a write.
        Assert.Equal(0, Backend.SaveCount);
        Assert.False(Backend.Snapshot.ContainsKey("COIN_UP"));

        World.SendApplicationFocus(false);
        Assert.Equal(1, Backend.SaveCount);
        Assert.Equal(1, Backend.Snapshot["COIN_UP"].Int);

        IPlayerPrefs.SetInt("COIN_UP", 2);
        World.SendApplicationFocus(true);
        Assert.Equal(2, Backend.SaveCount);
        Assert.Equal(2, Backend.Snapshot["COIN_UP"].Int);

        // Nothing changed since: the backup must stay one generation older, so nothing is written.
        World.SendApplicationQuit();
        Assert.Equal(2, Backend.SaveCount);

        // With a new change quit does write, so the quit before it was skipped for lack of
        // changes, not because quitting never saves.
        IPlayerPrefs.SetInt("COIN_UP", 3);
        World.SendApplicationQuit();
        Assert.Equal(3, Backend.SaveCount);
    }

    [Fact]
    public void WhilePlayingTheStoreIsWrittenAfterLevelEndsSoonAfterAskedAndEveryFewSecondsOtherwise()
    {
        var gm = LoadScene();
        Frames(1);

        // An ordinary change waits for the periodic write, counted from the manager's first frame.
        IPlayerPrefs.SetString("COINS", "1");
        // The factor 60 turns seconds into frames. This run ends three frames short of the
        // interval, so no write may have happened; the next three frames complete it.
        Frames((int)(GameManager.SaveIntervalSeconds * 60) - 3);
        Assert.Equal(0, Backend.SaveCount);
        Frames(3);
        Assert.Equal(1, Backend.SaveCount);
        Assert.Equal("1", Backend.Snapshot["COINS"].String);

        // Nothing unsaved: no write however long the game runs.
        Frames(20 * 60);
        Assert.Equal(1, Backend.SaveCount);

        // Asked for soon: written at the end of that frame, but never twice within the gap.
        IPlayerPrefs.SetString("COINS", "2");
        IPlayerPrefs.SaveSoon();
        Frames(1);
        Assert.Equal(2, Backend.SaveCount);
        IPlayerPrefs.SetString("COINS", "3");
        // This request comes right after a write, so it has to wait out the gap: two frames short
        // of it the count is still 2, and two frames later it is 3.
        IPlayerPrefs.SaveSoon();
        Frames((int)(GameManager.SaveSoonGapSeconds * 60) - 2);
        Assert.Equal(2, Backend.SaveCount);
        Frames(2);
        Assert.Equal(3, Backend.SaveCount);
        Assert.Equal("3", Backend.Snapshot["COINS"].String);

        // A level end is written in the frame it happens, gap or not.
        IPlayerPrefs.SetString("COINS", "4");
        // The third write was at most two frames ago, so a SaveSoon would still have to wait here;
        // the level end does not.
        gm.Win();
        Frames(1);
        Assert.Equal(4, Backend.SaveCount);
        IPlayerPrefs.SetString("COINS", "5");
        gm.Lose();
        Frames(1);
        Assert.Equal(5, Backend.SaveCount);
        Assert.Equal("5", Backend.Snapshot["COINS"].String);

        // A level end with nothing changed writes nothing: the backup keeps the previous generation.
        gm.Win();
        Frames(1);
        Assert.Equal(5, Backend.SaveCount);
        // The fourth write stored "4" and the fifth "5", so the backup holds "4". An extra write
        // after the last Win would have pushed "5" into it.
        Assert.True(Backend.TryGetBackupString("COINS", out string previous));
        Assert.Equal("4", previous);
    }
}
