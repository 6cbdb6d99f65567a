/*
 * Subscribes one handler to the window's ScreenshotTaken event: each captured frame goes through a
 * ScreenshotSaver, and the outcome goes to both the log and a toast.
 */
using Roomrise.Desktop.Window;
using Roomrise.Engine.Diagnostics;
using Roomrise.Ui;

namespace Roomrise.Desktop.Screenshots;

/// <summary>F12 saves the frame into the pictures folder and a note on the screen says where it went (or why not).</summary>
public static class ScreenshotKey
{
    public static void Bind(WindowHost window, Toast toast, string? folder, TimeProvider clock)
    {
        // With a null folder the handler is still subscribed, so a capture gets an explanation.
        var saver = folder is null ? null : new ScreenshotSaver(folder, clock);
        var home = Environment.GetEnvironmentVariable("HOME");
        window.ScreenshotTaken += frame =>
        {
            if (saver is null)
            {
                Logger.LogWarning("Screenshot not saved: neither XDG_PICTURES_DIR nor HOME names a folder.");
                toast.Show("Screenshot not saved\nno pictures folder (set XDG_PICTURES_DIR or HOME)");
                return;
            }
            try
            {
                var path = saver.Save(frame);
                Logger.Log($"Screenshot saved to {path}.");
                // With HOME=/home/me, /home/me/Pictures/a.png shows as ~/Pictures/a.png; without
                // HOME the path shows whole.
                toast.Show("Screenshot saved\n" + ScreenshotFolder.ForDisplay(path, home));
            }
            catch (IOException e)
            {
                // Save rethrows denied access as an IOException, so that failure lands here too.
                Logger.LogWarning($"Screenshot not saved: {e.Message}");
                toast.Show("Screenshot not saved\n" + e.Message);
            }
        };
    }
}
