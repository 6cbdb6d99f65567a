using System.Globalization;
using Roomrise.Desktop.Window;
using StbImageWriteSharp;

namespace Roomrise.Desktop.Screenshots;

/// <summary>
/// Writes frames as PNG files named for the local time they were taken ("Roomrise 2025-06-01 14-03-22.png"), into a
/// folder made on first use; a second shot within the same second gets " 2", " 3", ... after the time.
/// </summary>
public sealed class ScreenshotSaver(string folder, TimeProvider clock)
{
    public string Folder { get; } = folder;

    /// <summary>Writes <paramref name="frame"/> and returns the file's full path; fails with an IO error saying where.</summary>
    public string Save(FrameCapture frame)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var path = FreePath(Folder, clock.GetLocalNow());
            // CreateNew: never overwrite a shot that appeared between the check and the write.
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            new ImageWriter().WritePng(frame.Rgba, frame.Width, frame.Height, ColorComponents.RedGreenBlueAlpha, file);
            return path;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Cannot write screenshots into '{Folder}': {e.Message}", e);
        }
    }

    public static string NameFor(DateTimeOffset localTime, int copy = 1) =>
        string.Create(CultureInfo.InvariantCulture, $"Roomrise {localTime:yyyy-MM-dd HH-mm-ss}{(copy > 1 ? $" {copy}" : "")}.png");

    private static string FreePath(string folder, DateTimeOffset localTime)
    {
        for (var copy = 1; ; copy++)
        {
            var path = Path.Combine(folder, NameFor(localTime, copy));
            if (!File.Exists(path)) return path;
        }
    }
}
