namespace Roomrise.Desktop.Canvas;

/// <summary>
/// Turns a picture read back from an off-screen target, drawn with its colours already multiplied by their coverage
/// and stored bottom row first, into an ordinary picture (top row first, colours not multiplied), which the canvas's
/// usual blending lays over the frame as the letters themselves would have been.
/// </summary>
internal static class StraightAlpha
{
    /// <summary>
    /// The smallest box (top row first) holding every pixel with any coverage among the <paramref name="width"/> ×
    /// <paramref name="height"/> pixels at the top left of the drawing (RGBA, <paramref name="sourceWidth"/> ×
    /// <paramref name="sourceHeight"/>, rows bottom first); empty when nothing was drawn. Clear pixels cost as much to
    /// lay down as any, so the picture keeps only this box.
    /// </summary>
    public static PixelBox Covered(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, int width, int height)
    {
        Check(source, sourceWidth, sourceHeight, width, height);
        int left = width, top = height, right = -1, bottom = -1;
        for (var y = 0; y < height; y++)
        {
            var row = Row(source, sourceWidth, sourceHeight, y, 0, width);
            for (var x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = y;
            }
        }
        return right < 0 ? default : new PixelBox(left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>Copies the pixels of <paramref name="box"/> (top row first) of the drawing into <paramref name="target"/>, colours divided by their coverage.</summary>
    public static void CopyUpright(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, PixelBox box, Span<byte> target)
    {
        Check(source, sourceWidth, sourceHeight, box.X + box.Width, box.Y + box.Height);
        if (box.X < 0 || box.Y < 0) throw new ArgumentOutOfRangeException(nameof(box), box, "The box starts outside the drawing.");
        if (target.Length < box.Width * box.Height * 4) throw new ArgumentException("The picture's pixel buffer is shorter than the box.", nameof(target));
        for (var y = 0; y < box.Height; y++)
        {
            var from = Row(source, sourceWidth, sourceHeight, box.Y + y, box.X, box.Width);
            var to = target.Slice(y * box.Width * 4, box.Width * 4);
            for (var i = 0; i < to.Length; i += 4)
            {
                var alpha = from[i + 3];
                to[i + 3] = alpha;
                if (alpha == 0)
                {
                    to[i] = to[i + 1] = to[i + 2] = 0;
                    continue;
                }
                to[i] = Divide(from[i], alpha);
                to[i + 1] = Divide(from[i + 1], alpha);
                to[i + 2] = Divide(from[i + 2], alpha);
            }
        }
    }

    private static ReadOnlySpan<byte> Row(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, int y, int x, int width) =>
        source.Slice(((sourceHeight - 1 - y) * sourceWidth + x) * 4, width * 4);

    private static void Check(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, int width, int height)
    {
        if (width > sourceWidth || height > sourceHeight) throw new ArgumentOutOfRangeException(nameof(width), "The picture is larger than the drawing it is read from.");
        if (source.Length < sourceWidth * sourceHeight * 4) throw new ArgumentException("The drawing's pixel buffer is shorter than its size says.", nameof(source));
    }

    private static byte Divide(byte channel, byte alpha) => (byte)Math.Min(255, (channel * 255 + alpha / 2) / alpha);
}

/// <summary>A box of whole pixels, top row first.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
