/*
 * Checks how the screenshot folder is chosen, how a saved path is shortened for the player, and
 * how ScreenshotSaver names and writes its PNG files. The first two are tables that pass paths to
 * ScreenshotFolder and compare the text it returns. The saver tests write into a temporary folder
 * of their own, with a fake clock where the file name matters.
 */
using Microsoft.Extensions.Time.Testing;
using Roomrise.Desktop.Screenshots;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Storage;
using Roomrise.Testing;
using StbImageSharp;

namespace Roomrise.Desktop.Tests.Screenshots;

public sealed class ScreenshotFolderTests
{
    /// <summary>
    /// An absolute pictures folder wins, even with no home. Null, empty, blank or relative, it
    /// gives way to Pictures under home, and when home is missing or relative too the answer is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/Bilder", "/home/ann", "/home/ann/Bilder/Roomrise")]
    [InlineData("/media/photos/", "/home/ann", "/media/photos/Roomrise")]
    [InlineData(null, "/home/ann", "/home/ann/Pictures/Roomrise")]
    [InlineData("", "/home/ann", "/home/ann/Pictures/Roomrise")]
    [InlineData("   ", "/home/ann", "/home/ann/Pictures/Roomrise")]
    // A relative pictures folder means nothing to a program started from anywhere: it is passed over.
    [InlineData("Pictures", "/home/ann", "/home/ann/Pictures/Roomrise")]
    [InlineData("/srv/pics", null, "/srv/pics/Roomrise")]
    [InlineData(null, null, null)]
    [InlineData("pics", "relative/home", null)]
    public void Screenshots_go_to_the_pictures_folder_from_the_environment_else_to_pictures_under_home(string? pictures, string? home, string? expected)
    {
        Assert.Equal(expected, ScreenshotFolder.Resolve(pictures, home));
    }

    /// <summary>
    /// The Windows expectations go through Path.Combine, which joins with the separator of the
    /// system running the test; the others are spelt out with slashes.
    /// </summary>
    public static TheoryData<UserFolders, string?> Systems => new()
    {
        { new UserFolders(DesktopSystem.Linux, "/home/ann") { XdgPicturesDir = "/home/ann/Bilder" }, "/home/ann/Bilder/Roomrise" },
        // The XDG variable is a Linux rule: a Mac's pictures are in ~/Pictures.
        { new UserFolders(DesktopSystem.MacOS, "/Users/ann") { XdgPicturesDir = "/elsewhere" }, "/Users/ann/Pictures/Roomrise" },
        { new UserFolders(DesktopSystem.Windows, "/users/ann") { MyPictures = "/users/ann/OneDrive/Pictures" }, Path.Combine("/users/ann/OneDrive/Pictures", "Roomrise") },
        { new UserFolders(DesktopSystem.Windows, "/users/ann"), Path.Combine("/users/ann", "Pictures", "Roomrise") },
        { new UserFolders(DesktopSystem.MacOS, null), null },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_system_keeps_screenshots_in_its_own_pictures_folder(UserFolders folders, string? expected) =>
        Assert.Equal(expected, ScreenshotFolder.Resolve(folders));

    /// <summary>
    /// Home must match whole folder names: a bare prefix test would turn /home/annie/Pictures/a.png
    /// into ~ie/Pictures/a.png. A slash after home changes nothing, and a home of null or the root
    /// leaves the path as it is.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/Pictures/Roomrise/a.png", "/home/ann", "~/Pictures/Roomrise/a.png")]
    [InlineData("/home/ann/Pictures/Roomrise/a.png", "/home/ann/", "~/Pictures/Roomrise/a.png")]
    [InlineData("/home/annie/Pictures/a.png", "/home/ann", "/home/annie/Pictures/a.png")]
    [InlineData("/srv/pics/Roomrise/a.png", "/home/ann", "/srv/pics/Roomrise/a.png")]
    [InlineData("/srv/pics/Roomrise/a.png", null, "/srv/pics/Roomrise/a.png")]
    [InlineData("/a.png", "/", "/a.png")]
    public void A_saved_path_is_shown_with_the_home_folder_as_a_tilde(string path, string? home, string expected)
    {
        Assert.Equal(expected, ScreenshotFolder.ForDisplay(path, home));
    }

    [Fact]
    public void A_shot_is_a_png_of_the_frame_named_for_the_local_time_and_a_second_in_the_same_second_does_not_overwrite_it()
    {
        using var root = new TempFolder("shots");
        // Neither of these two levels is there yet, so the first Save has to make both.
        var folder = Path.Combine(root.Path, "Pictures", "Roomrise");
        // The fake clock's local zone is UTC unless set otherwise, so the name reads 14-03-22 on
        // any machine.
        var clock = new FakeTimeProvider(new DateTimeOffset(2025, 6, 1, 14, 3, 22, TimeSpan.Zero));
        var saver = new ScreenshotSaver(folder, clock);
        var pixels = new byte[3 * 2 * 4];
        // The 24 bytes run 0, 10, 20 up to 230, all different and none overflowing, so a swapped
        // channel, a flipped row or a lost alpha would show.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 10);
        var frame = new FrameCapture(3, 2, pixels);

        var first = saver.Save(frame);
        // The clock has not moved, so this name is taken and gets a 2; one second later the plain
        // name is free again.
        var second = saver.Save(frame);
        clock.Advance(TimeSpan.FromSeconds(1));
        var third = saver.Save(frame);

        Assert.Equal(Path.Combine(folder, "Roomrise 2025-06-01 14-03-22.png"), first);
        Assert.Equal(Path.Combine(folder, "Roomrise 2025-06-01 14-03-22 2.png"), second);
        Assert.Equal(Path.Combine(folder, "Roomrise 2025-06-01 14-03-23.png"), third);
        using var file = File.OpenRead(first);
        var png = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (png.Width, png.Height));
        // PNG loses nothing, so the pixels must come back byte for byte.
        Assert.Equal(pixels, png.Data);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_with_an_io_error_naming_it()
    {
        using var root = new TempFolder("shots");
        // A file stands where the folder should be.
        var blocked = Path.Combine(root.Path, "Pictures");
        File.WriteAllText(blocked, "");
        // Made outside the assertion, so the error has to come from Save and not from the
        // constructor.
        var saver = new ScreenshotSaver(Path.Combine(blocked, "Roomrise"), TimeProvider.System);

        // Any subclass of IOException will do, but an UnauthorizedAccessException, which is not
        // one, would fail the test.
        var error = Assert.ThrowsAny<IOException>(() => saver.Save(new FrameCapture(1, 1, new byte[4])));

        Assert.Contains(blocked, error.Message);
    }
}
