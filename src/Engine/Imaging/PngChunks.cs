using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Roomrise.Engine.Imaging;

/// <summary>
/// Walks a PNG's chunks and checks each one's length and checksum. The decoder trusts what it is given: a file cut
/// short or with a flipped byte would otherwise come out as a level of wrong colours instead of an error.
/// </summary>
internal static class PngChunks
{
    /// <summary>What is wrong with the chunks after the signature, in plain words, or null when they are whole.</summary>
    public static string? FindFault(ReadOnlySpan<byte> file, int signatureLength)
    {
        var rest = file[signatureLength..];
        var first = true;
        while (true)
        {
            if (rest.Length < 12) return "it is truncated (it ends before its IEND chunk)";
            var length = BinaryPrimitives.ReadUInt32BigEndian(rest);
            var type = Encoding.ASCII.GetString(rest.Slice(4, 4));
            if (first && type != "IHDR") return "it does not begin with an IHDR chunk";
            if (length > rest.Length - 12) return $"it is truncated (its {type} chunk runs past the end of the file)";
            var body = rest.Slice(4, 4 + (int)length);
            if (Crc32.HashToUInt32(body) != BinaryPrimitives.ReadUInt32BigEndian(rest[(8 + (int)length)..]))
                return $"it is damaged (its {type} chunk fails its checksum)";
            if (type == "IEND") return null;
            rest = rest[(12 + (int)length)..];
            first = false;
        }
    }
}
