using System.IO;

namespace PetBastion.Engine;

/// <summary>
/// Appends log lines to a file; opened once, flushed on every line so a crash keeps the tail. A file
/// grown past <see cref="DefaultMaxBytes"/> is rolled over to "&lt;name&gt;.1" when the sink opens.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly StreamWriter writer;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // A FIFO under the log's name would make the open wait for a reader for ever.
        FileKind.RequireRegular(path);
        FileRoll.KeepUnder(path, maxBytes);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) =>
        writer.WriteLine(entry.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)
            + " " + Log.Prefix(entry.Level) + entry.Message);

    public void Dispose() => writer.Dispose();
}
