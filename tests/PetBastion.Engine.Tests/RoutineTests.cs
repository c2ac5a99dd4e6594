/*
 * Pins down the frame and the order in which the engine's routines run, wait, nest, stop and
 * restart. A test starts bodies on a Host component, either through its Start, which runs in frame
 * 1, or directly with StartRoutine while the count is still 0. Bodies append entries such as
 * "a@4", a name and the frame it ran in, and the test compares the list after stepping with
 * Frames. The expected numbers therefore depend on where a body was started: the same one-second
 * wait ends in frame 61 from Start and in frame 60 from a direct call.
 */
using System.Collections;
using System.Collections.Generic;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Stays null in tests that call StartRoutine themselves; Start then does nothing.
        /// </summary>
        public System.Func<Host, IEnumerator>? OnStart;
        public readonly List<string> Log = new();
        protected internal override void Start()
        {
            if (OnStart is not null)
                StartRoutine(OnStart(this));
        }
    }

    /// <summary>
    /// The body is set after AddComponent has returned, which is in time because Start waits for
    /// the next frame. A test may still replace OnStart before it steps.
    /// </summary>
    private static Host MakeHost(System.Func<Host, IEnumerator> body)
    {
        var h = new GameObject("host").AddComponent<Host>();
        h.OnStart = body;
        return h;
    }

    [Fact]
    public void RoutineStartedInStartRunsAtOnceAndResumesNextFrame()
    {
        var h = MakeHost(static self => Body(self));
        Frames(1);
        Assert.Equal(new[] { "begin@1" }, h.Log);
        Frames(1);
        Assert.Equal(new[] { "begin@1", "resumed@2" }, h.Log);

        static IEnumerator Body(Host self)
        {
            self.Log.Add("begin@" + Time.frameCount);
            yield return null;
            self.Log.Add("resumed@" + Time.frameCount);
        }
    }

    [Fact]
    public void WaitSecondsCountsGameTimeNotFrames()
    {
        int resumedAt = -1;
        MakeHost(self => Body());
        Frames(1); // started at frame 1
        // Half speed: one second of game time needs 120 frames of 1/60 s.
        Time.timeScale = 0.5f;
        // The wait begins in frame 1 and gains 1/120 s a frame, so frame 120 stands at 119/120 s
        // and frame 121 completes the second.
        Frames(119);
        Assert.Equal(-1, resumedAt);
        Frames(1);
        Assert.Equal(121, resumedAt);

        IEnumerator Body()
        {
            yield return Wait.Seconds(1f);
            resumedAt = Time.frameCount;
        }
    }

    [Fact]
    public void WaitSecondsAtNormalSpeedResumesAfterExactlySixtyFrames()
    {
        int resumedAt = -1;
        // Created in frame 0 but yielded in frame 1. The second counts from the yield, hence 61
        // and not 60. Sixty steps of 1/60 s must also add up without a rounding shortfall, which
        // would cost one more frame.
        var wait = Wait.Seconds(1f);
        MakeHost(self => Body());
        Frames(61);
        Assert.Equal(61, resumedAt);

        IEnumerator Body()
        {
            yield return wait;
            resumedAt = Time.frameCount;
        }
    }

    [Fact]
    public void WaitUntilIsTestedOncePerFrameAfterUpdate()
    {
        int tests = 0;
        bool flag = false;
        int resumedAt = -1;
        var h = MakeHost(self => Body());
        // The condition is tested in the very frame that yields it, so the count equals the frame
        // number: 1 here, 4 after three more.
        Frames(1); // yields and tests once at frame 1
        Assert.Equal(1, tests);
        Frames(3);
        Assert.Equal(4, tests);
        // Raised between frames, the flag is seen by the fifth test, and the body goes on in that
        // same frame.
        flag = true;
        Frames(1);
        Assert.Equal(5, tests);
        Assert.Equal(5, resumedAt);

        IEnumerator Body()
        {
            yield return Wait.Until(() => { tests++; return flag; });
            resumedAt = Time.frameCount;
        }
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutinesButDisablingTheComponentDoesNot()
    {
        int ticks = 0;
        var h = MakeHost(self => Loop());
        Frames(3);
        int before = ticks;
        // Three frames gave three ticks; the two with the component disabled still add two, making
        // five.
        h.enabled = false;
        Frames(2);
        Assert.Equal(before + 2, ticks);
        // Off and on again with no frame between: the routine ends at the deactivation itself, and
        // reactivating does not bring it back, so the count stays at five.
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        Frames(3);
        Assert.Equal(before + 2, ticks);
        Assert.Equal(0, World.RoutineCount);

        IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void AnObjectStartedAgainRunsStartAfterItsNextActivationOnItsEndedHandle()
    {
        Routine? handle = null;
        var h = MakeHost(self => Steps(self, "a"));
        // Replaces the body given to MakeHost before Start has run. The first Start passes a null
        // handle and gets a new one; the second passes the ended handle and must get the same
        // object back.
        h.OnStart = self =>
        {
            // The log is empty at the first Start and holds two entries at the second, which
            // selects "a" and then "b".
            var body = Steps(self, self.Log.Count == 0 ? "a" : "b");
            handle = self.StartRoutine(body, handle);
            // Host.Start starts whatever is returned here, so it gets a body that ends at once.
            return Empty();
        };
        Frames(2);
        var kept = handle!;
        Assert.Equal(new[] { "a@1", "a@2" }, h.Log);
        Assert.True(kept.IsDone);

        // Only an inactive object can start again; a plain reactivation does not run Start.
        Assert.Throws<System.InvalidOperationException>(() => h.gameObject.StartAgain());
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        Frames(1);
        Assert.Equal(2, h.Log.Count);

        h.gameObject.SetActive(false);
        h.gameObject.StartAgain();
        h.gameObject.SetActive(true);
        // Activation alone does not run Start; it comes with the next frame, so "b" begins in
        // frame 4.
        Assert.Equal(2, h.Log.Count);
        Frames(2);
        Assert.Equal(new[] { "a@1", "a@2", "b@4", "b@5" }, h.Log);
        Assert.Same(kept, handle);
        // Gone from the scheduler when done.
        Assert.Equal(0, World.RoutineCount);

        // A handle still running is left alone: the new run gets a handle of its own.
        var running = h.StartRoutine(Forever());
        Assert.NotSame(running, h.StartRoutine(Forever(), running));

        static IEnumerator Steps(Host self, string tag)
        {
            self.Log.Add(tag + "@" + Time.frameCount);
            yield return null;
            self.Log.Add(tag + "@" + Time.frameCount);
        }

        static IEnumerator Empty()
        {
            yield break;
        }

        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void ANestedBodyRunsToItsEndBeforeItsCallerGoesOnAndAStopDropsTheWholeStack()
    {
        Routine? handle = null;
        var h = MakeHost(self =>
        {
            handle = self.StartRoutine(Outer(self));
            // The real body is already running on the kept handle; this one just satisfies
            // Host.Start.
            return Empty();
        });
        Frames(3);
        // A nested body starts in the frame it is yielded, and its caller goes on in the frame it ends;
        // an empty one costs no frame.
        Assert.Equal(new[] { "outer@1", "mid@1", "inner@1", "inner@2", "mid@3", "outer@3", "mid@3", "inner@3" }, h.Log);

        // Stopped two levels deep: nothing of the old stack runs again, and the ended handle starts clean.
        h.StopRoutine(handle);
        // Frame 4 passes with nothing logged, although Inner was due to resume in it.
        Frames(1);
        Assert.Equal(8, h.Log.Count);
        // The body runs up to its first yield inside StartRoutine, while the count is still 4, so
        // "leaf@4" is logged before the next frame.
        Assert.Same(handle, h.StartRoutine(Leaf(h), handle));
        Frames(2);
        Assert.Equal(new[] { "leaf@4", "leaf@5" }, h.Log.GetRange(8, 2));
        Assert.True(handle!.IsDone);
        Assert.Equal(0, World.RoutineCount);

        static IEnumerator Outer(Host self)
        {
            self.Log.Add("outer@" + Time.frameCount);
            yield return Mid(self);
            // Outer passes through here in frame 3 and reaches its next line in that frame too.
            yield return Empty();
            self.Log.Add("outer@" + Time.frameCount);
            yield return Mid(self);
            self.Log.Add("outer@" + Time.frameCount);
        }

        static IEnumerator Mid(Host self)
        {
            self.Log.Add("mid@" + Time.frameCount);
            yield return Inner(self);
            self.Log.Add("mid@" + Time.frameCount);
        }

        static IEnumerator Inner(Host self)
        {
            self.Log.Add("inner@" + Time.frameCount);
            yield return null;
            self.Log.Add("inner@" + Time.frameCount);
            // This last yield holds Inner open for one more frame: it logs in frame 2 but ends in
            // frame 3, which is when Mid goes on.
            yield return null;
        }

        static IEnumerator Leaf(Host self)
        {
            self.Log.Add("leaf@" + Time.frameCount);
            yield return null;
            self.Log.Add("leaf@" + Time.frameCount);
        }

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void YieldingAnotherRoutineWaitsForItsEnd()
    {
        var order = new List<string>();
        var h = MakeHost(self => Outer(self));
        Frames(5);
        // Inner yields twice from frame 1 and so ends in frame 3. Outer was started earlier, yet
        // it still resumes in that frame, not the next.
        Assert.Equal(new[] { "inner-start", "inner-end@3", "outer-resumed@3" }, order);

        IEnumerator Outer(Host self)
        {
            var inner = self.StartRoutine(Inner());
            yield return inner;
            order.Add("outer-resumed@" + Time.frameCount);
        }

        IEnumerator Inner()
        {
            order.Add("inner-start");
            yield return null;
            yield return null;
            order.Add("inner-end@" + Time.frameCount);
        }
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterEverythingElse()
    {
        var order = new List<string>();
        var h = MakeHost(self => Body());
        Frames(2);
        // The wait yielded in frame 1 ends in frame 1; the plain null after it is what moves the
        // body to frame 2.
        Assert.Equal(new[] { "yield@1", "eof@1", "next@2" }, order);

        IEnumerator Body()
        {
            order.Add("yield@" + Time.frameCount);
            yield return Wait.EndOfFrame;
            order.Add("eof@" + Time.frameCount);
            yield return null;
            order.Add("next@" + Time.frameCount);
        }
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEndedWithoutStoppingTheFrame()
    {
        // With this off, an exception from a body is logged instead of leaving Frames.
        World.RethrowExceptions = false;
        using var log = PetBastion.Engine.Log.Capture();
        int others = 0;
        MakeHost(self => Failing());
        MakeHost(self => Counting());
        Frames(3);
        Assert.True(log.Contains("boom"));
        // The throw comes in frame 2, from the host made first; a count of 3 shows that the other
        // routine missed neither that frame nor the next.
        Assert.Equal(3, others);

        static IEnumerator Failing()
        {
            yield return null;
            throw new System.InvalidOperationException("boom");
        }

        IEnumerator Counting()
        {
            while (true)
            {
                others++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RoutinesResumingInOneFrameGoInTheOrderTheyStartedWhateverTheyWaitedFor()
    {
        var log = new List<string>();
        bool flag = false;
        var h = new GameObject("host").AddComponent<Host>();
        // Assigned after the stopper has started, which works because the stopper reads it no
        // earlier than frame 31.
        Routine? victim = null;
        // Started in this order; all of them resume in frame 31.
        h.StartRoutine(Body("seconds", Wait.Seconds(0.5f)));
        h.StartRoutine(EachFrame());
        h.StartRoutine(Body("realtime", Wait.SecondsRealtime(0.5f)));
        h.StartRoutine(Body("until", Wait.Until(() => flag)));
        h.StartRoutine(StopsTheNext());
        victim = h.StartRoutine(Body("stopped", Wait.Seconds(0.5f)));
        h.StartRoutine(Body("later", Wait.Seconds(0.5f)));
        Frames(30);
        flag = true;
        Frames(1);
        // "stopped" was due in this frame too, but the stopper precedes it in start order and ends
        // it first. "later" still runs, so a stop in mid-pass does not skip the one behind.
        Assert.Equal(new[] { "seconds@31", "frame@31", "realtime@31", "until@31", "stopper@31", "later@31" }, log);

        IEnumerator Body(string name, object wait)
        {
            // Moves the start of the wait from frame 0 to frame 1; half a second is 30 frames,
            // which gives 31.
            yield return null;
            yield return wait;
            log.Add(name + "@" + Time.frameCount);
        }

        IEnumerator EachFrame()
        {
            while (true)
            {
                yield return null;
                if (Time.frameCount == 31)
                    log.Add("frame@31");
            }
        }

        IEnumerator StopsTheNext()
        {
            yield return null;
            yield return Wait.Seconds(0.5f);
            log.Add("stopper@" + Time.frameCount);
            victim!.Stop();
        }
    }

    [Fact]
    public void AWaitOfNoTimeEndsNextFrameAndSleepersWakeOnTheirOwnFrames()
    {
        var log = new List<string>();
        var h = new GameObject("host").AddComponent<Host>();
        h.StartRoutine(Sleeper("long", 1f));
        h.StartRoutine(Sleeper("none", 0f));
        h.StartRoutine(Sleeper("short", 0.25f));
        Frames(70);
        // Started in frame 0 before the first frame: a second of game time ends in frame 60.
        Assert.Equal(new[] { "none@1", "short@15", "none@16", "long@60", "short@60" }, log);

        IEnumerator Sleeper(string name, float seconds)
        {
            yield return Wait.Seconds(seconds);
            log.Add(name + "@" + Time.frameCount);
            if (name == "none")
            {
                // Begun in frame 1, this quarter second is 15 frames and ends in frame 16.
                yield return Wait.Seconds(0.25f);
                log.Add(name + "@" + Time.frameCount);
            }
            else if (name == "short")
            {
                // Begun in frame 15, these 45 frames end in frame 60 together with "long", which
                // goes first because it was started first.
                yield return Wait.Seconds(0.75f);
                log.Add(name + "@" + Time.frameCount);
            }
        }
    }

    [Fact]
    public void EndOfFrameWaitersResumeInStartOrderAndAgainEachFrame()
    {
        var log = new List<string>();
        var h = new GameObject("host").AddComponent<Host>();
        var gate = h.StartRoutine(Forever());
        h.StartRoutine(Ender("a", null));
        h.StartRoutine(Ender("b", null));
        h.StartRoutine(Ender("c", gate));
        Frames(2);
        // The last one begins to wait first: between frames, when the routine it waits on ends.
        gate.Stop();
        Frames(2);
        Assert.Equal(new[] { "a@3", "b@3", "c@3", "a@4", "b@4", "c@4" }, log);

        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }

        IEnumerator Ender(string name, Routine? first)
        {
            // A stop counts as an end for whoever waits on the routine, so gate.Stop() releases
            // "c".
            if (first is not null)
                yield return first;
            // Holds "a" and "b" back until frame 3, after "c" has begun its wait; the log must
            // still read a, b, c.
            while (first is null && Time.frameCount < 3)
                yield return null;
            while (true)
            {
                yield return Wait.EndOfFrame;
                log.Add(name + "@" + Time.frameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void EndOfFrameWaitersKeepTheSchedulersOrderThroughStopsRestartsAndLateJoiners()
    {
        var log = new List<string>();
        var h = new GameObject("host").AddComponent<Host>();
        // A spawnAt of -1 matches no frame, so that looper starts nothing.
        var a = h.StartRoutine(Looper("a", spawnAt: -1));
        h.StartRoutine(Looper("b", spawnAt: 4));
        Frames(1);

        // Restarted on its handle before the scheduler dropped it: it keeps its place, and runs once.
        h.StopRoutine(a);
        Assert.Same(a, h.StartRoutine(Looper("a2", spawnAt: -1), a));
        Frames(1);
        // Stopped for a frame, it leaves the scheduler; restarted then, it goes behind the others.
        h.StopRoutine(a);
        Frames(1);
        h.StartRoutine(Looper("a3", spawnAt: -1), a);
        // At frame 4 "b" starts "c" in the pass itself: "c" waits for the next frame's pass.
        Frames(2);
        // No "a@2" appears: the stopped body is gone though its handle lives on. From frame 4 "a3"
        // follows "b", having lost the first place.
        Assert.Equal(new[] { "a@1", "b@1", "a2@2", "b@2", "b@3", "b@4", "a3@4", "b@5", "a3@5", "c@5" }, log);

        IEnumerator Looper(string name, int spawnAt)
        {
            while (true)
            {
                // Yielded again from within the end-of-frame pass, this waits for the next frame's
                // pass, so the loop logs once a frame.
                yield return Wait.EndOfFrame;
                log.Add(name + "@" + Time.frameCount);
                if (Time.frameCount == spawnAt)
                    h.StartRoutine(Looper("c", spawnAt: -1));
            }
        }
    }
}
