using System.IO;

namespace PetBastion.Engine;

/// <summary>
/// Holds the data folder for one running game, so that a second game on the same folder does not
/// quietly overwrite the first one's progress when it quits. The lock is the operating system's lock
/// on an open file: it goes with the process, so a crash or a kill never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pet-bastion.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it (<paramref name="inUse"/> true) or the
    /// lock file cannot be made (<paramref name="problem"/> says why).
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out bool inUse, out string problem)
    {
        inUse = false;
        problem = "";
        string path = Path.Combine(dataDir, FileName);
        try
        {
            // A FIFO under the lock's name would make the open wait for ever.
            FileKind.RequireRegular(path);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e.HResult))
        {
            inUse = true;
            problem = "another Pet Bastion is running on this data folder (" + path + " is locked)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot create the lock file " + path + ": " + e.Message;
            return null;
        }
    }

    // What the runtime reports when another open file holds the lock: a sharing violation on Windows,
    // the lock call's "would block" (EWOULDBLOCK: 11 on Linux, 35 on macOS) elsewhere.
    private static bool IsHeldElsewhere(int hresult) =>
        hresult == unchecked((int)0x80070020) || (OperatingSystem.IsLinux() && hresult == 11) || (OperatingSystem.IsMacOS() && hresult == 35);

    public void Dispose() => stream.Dispose();
}
