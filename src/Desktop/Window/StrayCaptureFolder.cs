namespace Roomrise.Desktop.Window;

/// <summary>
/// raylib saves a picture of its own on every F12, named screenshot000.png and up, in the folder that was current when
/// its window opened. Ours goes to the pictures folder; raylib's go to this private folder, emptied after each F12 and
/// removed with the window, so that F12 leaves nothing in the folder the game was started from.
/// </summary>
internal sealed class StrayCaptureFolder : IDisposable
{
    private const string Prefix = "roomrise-window-";

    private StrayCaptureFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>Runs <paramref name="openWindow"/> with a new private folder as the current one, then restores the current folder.</summary>
    public static StrayCaptureFolder OpenWindowIn(Action openWindow)
    {
        RemoveEmptyLeftovers();
        var folder = new StrayCaptureFolder(Directory.CreateTempSubdirectory(Prefix).FullName);
        var current = Environment.CurrentDirectory;
        Environment.CurrentDirectory = folder.Path;
        try
        {
            openWindow();
        }
        finally
        {
            Environment.CurrentDirectory = current;
        }
        return folder;
    }

    /// <summary>Deletes what raylib left here.</summary>
    public void Empty()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again when the window closes.
        }
    }

    // A game that was killed could not remove its folder. Taking an empty one from a game still running only makes
    // raylib's next stray picture fail to be written, which is all the better.
    private static void RemoveEmptyLeftovers()
    {
        try
        {
            foreach (var leftover in Directory.EnumerateDirectories(System.IO.Path.GetTempPath(), Prefix + "*"))
            {
                if (!Directory.EnumerateFileSystemEntries(leftover).Any()) Directory.Delete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another game took it first, or it is not ours to remove.
        }
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder, which the system clears in time.
        }
    }
}
