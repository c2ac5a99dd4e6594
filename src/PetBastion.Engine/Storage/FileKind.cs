using System.IO;
using System.Runtime.InteropServices;

namespace PetBastion.Engine;

/// <summary>
/// Tells a regular file from a FIFO, a device or a socket before the game opens it: opening a FIFO
/// waits for a writer (or a reader) for ever, and a device is never a save or a content file.
/// </summary>
public static class FileKind
{
    // The runtime's own stat shim, with the file type bits in portable values on every Unix.
    private const int TypeMask = 0xF000;
    private const int Fifo = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int Folder = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Socket = 0xC000;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file, a folder or nothing at all; otherwise what it
    /// is ("a FIFO", "a device", "a socket"), for a one-line refusal. Follows symbolic links.
    /// </summary>
    public static string? Special(string path)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(path))
            return null;
        int mode;
        try
        {
            // Comfortably larger than the shim's status record; only the first two fields are read.
            Span<byte> status = stackalloc byte[256];
            if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0)
                return null;
            mode = BitConverter.ToInt32(status.Slice(4, 4)) & TypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return mode switch
        {
            Regular or Folder or 0 => null,
            Fifo => "a FIFO",
            CharacterDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>Throws an <see cref="IOException"/> naming the path when it is a FIFO, a device or a socket.</summary>
    public static void RequireRegular(string path)
    {
        string? kind = Special(path);
        if (kind is not null)
            throw new IOException(path + " is " + kind + ", not a regular file");
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);
}
