using R3;
using Roomrise.Desktop.Rendering;
using Roomrise.Engine.Time;
using Roomrise.Settings;

namespace Roomrise.Desktop.Window;

/// <summary>Carries the player's window settings into the window host and the window's changes back into them.</summary>
public static class WindowSettings
{
    /// <summary>
    /// The options with the player's interface size and, for a session of play (no frame limit), the window where the
    /// player left it (else sized to the monitor) and fullscreen. A scripted run (a set number of frames, or one waiting
    /// for the moment of its screenshot) keeps the size it was given, so that its screenshots do not depend on the machine.
    /// </summary>
    public static WindowOptions WithPlayerSettings(this WindowOptions options, GameSettings settings)
    {
        if (IsScripted(options)) return options with { UiScale = settings.UiScale.Value };
        var placement = settings.Window.Value;
        return options with
        {
            Width = placement?.Width ?? options.Width,
            Height = placement?.Height ?? options.Height,
            X = placement?.X,
            Y = placement?.Y,
            FitToMonitor = placement is null,
            Fullscreen = settings.Fullscreen.Value,
            UiScale = settings.UiScale.Value,
        };
    }

    /// <summary>
    /// The window at exactly <paramref name="size"/> when one is given (the command line's --window): not placed, not
    /// fullscreen, and, like a scripted run, leaving the player's window settings alone.
    /// </summary>
    public static WindowOptions WithSize(this WindowOptions options, (int Width, int Height)? size) => size is var (width, height)
        ? options with { Width = width, Height = height, X = null, Y = null, FitToMonitor = false, Fullscreen = false, FixedSize = true }
        : options;

    private static bool IsScripted(WindowOptions options) => options.FrameLimit > 0 || options.ScreenshotWhen is not null || options.FixedSize;

    /// <summary>
    /// Until disposed (a scripted run only follows the interface size): F11 sets the fullscreen setting, the setting (changed on the pause panel) sets the window, the
    /// interface size and the frame rate follow their settings, and the window's place is saved once the player stops moving it and at exit.
    /// </summary>
    public static IDisposable Bind(WindowHost window, GameSettings settings, GameClock clock)
    {
        var scale = settings.UiScale.AsObservable().Subscribe(scale => window.UiScale = scale);
        if (IsScripted(window.Options)) return scale;
        var recorder = new WindowPlacementRecorder(settings.Window);
        void Observe(PixelRect rect) => recorder.Observe(new WindowPlacement(rect.X, rect.Y, rect.Width, rect.Height), clock.UnscaledTimeAsDouble);
        void Toggled(bool on) => settings.Fullscreen.Value = on;
        window.PlacementObserved += Observe;
        window.Closing += recorder.Flush;
        window.FullscreenChanged += Toggled;
        return Disposable.Combine(
            scale,
            settings.Fullscreen.AsObservable().Subscribe(window.SetFullscreen),
            settings.FrameCap.AsObservable().Subscribe(cap => window.SetFrameRate(cap.TargetFps(), cap.UsesVSync())),
            Disposable.Create(() =>
            {
                window.PlacementObserved -= Observe;
                window.Closing -= recorder.Flush;
                window.FullscreenChanged -= Toggled;
            }));
    }
}
