using System.Runtime.Versioning;
using Roomrise.Engine.Storage;

namespace Roomrise.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public static TheoryData<string?, string?, string?, string> Choices => new()
    {
        { "/saves/mine", "/xdg", "/home/p", "/saves/mine" },
        { null, "/xdg", "/home/p", "/xdg/roomrise" },
        { "", "/xdg/", "/home/p", "/xdg/roomrise" },
        // A relative or empty XDG_DATA_HOME is not a valid setting and falls back to the home folder.
        { null, "relative/xdg", "/home/p", "/home/p/.local/share/roomrise" },
        { null, "", "/home/p", "/home/p/.local/share/roomrise" },
        { null, null, "/home/p", "/home/p/.local/share/roomrise" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_option_wins_then_xdg_data_home_then_the_home_folder(string? option, string? xdg, string? home, string expected) =>
        Assert.Equal(expected, DataFolder.Locate(option, xdg, home));

    [Fact]
    public void A_relative_option_is_taken_from_the_current_folder_and_no_home_at_all_asks_for_the_option()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Locate("saves", "/xdg", "/home/p"));
        var error = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.Locate(null, null, null));
        Assert.Contains("--data-dir", error.Message);
    }

    [Fact]
    public void Opening_creates_the_folder_and_places_the_files_in_it()
    {
        var path = Path.Combine(_folder.Path, "xdg", "roomrise");
        var folder = DataFolder.Open(path);

        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFileSystemEntries(path));
        Assert.Equal(Path.Combine(path, "progress.db"), folder.StorePath);
        Assert.Equal(Path.Combine(path, "roomrise.log"), folder.LogPath);
        Assert.Equal(Path.Combine(path, "analytics.jsonl"), folder.AnalyticsPath);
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

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_folder_without_write_permission_is_refused_naming_it()
    {
        var path = _folder.File("locked");
        Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Skip.If(CanWrite(path), "running as root: permissions do not stop writes here");
            var error = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.Open(path));
            Assert.Contains(path, error.Message);
        }
        finally
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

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

    public void Dispose() => _folder.Dispose();
}
