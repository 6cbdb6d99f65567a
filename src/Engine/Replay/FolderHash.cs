using System.Security.Cryptography;
using System.Text;

namespace Roomrise.Engine.Replay;

/// <summary>A hash of every file under a folder, names and bytes: two folders hash alike when they hold the same files.</summary>
public static class FolderHash
{
    /// <summary>The SHA-256 of the folder's files in ordinal order of their paths (with '/' between folders), as hex.</summary>
    public static string Of(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(path => (Path: path, Name: Path.GetRelativePath(folder, path).Replace('\\', '/')))
            .OrderBy(f => f.Name, StringComparer.Ordinal);
        foreach (var (path, name) in files)
        {
            var bytes = File.ReadAllBytes(path);
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
