/*
 * Checks where the game's data folder is placed and what opening it does. Locate only works out a
 * path from the option and a description of the user's folders, so the rules of Linux, macOS and
 * Windows can be tested without running on each. Open works on the real disk, inside a temp
 * folder, and must either yield a usable folder or throw an exception that names the path.
 */
using System.Runtime.Versioning;
using Roomrise.Engine.Storage;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// An empty option counts as none, and a trailing slash on the XDG folder is not doubled. The
    /// Windows result is built with Path.Combine because the separator before the last part depends
    /// on the system running the test.
    /// </summary>
    public static TheoryData<string?, UserFolders, string> Choices => new()
    {
        { "/saves/mine", Linux("/xdg", "/home/p"), "/saves/mine" },
        { "/saves/mine", Windows(@"C:\Users\p\AppData\Roaming"), "/saves/mine" },
        { null, Linux("/xdg", "/home/p"), "/xdg/roomrise" },
        { "", Linux("/xdg/", "/home/p"), "/xdg/roomrise" },
        // A relative or empty XDG_DATA_HOME is not a valid setting and falls back to the home folder.
        { null, Linux("relative/xdg", "/home/p"), "/home/p/.local/share/roomrise" },
        { null, Linux("", "/home/p"), "/home/p/.local/share/roomrise" },
        { null, Linux(null, "/home/p"), "/home/p/.local/share/roomrise" },
        // XDG_DATA_HOME is a Linux rule: a Mac keeps its programs' data under Library whatever the variable says.
        { null, new UserFolders(DesktopSystem.MacOS, "/Users/p") { XdgDataHome = "/xdg" }, "/Users/p/Library/Application Support/Roomrise" },
        { null, Windows(@"C:\Users\p\AppData\Roaming"), Path.Combine(@"C:\Users\p\AppData\Roaming", "Roomrise") },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_option_wins_then_the_systems_own_data_folder(string? option, UserFolders folders, string expected) =>
        Assert.Equal(expected, DataFolder.Locate(option, folders));

    [Fact]
    public void A_relative_option_is_taken_from_the_current_folder_and_no_system_folder_at_all_asks_for_the_option()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Locate("saves", Linux("/xdg", "/home/p")));
        // With neither a home nor any other folder known, each system must fail with a message
        // that names the option to use instead.
        foreach (var system in Enum.GetValues<DesktopSystem>())
        {
            var error = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.Locate(null, new UserFolders(system, null)));
            Assert.Contains("--data-dir", error.Message);
        }
    }

    private static UserFolders Linux(string? xdgDataHome, string? home) => new(DesktopSystem.Linux, home) { XdgDataHome = xdgDataHome };

    /// <summary>
    /// The home folder is fixed here because the Windows cases turn on the roaming folder alone.
    /// </summary>
    private static UserFolders Windows(string? appData) => new(DesktopSystem.Windows, @"C:\Users\p") { RoamingAppData = appData };

    [Fact]
    public void Opening_creates_the_folder_and_places_the_files_in_it()
    {
        // Neither of the two levels exists yet, so Open has to create the parent as well.
        var path = Path.Combine(_folder.Path, "xdg", "roomrise");
        var folder = DataFolder.Open(path);

        Assert.True(Directory.Exists(path));
        // Open may leave nothing behind in the folder; the store, log and analytics paths are only
        // names so far.
        Assert.Empty(Directory.GetFileSystemEntries(path));
        Assert.Equal(Path.Combine(path, "progress.db"), folder.StorePath);
        Assert.Equal(Path.Combine(path, "roomrise.log"), folder.LogPath);
        Assert.Equal(Path.Combine(path, "analytics.jsonl"), folder.AnalyticsPath);
        // Creating a store there shows that the path can really be used.
        using var store = SqliteKeyValueStore.Open(folder.StorePath);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_naming_it()
    {
        // A file where a parent folder should be stops even root, unlike permissions.
        File.WriteAllText(_folder.File("taken"), "");
        var path = Path.Combine(_folder.Path, "taken", "roomrise");

        var error = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.Open(path));

        Assert.Equal(path, error.Path);
        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// Skippable because the outcome depends on the user: root can write despite the mode bits, and
    /// the test would then fail for no good reason.
    /// </summary>
    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_folder_without_write_permission_is_refused_naming_it()
    {
        var path = _folder.File("locked");
        Directory.CreateDirectory(path);
        // Reading and entering stay allowed, so only the missing write permission can cause the
        // refusal.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Skip.If(CanWrite(path), "running as root: permissions do not stop writes here");
            var error = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.Open(path));
            Assert.Contains(path, error.Message);
        }
        finally
        {
            // Runs even when the skip or an assertion throws, so clean-up never meets a folder
            // that is still locked.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Tries a real write, since mode bits say nothing about root. Only a denied access counts as
    /// no; any other error goes on to the test. The probe is deleted again to leave the folder
    /// empty.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, removed from
    /// here.
    /// </summary>
    public void Dispose() => _folder.Dispose();
}
