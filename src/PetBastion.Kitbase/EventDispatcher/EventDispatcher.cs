using System.Globalization;

namespace PetBastion.Kitbase;

/// <summary>
/// The game's notification bus: synchronous dispatch of an <see cref="EventKey"/> (or an integer, a
/// text, or a parameter record's type) to the listeners registered for it, in slot order.
/// </summary>
/// <remarks>
/// <para>Identity: a listener is the (target, method) pair of the callback given at registration.
/// Registering the same pair again replaces its callback in its slot; removing with a newly made
/// callback for the same method of the same object removes it. A callback without an argument is
/// stored wrapped (it never sees the data) but keeps its own identity.</para>
/// <para>Changes during a dispatch: a dispatch calls the listeners that were registered when it
/// started. Listeners added or removed by a listener of the same key take effect from the next
/// dispatch of that key (a listener removed mid-dispatch is still called this once). Nested
/// dispatches of other keys run to the end before the outer one goes on.</para>
/// <para>A listener that throws ends the dispatch; the exception reaches the caller of Dispatch.
/// Main thread only: there are no locks.</para>
/// </remarks>
public sealed class EventDispatcher : Singleton<EventDispatcher>
{
    private readonly Dictionary<int, ListenerTable> keyTables = new();
    private readonly Dictionary<string, ListenerTable> textTables = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ListenerTable> paramTables = new();

    // PERF: one snapshot buffer per nesting depth, reused, so a dispatch allocates nothing in steady state.
    private readonly List<Action<object?>[]> snapshots = new(4);
    private int depth;

    // ---- EventKey ----

    public void AddListener(EventKey key, Action<object?> callback, bool showDebugLog = false) =>
        Add(keyTables, (int)key, callback, callback);

    public void AddListener(EventKey key, Action callback, bool showDebugLog = false) =>
        Add(keyTables, (int)key, callback, Wrap(callback));

    public void RemoveListener(EventKey key, Action<object?> callback, bool showDebugLog = false) =>
        Remove(keyTables, (int)key, callback);

    public void RemoveListener(EventKey key, Action callback, bool showDebugLog = false) =>
        Remove(keyTables, (int)key, callback);

    /// <summary>Drops the key's whole table; a later registration starts a new one.</summary>
    public void RemoveListener(EventKey key) => keyTables.Remove((int)key);

    public void Dispatch(EventKey key, object? value = null)
    {
        if (keyTables.TryGetValue((int)key, out var table))
            Run(table, value);
    }

    // ---- integer keys: the same tables as EventKey ----

    public void AddListener(int key, Action<object?> callback, bool showDebugLog = false) =>
        Add(keyTables, key, callback, callback);

    public void AddListener(int key, Action callback, bool showDebugLog = false) =>
        Add(keyTables, key, callback, Wrap(callback));

    public void RemoveListener(int key, Action<object?> callback, bool showDebugLog = false) =>
        Remove(keyTables, key, callback);

    public void RemoveListener(int key, Action callback, bool showDebugLog = false) =>
        Remove(keyTables, key, callback);

    public void RemoveListener(int key) => keyTables.Remove(key);

    public void Dispatch(int key, object? value = null, bool showDebugLog = false)
    {
        if (keyTables.TryGetValue(key, out var table))
            Run(table, value);
        else if (showDebugLog)
            LogNoTable(key.ToString(CultureInfo.InvariantCulture), value, "Int");
    }

    // ---- text keys: tables of their own ----

    public void AddListener(string key, Action<object?> callback, bool showDebugLog = false) =>
        Add(textTables, key, callback, callback);

    public void AddListener(string key, Action callback, bool showDebugLog = false) =>
        Add(textTables, key, callback, Wrap(callback));

    public void RemoveListener(string key, Action<object?> callback, bool showDebugLog = false) =>
        Remove(textTables, key, callback);

    public void RemoveListener(string key, Action callback, bool showDebugLog = false) =>
        Remove(textTables, key, callback);

    public void RemoveListener(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        textTables.Remove(key);
    }

    public void Dispatch(string key, object? value = null, bool showDebugLog = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (textTables.TryGetValue(key, out var table))
            Run(table, value);
        else if (showDebugLog)
            LogNoTable(key, value, "String");
    }

    // ---- parameter records: the record's type is the key ----

    public void AddListener<T>(Action<T> callback) where T : EventParams
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(paramTables, typeof(T), callback, value => callback((T)value!));
    }

    public void RemoveListener<T>(Action<T> callback) where T : EventParams => Remove(paramTables, typeof(T), callback);

    public void RemoveListener<T>() where T : EventParams => paramTables.Remove(typeof(T));

    public void Dispatch<T>(T parameters) where T : EventParams
    {
        if (paramTables.TryGetValue(typeof(T), out var table))
            Run(table, parameters);
    }

    // ---- shared ----

    /// <summary>Forgets every table (tests start each world clean).</summary>
    internal void Clear()
    {
        keyTables.Clear();
        textTables.Clear();
        paramTables.Clear();
    }

    private static Action<object?> Wrap(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return _ => callback();
    }

    private static void Add<TKey>(Dictionary<TKey, ListenerTable> tables, TKey key, Delegate identity, Action<object?> callback)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(identity);
        ArgumentNullException.ThrowIfNull(key);
        if (!tables.TryGetValue(key, out var table))
        {
            table = new ListenerTable();
            tables.Add(key, table);
        }
        table.Add(identity, callback);
    }

    private static void Remove<TKey>(Dictionary<TKey, ListenerTable> tables, TKey key, Delegate identity)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(identity);
        ArgumentNullException.ThrowIfNull(key);
        if (tables.TryGetValue(key, out var table))
            table.Remove(identity);
    }

    private void Run(ListenerTable table, object? value)
    {
        if (table.Count == 0)
            return;
        if (depth == snapshots.Count)
            snapshots.Add(new Action<object?>[Math.Max(8, table.Count)]);
        var buffer = snapshots[depth];
        int n = table.CopyTo(ref buffer);
        snapshots[depth] = buffer;
        depth++;
        try
        {
            for (int i = 0; i < n; i++)
                buffer[i](value);
        }
        finally
        {
            depth--;
            Array.Clear(buffer, 0, n);
        }
    }

    private static void LogNoTable(string key, object? value, string family) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[EventDispatcher{2}] No dispatch to send: (key:{0}, action:{1})", key, value, family));
}
