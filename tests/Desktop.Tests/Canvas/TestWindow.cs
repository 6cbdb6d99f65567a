using Raylib_cs;
using Roomrise.Desktop;
using Roomrise.Desktop.Window;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Roomrise.Desktop.Tests.Canvas;

/// <summary>
/// A small raylib window for one test, opened and closed on the test's own thread (the GL context belongs to the
/// thread that made it). Tests that open one share the <see cref="WindowCollection"/> so that only one is open at a time.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    public static readonly Color Background = new(20, 24, 32, 255);

    private TestWindow(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public ScreenMapping Screen => ScreenMapping.Fill(Width, Height);

    /// <summary>Opens a window, or skips the test when there is no display to open it on.</summary>
    public static TestWindow Open(int width, int height)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No X display: window tests run under xvfb-run (DISPLAY is not set).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (Roomrise.Desktop.Window.DisplayReservation.Take()) Raylib.InitWindow(width, height, "Roomrise canvas test");
        Assert.True(Raylib.IsWindowReady(), "raylib could not open a window on the display.");
        return new TestWindow(width, height);
    }

    /// <summary>Draws one frame with <paramref name="draw"/> over a plain background and reads it back.</summary>
    public Frame Capture(Action<ScreenMapping> draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        draw(Screen);
        // Flush what is batched, then read the back buffer before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return new Frame(image);
    }

    public void Dispose() => Raylib.CloseWindow();

    /// <summary>A captured frame's pixels, with the origin at the window's top-left.</summary>
    internal sealed class Frame(Image image) : IDisposable
    {
        public int Width => image.Width;
        public int Height => image.Height;

        public Color Pixel(int x, int y) => Raylib.GetImageColor(image, x, y);

        /// <summary>How many pixels of the rectangle differ from the background.</summary>
        public int CountDrawn(int x, int y, int width, int height)
        {
            var count = 0;
            for (var j = y; j < y + height; j++)
                for (var i = x; i < x + width; i++)
                {
                    if (!Near(Pixel(i, j), Background, 8)) count++;
                }
            return count;
        }

        /// <summary>How many pixels differ from the same pixel of <paramref name="other"/> by more than <paramref name="tolerance"/> in a channel.</summary>
        public int CountUnlike(Frame other, int tolerance)
        {
            var count = 0;
            for (var j = 0; j < Height; j++)
                for (var i = 0; i < Width; i++)
                {
                    if (!Near(Pixel(i, j), other.Pixel(i, j), tolerance)) count++;
                }
            return count;
        }

        /// <summary>Writes the frame as a PNG under the test output's "screenshots" folder; returns the path.</summary>
        public string Save(string name)
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name + ".png");
            Raylib.ExportImage(image, path);
            return path;
        }

        public void Dispose() => Raylib.UnloadImage(image);
    }

    public static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}

