namespace PetBastion.Kitbase;

/// <summary>
/// A locked queue of callbacks that any thread may add to and one per-frame step drains, oldest first.
/// </summary>
public sealed class ActionQueue
{
    private readonly Queue<Action> queue = new();

    // PERF: read without the lock, so an empty queue costs a frame no lock.
    private volatile int queued;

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
        {
            queue.Enqueue(action);
            queued = queue.Count;
        }
    }

    /// <summary>
    /// Runs every queued callback under the lock. The lock is re-entrant, so a callback that queues more on
    /// this thread adds to this same drain; another thread's queueing waits until it ends.
    /// </summary>
    public void Drain()
    {
        if (queued == 0)
            return;
        lock (queue)
        {
            while (queue.Count > 0)
            {
                var action = queue.Dequeue();
                queued = queue.Count;
                action.Invoke();
            }
        }
    }

    public void Clear()
    {
        lock (queue)
        {
            queue.Clear();
            queued = 0;
        }
    }
}
