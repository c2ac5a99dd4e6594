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
    private bool changed;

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
            snapshot = callbacks.Count == 0 ? Array.Empty<Action>() : callbacks.ToArray();
            changed = false;
        }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
            current[i]();
    }
}
