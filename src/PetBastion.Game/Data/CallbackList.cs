namespace PetBastion.Game.Data;

/// <summary>
/// Callbacks without arguments, called in the order they were added. Lives beside the saved data but is
/// never part of it: a record read back starts with an empty list.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Action> callbacks = new();

    // PERF: calls go over an array that is rebuilt only after a change, so Invoke allocates nothing and a
    // callback may add or remove callbacks (they take effect from the next call).
    private Action[] snapshot = Array.Empty<Action>();
    private int snapshotCount;
    private bool changed;
    private int invoking;

    public int Count => callbacks.Count;

    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add(callback);
        changed = true;
    }

    /// <summary>Removes the first registration of this callback (same target and method); nothing when it is not there.</summary>
    public void RemoveListener(Action callback)
    {
        if (callback is null)
            return;
        int i = callbacks.IndexOf(callback);
        if (i < 0)
            return;
        callbacks.RemoveAt(i);
        changed = true;
    }

    public void RemoveAllListeners()
    {
        if (callbacks.Count == 0)
            return;
        callbacks.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed)
        {
            changed = false;
            int n = callbacks.Count;
            // PERF: the array is refilled in place when it is big enough and no call is walking it.
            if (invoking > 0 || snapshot.Length < n)
                snapshot = n == 0 ? Array.Empty<Action>() : new Action[n];
            callbacks.CopyTo(snapshot);
            if (snapshot.Length > n)
                Array.Clear(snapshot, n, snapshot.Length - n);
            snapshotCount = n;
        }
        var current = snapshot;
        int count = snapshotCount;
        invoking++;
        try
        {
            for (int i = 0; i < count; i++)
                current[i]();
        }
        finally
        {
            invoking--;
        }
    }
}
