namespace PetBastion.Kitbase;

/// <summary>
/// The game's one door to the preference store (<see cref="PrefsStore.Current"/>): typed values, a
/// boolean encoding (true 1, false 0) and records kept as JSON text. Writes stay in memory until
/// <see cref="Save"/>: the lifecycle manager calls it at each level end, soon after
/// <see cref="SaveSoon"/>, every few seconds while something is unsaved, on focus changes and on quit.
/// </summary>
public static class IPlayerPrefs
{
    private static PrefsStore Store => PrefsStore.Current;

    /// <summary>Writes the whole store to storage.</summary>
    public static void Save() => Store.Save();

    /// <summary>Asks for the unsaved changes to reach storage at the end of the frame (purchases, upgrades, a bigger board).</summary>
    public static void SaveSoon() => Store.RequestSave();

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value ?? "");

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>True exactly when the key's integer is 1 (a stored 2 reads as false); an absent key gives the default.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Stores the record's JSON text under <paramref name="key"/>. A record that cannot be written is logged and the key left as it was.</summary>
    public static void Set<T>(string key, T data)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (data is null)
        {
            Store.SetString(key, "");
            return;
        }
        string json;
        try
        {
            // PERF: a record saved again unchanged reuses the stored text instead of making it anew.
            string? stored = Store.TryGet(key, out var old) && old.Kind == PrefKind.String ? old.String : null;
            json = RecordJson.ToJson(data, stored);
        }
        catch (Exception e)
        {
            Log.Error("IPlayerPrefs: cannot write " + typeof(T).Name + " to \"" + key + "\": " + e.Message);
            return;
        }
        Store.SetString(key, json);
    }

    /// <summary>
    /// A new record read from the key's text; null when the key is absent or its text empty, and null
    /// (with one error in the log naming the key) when the text does not fit <typeparamref name="T"/>.
    /// </summary>
    public static T? Get<T>(string key) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Store.HasKey(key))
            return null;
        string text = Store.GetString(key, "");
        if (text.Length == 0)
            return null;
        try
        {
            return RecordJson.FromJson<T>(text);
        }
        catch (Exception e)
        {
            Log.Error("IPlayerPrefs: the text under \"" + key + "\" is not a valid " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }
}
