using System.Threading;

namespace PetBastion.Engine;

/// <summary>Keeps the last saved map in memory: the default for tests and tools, and what tests inspect to see what reached "disk".</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    private Dictionary<string, PrefValue> snapshot;

    // The map before the last save: what a file backend would keep as its backup.
    private Dictionary<string, PrefValue>? previous;
    private int saveCount;
    private bool keepPrevious;

    public MemoryPrefsBackend()
    {
        snapshot = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
    }

    /// <summary>Starts as if <paramref name="stored"/> had been saved by an earlier run.</summary>
    public MemoryPrefsBackend(IReadOnlyDictionary<string, PrefValue> stored)
    {
        snapshot = Copy(stored);
    }

    /// <summary>How many times <see cref="Save"/> has run.</summary>
    public int SaveCount => Volatile.Read(ref saveCount);

    /// <summary>The map as of the last save (a copy taken at that save).</summary>
    public IReadOnlyDictionary<string, PrefValue> Snapshot => Volatile.Read(ref snapshot);

    public IReadOnlyDictionary<string, PrefValue> Load() => Copy(Snapshot);

    public bool Save(IReadOnlyDictionary<string, PrefValue> entries)
    {
        if (!keepPrevious)
            Volatile.Write(ref previous, Volatile.Read(ref snapshot));
        keepPrevious = false;
        Volatile.Write(ref snapshot, Copy(entries));
        Interlocked.Increment(ref saveCount);
        return true;
    }

    public void KeepBackupOnNextSave() => keepPrevious = true;

    /// <summary>Answers from the map as it was before the last save; nothing before the first save.</summary>
    public bool TryGetBackupString(string key, out string value)
    {
        var backup = Volatile.Read(ref previous);
        if (backup is not null && backup.TryGetValue(key, out var v) && v.Kind == PrefKind.String)
        {
            value = v.String;
            return true;
        }
        value = "";
        return false;
    }

    private static Dictionary<string, PrefValue> Copy(IReadOnlyDictionary<string, PrefValue> source)
    {
        var copy = new Dictionary<string, PrefValue>(source.Count, StringComparer.Ordinal);
        foreach (var pair in source)
            copy[pair.Key] = pair.Value;
        return copy;
    }
}
