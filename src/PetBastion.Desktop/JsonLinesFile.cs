using System.Buffers;
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PetBastion.Desktop;

/// <summary>
/// A file of JSON lines written as the game runs, each line as soon as it is whole, so a game that is
/// killed still leaves everything up to its last flush. One buffer and one JSON writer serve every line.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    private readonly FileStream file;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly string name;
    private bool failed;

    /// <summary>Creates (or replaces) the file and its folder; throws as the file system does.</summary>
    /// <param name="path">The file.</param>
    /// <param name="name">What the file is, for the log line when it cannot be written.</param>
    /// <param name="encoder">The text escaping; null for the writer's default.</param>
    public JsonLinesFile(string path, string name, JavaScriptEncoder? encoder)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        this.name = name;
        Json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = encoder });
    }

    /// <summary>The writer of the line begun last.</summary>
    public Utf8JsonWriter Json { get; }

    /// <summary>Starts a line: an object whose members the caller writes to <see cref="Json"/>.</summary>
    public Utf8JsonWriter Begin()
    {
        buffer.ResetWrittenCount();
        Json.Reset(buffer);
        Json.WriteStartObject();
        return Json;
    }

    /// <summary>Ends the line's object and writes the line.</summary>
    public void End()
    {
        Json.WriteEndObject();
        Json.Flush();
        if (failed)
            return;
        try
        {
            file.Write(buffer.WrittenSpan);
            file.WriteByte((byte)'\n');
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    public void Flush()
    {
        if (failed)
            return;
        try
        {
            file.Flush();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    // A full disk costs one line in the log, not one per frame; the game goes on without the file.
    private void Fail(IOException e)
    {
        failed = true;
        Log.Error(name + " could not be written, and stops here: " + e.Message);
    }

    public void Dispose()
    {
        Json.Dispose();
        file.Dispose();
    }
}
