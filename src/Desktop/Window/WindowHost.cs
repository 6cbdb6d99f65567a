using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Roomrise.Desktop.Rendering;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Window;

/// <summary>
/// Opens the game's window and runs the frame loop: each frame the layers read input, the world ticks by the frame
/// time, the world is drawn through its main camera over the whole window, the layers draw over it,
/// and the picture is shown. F11 switches between a window and borderless fullscreen, F12 takes a screenshot of the
/// finished frame. Escape, losing focus, F11, F12 and the window's moves only raise events: pausing, keeping settings
/// and saving files are the program's business. Closing the window ends the loop cleanly.
/// Raylib keeps one window per process, so one host runs at a time. <see cref="Run"/> does it all; <see cref="Open"/>,
/// <see cref="RunFrame"/> and <see cref="Close"/> step it frame by frame (benchmarks).
/// </summary>
public sealed class WindowHost(World world, WindowOptions options, IEnumerable<IScreenLayer>? layers = null) : IDisposable
{
    private static int _windowOpen;

    private readonly List<IScreenLayer> _layers = [.. layers ?? []];
    private bool _stopRequested;
    private WorldRenderer? _renderer;
    private int _frames;
    private bool _closedByUser;
    private bool _focusKnown;
    private FrameCapture? _capture;
    private string? _screenshot;
    private List<double>? _drawTimes;
    private bool _screenshotRequested;
    private StrayCaptureFolder? _strayCaptures;
    private float _uiScale = options.UiScale;

    public World World { get; } = world;
    public WindowOptions Options { get; } = options;
    public IList<IScreenLayer> Layers => _layers;

    /// <summary>How the design canvas sits in the window this frame.</summary>
    public ScreenMapping Screen { get; private set; } = ScreenMapping.Fill(options.Width, options.Height, options.UiScale);

