/*
 * Follows a screenshot request through to the note the player sees, for a folder that can be made,
 * for none at all, and for one that cannot be made. ScreenshotKey.Bind joins host, toast, folder
 * and clock before the window opens, and the frames after the request do the rest. The toast, the
 * captured log and, on success, the file on disk are then checked.
 */
using Microsoft.Extensions.Time.Testing;
using Roomrise.Desktop.Canvas;
using Roomrise.Desktop.Screenshots;
using Roomrise.Desktop.Tests.Window;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Screenshots;

[Collection(WindowCollection.Name)]
public sealed class ScreenshotKeyTests
{
    public enum Place
    {
        Writable,
        None,
        /// <summary>
        /// The parent is a plain file, so making the folder fails on disk, whereas None gives no
        /// folder to try.
        /// </summary>
        UnderAFile,
    }

    /// <summary>
    /// Each note is only the beginning of the message, since what follows can hold a temporary path
    /// or the system's own error text.
    /// </summary>
    [SkippableTheory]
    [InlineData(Place.Writable, "Screenshot saved\n", 0)]
    [InlineData(Place.None, "Screenshot not saved\nno pictures folder", 1)]
    [InlineData(Place.UnderAFile, "Screenshot not saved\n", 1)]
    public void The_screenshot_key_saves_the_frame_and_a_note_says_where_or_why_not(Place place, string note, int warnings)
    {
        Display.Require();
        using var root = new TempFolder("shots");
        var blocker = Path.Combine(root.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var folder = place switch
        {
            Place.Writable => Path.Combine(root.Path, "Pictures", "Roomrise"),
            Place.UnderAFile => Path.Combine(blocker, "Roomrise"),
            _ => null,
        };
        using var world = new World(seed: 1);
        using var store = new MemoryKeyValueStore();
        using var scene = GameScene.Create(world, new GameSceneSettings(store, new RecordingAnalyticsSink(), new RecordingHapticDevice(),
            new SilentSoundPlayer(), Path.Combine(AppContext.BaseDirectory, "content")));
        var host = new WindowHost(world, new WindowOptions { Width = 360, Height = 640, FixedFrameSeconds = 1f / 60f }, [new CanvasLayer(world)]);
        ScreenshotKey.Bind(host, scene.Toast, folder, new FakeTimeProvider(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero)));
        // Capture starts once the scene is built and the key bound, so warnings from the set-up do
        // not enter the count.
        using var log = Logger.BeginCapture();
        host.Open();
        try
        {
            host.RunFrame();
            // What F12 does.
            host.RequestScreenshot();
            host.RunFrame();
            host.RunFrame();
        }
        finally
        {
            host.Close();
        }

        Assert.True(scene.Toast.IsShowing);
        Assert.StartsWith(note, scene.Toast.Message);
        Assert.Equal(warnings, log.Warnings.Count());
        if (place == Place.Writable)
        {
            // Exactly one file: one request gives one shot and leaves nothing else behind.
            var shot = Assert.Single(Directory.GetFiles(folder!));
            Assert.Equal("Roomrise 2025-06-01 12-00-00.png", Path.GetFileName(shot));
            // Only the file name is compared, as the folder shown before it differs between
            // machines.
            Assert.EndsWith(Path.GetFileName(shot), scene.Toast.Message);
            Assert.True(new FileInfo(shot).Length > 1000);
        }
        else
        {
            Assert.Contains(log.Warnings, w => w.StartsWith("Screenshot not saved", StringComparison.Ordinal));
        }
    }
}
