using Roomrise.Engine.Input;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Ui;

public sealed class PausePanelTests
{
    [Fact]
    public void The_pause_key_stops_the_clock_and_the_panel_switches_haptics_and_resumes()
    {
        using var game = new SceneFixture();
        var input = InputState.Of(game.World);
        var panel = game.Scene.PausePanel;
        game.Host.RunFrames(2);

        input.SetKey(Key.Escape, true);
        game.Host.RunFrames(1);
        input.SetKey(Key.Escape, false);
        game.Host.RunFrames(2);
        Assert.True(panel.IsOpen);
        var frozen = game.World.Clock.Time;
        game.Host.RunFrames(10);
        Assert.Equal(frozen, game.World.Clock.Time);

        var haptic = game.Scene.Storage.Haptic.Value;
        panel.HapticsButton.Click();
        Assert.Equal(!haptic, game.Scene.Storage.Haptic.Value);
        Assert.Contains(game.Store.Writes, w => w.Key == "HAPTIC");

        panel.ResumeButton.Click();
        Assert.False(panel.IsOpen);
        game.Host.RunFrames(3);
        Assert.True(game.World.Clock.Time > frozen);
    }
}
