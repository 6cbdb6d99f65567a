/*
 * Starts the real game on a data folder that is mounted read-only and expects it to fail, name the
 * folder and leave the save alone. The save is written through `source` first, then
 * `Mount.ReadOnlyView` shows the same files at a second path, which the game gets. Both an
 * existing folder and one still to be created are tried.
 */
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Engine.Storage;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Saves;

public sealed class UnwritableFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableTheory]
    [InlineData("")]
    [InlineData("not-yet-made")]
    public void The_game_names_a_data_folder_it_cannot_write_and_does_not_start(string below)
    {
        // Root ignores permission bits, so the folder is made unwritable the way a read-only disk is.
        var source = Path.Combine(_folder.Path, "saves");
        Directory.CreateDirectory(source);
        using (var store = SqliteKeyValueStore.Open(Path.Combine(source, DataFolder.StoreFileName))) store.SetInt("CURRENTSTAGE", 3);
        var before = Directory.GetFiles(source).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        // Unmounted when the method ends, before `Dispose` deletes the folder that contains it.
        using var mount = Mount.ReadOnlyView(source, _folder.Path);
        var dataDir = Path.Combine(mount.Path, below);

        var (exitCode, standardError) = GameProcess.Run("--headless", "--frames", "10", "--data-dir", dataDir);

        Assert.NotEqual(0, exitCode);
        Assert.Contains(Path.GetFullPath(dataDir).TrimEnd('/'), standardError);
        Assert.Contains("cannot be written", standardError);
        Assert.Equal(before, Directory.GetFiles(source).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
    }
}
