/*
 * Follows one temporary folder from opening to disposal: the window callback runs with it as the
 * current directory, so files written by relative name land there, and the former directory is
 * back once OpenWindowIn returns. The current directory belongs to the whole process, hence the
 * window collection, which runs its tests one after another.
 */
using Roomrise.Desktop.Window;

namespace Roomrise.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class StrayCaptureFolderTests
{
    [Fact]
    public void The_window_opens_in_a_private_folder_that_is_emptied_removed_and_cleared_up_after_a_killed_game()
    {
        var temp = Path.GetTempPath();
        // Both mimic folders left by killed games; opening must remove the empty one and keep the
        // one holding a file.
        var killedEmpty = Directory.CreateTempSubdirectory("roomrise-window-").FullName;
        var killedWithFile = Directory.CreateTempSubdirectory("roomrise-window-").FullName;
        File.WriteAllText(Path.Combine(killedWithFile, "keep.txt"), "");
        var before = Environment.CurrentDirectory;
        string? seenWhileOpening = null;

        using (var folder = StrayCaptureFolder.OpenWindowIn(() =>
        {
            seenWhileOpening = Environment.CurrentDirectory;
            File.WriteAllText("screenshot000.png", "");
        }))
        {
            Assert.Equal(folder.Path, seenWhileOpening);
            Assert.StartsWith(temp, folder.Path);
            Assert.Equal(before, Environment.CurrentDirectory);
            Assert.False(File.Exists(Path.Combine(before, "screenshot000.png")));
            Assert.True(File.Exists(Path.Combine(folder.Path, "screenshot000.png")));
            Assert.False(Directory.Exists(killedEmpty));
            Assert.True(Directory.Exists(killedWithFile));

            folder.Empty();
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
            // Keeps the path for the check after disposal.
            seenWhileOpening = folder.Path;
        }

        Assert.False(Directory.Exists(seenWhileOpening));
        Directory.Delete(killedWithFile, recursive: true);
    }
}
