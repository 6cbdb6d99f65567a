using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Imaging;

/// <summary>
/// An image of 8-bit RGBA pixels read as colours in 0..1. Pixel (x, y) counts x from the left column and y from the
/// bottom row: row 0 is the bottom row of the picture, as levels are laid out on the floor.
/// </summary>
public sealed class RgbaImage
{
    private readonly byte[] _pixels;

    /// <summary>A transparent image of the given size.</summary>
    public RgbaImage(int width, int height)
        : this(width, height, new byte[checked(Validate(width, height) * 4)])
    {
    }

    /// <summary>Wraps pixels already in bottom-row-first order, four bytes per pixel.</summary>
    internal RgbaImage(int width, int height, byte[] bottomUpPixels)
    {
        if (bottomUpPixels.Length != (long)Validate(width, height) * 4)
            throw new ArgumentException($"{width} x {height} RGBA pixels need {width * height * 4} bytes, not {bottomUpPixels.Length}.", nameof(bottomUpPixels));
        Width = width;
        Height = height;
        _pixels = bottomUpPixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, four bytes each (R, G, B, A), bottom row first.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>The colour at (x, y), each channel the stored byte over 255, so equal bytes give equal floats.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets (x, y) to the colour, each channel clamped to 0..1 and rounded to the nearest byte.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} image.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    private static int Validate(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return checked(width * height);
    }
}
