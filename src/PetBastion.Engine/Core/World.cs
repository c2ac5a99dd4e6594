using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PetBastion.Engine;

/// <summary>
/// The frame loop and the object world. One <see cref="Tick"/> is one frame:
/// input → Start of new components → Update → routines → tweens → physics step and contacts
/// → (the host draws) → end-of-frame routines → destruction → scene load.
/// </summary>
public static class World
{
    private static readonly List<GameObject> Roots = new(256);
    private static readonly List<GameObject> PersistentRoots = new(16);
    private static readonly List<Component> StartQueue = new(64);
    private static readonly List<Component?> UpdateList = new(1024);
    private static readonly List<Component?> FixedList = new(256);
    private static readonly List<GameObject> PendingSync = new(64);
    private static readonly List<(EngineObject Obj, double At)> DelayedDestroy = new(32);
    private static readonly List<EngineObject> DestroyQueue = new(64);
    private static readonly Dictionary<Type, CallbackMask> CallbackCache = new();
    private static int batchDepth;
    private static int updateHoles;
    private static int fixedHoles;

    /// <summary>Rethrow exceptions from callbacks instead of logging them (tests use this to fail loudly).</summary>
    public static bool RethrowExceptions { get; set; }

    /// <summary>Called at the end of every frame's simulation, before drawing (after physics).</summary>
    public static event Action? AfterSimulation;

    /// <summary>
    /// Starts a fresh world: no objects, no scenes, no resources, time at zero, and every other piece of
    /// process-wide state put back (<see cref="ProcessContext"/>).
    /// </summary>
    public static void Reset(int seed = 0) => ProcessContext.Reset(seed);

    /// <summary>The world's own part of a reset: every object gone, every list empty.</summary>
    internal static void ResetState()
    {
        DestroyEverything();
        EventSystem.hoverListeners = 0;
        Roots.Clear();
        PersistentRoots.Clear();
        StartQueue.Clear();
        UpdateList.Clear();
        FixedList.Clear();
        PendingSync.Clear();
        DelayedDestroy.Clear();
        DestroyQueue.Clear();
        BroadcastScratch.Clear();
        batchDepth = 0;
        updateHoles = fixedHoles = 0;
        AfterSimulation = null;
        RethrowExceptions = false;
    }

    /// <summary>One whole frame of <paramref name="dt"/> seconds (the headless host's step).</summary>
    public static void Tick(float dt)
    {
        BeginFrame(dt);
        EndFrame();
    }

    /// <summary>Runs the frame up to the point where the host draws.</summary>
    public static void BeginFrame(float dt)
    {
        Time.Advance(dt);
        Input.BeginFrame();
        EngineHooks.RunInput();
        RunStarts();
        RunUpdates();
        Routines.RunFrame();
        Tweens.Update();
        ParticleSystem.StepAll(Time.deltaTime);
        RunFixedUpdates();
        Physics.Step(Time.deltaTime);
        AfterSimulation?.Invoke();
    }

    /// <summary>Finishes the frame after the host has drawn it.</summary>
    public static void EndFrame()
    {
        Routines.RunEndOfFrame();
        ProcessDestroys();
        SceneManager.ProcessPendingLoad();
    }

    // ---- objects ----

    internal static void OnObjectCreated(GameObject go)
    {
        Roots.Add(go);
        go.UpdateActiveInHierarchy();
    }

