using System.Threading;

namespace PetBastion.Engine;

/// <summary>
/// The game's key-value preferences, held in memory. Keys compare exactly (ordinal, case-sensitive);
/// a key holds one value of one kind, and setting it to another kind replaces it. Changes stay in
/// memory until <see cref="Save"/> writes the whole map through the backend.
/// </summary>
/// <remarks>
/// Thread-safe: the game uses it from the main thread, but a quit or focus-loss handler may save from
/// another, and <see cref="SaveInBackground"/> writes on a thread of its own. One lock guards the map,
/// another the backend, and every write carries the version of the map it holds, so an older map never
/// lands on the disk after a newer one.
/// </remarks>
public sealed class PrefsStore
{
    private static PrefsStore current = new();

    internal static void ResetState() => current = new PrefsStore();

    private readonly object gate = new();
    private readonly Dictionary<string, PrefValue> entries = new(StringComparer.Ordinal);
    private bool dirty;
    private bool saveRequested;

    // Bumped by every change; the version handed to the last write, and the one the backend last wrote.
    private long version;
    private long handedVersion;
    private long writtenVersion;

    // Backend calls one at a time (writtenVersion is read and set under it).
    private readonly object writeGate = new();

    // The map waiting for the background writer.
    private readonly object queueGate = new();
    private Dictionary<string, PrefValue>? pending;
    private long pendingVersion;
    private Thread? writer;

    /// <summary>An in-memory store (nothing survives the process).</summary>
    public PrefsStore()
        : this(new MemoryPrefsBackend())
    {
    }

    /// <summary>A store that starts with what <paramref name="backend"/> has kept.</summary>
    public PrefsStore(IPrefsBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        var loaded = backend.Load();
        foreach (var pair in loaded)
        {
            if (pair.Key is not null)
                entries[pair.Key] = pair.Value;
        }
    }

    /// <summary>The process-wide store the game uses. Starts in memory so tests and tools need no setup; the host swaps in a file-backed one.</summary>
    public static PrefsStore Current
    {
        get => Volatile.Read(ref current);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Volatile.Write(ref current, value);
        }
    }

    public IPrefsBackend Backend { get; }

    /// <summary>True when something changed since the last successful save.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
                return dirty;
        }
    }

    /// <summary>True when someone asked for the unsaved changes to reach storage soon (see <see cref="RequestSave"/>).</summary>
    public bool SaveRequested
    {
        get
        {
            lock (gate)
                return saveRequested && dirty;
        }
    }

    /// <summary>
    /// Marks the unsaved changes as worth writing soon (a purchase, an upgrade): whoever drives the saves
    /// writes them at the end of the frame instead of waiting for the next periodic write.
    /// </summary>
    public void RequestSave()
    {
        lock (gate)
            saveRequested = true;
    }

    /// <summary>
    /// The text in storage is damaged or replaced by a mended value: the next save must not make it the
    /// backup, so the backup keeps the last good generation.
    /// </summary>
    public void KeepBackupOnNextSave()
    {
        lock (writeGate)
            Backend.KeepBackupOnNextSave();
    }

    /// <summary>
    /// When true, <see cref="SaveInBackground"/> hands the write to a thread of its own. Off by default,
    /// so tests and tools see every write happen at the call; the hosts turn it on.
    /// </summary>
    public bool WritesInBackground { get; set; }

    /// <summary>The keys at this moment, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = new string[entries.Count];
                entries.Keys.CopyTo(keys, 0);
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
                return entries.Count;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    }

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value));

    /// <summary>The stored value with its kind, for tools that show or copy preferences.</summary>
    public bool TryGet(string key, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.TryGetValue(key, out value);
    }

    /// <summary>
    /// The text the key held in the backend's backup (the save before the last); false when there is no
    /// backup or no text under the key there. Read-only: the map in memory and the storage stay as they are.
    /// </summary>
    public bool TryGetBackupString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Under the backend's lock so the read never meets a save halfway through replacing the files.
        lock (writeGate)
            return Backend.TryGetBackupString(key, out value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (entries.Remove(key))
                Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (entries.Count == 0)
                return;
            entries.Clear();
            Changed();
        }
    }

    /// <summary>
    /// Writes the whole map through the backend. Nothing is written when nothing changed since the last
    /// save, so the backend's backup stays one generation older. Returns false (the backend has logged
    /// why) when it could not be written.
    /// </summary>
    public bool Save()
    {
        lock (writeGate)
        {
            lock (gate)
            {
                // A map handed to the background writer and not yet written counts as unsaved here:
                // the caller may be about to end the process.
                if (!dirty && handedVersion <= writtenVersion)
                {
                    saveRequested = false;
                    return true;
                }
                bool ok = Write(entries);
                if (ok)
                {
                    dirty = saveRequested = false;
                    handedVersion = writtenVersion = version;
                }
                return ok;
            }
        }
    }

    /// <summary>
    /// Like <see cref="Save"/>, but with <see cref="WritesInBackground"/> on, the write (its flush to the
    /// disk is most of its millisecond) happens on the store's own thread, off the frame; a copy of the
    /// map is taken now. A write that fails leaves the changes unsaved for the next save.
    /// </summary>
    public void SaveInBackground()
    {
        if (!WritesInBackground)
        {
            Save();
            return;
        }
        Dictionary<string, PrefValue> copy;
        long copied;
        lock (gate)
        {
            saveRequested = false;
            if (!dirty)
                return;
            copy = new Dictionary<string, PrefValue>(entries, StringComparer.Ordinal);
            copied = handedVersion = version;
            dirty = false;
        }
        lock (queueGate)
        {
            pending = copy;
            pendingVersion = copied;
            if (writer is null)
            {
                writer = new Thread(WriteLoop) { IsBackground = true, Name = "prefs writer" };
                writer.Start();
            }
            Monitor.Pulse(queueGate);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            Dictionary<string, PrefValue> map;
            long mapVersion;
            lock (queueGate)
            {
                while (pending is null)
                    Monitor.Wait(queueGate);
                map = pending;
                mapVersion = pendingVersion;
                pending = null;
            }
            lock (writeGate)
            {
                // A save on another thread wrote a newer map meanwhile.
                if (mapVersion <= writtenVersion)
                    continue;
                if (Write(map))
                {
                    writtenVersion = mapVersion;
                }
                else
                {
                    lock (gate)
                        dirty = true;
                }
            }
        }
    }

    private bool Write(Dictionary<string, PrefValue> map)
    {
        try
        {
            return Backend.Save(map);
        }
        catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException)
        {
            Log.Error("prefs: save failed: " + e.Message);
            return false;
        }
    }

    private void Changed()
    {
        dirty = true;
        version++;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (entries.TryGetValue(key, out var old) && old == value)
                return;
            entries[key] = value;
            Changed();
        }
    }
}