    /// <summary>The interface size: the canvas's widgets against the world, from the next frame on.</summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The interface size must be a positive number.");
    }

    /// <summary>Whether the window covers its monitor without borders.</summary>
    public bool IsFullscreen => _renderer is not null && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Whether the open window waits for the display's refresh before showing a frame.</summary>
    public bool IsVSyncOn => _renderer is not null && Raylib.IsWindowState(ConfigFlags.VSyncHint);

    public bool IsFocused { get; private set; } = true;

    /// <summary>What the world renderer drew in the last frame.</summary>
    public WorldDrawStats LastDrawStats { get; private set; }

    /// <summary>Raised when the window loses the keyboard focus (the game pauses).</summary>
    public event Action? FocusLost;

    public event Action? FocusRegained;

    /// <summary>Raised when Escape is pressed (the game opens or closes its pause panel).</summary>
    public event Action? EscapePressed;

    /// <summary>Raised after F11 switched fullscreen on (true) or off.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Each frame while the game is in a window (not fullscreen, not minimised): where it is and how large.</summary>
    public event Action<PixelRect>? PlacementObserved;

    /// <summary>Raised with the finished frame after F12 was pressed.</summary>
    public event Action<FrameCapture>? ScreenshotTaken;

    /// <summary>Raised once the first frame is on screen (the start-up time is measured to here).</summary>
    public event Action? FirstFrameShown;

    /// <summary>Raised just before the window closes, while it can still be asked where it is.</summary>
    public event Action? Closing;

    /// <summary>Takes a screenshot of the next finished frame, as F12 does (<see cref="ScreenshotTaken"/>).</summary>
    public void RequestScreenshot() => _screenshotRequested = true;

    /// <summary>Goes fullscreen or back to the window; nothing happens when it already is as asked or is not open.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (_renderer is null || fullscreen == IsFullscreen) return;
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The frame rate the loop aims at now (0: none of its own) and whether it waits for the display.</summary>
    // A run timing its draws runs uncapped, whatever the setting: a cap's wait would be timed as drawing.
    public (int TargetFps, bool VSync) FrameRate { get; private set; } = options.RecordDrawTimes ? (0, false) : (options.TargetFps, options.VSync);

    /// <summary>Aims the loop at <paramref name="targetFps"/> frames a second (0: no cap of its own) and waits for the display or not, from the next frame on.</summary>
    public void SetFrameRate(int targetFps, bool vsync)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(targetFps);
        if (Options.RecordDrawTimes) return;
        FrameRate = (targetFps, vsync);
        if (_renderer is null) return;
        ApplyFrameRate();
    }

    /// <summary>Ends the loop after the current frame (the pause panel's quit button).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Opens the window, runs frames until the frame limit, a stop request or the player closes it, and closes it.</summary>
    public WindowRunReport Run()
    {
        Open();
        try
        {
            while (RunFrame()) { }
            return Report();
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Opens the window; then call <see cref="RunFrame"/> for each frame and <see cref="Close"/> at the end.</summary>
    public void Open()
    {
        Options.Validate();
        if (_renderer is not null) throw new InvalidOperationException("This window is already open.");
        if (Interlocked.Exchange(ref _windowOpen, 1) == 1) throw new InvalidOperationException("A window is already open in this process; raylib keeps one at a time.");
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (FrameRate.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            using (DisplayReservation.Take()) _strayCaptures = StrayCaptureFolder.OpenWindowIn(() => Raylib.InitWindow(Options.Width, Options.Height, Options.Title));
            if (!Raylib.IsWindowReady())
            {
                throw new WindowUnavailableException(
                    $"The window could not be opened (DISPLAY is '{Environment.GetEnvironmentVariable("DISPLAY") ?? "unset"}'); run under a desktop session or xvfb-run.");
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            if (Options.IconPath is { } icon) WindowIcon.Apply(icon);
            Raylib.SetWindowMinSize(MinimumSide, MinimumSide);
            Raylib.SetTargetFPS(FrameRate.TargetFps);
            PlaceWindow();
            _renderer = new WorldRenderer();
            if (Options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
        catch
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            _strayCaptures?.Dispose();
            _strayCaptures = null;
            Volatile.Write(ref _windowOpen, 0);
            throw;
        }
        _frames = 0;
        _closedByUser = false;
        _focusKnown = false;
        _capture = null;
        _screenshot = null;
        _drawTimes = Options.RecordDrawTimes ? new List<double>(Math.Max(Options.FrameLimit, 16)) : null;
    }

    /// <summary>Runs one frame; false (and nothing run) once the loop should end.</summary>
    public bool RunFrame()
    {
        var renderer = _renderer ?? throw new InvalidOperationException("Open the window before running frames.");
        if (Raylib.WindowShouldClose())
        {
            _closedByUser = true;
            return false;
        }
        if (_stopRequested || (Options.FrameLimit > 0 && _frames >= Options.FrameLimit)) return false;

        HandleWindowKeys();
        ObserveFocus(Raylib.IsWindowFocused());
        ObservePlacement();
        Screen = ScreenMapping.Fill(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _uiScale);
        foreach (var layer in _layers) layer.ReadInput(Screen);

        World.Tick(Options.FrameSeconds?.Invoke() ?? Options.FixedFrameSeconds ?? Raylib.GetFrameTime());

        var isLast = Options.FrameLimit > 0 && _frames + 1 == Options.FrameLimit;
        // A run waiting for a moment ends on the frame that shows it.
        var isShot = Options.ScreenshotWhen is { } moment ? _capture is null && moment() : isLast;
        var started = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var viewport = WorldViewport(Screen);
        // The world clears what it covers: only the bars beside or above a letterboxed world are cleared here, since a
        // second fill of the whole window is a frame's worth of pixels to a software renderer.
        if (!WorldRenderer.FillsWindow(viewport)) ScreenClear.Clear(Color.Black);
        var camera = World.MainCamera;
        // The camera's screen is the design's, whatever the interface size.
        if (camera is not null) camera.ViewportSize = new Vector2(Screen.DesignWidth, Screen.DesignHeight) * Screen.UiScale;
        renderer.Draw(World, camera, viewport);
        foreach (var layer in _layers) layer.Draw(Screen);
        if (isShot && (Options.ScreenshotPath is not null || Options.CaptureLastFrame))
        {
            _capture = ReadScreen();
            if (Options.ScreenshotPath is { } path) _screenshot = WritePng(_capture, path);
            if (Options.ScreenshotWhen is not null) _stopRequested = true;
        }
        var requested = _screenshotRequested ? ReadScreen() : null;
        _screenshotRequested = false;
        Raylib.EndDrawing();
        // raylib writes its own picture of an F12 frame as that frame ends.
        if (requested is not null) _strayCaptures?.Empty();
        if (requested is not null) ScreenshotTaken?.Invoke(requested);
        _drawTimes?.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        LastDrawStats = renderer.LastStats;
        if (_frames == 0) FirstFrameShown?.Invoke();
        _frames++;
        return true;
    }

    /// <summary>What the frames so far came to.</summary>
    public WindowRunReport Report() => new()
    {
        FramesRun = _frames,
        ClosedByUser = _closedByUser,
        ScreenshotWritten = _screenshot,
        LastFrame = Options.CaptureLastFrame ? _capture : null,
        DrawMilliseconds = _drawTimes is null ? [] : [.. _drawTimes],
    };

    /// <summary>
    /// Releases what was uploaded, disposes the layers that hold GPU resources (they must go while the window still
    /// exists) and closes the window; safe to call when it is not open.
    /// </summary>
    public void Close()
    {
        if (_renderer is null) return;
        Closing?.Invoke();
        _renderer.Dispose();
        _renderer = null;
        foreach (var layer in _layers)
        {
            if (layer is IDisposable disposable) disposable.Dispose();
        }
        Raylib.CloseWindow();
        _strayCaptures?.Dispose();
        _strayCaptures = null;
        Volatile.Write(ref _windowOpen, 0);
    }

    public void Dispose() => Close();

    // The swap interval follows the vsync flag when raylib's window state changes, so both can change while playing.
    private void ApplyFrameRate()
    {
        Raylib.SetTargetFPS(FrameRate.TargetFps);
        if (FrameRate.VSync == Raylib.IsWindowState(ConfigFlags.VSyncHint)) return;
        if (FrameRate.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The window pixels the world is drawn into: the canvas's, which covers the window.</summary>
    public static PixelRect WorldViewport(in ScreenMapping screen)
    {
        var width = (int)MathF.Round(screen.DesignWidth * screen.Scale);
        var height = (int)MathF.Round(screen.DesignHeight * screen.Scale);
        return new PixelRect((screen.WindowWidth - width) / 2, (screen.WindowHeight - height) / 2, width, height);
    }

    private void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            FullscreenChanged?.Invoke(IsFullscreen);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) RequestScreenshot();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) EscapePressed?.Invoke();
    }

    /// <summary>Raises <see cref="FocusLost"/> or <see cref="FocusRegained"/> when the focus has changed since the last frame.</summary>
    internal void ObserveFocus(bool focused)
    {
        if (!_focusKnown)
        {
            // The first frame only learns the state: a window that opens unfocused is not a focus loss.
            _focusKnown = true;
            IsFocused = focused;
            return;
        }
        if (focused == IsFocused) return;
        IsFocused = focused;
        if (focused) FocusRegained?.Invoke();
        else FocusLost?.Invoke();
    }

    /// <summary>
    /// Puts the window where the player left it, if that still lies on a monitor (a monitor may have gone since), and
    /// keeps it within that monitor; without a place, sizes it to the monitor if asked.
    /// </summary>
    private void PlaceWindow()
    {
        if (Options.X is { } x && Options.Y is { } y)
        {
            if (MonitorUnder(x, y, Options.Width) is not { } monitor) return;
            var (mx, my, mw, mh) = monitor;
            var width = Math.Min(Options.Width, mw);
            var height = Math.Min(Options.Height, mh);
            if (width != Options.Width || height != Options.Height) Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(Math.Clamp(x, mx, mx + mw - width), Math.Clamp(y, my, my + mh - height));
            return;
        }
        if (!Options.FitToMonitor) return;
        var current = Raylib.GetCurrentMonitor();
        var position = Raylib.GetMonitorPosition(current);
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(current), Raylib.GetMonitorHeight(current));
        var (w, h) = LandscapeFit(monitorWidth, monitorHeight);
        Raylib.SetWindowSize(w, h);
        if (monitorWidth > 0 && monitorHeight > 0) Raylib.SetWindowPosition((int)position.X + (monitorWidth - w) / 2, (int)position.Y + (monitorHeight - h) / 2);
    }

    /// <summary>The smallest width and height the player can drag the window to, in either orientation.</summary>
    public const int MinimumSide = 320;

    /// <summary>
    /// A landscape 16:9 window over 80 % of the monitor's width or height, whichever is reached first; 1280 × 720
    /// where the monitor's size is unknown (raylib reports 0).
    /// </summary>
    public static (int Width, int Height) LandscapeFit(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (1280, 720);
        var width = (int)(monitorWidth * 0.8f);
        var height = width * 9 / 16;
        var tallest = (int)(monitorHeight * 0.8f);
        if (height > tallest) (width, height) = (tallest * 16 / 9, tallest);
        return (Math.Max(width, MinimumSide), Math.Max(height, MinimumSide));
    }

    /// <summary>The monitor under the window's top edge (where its title bar is, which the player must be able to grab).</summary>
    private static (int X, int Y, int Width, int Height)? MonitorUnder(int x, int y, int width)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            var (mx, my, mw, mh) = ((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            var overlap = Math.Min(x + width, mx + mw) - Math.Max(x, mx);
            if (overlap >= 64 && y >= my && y < my + mh) return (mx, my, mw, mh);
        }
        return null;
    }

    private void ObservePlacement()
    {
        if (PlacementObserved is null || IsFullscreen || Raylib.IsWindowMinimized()) return;
        var position = Raylib.GetWindowPosition();
        PlacementObserved(new PixelRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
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
