namespace PetBastion.Kitbase;

/// <summary>A single-instance component that must already be in the scene; a missing one is an error and answers null.</summary>
public abstract class SingletonBind<T> : SingletonMono<T> where T : SingletonBind<T>
{
    public static T? Instance
    {
        get
        {
            if (!Exists(instance))
            {
                instance = FindObjectOfType<T>();
                if (instance is null)
                {
                    Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "[Singleton] Class {0} must be added to scene before run!", typeof(T).FullName));
                }
            }
            return instance;
        }
    }
}
