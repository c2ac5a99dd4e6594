using System.Globalization;
using System.IO;

namespace PetBastion.Engine;

/// <summary>
/// Keeps preferences in one JSON file (format in <see cref="PrefsJson"/>), e.g. data/prefs.json, next to
/// its backup prefs.json.bak.
/// </summary>
/// <remarks>
/// A save writes prefs.json.tmp, flushes it to the disk, then swaps it in with <see cref="File.Replace(string, string, string?, bool)"/>,
/// which keeps the old file as the backup. The tmp file is complete before it gets the real name, and the
/// old main file becomes the backup before it loses its name, so a kill at any instant leaves a complete
/// main file or a complete backup. Loading never deletes anything the player might want back: a damaged
/// file is renamed aside (prefs.json.corrupt-20261223-101500) and the backup is used.
/// </remarks>
public sealed class FilePrefsBackend : IPrefsBackend
{
    // A preferences file this large is garbage, not settings; refuse it rather than run out of memory.
    private const long MaxFileBytes = 256L * 1024 * 1024;

    // The main file was damaged and could not be moved aside: the next save must not turn it into the backup.
    private bool mainIsBad;

    // The bytes the main file holds (as loaded or last written): a save of the same bytes is skipped, so
    // the backup is never turned into a copy of the main file.
    private byte[]? mainBytes;

    public FilePrefsBackend(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + ".bak";
        TempPath = Path + ".tmp";
    }

    public string Path { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>The time stamped into the names of files moved aside (local time; tests pin it).</summary>
    internal Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    public IReadOnlyDictionary<string, PrefValue> Load()
    {
        RemoveStaleTemp();
        mainIsBad = false;
        mainBytes = null;

        var main = TryRead(Path, out var entries, out string problem, out byte[]? bytes);
        if (main == ReadResult.Ok)
        {
            mainBytes = bytes;
            return entries!;
        }

        bool haveBackup = File.Exists(BackupPath);
        if (main == ReadResult.Missing)
        {
            if (!haveBackup)
                return Empty();
            Log.Warning("prefs: " + Path + " is missing; loading the backup " + BackupPath);
        }
        else
        {
            string next = haveBackup ? "loading the backup " + BackupPath : "there is no backup, starting with empty preferences";
            string? aside = MoveAside(Path, out string moveProblem);
            if (aside is null)
            {
                mainIsBad = true;
                Log.Warning("prefs: " + Path + " " + problem + " and could not be moved aside (" + moveProblem + "); " + next);
            }
            else
            {
                Log.Warning("prefs: " + Path + " " + problem + "; moved it aside to " + aside + "; " + next);
            }
            if (!haveBackup)
                return Empty();
        }

        var backup = TryRead(BackupPath, out entries, out problem, out _);
        if (backup == ReadResult.Ok)
            return entries!;
        if (backup == ReadResult.Missing)
        {
            Log.Warning("prefs: the backup " + BackupPath + " vanished while loading; starting with empty preferences");
            return Empty();
        }

        string? backupAside = MoveAside(BackupPath, out string backupMoveProblem);
        Log.Warning(backupAside is null
            ? "prefs: the backup " + BackupPath + " " + problem + " and could not be moved aside (" + backupMoveProblem + "); starting with empty preferences"
            : "prefs: the backup " + BackupPath + " " + problem + "; moved it aside to " + backupAside + "; starting with empty preferences");
        return Empty();
    }

    public bool Save(IReadOnlyDictionary<string, PrefValue> entries)
    {
        try
        {
            var buffer = new MemoryStream(mainBytes is null ? 4096 : mainBytes.Length + 256);
            PrefsJson.Write(buffer, entries);
            byte[] bytes = buffer.ToArray();
            if (!mainIsBad && mainBytes is not null && bytes.AsSpan().SequenceEqual(mainBytes) && File.Exists(Path))
                return true;

            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Opening a FIFO left under the tmp name would wait for a reader for ever.
            if (FileKind.Special(TempPath) is not null)
                File.Delete(TempPath);

            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                stream.Write(bytes);
                // The bytes must be on the disk before the rename publishes them, or a power cut could
                // leave a complete-looking name over an empty file.
                stream.Flush(flushToDisk: true);
            }

            if (!mainIsBad && File.Exists(Path))
                File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, Path, overwrite: true);
            mainIsBad = false;
            mainBytes = bytes;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("prefs: could not save " + Path + ": " + e.Message);
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>The main file holds a record the game refused: the next save replaces it without making it the backup.</summary>
    public void KeepBackupOnNextSave() => mainIsBad = true;

    /// <summary>Reads the key's text from prefs.json.bak; a missing or damaged backup is left exactly as it is.</summary>
    public bool TryGetBackupString(string key, out string value)
    {
        value = "";
        if (TryRead(BackupPath, out var entries, out _, out _) != ReadResult.Ok)
            return false;
        if (!entries!.TryGetValue(key, out var v) || v.Kind != PrefKind.String)
            return false;
        value = v.String;
        return true;
    }

    private enum ReadResult
    {
        Ok,
        Missing,
        Bad,
    }

    private static ReadResult TryRead(string file, out Dictionary<string, PrefValue>? entries, out string problem, out byte[]? bytes)
    {
        entries = null;
        problem = "";
        bytes = null;
        // Never open a FIFO or a device: the first waits for ever, the second is no preferences file.
        string? special = FileKind.Special(file);
        if (special is not null)
        {
            problem = "is " + special + ", not a regular file";
            return ReadResult.Bad;
        }
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            long length = stream.Length;
            if (length > MaxFileBytes)
            {
                problem = "is too large to be a preferences file (" + length.ToString(CultureInfo.InvariantCulture) + " bytes)";
                return ReadResult.Bad;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return ReadResult.Bad;
        }

        try
        {
            entries = PrefsJson.Read(bytes);
            return ReadResult.Ok;
        }
        catch (FormatException e)
        {
            problem = "is damaged (" + e.Message + ")";
            return ReadResult.Bad;
        }
    }

    /// <summary>Renames a damaged file to file.corrupt-yyyyMMdd-HHmmss[-n]; returns the new path, or null when it cannot be moved.</summary>
    private string? MoveAside(string file, out string problem)
    {
        problem = "";
        string stem = file + ".corrupt-" + Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string target = n == 0 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(file, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem = e.Message;
                return null;
            }
        }
        problem = "every name from " + stem + " to " + stem + "-999 is taken";
        return null;
    }

    private void RemoveStaleTemp()
    {
        // A tmp file is only ever a save that did not finish; the main file or the backup is complete.
        if (File.Exists(TempPath))
            TryDelete(TempPath);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save overwrites it.
        }
    }

    private static Dictionary<string, PrefValue> Empty() => new(StringComparer.Ordinal);
}
