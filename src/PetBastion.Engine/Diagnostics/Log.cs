using System.IO;

namespace PetBastion.Engine;

/// <summary>The engine's log: every line goes to all sinks (stderr by default, a file once the host adds one).</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<ILogSink> Sinks = new() { new StderrSink() };

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        var entry = new LogEntry(level, message, DateTime.Now);
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                try
                {
                    Sinks[i].Write(entry);
                }
                catch (IOException)
                {
                    // A log that cannot be written must never take the game down.
                }
            }
        }
    }

    /// <summary>
    /// Back to the Info level. Sinks stay: each belongs to whoever added it (the host's log file, a
    /// test's capture) and is removed by its owner.
    /// </summary>
    internal static void Reset() => MinimumLevel = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            Sinks.Remove(sink);
    }

    /// <summary>Removes the stderr sink (tests and benchmarks keep their output quiet this way).</summary>
    public static void SetStderr(bool on)
    {
        lock (Gate)
        {
            Sinks.RemoveAll(s => s is StderrSink);
            if (on)
                Sinks.Insert(0, new StderrSink());
        }
    }

    /// <summary>Collects log lines until disposed; used by tests to assert on messages.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };

    private sealed class StderrSink : ILogSink
    {
        public void Write(in LogEntry entry) => Console.Error.WriteLine(Prefix(entry.Level) + entry.Message);
    }
}
