/*
 * Checks that player settings and the real window stay in step, both during play and from one
 * start to the next. Session builds the settings, world and window over a given store, opens the
 * window and then binds the settings to it; the tests change a setting or the window and step
 * frames by hand. What must outlast a session lives in the store, so a second Session over the
 * same store plays the part of the next start.
 */
using Raylib_cs;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Settings;

namespace Roomrise.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowSettingsTests
{
    /// <summary>A session of play (no frame limit) in a window that follows the player's settings, stepped by hand.</summary>
    private sealed class Session : IDisposable
    {
        private readonly IDisposable _binding;

        public Session(IKeyValueStore store)
        {
            Settings = new GameSettings(store);
            World = new World();
            Window = new WindowHost(World, new WindowOptions { FixedFrameSeconds = 1f / 60f, TargetFps = 0 }.WithPlayerSettings(Settings));
            Window.Open();
            _binding = WindowSettings.Bind(Window, Settings, World.Clock);
        }

        public GameSettings Settings { get; }
        public World World { get; }
        public WindowHost Window { get; }

        public void Run(int frames)
        {
            // RunFrame returning false would mean the window wants to stop, which fails the test
            // here.
            for (var i = 0; i < frames; i++) Assert.True(Window.RunFrame());
        }

        public void Dispose()
        {
            Window.Close();
            _binding.Dispose();
            World.Dispose();
        }
    }

    [SkippableFact]
    public void The_frame_cap_the_interface_size_and_fullscreen_reach_the_open_window_at_once()
    {
        Display.Require();
        using var store = new MemoryKeyValueStore();
        // Declared after the store, so it is disposed first and the store is still usable while
        // the window closes.
        using var session = new Session(store);
        var window = session.Window;
        var settings = session.Settings;
        session.Run(2);
        Assert.Equal((60, false), window.FrameRate);
        Assert.False(window.IsVSyncOn);

        // The frame rate pair holds the cap and the vsync flag: uncapped means no cap with vsync
        // on, while a numbered cap turns vsync off. No frame is run before these checks, so the
        // change must apply immediately.
        settings.FrameCap.Value = FrameCap.Uncapped;
        Assert.Equal((0, true), window.FrameRate);
        Assert.True(window.IsVSyncOn);
        settings.FrameCap.Value = FrameCap.Fps120;
        Assert.Equal((120, false), window.FrameRate);
        Assert.False(window.IsVSyncOn);

        settings.UiScale.Value = 1.2f;
        session.Run(1);
        Assert.Equal(1.2f, window.Screen.UiScale);

        settings.Fullscreen.Value = true;
        session.Run(2);
        Assert.True(window.IsFullscreen);
        settings.Fullscreen.Value = false;
        session.Run(2);
        Assert.False(window.IsFullscreen);
    }

    [SkippableFact]
    public void The_window_opens_at_the_next_start_where_the_player_left_it_with_its_frame_cap()
    {
        Display.Require();
        using var store = new MemoryKeyValueStore();
        var left = new WindowPlacement(60, 40, 500, 820);
        // The block closes the first window before the second opens, since raylib holds one window
        // per process.
        using (var first = new Session(store))
        {
            first.Run(2);
            Raylib.SetWindowSize(left.Width, left.Height);
            Raylib.SetWindowPosition(left.X, left.Y);
            first.Settings.FrameCap.Value = FrameCap.Uncapped;
            // Gives the window system and the host a few frames to notice the new size and
            // position.
            first.Run(5);
        }
        Assert.Equal(left, new GameSettings(store).Window.Value);

        using var second = new Session(store);
        second.Run(2);
        var position = Raylib.GetWindowPosition();
        Assert.Equal(left, new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Assert.Equal((0, true), second.Window.FrameRate);
        Assert.True(second.Window.IsVSyncOn);
    }
}
