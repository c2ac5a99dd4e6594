using System.Collections;
using System.Runtime.CompilerServices;

namespace PetBastion.Engine;

/// <summary>
/// Base of every component. Script components override the callbacks they need: <c>Awake</c> when
/// created on an active object (or at its first activation), <c>OnEnable</c>/<c>OnDisable</c> on every
/// activation change (also on destruction), <c>Start</c> once before the first <c>Update</c>,
/// <c>Update</c> every frame, <c>FixedUpdate</c> every physics step, <c>OnDestroy</c> when destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    private bool enabled_ = true;

    internal bool awoken;
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal List<Routine>? routines;
    internal CallbackMask callbacks;

    public GameObject gameObject
    {
        // PERF: the throw lives in its own method so this getter inlines into the per-step loops.
        get => owner ?? NotAttached();
        internal set => owner = value;
    }

    public Transform transform => gameObject.transform;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException(GetType().Name + " is not attached to an object");

    public override string name
    {
        get => owner?.name ?? base.name;
        set
        {
            if (owner is not null)
                owner.name = value;
            else
                base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>An enabled component receives Update; disabling it does not stop its routines.</summary>
    public bool enabled
    {
        get => enabled_;
        set
        {
            if (enabled_ == value)
                return;
            enabled_ = value;
            if (owner is not null && !destroyed)
                World.SyncComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledState;

    public bool CompareTag(string other) => gameObject.CompareTag(other);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren(results, includeInactive);

    // ---- callbacks ----

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called in the physics step when this object's collider starts touching another.</summary>
    protected internal virtual void OnContactEnter(Collider other)
    {
    }

    /// <summary>Called in the physics step when this object's collider stops touching another.</summary>
    protected internal virtual void OnContactExit(Collider other)
    {
    }

    // ---- routines ----

    /// <summary>
    /// Starts a routine on this component. It runs at once up to its first wait and then resumes on the
    /// frame loop; it ends when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || owner is null || !owner.activeInHierarchy_)
        {
            Log.Warning("Routine could not be started because " + (owner?.name ?? GetType().Name) + " is inactive");
            return Routine.Finished;
        }
        var r = new Routine(this, routine);
        (routines ??= new List<Routine>(2)).Add(r);
        Routines.Start(r);
        return r;
    }

    /// <summary>
    /// As <see cref="StartRoutine(IEnumerator)"/>, on the handle <paramref name="ended"/> of a routine of this
    /// component that has ended, instead of a new handle (a new one when it has not). Only for a handle
    /// nobody else keeps: whoever holds it sees the new run.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? ended)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (ended is null || !ended.CanRestart(this) || destroyed || owner is null || !owner.activeInHierarchy_)
            return StartRoutine(routine);
        ended.Restart(routine);
        (routines ??= new List<Routine>(2)).Add(ended);
        Routines.Start(ended);
        return ended;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.owner != this)
            return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null || routines.Count == 0)
            return;
        // Oldest first, over a detached list: a stop wakes the routines waiting on the stopped one, and a
        // routine that waits on one it started itself must already be stopped when that one is, or it
        // would resume (and end, leaving the list) in the middle of this walk.
        var list = routines;
        routines = null;
        for (int i = 0; i < list.Count; i++)
            list[i].Stop();
        list.Clear();
        routines ??= list;
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    Focus = 4,
    Pause = 8,
    Quit = 16,
    Contacts = 32,
    Hover = 64,
    Resolved = 1 << 30,
}
