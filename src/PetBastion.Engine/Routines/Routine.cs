using System.Collections;
using System.Runtime.InteropServices;

namespace PetBastion.Engine;

/// <summary>A running routine: the handle that <c>StartRoutine</c> returns and another routine can yield on.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new();

    internal readonly Component? owner;

    // PERF: the running body sits in a field of its own; only bodies it is running nested (a yielded
    // IEnumerator) wait below it in a list. A resume then reaches its body in one step, not through a
    // list and its array, each a cold cache line when the frame's logic starts.
    private IEnumerator? top;
    private List<IEnumerator>? below;
    private List<Routine>? waiters;

    internal WaitKind wait;
    internal int yieldFrame;
    internal double resumeAt;
    internal WaitUntil? until;

    private Routine()
    {
        IsDone = true;
    }

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        top = body;
    }

    public bool IsDone { get; private set; }

    // In the scheduler's list (an ended routine leaves it at the next compaction).
    internal bool listed;

    // When it joined the scheduler's list: the list's order is the order of these numbers.
    internal long order;

    // On the scheduler's list of routines waiting for the end of a frame.
    internal bool waitsForEndOfFrame;

    internal bool CanRestart(Component by) => IsDone && ReferenceEquals(owner, by);

    /// <summary>An ended routine takes a new body; the scheduler then starts it as a new one.</summary>
    internal void Restart(IEnumerator body)
    {
        below?.Clear();
        top = body;
        wait = WaitKind.None;
        until = null;
        yieldFrame = 0;
        resumeAt = 0;
        IsDone = false;
    }

    /// <summary>Stops the routine; routines waiting on it resume.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        End();
    }

    private void End()
    {
        IsDone = true;
        Routines.NoteEnded();
        below?.Clear();
        top = null;
        wait = WaitKind.None;
        until = null;
        owner?.ForgetRoutine(this);
        if (waiters is null)
            return;
        var list = waiters;
        waiters = null;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.IsDone && w.wait == WaitKind.Routine)
            {
                w.wait = WaitKind.None;
                w.Step();
            }
        }
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            var top = this.top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Routine of " + (owner?.name ?? "?") + " failed");
                End();
                if (World.RethrowExceptions)
                    throw;
                return;
            }
            if (IsDone)
                return; // stopped from inside its own body
            if (!moved)
            {
                if (below is null || below.Count == 0)
                {
                    End();
                    return;
                }
                this.top = below[^1];
                below.RemoveAt(below.Count - 1);
                continue;
            }
            if (Yield(top.Current))
                return;
        }
    }

    /// <summary>Interprets a yielded value; true when the routine must wait.</summary>
    private bool Yield(object? current)
    {
        yieldFrame = Time.frameCount;
        switch (current)
        {
            case null:
                wait = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                wait = WaitKind.Seconds;
                resumeAt = Time.timeAsDouble + s.seconds - TimeEpsilon;
                return true;
            case WaitSecondsRealtime rs:
                wait = WaitKind.Realtime;
                resumeAt = Time.unscaledTimeAsDouble + rs.seconds - TimeEpsilon;
                return true;
            case WaitUntil u:
                if (Evaluate(u))
                    return false;
                until = u;
                wait = WaitKind.Until;
                return true;
            case EndOfFrameWait:
                wait = Routines.InEndOfFrame ? WaitKind.EndOfFrameNext : WaitKind.EndOfFrame;
                Routines.WaitForEndOfFrame(this);
                return true;
            case Routine other:
                if (other.IsDone || other == this)
                    return false;
                (other.waiters ??= new List<Routine>(1)).Add(this);
                wait = WaitKind.Routine;
                return true;
            case IEnumerator nested:
                (below ??= new List<IEnumerator>(2)).Add(top!);
                top = nested;
                return false;
            default:
                wait = WaitKind.NextFrame;
                return true;
        }
    }

    private bool Evaluate(WaitUntil u)
    {
        try
        {
            return u.Satisfied;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Wait condition of " + (owner?.name ?? "?") + " failed");
            End();
            if (World.RethrowExceptions)
                throw;
            return true;
        }
    }

    /// <summary>Resumes the routine if its wait is over (the normal pass after Update).</summary>
    internal void Poll()
    {
        if (IsDone || yieldFrame >= Time.frameCount)
            return;
        switch (wait)
        {
            case WaitKind.NextFrame:
                break;
            case WaitKind.Seconds:
                if (Time.timeAsDouble < resumeAt)
                    return;
                break;
            case WaitKind.Realtime:
                if (Time.unscaledTimeAsDouble < resumeAt)
                    return;
                break;
            case WaitKind.Until:
                if (!Evaluate(until!) || IsDone)
                    return;
                until = null;
                break;
            default:
                return;
        }
        wait = WaitKind.None;
        Step();
    }

    internal void PollEndOfFrame()
    {
        if (IsDone)
            return;
        if (wait == WaitKind.EndOfFrame || (wait == WaitKind.EndOfFrameNext && yieldFrame < Time.frameCount))
        {
            wait = WaitKind.None;
            Step();
        }
    }

    // Accumulated frame times drift by a few ulps; this keeps a 1 s wait at exactly 60 frames of 1/60 s.
    private const double TimeEpsilon = 1e-7;
}

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    Realtime,
    Until,
    EndOfFrame,
    EndOfFrameNext,
    Routine,
}

