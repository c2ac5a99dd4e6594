namespace PetBastion.Kitbase;

/// <summary>
/// A locked queue of callbacks that any thread may add to and one per-frame step drains, oldest first.
/// </summary>
public sealed class ActionQueue
{
    private readonly Queue<Action> queue = new();

    public int Count
    {
        get
        {
            lock (queue)
                return queue.Count;
        }
    }

    public void Enqueue(Action action)
    {
        lock (queue)
            queue.Enqueue(action);
    }

    /// <summary>
    /// Runs every queued callback under the lock. The lock is re-entrant, so a callback that queues more on
    /// this thread adds to this same drain; another thread's queueing waits until it ends.
    /// </summary>
    public void Drain()
    {
        lock (queue)
        {
            while (queue.Count > 0)
                queue.Dequeue().Invoke();
        }
    }

    public void Clear()
    {
        lock (queue)
            queue.Clear();
    }
}
