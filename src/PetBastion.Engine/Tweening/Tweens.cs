using System.Runtime.InteropServices;

namespace PetBastion.Engine;

/// <summary>The running tweens, advanced once a frame after routines; also tweens of any value.</summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new(1024);

    /// <summary>Tweens still running (created and not yet complete or killed).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++)
                if (Active[i].IsActive)
                    n++;
            return n;
        }
    }

    /// <summary>Tweens any float through a getter and a setter; it dies with <paramref name="target"/> if one is given.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tween(TweenKind.Float, getter, target, duration).Accessors(getter, setter).To(Tween.V4(end)));
    }

    /// <summary>Tweens any vector through a getter and a setter; it dies with <paramref name="target"/> if one is given.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tween(TweenKind.Vector, getter, target, duration).Accessors(getter, setter).To(Tween.V4(end)));
    }

    /// <summary>Tweens any colour through a getter and a setter; it dies with <paramref name="target"/> if one is given.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tween(TweenKind.Color, getter, target, duration).Accessors(getter, setter).To(Tween.V4(end)));
    }

    /// <summary>
    /// Kills every running tween of <paramref name="target"/> (what it animates, the object it lives with,
    /// or what it was filed under with SetTarget) and returns how many there were.
    /// </summary>
    public static int Kill(object? target, bool complete = false)
    {
        if (target is null)
            return 0;
        int killed = 0;
        // Tweens started by an OnComplete we run here are newer than this call and survive it.
        int n = Active.Count;
        for (int i = 0; i < n && i < Active.Count; i++)
        {
            var t = Active[i];
            if (!t.IsActive || !t.Matches(target))
                continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a tween of <paramref name="target"/> is running.</summary>
    public static bool IsTweening(object? target)
    {
        if (target is null)
            return false;
        for (int i = 0; i < Active.Count; i++)
            if (Active[i].IsActive && Active[i].Matches(target))
                return true;
        return false;
    }

    /// <summary>Kills every running tween; returns how many there were.</summary>
    public static int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = Active.Count;
        for (int i = 0; i < n && i < Active.Count; i++)
        {
            var t = Active[i];
            if (!t.IsActive)
                continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    // Holds a replayed tween's old place, so a pass walking the list skips it as it would a killed one.
    private static readonly Tween Vacated = MakeVacated();

    private static Tween MakeVacated()
    {
        var t = new Tween(TweenKind.Float, new object(), null, 0f);
        t.Abort();
        return t;
    }

    internal static Tween Add(Tween t)
    {
        Active.Add(t);
        t.listed = true;
        return t;
    }

    /// <summary>Moves a tween to the back of the list, where a new one would go.</summary>
    internal static void Requeue(Tween t)
    {
        if (t.listed)
        {
            for (int i = Active.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(Active[i], t))
                {
                    Active[i] = Vacated;
                    break;
                }
            }
        }
        Add(t);
    }

    internal static void Update()
    {
        float dt = Time.deltaTime;
        float udt = Time.unscaledDeltaTime;
        try
        {
            // An index walk over a list that grows while we walk it: a tween started by a callback
            // gets its first update in this same pass.
            // PERF: finished tweens are squeezed out in place after the walk, not removed one by one.
            if (CountRunning() == 0)
                return;
            for (int i = 0; i < Active.Count; i++)
            {
                var t = Active[i];
                try
                {
                    t.Step(dt, udt);
                }
                catch (Exception e)
                {
                    t.Abort();
                    Log.Exception(e, "Tween of " + t.Describe() + " failed");
                    if (World.RethrowExceptions)
                        throw;
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    // PERF: a first pass reads each tween's state with loads that do not wait on one another, so their cache
    // misses overlap before the steps, each of which waits on what the one before it wrote. With nothing
    // running (only finished tweens left to squeeze out) the steps are skipped.
    private static int CountRunning()
    {
        var span = CollectionsMarshal.AsSpan(Active);
        int running = 0;
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].IsActive)
                running++;
        }
        return running;
    }

    private static void Compact()
    {
        int w = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (t.IsActive)
                Active[w++] = t;
            else
                t.listed = false;
        }
        if (w < Active.Count)
            Active.RemoveRange(w, Active.Count - w);
    }

    internal static void Clear()
    {
        for (int i = 0; i < Active.Count; i++)
        {
            Active[i].Abort();
            Active[i].listed = false;
        }
        Active.Clear();
    }
}
