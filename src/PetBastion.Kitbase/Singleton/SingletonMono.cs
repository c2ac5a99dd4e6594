namespace PetBastion.Kitbase;

/// <summary>
/// Base of the single-instance scene components. The registration is one static reference per type;
/// the kinds derived from this decide how a missing instance is found or made.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    protected static T? instance;

    // Each closed type joins the process context when first touched, so a reset forgets its registration.
    static SingletonMono() => ProcessContext.Register(typeof(SingletonMono<T>), static () => instance = null);

    /// <summary>True for the surviving kinds: the object is kept across scene loads before it registers.</summary>
    protected virtual bool SurvivesSceneLoads => false;

    // Not sealed: a kind whose own creation step replaces this one overrides it (the sound controller).
    protected override void Awake()
    {
        if (SurvivesSceneLoads)
            DontDestroyOnLoad(gameObject);

        if (!Exists(instance))
        {
            instance = (T)this;
            OnAwake();
        }
        else if (!ReferenceEquals(instance, this))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[MonoSingleton] Class {0} is initialized multiple times", typeof(T).FullName));
            DestroyImmediate(gameObject);
        }
        else
        {
            // A request found this one by a scene search before its creation step.
            OnAwake();
        }
    }

    protected override void OnDestroy()
    {
        // Only the registered one clears the registration: a duplicate removing itself must not
        // make the next request build a second copy (the resources kind does not search).
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The creation step of the registered instance.</summary>
    protected virtual void OnAwake()
    {
    }

    public virtual void PreLoad()
    {
    }
}
