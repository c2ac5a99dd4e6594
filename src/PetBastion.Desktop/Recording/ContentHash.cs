using System.IO;
using System.Security.Cryptography;
using System.Text;

namespace PetBastion.Desktop;

/// <summary>
/// One SHA-256 over the content folder's data files (every file but the authors' notes, *.md): their paths
/// relative to the folder and their bytes, in a fixed order. Two folders that the game would read alike
/// hash alike.
/// </summary>
internal static class ContentHash
{
    public static string Of(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(folder))
        {
            var files = new List<string>();
            foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                if (!f.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                    files.Add(Path.GetRelativePath(folder, f).Replace('\\', '/'));
            }
            files.Sort(StringComparer.Ordinal);
            foreach (var rel in files)
            {
                byte[] bytes = File.ReadAllBytes(Path.Combine(folder, rel));
                sha.AppendData(Encoding.UTF8.GetBytes(rel));
                sha.AppendData(BitConverter.GetBytes((long)bytes.Length));
                sha.AppendData(bytes);
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>The SHA-256 of a file in lower-case hex, with its length; null when there is no such file.</summary>
    public static string? OfFile(string path, out long length)
    {
        length = 0;
        if (!File.Exists(path))
            return null;
        byte[] bytes = File.ReadAllBytes(path);
        length = bytes.Length;
        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }
}
