namespace PetBastion.Engine;

/// <summary>Where a <see cref="PrefsStore"/> keeps its map between runs.</summary>
public interface IPrefsBackend
{
    /// <summary>
    /// Reads the stored map. Never throws for bad storage: damaged or unreadable data is logged and
    /// whatever could be recovered is returned (possibly nothing).
    /// </summary>
    IReadOnlyDictionary<string, PrefValue> Load();

    /// <summary>
    /// Writes the whole map, replacing what was stored. Returns false, after logging why, when it could
    /// not be written. The map belongs to the caller: do not keep it after returning.
    /// </summary>
    bool Save(IReadOnlyDictionary<string, PrefValue> entries);

    /// <summary>
    /// The text <paramref name="key"/> holds in the backup (the save before the last), read without
    /// changing anything. False when there is no readable backup or the key is not a text there.
    /// </summary>
    bool TryGetBackupString(string key, out string value)
    {
        value = "";
        return false;
    }

    /// <summary>
    /// The stored main copy must not become the backup at the next save (it holds something the game
    /// refused); the next save replaces it and leaves the backup as it is.
    /// </summary>
    void KeepBackupOnNextSave()
    {
    }
}
