/*
 * Creates the one component of type T on demand: a live registration is returned at once,
 * otherwise a template is instantiated and its component stored in the static reference that the
 * base's Awake and OnDestroy share.
 */
namespace PetBastion.Kitbase;

/// <summary>A single-instance component made from its template at "Prefabs/{type}/{type}" when first requested.</summary>
public abstract class SingletonResources<T> : SingletonMono<T> where T : SingletonResources<T>
{
    public static string PrefabPath => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "Prefabs/{0}/{1}", typeof(T).Name, typeof(T).Name);

    public static T? Instance
    {
        get
        {
            if (Exists(instance))
                return instance;
            instance = null;
            string path = PrefabPath;
            var template = Resources.Load<Template>(path);
            if (template is not null)
            {
                var copy = template.Instantiate();
                var found = copy.GetComponent<T>();
                if (found is not null)
                {
                    // Covers a copy whose Awake has not run yet: that Awake then finds itself
                    // registered and goes on to OnAwake.
                    instance = found;
                    return found;
                }
                Destroy(copy);
            }
            // Reached both without a template and without a T on it; nothing is registered, so the
            // next request tries again.
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[{0}] Wrong resources path: {1}!", typeof(T), path));
            return null;
        }
    }
}
