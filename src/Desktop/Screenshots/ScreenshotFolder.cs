namespace Roomrise.Desktop.Screenshots;

/// <summary>
/// Where screenshots go: a Roomrise folder in the player's pictures folder, which is <c>$XDG_PICTURES_DIR</c> when that
/// names an absolute path, else <c>~/Pictures</c>.
/// </summary>
public static class ScreenshotFolder
{
    public const string FolderName = "Roomrise";

    /// <summary>
    /// The folder for the given environment values; null when neither names a usable place. A relative pictures folder
    /// is ignored, as the desktop's own tools ignore one.
    /// </summary>
    public static string? Resolve(string? xdgPicturesDir, string? home)
    {
        if (!string.IsNullOrWhiteSpace(xdgPicturesDir) && Path.IsPathRooted(xdgPicturesDir)) return Path.Combine(xdgPicturesDir, FolderName);
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return Path.Combine(home, "Pictures", FolderName);
        return null;
    }

    public static string? FromEnvironment() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), Environment.GetEnvironmentVariable("HOME"));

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
