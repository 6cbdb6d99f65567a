using StbImageSharp;

namespace Roomrise.Engine.Imaging;

/// <summary>Reads PNG files into <see cref="RgbaImage"/>s, whatever their colour type (grey, palette, 16-bit: all become 8-bit RGBA).</summary>
public static class PngReader
{
    private static readonly string DefaultMessage = new InvalidOperationException().Message;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <exception cref="ImageLoadException">The file is missing, unreadable, not a PNG or a damaged one; the message names it.</exception>
    public static RgbaImage Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImageLoadException(path, $"The image {path} cannot be read: {e.Message}", e);
        }
        return Decode(bytes, path);
    }

    /// <param name="bytes">The file's contents.</param>
    /// <param name="sourceName">The file the bytes came from, for the error message.</param>
    public static RgbaImage Decode(byte[] bytes, string sourceName)
    {
        if (!bytes.AsSpan().StartsWith(Signature))
            throw new ImageLoadException(sourceName, $"The image {sourceName} is not a PNG file.");
        if (PngChunks.FindFault(bytes, Signature.Length) is { } fault)
            throw new ImageLoadException(sourceName, $"The image {sourceName} is not a usable PNG: {fault}.");
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whole chunks with contents the decoder refuses (a bit depth it lacks, bad compressed data).
            // The decoder names some faults ("1/2/4/8/16-bit only") and throws others without a word of its own.
            var reason = e.Message.Trim().TrimEnd('.');
            if (reason.Length == 0 || e.Message == DefaultMessage) reason = "its pixel data cannot be decoded";
            throw new ImageLoadException(sourceName, $"The image {sourceName} is not a usable PNG: {reason}.", e);
        }
        return new RgbaImage(decoded.Width, decoded.Height, FlipRows(decoded.Data, decoded.Width, decoded.Height));
    }

    /// <summary>PNG stores the top row first; our images keep the bottom row first.</summary>
    internal static byte[] FlipRows(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var stride = width * 4;
        var flipped = new byte[pixels.Length];
        for (var row = 0; row < height; row++)
            pixels.Slice(row * stride, stride).CopyTo(flipped.AsSpan((height - 1 - row) * stride, stride));
        return flipped;
    }
}

/// <summary>An image file that cannot be used; the message names the file and what is wrong with it.</summary>
public sealed class ImageLoadException(string path, string message, Exception? inner = null) : Exception(message, inner)
{
    public string Path { get; } = path;
}
