using System.Security.Cryptography;
using Roomrise.Replay;

namespace Roomrise.Desktop.Replay;

/// <summary>The designer's level pair as a replay keeps it: where the two images were and a hash of both.</summary>
internal static class DesignerPairs
{
    public static DesignerPair Of(string floor, string elements) =>
        new(Path.GetFullPath(floor), Path.GetFullPath(elements), HashOf(floor, elements));

    /// <summary>Throws when the pair's images are gone or have changed since the recording.</summary>
    /// <exception cref="ReplayMismatchException">Names the replay and the pair.</exception>
    public static void CheckUnchanged(DesignerPair pair, string source)
    {
        string hash;
        try
        {
            hash = HashOf(pair.Floor, pair.Elements);
        }
        catch (IOException e)
        {
            throw new ReplayMismatchException($"{source} plays the level pair {pair.Floor} and {pair.Elements}, which cannot be read: {e.Message}");
        }
        if (hash != pair.Hash)
            throw new ReplayMismatchException($"{source} plays the level pair {pair.Floor} and {pair.Elements}, and they have changed since it was recorded.");
    }

    private static string HashOf(string floor, string elements)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(File.ReadAllBytes(floor));
        hash.AppendData(File.ReadAllBytes(elements));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
