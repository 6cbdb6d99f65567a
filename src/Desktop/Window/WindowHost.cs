using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Roomrise.Desktop.Rendering;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Window;

/// <summary>
/// Opens the game's window and runs the frame loop: each frame the layers read input, the world ticks by the frame
/// time, the world is drawn through its main camera into the letterboxed portrait viewport, the layers draw over it,
/// and the picture is shown. F11 switches between a window and borderless fullscreen. Escape and losing focus only
/// raise events: pausing is the game's business. Closing the window ends the loop cleanly.
/// Raylib keeps one window per process, so one host runs at a time.
/// </summary>
public sealed class WindowHost(World world, WindowOptions options, IEnumerable<IScreenLayer>? layers = null)
{
    private static int s_open;

    private readonly List<IScreenLayer> _layers = [.. layers ?? []];
    private bool _stopRequested;

    public World World { get; } = world;
    public WindowOptions Options { get; } = options;
    public IList<IScreenLayer> Layers => _layers;

    /// <summary>How the design canvas sits in the window this frame.</summary>
    public ScreenMapping Screen { get; private set; } = ScreenMapping.Portrait(options.Width, options.Height);

    public bool IsFocused { get; private set; } = true;

    /// <summary>What the world renderer drew in the last frame.</summary>
    public WorldDrawStats LastDrawStats { get; private set; }

    /// <summary>Raised when the window loses the keyboard focus (the game pauses).</summary>
    public event Action? FocusLost;

    public event Action? FocusRegained;

    /// <summary>Raised when Escape is pressed (the game opens or closes its pause panel).</summary>
    public event Action? EscapePressed;

    /// <summary>Ends the loop after the current frame (the pause panel's quit button).</summary>
    public void RequestStop() => _stopRequested = true;

    public WindowRunReport Run()
    {
        Options.Validate();
        if (Interlocked.Exchange(ref s_open, 1) == 1) throw new InvalidOperationException("A window is already open in this process; raylib keeps one at a time.");
        try
        {
            Open();
            try
            {
                using var renderer = new WorldRenderer();
                return Loop(renderer);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            Volatile.Write(ref s_open, 0);
        }
    }

    /// <summary>The window pixels the world is drawn into: the design canvas scaled and centred.</summary>
    public static PixelRect WorldViewport(in ScreenMapping screen)
    {
        var width = (int)MathF.Round(screen.DesignWidth * screen.Scale);
        var height = (int)MathF.Round(screen.DesignHeight * screen.Scale);
        return new PixelRect((screen.WindowWidth - width) / 2, (screen.WindowHeight - height) / 2, width, height);
    }

    private void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(
                $"The window could not be opened (DISPLAY is '{Environment.GetEnvironmentVariable("DISPLAY") ?? "unset"}'); run under a desktop session or xvfb-run.");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(Options.TargetFps);
    }

    private WindowRunReport Loop(WorldRenderer renderer)
    {
        var drawTimes = Options.RecordDrawTimes ? new List<double>(Math.Max(Options.FrameLimit, 16)) : null;
        var frames = 0;
        var closedByUser = false;
        FrameCapture? capture = null;
        string? screenshot = null;
        var focusKnown = false;

        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                closedByUser = true;
                break;
            }
            if (_stopRequested || (Options.FrameLimit > 0 && frames >= Options.FrameLimit)) break;

            HandleWindowKeys(ref focusKnown);
            Screen = ScreenMapping.Portrait(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            foreach (var layer in _layers) layer.ReadInput(Screen);

            World.Tick(Options.FixedFrameSeconds ?? Raylib.GetFrameTime());

            var isLast = Options.FrameLimit > 0 && frames + 1 == Options.FrameLimit;
            var started = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var camera = World.MainCamera;
            if (camera is not null) camera.ViewportSize = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
            renderer.Draw(World, camera, WorldViewport(Screen));
            foreach (var layer in _layers) layer.Draw(Screen);
            if (isLast && (Options.ScreenshotPath is not null || Options.CaptureLastFrame))
            {
                capture = ReadScreen();
                if (Options.ScreenshotPath is { } path) screenshot = WritePng(capture, path);
            }
            Raylib.EndDrawing();
            drawTimes?.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            LastDrawStats = renderer.LastStats;
            frames++;
        }

        return new WindowRunReport
        {
            FramesRun = frames,
            ClosedByUser = closedByUser,
            ScreenshotWritten = screenshot,
            LastFrame = Options.CaptureLastFrame ? capture : null,
            DrawMilliseconds = drawTimes ?? [],
        };
    }

    private void HandleWindowKeys(ref bool focusKnown)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) EscapePressed?.Invoke();
        var focused = Raylib.IsWindowFocused();
        if (!focusKnown)
        {
            // The first frame only learns the state: a window that opens unfocused is not a focus loss.
            focusKnown = true;
            IsFocused = focused;
            return;
        }
        if (focused == IsFocused) return;
        IsFocused = focused;
        if (focused) FocusRegained?.Invoke();
        else FocusLost?.Invoke();
    }

    /// <summary>The frame drawn so far, read back before it is shown.</summary>
    private static unsafe FrameCapture ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var length = image.Width * image.Height * 4;
            var pixels = new byte[length];
            new ReadOnlySpan<byte>(image.Data, length).CopyTo(pixels);
            // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
            for (var i = 3; i < length; i += 4) pixels[i] = 255;
            return new FrameCapture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe string WritePng(FrameCapture capture, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        fixed (byte* data = capture.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = capture.Width,
                Height = capture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Raylib.ExportImage(image, full)) throw new IOException($"Could not write the screenshot to '{full}'.");
        }
        return full;
    }
}
