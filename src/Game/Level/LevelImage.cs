using Roomrise.Engine.Imaging;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Level;

/// <summary>
/// One image of a level, read the way the map generator reads it: pixel (x, y) counts x from the left column and y from
/// the bottom row. It remembers the file it came from so that every complaint about it can name that file.
/// </summary>
public sealed class LevelImage
{
    private readonly Color[] _pixels;

    /// <param name="pixels">Row by row from the bottom row up, left to right within a row.</param>
    public LevelImage(string name, int width, int height, Color[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (pixels.Length != width * height)
            throw new ArgumentException($"{name}: {pixels.Length} pixels for a {width} × {height} image.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>The file (or the fixture) the pixels came from.</summary>
    public string Name { get; }

    public int Width { get; }
    public int Height { get; }

    public Color GetPixel(int x, int y) => _pixels[y * Width + x];

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>Reads a PNG file; a file that is missing or not a usable PNG is a <see cref="LevelContentException"/> naming it.</summary>
    public static LevelImage Load(string path)
    {
        try
        {
            return FromRgba(path, PngReader.Read(path));
        }
        catch (ImageLoadException e)
        {
            // The reader's message names the file; the problem names it once.
            var reason = e.Message.Replace($"The image {path} ", "", StringComparison.Ordinal).TrimEnd('.');
            throw new LevelContentException([LevelProblem.InFile(path, reason)]);
        }
    }

    public static LevelImage FromRgba(string name, RgbaImage image)
    {
        var pixels = new Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = image.GetPixel(x, y);
        }
        return new LevelImage(name, image.Width, image.Height, pixels);
    }

    /// <summary>The pixels as an 8-bit image, for writing to a PNG file.</summary>
    public RgbaImage ToRgba()
    {
        var image = new RgbaImage(Width, Height);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) image.SetPixel(x, y, GetPixel(x, y));
        }
        return image;
    }

    /// <summary>True when both images have the same size and the same pixels.</summary>
    public bool SamePixels(LevelImage other)
    {
        if (Width != other.Width || Height != other.Height) return false;
        return _pixels.AsSpan().SequenceEqual(other._pixels);
    }

    /// <summary>Builds an image from rows written top row first, as a picture reads; each character maps to a colour.</summary>
    public static LevelImage FromRows(string name, IReadOnlyList<string> topDownRows, Func<char, Color> colorOf)
    {
        var height = topDownRows.Count;
        var width = height == 0 ? 0 : topDownRows[0].Length;
        var pixels = new Color[width * height];
        for (var row = 0; row < height; row++)
        {
            var line = topDownRows[row];
            if (line.Length != width) throw new ArgumentException($"{name}: row {row} has {line.Length} cells, the first has {width}.", nameof(topDownRows));
            var y = height - 1 - row;
            for (var x = 0; x < width; x++) pixels[y * width + x] = colorOf(line[x]);
        }
        return new LevelImage(name, width, height, pixels);
    }
}
