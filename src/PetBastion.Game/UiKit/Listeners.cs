namespace PetBastion.Game.UiKit;

/// <summary>
/// The events a view listens to while it is enabled. Filled once, when the view is made; its OnEnable
/// calls <see cref="Attach"/> and its OnDisable <see cref="Detach"/>, so the two lists can never drift apart.
/// </summary>
public sealed class Listeners
{
    private readonly List<EventKey> keys = new();
    private readonly List<Action?> plain = new();
    private readonly List<Action<object?>?> withData = new();

    public Listeners On(EventKey key, Action callback)
    {
        keys.Add(key);
        plain.Add(callback);
        withData.Add(null);
        return this;
    }

    /// <summary>One callback for several keys (a view that refreshes on any of them).</summary>
    public Listeners On(Action callback, params EventKey[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            On(keys[i], callback);
        return this;
    }

    public Listeners On(EventKey key, Action<object?> callback)
    {
        keys.Add(key);
        plain.Add(null);
        withData.Add(callback);
        return this;
    }

    /// <summary>Listens to every key, in the order they were added.</summary>
    public void Attach() => Apply(attach: true);

    public void Detach() => Apply(attach: false);

    private void Apply(bool attach)
    {
        var events = EventDispatcher.Instance;
        for (int i = 0; i < keys.Count; i++)
        {
            if (plain[i] is { } p)
            {
                if (attach)
                    events.AddListener(keys[i], p);
                else
                    events.RemoveListener(keys[i], p);
            }
            else if (attach)
                events.AddListener(keys[i], withData[i]!);
            else
                events.RemoveListener(keys[i], withData[i]!);
        }
    }
}