    internal static void OnParentChanged(GameObject go, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null)
            RemoveRoot(go);
        if (newParent is null)
        {
            if (go.persistent)
                PersistentRoots.Add(go);
            else
                Roots.Add(go);
        }
        else
        {
            go.persistent = false;
        }
    }

    // PERF: an object leaving the roots is most often one made moments ago (a copy parented at once), so the
    // search runs from the newest end, by reference rather than through the equality comparer.
    private static void RemoveRoot(GameObject go)
    {
        var list = go.persistent ? PersistentRoots : Roots;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], go))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    internal static int RootIndex(GameObject go) => go.persistent ? PersistentRoots.IndexOf(go) : Roots.IndexOf(go);

    internal static void MakePersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.persistent)
            return;
        RemoveRoot(root);
        root.persistent = true;
        PersistentRoots.Add(root);
    }

    /// <summary>The loaded scene's root objects followed by the persistent ones.</summary>
    public static void GetRootObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(Roots);
        results.AddRange(PersistentRoots);
    }

    // ---- batching: callbacks of a tree being built wait until it is complete ----

    internal static void BeginBatch() => batchDepth++;

    internal static void EndBatch()
    {
        if (--batchDepth > 0)
            return;
        batchDepth = 0;
        // An index walk: the list can grow while we walk it (an Awake that builds more objects).
        for (int i = 0; i < PendingSync.Count; i++)
        {
            var go = PendingSync[i];
            go.pendingSync = false;
            if (!go.destroyed)
                SyncNow(go);
        }
        PendingSync.Clear();
    }

    internal static void SyncComponents(GameObject go)
    {
        if (batchDepth > 0)
        {
            Defer(go);
            return;
        }
        SyncNow(go);
    }

    internal static void SyncComponent(Component c)
    {
        if (batchDepth > 0)
        {
            Defer(c.gameObject);
            return;
        }
        Sync(c);
    }

    private static void Defer(GameObject go)
    {
        if (go.pendingSync)
            return;
        go.pendingSync = true;
        PendingSync.Add(go);
    }

    private static void SyncNow(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            Sync(list[i]);
            if (go.destroyed)
                return;
        }
    }

    /// <summary>Brings a component's callbacks in line with its object's state.</summary>
    private static void Sync(Component c)
    {
        if (c.destroyed)
            return;
        var go = c.gameObject;
        bool active = go.activeInHierarchy_;
        if (active && !c.awoken)
        {
            c.awoken = true;
            c.callbacks = CallbacksOf(c.GetType());
            Invoke(c, static x => x.Awake(), "Awake");
            if (c.destroyed || go.destroyed)
                return;
            active = go.activeInHierarchy_;
        }
        bool shouldEnable = active && c.enabled && c.awoken;
        if (shouldEnable && !c.enabledState)
        {
            c.enabledState = true;
            Register(c);
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!shouldEnable && c.enabledState)
        {
            c.enabledState = false;
            Unregister(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    private static void Register(Component c)
    {
        if ((c.callbacks & CallbackMask.Hover) != 0)
            EventSystem.hoverListeners++;
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            StartQueue.Add(c);
        }
        if ((c.callbacks & CallbackMask.Update) != 0 && c.updateSlot < 0)
        {
            c.updateSlot = UpdateList.Count;
            UpdateList.Add(c);
        }
        if ((c.callbacks & CallbackMask.FixedUpdate) != 0 && c.fixedSlot < 0)
        {
            c.fixedSlot = FixedList.Count;
            FixedList.Add(c);
        }
    }

    private static void Unregister(Component c)
    {
        if ((c.callbacks & CallbackMask.Hover) != 0)
            EventSystem.hoverListeners--;
        if (c.updateSlot >= 0)
        {
            UpdateList[c.updateSlot] = null;
            c.updateSlot = -1;
            updateHoles++;
        }
        if (c.fixedSlot >= 0)
        {
            FixedList[c.fixedSlot] = null;
            c.fixedSlot = -1;
            fixedHoles++;
        }
    }

    private static CallbackMask CallbacksOf(Type t)
    {
        if (CallbackCache.TryGetValue(t, out var mask))
            return mask;
        mask = CallbackMask.Resolved;
        if (Overrides(t, "Update"))
            mask |= CallbackMask.Update;
        if (Overrides(t, "FixedUpdate"))
            mask |= CallbackMask.FixedUpdate;
        if (Overrides(t, "OnApplicationFocus"))
            mask |= CallbackMask.Focus;
        if (Overrides(t, "OnApplicationPause"))
            mask |= CallbackMask.Pause;
        if (Overrides(t, "OnApplicationQuit"))
            mask |= CallbackMask.Quit;
        if (Overrides(t, "OnContactEnter") || Overrides(t, "OnContactExit"))
            mask |= CallbackMask.Contacts;
        // PERF: an interface test per activation was a cast check; the answer depends on the type alone.
        if (typeof(IPointerEnterHandler).IsAssignableFrom(t) || typeof(IPointerExitHandler).IsAssignableFrom(t))
            mask |= CallbackMask.Hover;
        CallbackCache[t] = mask;
        return mask;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    internal static bool Wants(Component c, CallbackMask m)
    {
        if ((c.callbacks & CallbackMask.Resolved) == 0)
            c.callbacks = CallbacksOf(c.GetType());
        return (c.callbacks & m) != 0;
    }

    private static void Invoke(Component c, Action<Component> callback, string what)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, what + " of " + c.GetType().Name + " on " + c.name + " failed");
            if (RethrowExceptions)
                throw;
        }
    }

    // ---- frame phases ----

    private static void RunStarts()
    {
        // Components enabled by a Start run their own Start in the same pass.
        for (int i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.enabledState)
                continue;
            c.started = true;
            Invoke(c, static x => x.Start(), "Start");
        }
        StartQueue.Clear();
    }

    private static void RunUpdates() => RunEach(UpdateList, ref updateHoles, fixedList: false);

    private static void RunFixedUpdates() => RunEach(FixedList, ref fixedHoles, fixedList: true);

    // One pass over the update or the fixed-update list; a component that throws is logged and the rest still run.
    private static void RunEach(List<Component?> list, ref int holes, bool fixedList)
    {
        int n = list.Count;
        if (CountStarted(list) == 0)
            n = 0;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.started || !c.enabledState)
                continue;
            try
            {
                if (fixedList)
                    c.FixedUpdate();
                else
                    c.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, (fixedList ? "FixedUpdate of " : "Update of ") + c.GetType().Name + " on " + c.name + " failed");
                if (RethrowExceptions)
                    throw;
            }
        }
        if (holes > 64 && holes > list.Count / 4)
            CompactSlots(list, ref holes, fixedList);
    }

    // PERF: a first pass reads each listed component's flags with loads that do not wait on one another, so
    // their cache misses overlap; the calls that follow, each waiting on the one before, then find their
    // components in the cache. It also skips the walk of a list with nothing to run (no shots in flight).
    private static int CountStarted(List<Component?> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        int started = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (c is not null && c.started)
                started++;
        }
        return started;
    }

    private static void CompactSlots(List<Component?> list, ref int holes, bool fixedList)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null)
                continue;
            if (fixedList)
                c.fixedSlot = w;
            else
                c.updateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    // ---- application callbacks ----

    public static void SendApplicationFocus(bool focus)
    {
        Application.isFocused = focus;
        Broadcast(CallbackMask.Focus, focus ? 1 : 0);
    }

    public static void SendApplicationPause(bool paused) => Broadcast(CallbackMask.Pause, paused ? 1 : 0);

    public static void SendApplicationQuit() => Broadcast(CallbackMask.Quit, 0);

    private static readonly List<Component> BroadcastScratch = new(64);

    private static void Broadcast(CallbackMask kind, int arg)
    {
        BroadcastScratch.Clear();
        for (int i = 0; i < Roots.Count; i++)
            Collect(Roots[i], kind);
        for (int i = 0; i < PersistentRoots.Count; i++)
            Collect(PersistentRoots[i], kind);
        foreach (var c in BroadcastScratch)
        {
            if (c.destroyed)
                continue;
            try
            {
                switch (kind)
                {
                    case CallbackMask.Focus:
                        c.OnApplicationFocus(arg != 0);
                        break;
                    case CallbackMask.Pause:
                        c.OnApplicationPause(arg != 0);
                        break;
                    default:
                        c.OnApplicationQuit();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, kind + " callback of " + c.GetType().Name + " failed");
                if (RethrowExceptions)
                    throw;
            }
        }
        BroadcastScratch.Clear();
    }

    private static void Collect(GameObject go, CallbackMask kind)
    {
        if (!go.activeInHierarchy_)
            return;
        foreach (var c in go.components)
            if (c.enabledState && Wants(c, kind))
                BroadcastScratch.Add(c);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].gameObject, kind);
    }

    // ---- search ----

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < Roots.Count; i++)
        {
            var c = Find<T>(Roots[i], includeInactive);
            if (c is not null)
                return c;
        }
        for (int i = 0; i < PersistentRoots.Count; i++)
        {
            var c = Find<T>(PersistentRoots[i], includeInactive);
            if (c is not null)
                return c;
        }
        return null;
    }

    private static T? Find<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.destroyed || go.destroyPending || (!includeInactive && !go.activeInHierarchy_))
            return null;
        foreach (var c in go.components)
            if (c is T t && !c.destroyed && !c.destroyPending)
                return t;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Find<T>(children[i].gameObject, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal static void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        // PERF: the walk visits every component of the scene; a sealed type is told by its exact type, a
        // cheap compare where a cast test in shared generic code is a call.
        var exact = typeof(T).IsSealed ? typeof(T) : null;
        // Nothing runs during the walk, so the root lists cannot change under it.
        for (int i = 0; i < Roots.Count; i++)
            CollectAll(Roots[i], results, includeInactive, exact);
        for (int i = 0; i < PersistentRoots.Count; i++)
            CollectAll(PersistentRoots[i], results, includeInactive, exact);
    }

    private static void CollectAll<T>(GameObject go, List<T> results, bool includeInactive, Type? exact) where T : class
    {
        if (go.destroyed || (!includeInactive && !go.activeInHierarchy_))
            return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((exact is not null ? c.GetType() == exact : c is T) && !c.destroyed)
                results.Add(Unsafe.As<T>(c));
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            CollectAll(children[i].gameObject, results, includeInactive, exact);
    }

    // ---- destruction ----

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed)
            return;
        if (obj is Transform)
        {
            Log.Error("A transform cannot be destroyed; destroy its object instead");
            return;
        }
        if (delay > 0f)
        {
            DelayedDestroy.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        if (obj.destroyPending)
            return;
        obj.destroyPending = true;
        DestroyQueue.Add(obj);
    }

    private static void ProcessDestroys()
    {
        for (int i = DelayedDestroy.Count - 1; i >= 0; i--)
        {
            if (DelayedDestroy[i].At <= Time.timeAsDouble + 1e-7)
            {
                var obj = DelayedDestroy[i].Obj;
                DelayedDestroy.RemoveAt(i);
                if (!obj.destroyed && !obj.destroyPending)
                {
                    obj.destroyPending = true;
                    DestroyQueue.Add(obj);
                }
            }
        }
        // OnDestroy may destroy more objects; they join this same pass.
        for (int i = 0; i < DestroyQueue.Count; i++)
            DestroyNow(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.destroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform:
                Log.Error("A transform cannot be destroyed; destroy its object instead");
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        if (go.destroyed)
            return;
        // Deactivate the whole tree first so every enabled component sees OnDisable.
        if (go.activeInHierarchy_)
        {
            go.SetActiveSelfSilently(false);
            go.UpdateActiveInHierarchy();
        }
        MarkDestroyed(go);
        var parent = go.transform.parent_;
        if (parent is not null)
            parent.children.Remove(go.transform);
        else
            RemoveRoot(go);
        go.transform.parent_ = null;
        if (Transform.HasBodyAbove(parent))
            Physics.BodyLinksChanged();
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            MarkDestroyed(children[i].gameObject);
        for (int i = go.components.Count - 1; i >= 0; i--)
            DestroyComponent(go.components[i], detach: false);
    }

    private static void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed)
            return;
        if (c.enabledState)
        {
            c.enabledState = false;
            Unregister(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        c.StopAllRoutines();
        c.destroyed = true;
        if (c is Rigidbody)
        {
            c.gameObject.bodies--;
            Physics.BodyLinksChanged();
        }
        if (c.awoken)
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        if (detach)
            c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys every object of the loaded scene that was not marked to survive loads.</summary>
    internal static void UnloadSceneObjects()
    {
        var copy = Roots.ToArray();
        foreach (var go in copy)
            DestroyObject(go);
        Roots.Clear();
    }

    private static void DestroyEverything()
    {
        var copy = new List<GameObject>(Roots);
        copy.AddRange(PersistentRoots);
        bool rethrow = RethrowExceptions;
        RethrowExceptions = false;
        foreach (var go in copy)
            DestroyObject(go);
        RethrowExceptions = rethrow;
    }

    /// <summary>Counts for diagnostics and tests.</summary>
    public static int RoutineCount => Routines.Count;
}

/// <summary>Phase hooks for the engine's own modules (the interface's pointer events).</summary>
internal static class EngineHooks
{
    internal static Action? Input;

    internal static void RunInput() => Input?.Invoke();
}
