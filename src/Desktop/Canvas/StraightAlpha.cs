namespace Roomrise.Desktop.Canvas;

/// <summary>
/// Turns a picture read back from an off-screen target, drawn with its colours already multiplied by their coverage
/// and stored bottom row first, into an ordinary picture (top row first, colours not multiplied), which the canvas's
/// usual blending lays over the frame as the letters themselves would have been.
/// </summary>
internal static class StraightAlpha
{
    /// <summary>
    /// Copies the <paramref name="width"/> × <paramref name="height"/> pixels at the top left of the drawing (RGBA,
    /// <paramref name="sourceWidth"/> × <paramref name="sourceHeight"/>, rows bottom first) into <paramref name="target"/>.
    /// </summary>
    public static void CopyUpright(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height)
    {
        if (width > sourceWidth || height > sourceHeight) throw new ArgumentOutOfRangeException(nameof(width), "The picture is larger than the drawing it is read from.");
        if (source.Length < sourceWidth * sourceHeight * 4 || target.Length < width * height * 4) throw new ArgumentException("A pixel buffer is shorter than its size says.");
        for (var y = 0; y < height; y++)
        {
            var from = source.Slice((sourceHeight - 1 - y) * sourceWidth * 4, width * 4);
            var to = target.Slice(y * width * 4, width * 4);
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

    private static byte Divide(byte channel, byte alpha) => (byte)Math.Min(255, (channel * 255 + alpha / 2) / alpha);
}
