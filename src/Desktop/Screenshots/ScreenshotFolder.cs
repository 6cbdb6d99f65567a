using Roomrise.Engine.Storage;

namespace Roomrise.Desktop.Screenshots;

/// <summary>
/// Where screenshots go: a Roomrise folder in the player's pictures folder. On Linux that is <c>$XDG_PICTURES_DIR</c>
/// when it names an absolute path, else <c>~/Pictures</c>; on Windows the system's Pictures folder; on macOS
/// <c>~/Pictures</c>.
/// </summary>
public static class ScreenshotFolder
{
    public const string FolderName = "Roomrise";

    /// <summary>The folder for the system's folders; null when they name no usable place.</summary>
    public static string? Resolve(UserFolders folders) => folders.System switch
    {
        DesktopSystem.Windows when !string.IsNullOrWhiteSpace(folders.MyPictures) => Path.Combine(folders.MyPictures, FolderName),
        DesktopSystem.Linux => Resolve(folders.XdgPicturesDir, folders.Home),
        _ => Resolve(null, folders.Home),
    };

    /// <summary>
    /// The folder for the Linux environment values; null when neither names a usable place. A relative pictures folder
    /// is ignored, as the desktop's own tools ignore one.
    /// </summary>
    public static string? Resolve(string? xdgPicturesDir, string? home)
    {
        if (!string.IsNullOrWhiteSpace(xdgPicturesDir) && Path.IsPathRooted(xdgPicturesDir)) return Path.Combine(xdgPicturesDir, FolderName);
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return Path.Combine(home, "Pictures", FolderName);
        return null;
    }

    public static string? FromEnvironment() => Resolve(UserFolders.Current);

    /// <summary>A path as the player would write it: the home folder as "~".</summary>
    public static string ForDisplay(string path, string? home)
    {
        if (string.IsNullOrEmpty(home)) return path;
        var trimmed = home.TrimEnd(Path.DirectorySeparatorChar);
        if (trimmed.Length == 0) return path;
        if (path == trimmed) return "~";
        return path.StartsWith(trimmed + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[trimmed.Length..] : path;
    }
}
