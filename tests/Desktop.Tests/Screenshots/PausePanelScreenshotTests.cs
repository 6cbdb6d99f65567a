/*
 * Renders the pause panel in a real window at three interface sizes and checks the captured
 * pixels. Shoot builds a fresh world, scene and host for each size, opens the panel, asks for one
 * screenshot, and returns the frame, the saved path and the card and Resume rectangles in window
 * pixels. The test then holds those rectangles against the window and one another, and samples the
 * frame at points worked out from them.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Roomrise.Desktop.Canvas;
using Roomrise.Desktop.Screenshots;
using Roomrise.Desktop.Tests.Window;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Ui;
using Roomrise.Settings;
using Roomrise.Ui;
using UiCanvas = Roomrise.Engine.Ui.Canvas;

namespace Roomrise.Desktop.Tests.Screenshots;

[Collection(WindowCollection.Name)]
public sealed class PausePanelScreenshotTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Where the shots are kept for a person to look at: under the test output, one per interface size.</summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots", "pause-panel");

    /// <summary>The pause panel over the headquarters as the player sees it, taken the way F12 takes it.</summary>
    private static (FrameCapture Frame, string Path, Rect Card, Rect Resume) Shoot(float uiScale, bool note)
    {
        using var world = new World(seed: 1);
        using var store = new MemoryKeyValueStore();
        using var scene = GameScene.Create(world, new GameSceneSettings(store, new RecordingAnalyticsSink(), new RecordingHapticDevice(),
            new SilentSoundPlayer(), Path.Combine(AppContext.BaseDirectory, "content")));
        // The same scale goes to the scene's setting and to the window options below, so neither
        // is left at its default.
        scene.Settings.UiScale.Value = uiScale;
        var host = new WindowHost(world, new WindowOptions { Width = Width, Height = Height, FixedFrameSeconds = 1f / 60f, UiScale = uiScale }, [new CanvasLayer(world)]);
        // This clock stands still, so all three shots carry the same time; the saver keeps them
        // apart with a number after the name.
        var saver = new ScreenshotSaver(Folder, new FakeTimeProvider(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero)));
        (FrameCapture Frame, string Path)? shot = null;
        // The closure fills shot when the host raises the event; until then it is null, which the
        // assertion below catches.
        host.ScreenshotTaken += frame => shot = (frame, saver.Save(frame));
        host.Open();
        try
        {
            for (var i = 0; i < 10; i++) host.RunFrame();
            scene.PausePanel.Open();
            if (note) scene.Toast.Show("Screenshot saved\n~/Pictures/Roomrise/Roomrise 2025-06-01 12-00-00.png");
            // Thirty frames of 1/60 s give the opened panel half a second of game time before the
            // shot.
            for (var i = 0; i < 30; i++) host.RunFrame();
            // The request only asks for a shot: it takes the frame run after it to deliver one.
            host.RequestScreenshot();
            host.RunFrame();
            var canvas = scene.Canvas.GetComponent<UiCanvas>()!;
            var map = CanvasMapping.For(host.Screen, canvas.Size);
            var card = scene.PausePanel.ResumeButton.RectTransform.Parent!.CanvasRect;
            var resume = scene.PausePanel.ResumeButton.RectTransform.CanvasRect;
            Assert.NotNull(shot);
            return (shot.Value.Frame, shot.Value.Path, map.ToWindow(card), map.ToWindow(resume));
        }
        finally
        {
            // Closed even when an assertion fails, so no window is left open for the next test.
            host.Close();
        }
    }

    [SkippableFact]
    public void The_pause_panel_fits_the_window_at_every_interface_size_and_grows_with_it()
    {
        Display.Require();
        // Shots of an earlier run are cleared, or their names would be taken and the new files
        // numbered after them.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);

        var plain = Shoot(1f, note: false);
        var large = Shoot(GameSettings.MaximumUiScale, note: true);
        var small = Shoot(GameSettings.MinimumUiScale, note: false);

        foreach (var (frame, path, card, _) in new[] { plain, large, small })
        {
            Assert.True(File.Exists(path), path);
            Assert.Equal((Width, Height), (frame.Width, frame.Height));
            Assert.True(card.Left >= 0 && card.Top >= 0 && card.Right <= Width && card.Bottom <= Height, $"the card {card} leaves the {Width} × {Height} window ({path})");
            // The card's margin is paper; outside it the backdrop dims the world.
            var paper = frame[(int)(card.Left + card.Width * 0.03f), (int)card.Center.Y];
            Assert.True(paper.R > 235 && paper.G > 232 && paper.B > 220, $"no paper at the card's edge: {paper} ({path})");
            var dimmed = frame[3, 3];
            // The three channels together stay under 420, an average below 140 each.
            Assert.True(dimmed.R + dimmed.G + dimmed.B < 3 * 140, $"the backdrop does not dim the world: {dimmed} ({path})");
        }
        // The plain card was shot at scale 1, so its width times another scale is the width
        // expected there, give or take one pixel.
        Assert.Equal(plain.Card.Width * GameSettings.MaximumUiScale, large.Card.Width, 1f);
        Assert.Equal(plain.Card.Width * GameSettings.MinimumUiScale, small.Card.Width, 1f);

        // The focus starts on Resume, framed in blue 11 canvas units above it (Resume is 68 units tall on the scaled card).
        var (shotFrame, _, _, resume) = plain;
        // Resume's height in pixels over its height in canvas units. If 68 scaled units came out
        // 68 pixels tall, the sample would lie 11 pixels above the button.
        var pixelsPerUnit = resume.Height / (68f * PausePanel.CardScale);
        var above = shotFrame[(int)resume.Center.X, (int)(resume.Top - 11f * pixelsPerUnit)];
        Assert.True(above.B > 180 && above.R < 120, $"no focus frame above Resume: {above}");
    }
}
