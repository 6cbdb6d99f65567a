/*
 * Writing to a path and encoding to bytes both go through the stream overload, which flips the
 * bottom-first rows into the top-first order PNG stores.
 */
using StbImageWriteSharp;

namespace Roomrise.Engine.Imaging;

/// <summary>Writes <see cref="RgbaImage"/>s as 8-bit RGBA PNG files, for tools, tests and screenshots.</summary>
public static class PngWriter
{
    public static void Write(RgbaImage image, string path)
    {
        // Create replaces an existing file, but the directory must already exist.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(image, stream);
    }

    public static void Write(RgbaImage image, Stream destination)
    {
        var topDown = PngReader.FlipRows(image.Pixels, image.Width, image.Height);
        new ImageWriter().WritePng(topDown, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, destination);
    }

    public static byte[] Encode(RgbaImage image)
    {
        using var buffer = new MemoryStream();
        Write(image, buffer);
        return buffer.ToArray();
    }
}
