/*
 * Pins down the dispatcher's rules: what counts as the same listener, which slot a new one gets,
 * which keys share a table, and what happens when listeners change, nest or throw during a
 * dispatch. Tests register Listener methods or lambdas on the shared dispatcher, dispatch a key
 * and compare the calls list, which holds one string per call in call order. The allocation test
 * uses a plain counter instead, because building strings would itself allocate.
 */
using System;
using System.Collections.Generic;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class EventDispatcherTests : KitbaseTest
{
    private static EventDispatcher D => EventDispatcher.Instance;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this starts empty; a test
    /// that dispatches in stages either clears it or expects the notes to add up.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>A listener object whose methods note their name; separate instances are separate listeners.</summary>
    private sealed class Listener
    {
        private readonly List<string> calls;

        public Listener(string name, List<string> calls)
        {
            Name = name;
            this.calls = calls;
        }

        public string Name { get; }

        /// <summary>
        /// The data's text goes into the note, so 5 gives "a:5" and null gives "a:none".
        /// </summary>
        public void OnData(object? data) => calls.Add(Name + ":" + (data ?? "none"));

        public void OnPlain() => calls.Add(Name);
    }

    /// <summary>
    /// Each call makes a new object, so a listener that is to be added twice or removed later must
    /// be kept in a variable.
    /// </summary>
    private Listener L(string name) => new(name, calls);

    [Fact]
    public void TheSameMethodOfTheSameObjectIsOneListener()
    {
        var a = L("a");
        D.AddListener(EventKey.DO_BUY, a.OnData);
        // Each mention of a.OnData creates a new delegate object, so the single "a:5" shows that
        // listeners are matched by target and method, not by delegate reference.
        D.AddListener(EventKey.DO_BUY, a.OnData);
        D.AddListener(EventKey.DO_BUY, L("b").OnData);

        D.Dispatch(EventKey.DO_BUY, 5);

        Assert.Equal(new[] { "a:5", "b:5" }, calls);
    }

    [Fact]
    public void ASeparatelyMadeCallbackRemovesTheListenerForBothForms()
    {
        var a = L("a");
        D.AddListener(EventKey.DO_MERGE, a.OnData);
        D.AddListener(EventKey.DO_MERGE, a.OnPlain);
        D.AddListener(EventKey.DO_MERGE, L("other").OnPlain);

        // One removal per callback form; if either failed to match, "a:none" or "a" would appear
        // before "other".
        D.RemoveListener(EventKey.DO_MERGE, new Action<object?>(a.OnData));
        D.RemoveListener(EventKey.DO_MERGE, new Action(a.OnPlain));
        D.Dispatch(EventKey.DO_MERGE);

        Assert.Equal(new[] { "other" }, calls);
    }

    /// <summary>
    /// Columns: names added, names removed, names added afterwards, expected call order. In the
    /// second case A frees the first slot and C then frees the third, so E takes the third, F the
    /// first, and the walk gives F B E D.
    /// </summary>
    public static IEnumerable<object[]> SlotCases() => new[]
    {
        // register, remove, register again → dispatch order
        new object[] { "A B C", "B", "D", "A D C" },
        // the most recently freed slot is taken first
        new object[] { "A B C D", "A C", "E F", "F B E D" },
        // with no freed slot a new one goes after all others
        new object[] { "A B", "", "C", "A B C" },
        // a re-registered identity keeps its slot
        new object[] { "A B C", "", "A", "A B C" },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void NewListenersTakeTheMostRecentlyFreedSlot(string first, string removed, string then, string expected)
    {
        var listeners = new Dictionary<string, Listener>();
        // Keeps one Listener per name, so a name in a later column means the same identity:
        // removing B hits the B that was added, and adding A again is a duplicate.
        Listener Get(string n) => listeners.TryGetValue(n, out var l) ? l : listeners[n] = L(n);
        static string[] Names(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        foreach (var n in Names(first))
            D.AddListener(EventKey.BOARD_CHANGED, Get(n).OnPlain);
        foreach (var n in Names(removed))
            D.RemoveListener(EventKey.BOARD_CHANGED, Get(n).OnPlain);
        foreach (var n in Names(then))
            D.AddListener(EventKey.BOARD_CHANGED, Get(n).OnPlain);

        D.Dispatch(EventKey.BOARD_CHANGED);

        Assert.Equal(Names(expected), calls);
    }

    [Fact]
    public void ANoArgumentListenerOfADataKeyIsCalledWithoutTheData()
    {
        var a = L("a");
        D.AddListener(EventKey.OnCoinChanged, a.OnPlain);
        D.AddListener(EventKey.OnCoinChanged, a.OnData);

        // Both forms sit in one call order; the plain one runs in its turn and the data one
        // receives the SecuredDouble, whose text is 12.
        D.Dispatch(EventKey.OnCoinChanged, new SecuredDouble(12));

        Assert.Equal(new[] { "a", "a:12" }, calls);
    }

    [Fact]
    public void KeysWithoutTablesAndDroppedTablesCallNothing()
    {
        D.Dispatch(EventKey.SHOW_BANNER, 1);
        D.RemoveListener(EventKey.SHOW_BANNER, L("never").OnPlain);

        D.AddListener(EventKey.REVIVE, L("a").OnPlain);
        D.AddListener(EventKey.REVIVE, L("b").OnPlain);
        // Without a callback the whole table of the key goes, a and b together; the next
        // AddListener starts afresh, so only c is called below.
        D.RemoveListener(EventKey.REVIVE);
        D.Dispatch(EventKey.REVIVE);
        Assert.Empty(calls);

        D.AddListener(EventKey.REVIVE, L("c").OnPlain);
        D.Dispatch(EventKey.REVIVE);
        Assert.Equal(new[] { "c" }, calls);
    }

    [Fact]
    public void IntegerKeysShareTheEventKeyTablesTextKeysHaveTheirOwn()
    {
        // The cast key and the enum key reach one table and are called in the order added, while
        // the text key stays silent until it is dispatched itself.
        D.AddListener((int)EventKey.WAVE_CHANGED, L("int").OnData);
        D.AddListener("35", L("text").OnData);
        D.AddListener(EventKey.WAVE_CHANGED, L("key").OnData);

        D.Dispatch(EventKey.WAVE_CHANGED, 3);
        Assert.Equal(new[] { "int:3", "key:3" }, calls);

        calls.Clear();
        D.Dispatch("35", "x");
        Assert.Equal(new[] { "text:x" }, calls);

        using var log = Log.Capture();
        D.Dispatch(99, "lost", showDebugLog: true);
        D.Dispatch("nobody", null, showDebugLog: true);
        Assert.Equal(1, log.Count("[EventDispatcherInt] No dispatch to send: (key:99, action:lost)"));
        Assert.Equal(1, log.Count("[EventDispatcherString] No dispatch to send: (key:nobody, action:)"));
    }

    [Fact]
    public void ChangesMadeDuringADispatchTakeEffectFromTheNextOne()
    {
        var b = L("b");
        var c = L("c");
        // Limits the changes to the first dispatch, so the second one only shows their effect.
        bool first = true;
        D.AddListener(EventKey.DO_MOVE, () =>
        {
            calls.Add("a");
            if (!first)
                return;
            first = false;
            D.RemoveListener(EventKey.DO_MOVE, b.OnPlain);
            D.AddListener(EventKey.DO_MOVE, c.OnPlain);
            // A nested dispatch of another key runs to its end before the outer walk goes on.
            D.Dispatch(EventKey.DO_CONVERT);
        });
        D.AddListener(EventKey.DO_MOVE, b.OnPlain);
        D.AddListener(EventKey.DO_CONVERT, L("nested").OnPlain);

        // b is removed and c added while the first listener runs, yet this walk still calls b and
        // leaves c out.
        D.Dispatch(EventKey.DO_MOVE);
        Assert.Equal(new[] { "a", "nested", "b" }, calls);

        calls.Clear();
        D.Dispatch(EventKey.DO_MOVE);
        Assert.Equal(new[] { "a", "c" }, calls);
    }

    [Fact]
    public void AFailingListenerEndsTheDispatchAndTheFailureReachesTheCaller()
    {
        D.AddListener(EventKey.HP_CHANGED, L("a").OnPlain);
        D.AddListener(EventKey.HP_CHANGED, () => throw new InvalidOperationException("boom"));
        D.AddListener(EventKey.HP_CHANGED, L("c").OnPlain);

        Assert.Throws<InvalidOperationException>(() => D.Dispatch(EventKey.HP_CHANGED));
        Assert.Equal(new[] { "a" }, calls);

        // The aborted dispatch must leave the key usable: it can be cleared, refilled and
        // dispatched. The list is not cleared, so the earlier "a" stays in front.
        D.RemoveListener(EventKey.HP_CHANGED);
        D.AddListener(EventKey.HP_CHANGED, L("later").OnPlain);
        D.Dispatch(EventKey.HP_CHANGED);
        Assert.Equal(new[] { "a", "later" }, calls);
    }

    private int count;

    private void Count() => count++;

    private void CountData(object? data) => count++;

    [Fact]
    public void DispatchAllocatesNothingInSteadyState()
    {
        D.AddListener(EventKey.DO_BUY, Count);
        D.AddListener(EventKey.DO_BUY, CountData);
        D.AddListener(EventKey.DO_BUY, () => D.Dispatch(EventKey.DO_MOVE));
        D.AddListener(EventKey.DO_MOVE, CountData);
        // A warm-up round, so that one-time allocations fall before the measurement starts.
        D.Dispatch(EventKey.DO_BUY);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            D.Dispatch(EventKey.DO_BUY);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each round adds 3: Count, CountData and the nested CountData. One warm-up and 1000
        // measured rounds give 1001 × 3 = 3003.
        Assert.Equal(3003, count);
    }
}
