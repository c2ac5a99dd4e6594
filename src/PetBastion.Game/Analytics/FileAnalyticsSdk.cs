namespace PetBastion.Game.Reporting;

/// <summary>
/// The stand-in for the mobile analytics SDK: events wait in a buffer (name, parameters, game time)
/// until <see cref="SendBuffer"/> appends them to &lt;data folder&gt;/analytics/events.jsonl.
/// </summary>
public sealed class FileAnalyticsSdk : IAnalyticsSdk
{
    public const string FileName = "events.jsonl";

    private readonly object gate = new();
    private readonly List<BufferedEvent> buffer = new();

    /// <summary>Events waiting to be sent.</summary>
    public int BufferedCount
    {
        get
        {
            lock (gate)
                return buffer.Count;
        }
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        var e = new BufferedEvent(name ?? "", Time.timeAsDouble, AnalyticsFile.Copy(parameters));
        lock (gate)
            buffer.Add(e);
    }

    /// <summary>Appends every buffered event and empties the buffer; nothing is written when it is empty. Events that cannot be written are dropped.</summary>
    public void SendBuffer()
    {
        BufferedEvent[] pending;
        lock (gate)
        {
            if (buffer.Count == 0)
                return;
            pending = buffer.ToArray();
            buffer.Clear();
        }
        AnalyticsFile.Append(FileName, (w, bytes) =>
        {
            for (int i = 0; i < pending.Length; i++)
            {
                AnalyticsFile.WriteLine(w, pending[i].Name, pending[i].Time, pending[i].Parameters);
                AnalyticsFile.EndLine(w, bytes);
            }
        });
    }

    private readonly record struct BufferedEvent(string Name, double Time, List<KeyValuePair<string, object?>>? Parameters);
}
