using Roomrise.Desktop.Window;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;

namespace Roomrise.Desktop.Tests.Window;

public sealed class FocusPauseTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_window_focus_opens_the_pause_panel_only_while_the_setting_is_on(bool switchedOn, bool pauses)
    {
        using var world = new World(seed: 1);
        using var store = new MemoryKeyValueStore();
        using var scene = GameScene.Create(world, new GameSceneSettings(store, new RecordingAnalyticsSink(), new RecordingHapticDevice(),
            new SilentSoundPlayer(), Path.Combine(AppContext.BaseDirectory, "content")));
        var host = new HeadlessHost(world);
        host.RunFrames(2);
        // The window is never opened: the focus it would read each frame is handed to it here.
        var window = new WindowHost(world, new WindowOptions());
        using var binding = FocusPause.Bind(window, scene.Settings.PauseOnFocusLoss, scene.PausePanel.Open);
        var panel = scene.PausePanel;
        // The switch on the panel, as the player would flip it.
        panel.Open();
        if (!switchedOn) panel.AutoPauseButton.Click();
        panel.Close();

        window.ObserveFocus(true);
        window.ObserveFocus(true);
        Assert.False(panel.IsOpen);
        window.ObserveFocus(false);
        host.RunFrames(1);

        Assert.Equal(pauses, panel.IsOpen);
        Assert.Equal(pauses ? 0f : 1f, world.Clock.TimeScale);
        // Coming back leaves the panel for the player to close.
        window.ObserveFocus(true);
        host.RunFrames(1);
        Assert.Equal(pauses, panel.IsOpen);
    }
}
