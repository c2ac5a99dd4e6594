namespace PetBastion.Kitbase;

/// <summary>A plain process-wide object, created at the first request for <see cref="Instance"/> and kept for good.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? instance;

    // Each closed type joins the process context when first touched, so a reset forgets its instance.
    static Singleton() => ProcessContext.Register(typeof(Singleton<T>), static () => instance = null);

    protected bool initialized;

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                var created = new T();
                created.Initialize();
                instance = created;
            }
            return instance;
        }
    }

    public virtual void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
    }
}
