/*
 * Checks when the engine runs component callbacks and when objects come into being and go away.
 * Small nested components write down what they hear, mostly as text with the frame number
 * attached, so one list comparison proves both order and timing. Each test builds objects, moves
 * the engine on with Frames from the base class and then reads those records. The expected frame
 * numbers count from 0 at the start of a test, so adding a Frames call anywhere shifts the numbers
 * expected after it. The last tests cover scene loading and the order of type searches.
 */
using System.Collections.Generic;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Logs callbacks as "name@frame". Update would add an entry on each frame, so it logs its
    /// first run alone and counts the rest in Updates; this keeps the expected lists the same
    /// length however many frames a test runs.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public int Updates;

        protected internal override void Awake() => Calls.Add("Awake@" + Time.frameCount);
        protected internal override void OnEnable() => Calls.Add("OnEnable@" + Time.frameCount);
        protected internal override void Start() => Calls.Add("Start@" + Time.frameCount);
        protected internal override void Update()
        {
            Updates++;
            if (Updates == 1)
                Calls.Add("Update@" + Time.frameCount);
        }
        protected internal override void OnDisable() => Calls.Add("OnDisable@" + Time.frameCount);
        protected internal override void OnDestroy() => Calls.Add("OnDestroy@" + Time.frameCount);
    }

    [Fact]
    public void CallbacksRunInOrderAndStartWaitsForTheNextFrame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake@0", "OnEnable@0" }, r.Calls);
        // One frame takes the counter from 0 to 1. Start was held back at creation, and it must
        // come before the first Update although both carry the number 1.
        Frames(1);
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "Update@1" }, r.Calls);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivatedAndAwakesOnce()
    {
        var go = new GameObject("a");
        // The object has to be inactive before the component is added; on an active one Awake and
        // OnEnable would already have run inside AddComponent, as the first test shows.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        Frames(2);
        Assert.Equal(0, r.Updates);
        // No frame passes between these three switches, so the entries they cause share frame 2.
        // OnEnable appears for each activation but Awake just once, and Start is absent because no
        // frame follows.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "Awake@2", "OnEnable@2", "OnDisable@2", "OnEnable@2" }, r.Calls);
    }

    [Fact]
    public void TemplateCopiesAwakeAfterTheWholeTreeExists()
    {
        Component? seenChild = null;
        var template = new Template("t", root =>
        {
            // The finder is added before the child exists, so GetChild(0) can work only if Awake
            // waits for the finished tree. OnAwake is also assigned after AddComponent returns: an
            // Awake run inside that call would find it null and leave seenChild null.
            root.AddComponent<ChildFinder>().OnAwake = f => seenChild = f.transform.GetChild(0).gameObject.GetComponent<Recorder>();
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Recorder>();
        });
        var copy = template.Instantiate();
        Assert.NotNull(seenChild);
        Assert.Equal(new[] { "Awake@0", "OnEnable@0" }, copy.transform.GetChild(0).gameObject.GetComponent<Recorder>()!.Calls);
    }

    private sealed class ChildFinder : Component
    {
        public System.Action<ChildFinder>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(this);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        var child = new GameObject("child");
        child.transform.SetParent(go.transform);
        // The destroyer acts from inside Update, in the middle of frame 1. That separates the
        // moment of the Destroy call, when the target must still be alive, from the end of the
        // frame, when it and its child must be gone.
        var destroyer = new GameObject("d").AddComponent<DestroyInUpdate>();
        destroyer.Target = go;
        Frames(1);
        Assert.False(go.IsAlive);
        Assert.False(child.IsAlive);
        Assert.True(destroyer.WasAliveAfterCall);
        // The last two entries are read from the end of the list, so the check does not depend on
        // what was logged before them: OnDisable comes first, then OnDestroy, both still in frame
        // 1.
        Assert.Equal("OnDestroy@1", r.Calls[^1]);
        Assert.Equal("OnDisable@1", r.Calls[^2]);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    private sealed class DestroyInUpdate : Component
    {
        public GameObject? Target;
        public bool WasAliveAfterCall;
        protected internal override void Update()
        {
            // Without this guard a later Update would call Destroy on a dead target and overwrite
            // WasAliveAfterCall with false.
            if (Target is null || !Target.IsAlive)
                return;
            Destroy(Target);
            WasAliveAfterCall = Target.IsAlive;
        }
    }

    [Fact]
    public void DelayedDestroyUsesGameTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // At 1/60 s a frame, 29 frames make about 0.483 s, short of the 0.5 s delay; the thirtieth
        // reaches it.
        Frames(29);
        Assert.True(go.IsAlive);
        Frames(1);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void FocusAndQuitReachActiveComponents()
    {
        var on = new GameObject("on").AddComponent<FocusRecorder>();
        var off = new GameObject("off").AddComponent<FocusRecorder>();
        // Switched off before the two messages are sent, so its empty list shows that inactive
        // objects are passed over.
        off.gameObject.SetActive(false);
        World.SendApplicationFocus(false);
        World.SendApplicationQuit();
        Assert.Equal(new[] { "focus:False", "quit" }, on.Calls);
        Assert.Empty(off.Calls);
    }

    private sealed class FocusRecorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add("focus:" + hasFocus);
        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void SceneLoadReplacesObjectsButKeepsPersistentOnes()
    {
        // Counts runs of the scene's build callback: one from LoadNow and one from LoadScene,
        // whose work waits for the end of the frame. The total of 2 shows that the scene was built
        // afresh and not reused.
        int builds = 0;
        SceneManager.Register(0, "Main", () =>
        {
            builds++;
            new GameObject("scene-object").AddComponent<Recorder>();
        });
        SceneManager.LoadNow(0);
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var first = EngineObject.FindObjectOfType<Recorder>()!;
        SceneManager.LoadScene(0);
        Assert.True(first.IsAlive); // not before the end of the frame
        Frames(1);
        Assert.False(first.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.Equal(2, builds);
        Assert.NotSame(first, EngineObject.FindObjectOfType<Recorder>());
    }

    /// <summary>
    /// Has no tie to Component, so a search for it proves that interfaces work as search types too.
    /// </summary>
    private interface IMarked
    {
    }

    private sealed class Marked : Component, IMarked
    {
    }

    [Theory]
    [InlineData("sealed", false, "a, c/d")]
    [InlineData("sealed", true, "a, c/d, c/e")]
    [InlineData("base", false, "a, a/b, c/d, c/d")]
    [InlineData("base", true, "a, a/b, c/d, c/d, c/e")]
    [InlineData("interface", false, "a/b, c/d")]
    public void FindObjectsOfTypeWalksTheScenesDepthFirstWithSubtypesAndSkipsWhatIsGone(string kind, bool inactive, string expected)
    {
        // Recorders on a, c/d and the inactive c/e; Marked (an IMarked) on a/b and c/d; c is a persistent root.
        var a = new GameObject("a");
        a.AddComponent<Recorder>();
        var b = new GameObject("a/b");
        b.transform.SetParent(a.transform);
        b.AddComponent<Marked>();
        var c = new GameObject("c");
        EngineObject.DontDestroyOnLoad(c);
        var d = new GameObject("c/d");
        d.transform.SetParent(c.transform);
        d.AddComponent<Recorder>();
        d.AddComponent<Marked>();
        var e = new GameObject("c/e");
        e.transform.SetParent(c.transform);
        e.AddComponent<Recorder>();
        e.SetActive(false);
        var gone = new GameObject("gone");
        gone.AddComponent<Recorder>();
        gone.AddComponent<Marked>();
        // DestroyImmediate is needed because no frame runs before the search; a plain Destroy
        // would leave the object alive until the frame ended, and the search could still find it.
        EngineObject.DestroyImmediate(gone);

        var names = new List<string>();
        switch (kind)
        {
            case "sealed":
                var recorders = new List<Recorder>();
                EngineObject.FindObjectsOfType(recorders, inactive);
                recorders.ForEach(r => names.Add(r.name));
                break;
            case "base":
                var scripts = new List<Component>();
                EngineObject.FindObjectsOfType(scripts, inactive);
                // Transforms are components too and would add a name for each object, so they are
                // left out. What remains is one name per script, which is why c/d, carrying two,
                // is listed twice.
                scripts.ForEach(x =>
                {
                    if (x is not Transform)
                        names.Add(x.name);
                });
                break;
            default:
                var marked = new List<IMarked>();
                EngineObject.FindObjectsOfType(marked, inactive);
                marked.ForEach(x => names.Add(((Component)x).name));
                break;
        }
        Assert.Equal(expected, string.Join(", ", names));
    }
}
