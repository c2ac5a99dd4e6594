namespace PetBastion.Kitbase;

/// <summary>A single-instance component found in the scene, or made on a new object of its own when there is none.</summary>
public abstract class SingletonFree<T> : SingletonMono<T> where T : SingletonFree<T>
{
    public static T Instance
    {
        get
        {
            if (Exists(instance))
                return instance!;
            instance = FindObjectOfType<T>();
            if (instance is not null)
                return instance;
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[Singleton] Class {0} not found! Create empty instance", typeof(T).FullName));
            var go = new GameObject(typeof(T).Name);
            // Its creation step registers it when it runs at once; inside a scene build it runs later and finds itself registered.
            var created = (T)go.AddComponent(typeof(T));
            instance = created;
            return created;
        }
    }
}
