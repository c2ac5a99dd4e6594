/*
 * Buffers log entries in memory so tests can query them. Log.Capture registers an instance as a
 * sink, Log.Write then feeds it, and Dispose unregisters it.
 */
namespace PetBastion.Engine;

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = new();

    /// <summary>
    /// Copies under the lock, so a caller can enumerate the result while other threads keep
    /// logging.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
                return entries.ToArray();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
            entries.Add(entry);
    }

    public int Count(string message)
    {
        int n = 0;
        lock (gate)
        {
            foreach (var e in entries)
                if (e.Message == message)
                    n++;
        }
        return n;
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var e in entries)
                if (e.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    /// <summary>
    /// Only stops further capture; entries already collected stay readable.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
