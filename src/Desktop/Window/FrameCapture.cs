namespace Roomrise.Desktop.Window;

/// <summary>The pixels of one drawn frame, RGBA, rows from the top.</summary>
public sealed class FrameCapture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width} × {Height} frame.");
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }
}

/// <summary>How a run of the window went.</summary>
public sealed class WindowRunReport
{
    public int FramesRun { get; init; }

    /// <summary>True when the player closed the window before the frame limit.</summary>
    public bool ClosedByUser { get; init; }

    public string? ScreenshotWritten { get; init; }
    public FrameCapture? LastFrame { get; init; }

    /// <summary>Milliseconds from the start of each frame's drawing to the finished picture, when recorded.</summary>
    public IReadOnlyList<double> DrawMilliseconds { get; init; } = [];

    public double MedianDrawMilliseconds => Percentile(0.5);

    public double Percentile(double fraction)
    {
        if (DrawMilliseconds.Count == 0) return double.NaN;
        var sorted = DrawMilliseconds.Order().ToArray();
        var index = (int)Math.Clamp(Math.Round(fraction * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }
}
