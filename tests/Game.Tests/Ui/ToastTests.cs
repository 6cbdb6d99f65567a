/*
 * Shows notes on the scene's toast and steps the host frame by frame to check fading, lifetime and
 * replacement. The frame counts fit 60 frames a second, so a note of 2 s lasts about 120 frames.
 */
using Roomrise.Engine.Ui;
using Roomrise.Game.Tests.Support;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Ui;

public sealed class ToastTests
{
    [Fact]
    public void A_note_fades_in_stays_and_goes_in_real_time_even_while_the_game_is_paused()
    {
        using var game = new SceneFixture();
        var toast = game.Scene.Toast;
        game.Host.RunFrames(2);
        Assert.False(toast.IsShowing);
        // Opened before the note, so that the whole life of the note passes while the game is
        // paused.
        game.Scene.PausePanel.Open();

        toast.Show("Screenshot saved\n~/Pictures/Roomrise/a.png", seconds: 2f);
        var group = toast.Transform.Find("Toast")!.GameObject.GetComponent<CanvasGroup>()!;
        var label = toast.Transform.Find("Toast")!.GetChild(0).GameObject.GetComponent<Text>()!;
        game.Host.RunFrames(3);
        Assert.True(toast.IsShowing);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        game.Host.RunFrames(30);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("Screenshot saved\n~/Pictures/Roomrise/a.png", label.Value);
        // It is drawn over the pause panel.
        var graphics = game.Scene.Canvas.GetComponent<Canvas>()!.Graphics.ToList();
        // A later place in the canvas's graphics list means drawn on top.
        Assert.True(graphics.IndexOf(label) > graphics.IndexOf(game.Scene.PausePanel.ResumeButton.GetComponent<Graphic>()!) && graphics.Contains(label));

        game.Host.RunFrames(80);
        // 113 frames have run since Show, so the note is fading out; ten more pass the 120 of its
        // 2 s.
        Assert.True(toast.IsShowing);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        game.Host.RunFrames(10);
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void A_new_note_replaces_the_one_showing_and_starts_its_time_again()
    {
        using var game = new SceneFixture();
        var toast = game.Scene.Toast;
        game.Host.RunFrames(1);

        toast.Show("first", seconds: 1f);
        game.Host.RunFrames(45);
        toast.Show("second", seconds: 1f);
        game.Host.RunFrames(45);

        // 90 frames after the first note, whose 60 are long over: only a restarted time keeps the
        // toast up.
        Assert.True(toast.IsShowing);
        Assert.Equal("second", toast.Message);
        game.Host.RunFrames(20);
        Assert.False(toast.IsShowing);
        // A duration of zero is refused with an exception, not shown for an instant.
        Assert.Throws<ArgumentOutOfRangeException>(() => toast.Show("never", 0f));
    }
}
