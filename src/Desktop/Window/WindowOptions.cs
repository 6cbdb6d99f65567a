namespace Roomrise.Desktop.Window;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed record WindowOptions
{
    /// <summary>Starting window size in pixels; the canvas and the world take whatever shape the window has.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Roomrise";

    /// <summary>The PNG shown as the window's icon; none of the game's own when null.</summary>
    public string? IconPath { get; init; }

    /// <summary>Where the window's top-left corner goes on the desktop (where the player left it); the system's choice when null.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }

    /// <summary>Without a place to restore, size the window to the monitor (a 16:9 window over most of it) instead of <see cref="Width"/> × <see cref="Height"/>.</summary>
    public bool FitToMonitor { get; init; }

    /// <summary>The size was asked for on the command line: the window keeps it and the player's window settings are left alone.</summary>
    public bool FixedSize { get; init; }

    /// <summary>Open borderless over the whole monitor.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The interface size the canvas starts with (see <see cref="ScreenMapping.UiScale"/>).</summary>
    public float UiScale { get; init; } = 1f;

    /// <summary>Frames per second the loop aims at; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>Stop after this many frames (0: run until the window is closed).</summary>
    public int FrameLimit { get; init; }

    /// <summary>Write the last frame to this PNG file when the run ends after <see cref="FrameLimit"/> frames.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Take the screenshot in the first frame after whose update this holds, and stop there; <see cref="FrameLimit"/>,
    /// if set, is then only a cap on the wait.
    /// </summary>
    public Func<bool>? ScreenshotWhen { get; init; }

    /// <summary>Tick the world by this many seconds each frame instead of the measured frame time (repeatable runs).</summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>Asked for each frame's length before the frame, ahead of <see cref="FixedFrameSeconds"/> (a replay plays its recorded lengths).</summary>
    public Func<float>? FrameSeconds { get; init; }

    /// <summary>Keep the last frame's pixels in the run report (tests).</summary>
    public bool CaptureLastFrame { get; init; }

    /// <summary>Record how long each frame took to draw (the benchmark's --bench-frames).</summary>
    public bool RecordDrawTimes { get; init; }

    public void Validate()
    {
        if (Width <= 0 || Height <= 0) throw new ArgumentException($"Window size {Width} × {Height} must be positive.");
        if (!(UiScale > 0f) || !float.IsFinite(UiScale)) throw new ArgumentException($"Interface size {UiScale} must be a positive number.");
        if (X is null != Y is null) throw new ArgumentException("A window position needs both X and Y.");
        if (TargetFps < 0) throw new ArgumentException($"Target frame rate {TargetFps} must not be negative.");
        if (FrameLimit < 0) throw new ArgumentException($"Frame count {FrameLimit} must not be negative.");
        if (ScreenshotPath is not null && FrameLimit == 0 && ScreenshotWhen is null)
            throw new ArgumentException("A screenshot is taken after a set number of frames or at a set moment: give a frame count or a moment too.");
        if (ScreenshotWhen is not null && ScreenshotPath is null && !CaptureLastFrame)
            throw new ArgumentException("A screenshot moment needs a screenshot file to write.");
        if (FixedFrameSeconds is { } step && !(step > 0f)) throw new ArgumentException($"Fixed frame time {step} s must be positive.");
    }
}