/// <summary>The scheduler: every running routine, polled once a frame after Update and at the end of the frame.</summary>
internal static class Routines
{
    private static readonly List<Routine> Active = new(256);
    private static readonly List<Routine> EndOfFrameWaiters = new(16);
    private static long nextOrder;

    internal static bool InEndOfFrame { get; private set; }

    internal static int Count => Active.Count;

    internal static void Start(Routine r)
    {
        // A restarted routine that ended this frame may still be listed: it must be polled once, not twice.
        if (!r.listed)
        {
            r.listed = true;
            r.order = nextOrder++;
            Active.Add(r);
        }
        r.Step();
    }

    internal static void RunFrame()
    {
        // An index loop over a list that can grow while we walk it.
        // PERF: finished entries are compacted after the walk, not removed one by one.
        int n = Active.Count;
        if (CountRunning(n) > 0)
        {
            for (int i = 0; i < n; i++)
                Active[i].Poll();
        }
        Compact();
    }

    // PERF: a first pass reads each routine's state with loads that do not wait on one another, so their
    // cache misses overlap; the polls that follow, each waiting on the body resumed before it, then find
    // their routines in the cache. It also skips the walk when every routine has ended.
    private static int CountRunning(int n)
    {
        var span = CollectionsMarshal.AsSpan(Active)[..n];
        int running = 0;
        for (int i = 0; i < span.Length; i++)
        {
            if (!span[i].IsDone)
                running++;
        }
        return running;
    }

    internal static void WaitForEndOfFrame(Routine r)
    {
        if (r.waitsForEndOfFrame)
            return;
        r.waitsForEndOfFrame = true;
        EndOfFrameWaiters.Add(r);
    }

    // PERF: the pass after drawing visits only the routines that wait for it, in the order of the
    // scheduler's list, not every routine: the drawing has just pushed them all out of the cache.
    // Only these can resume in it: a routine that begins to wait during the pass waits for the next one.
    internal static void RunEndOfFrame()
    {
        var list = EndOfFrameWaiters;
        int n = list.Count;
        SortByOrder(list, n);
        InEndOfFrame = true;
        try
        {
            for (int i = 0; i < n; i++)
                list[i].PollEndOfFrame();
        }
        finally
        {
            InEndOfFrame = false;
            DropFinishedWaiters(list);
        }
        Compact();
    }

    // The waiters mostly come in order already (each pass puts them back in it); an insertion sort.
    private static void SortByOrder(List<Routine> list, int n)
    {
        for (int i = 1; i < n; i++)
        {
            var r = list[i];
            int j = i - 1;
            if (list[j].order <= r.order)
                continue;
            while (j >= 0 && list[j].order > r.order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = r;
        }
    }

    private static void DropFinishedWaiters(List<Routine> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDone && (r.wait == WaitKind.EndOfFrame || r.wait == WaitKind.EndOfFrameNext))
                list[w++] = r;
            else
                r.waitsForEndOfFrame = false;
        }
        if (w < list.Count)
            list.RemoveRange(w, list.Count - w);
    }

    // Routines ended since the list was last compacted.
    private static int ended;

    internal static void NoteEnded() => ended++;

    private static void Compact()
    {
        // PERF: the list is walked only when a routine has ended since the last walk.
        if (ended == 0)
            return;
        ended = 0;
        int w = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var r = Active[i];
            if (!r.IsDone)
                Active[w++] = r;
            else
                r.listed = false;
        }
        if (w < Active.Count)
            Active.RemoveRange(w, Active.Count - w);
    }

    internal static void Clear()
    {
        for (int i = 0; i < Active.Count; i++)
            Active[i].listed = false;
        Active.Clear();
        for (int i = 0; i < EndOfFrameWaiters.Count; i++)
            EndOfFrameWaiters[i].waitsForEndOfFrame = false;
        EndOfFrameWaiters.Clear();
        nextOrder = 0;
        ended = 0;
        InEndOfFrame = false;
    }
}
