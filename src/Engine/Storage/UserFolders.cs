namespace Roomrise.Engine.Storage;

/// <summary>The desktop systems the game ships for; each keeps a player's files in its own places.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// The player's folders as this system names them: the home folder and, where the system has them, the data and
/// pictures folders it prefers. Read from the process with <see cref="Current"/>; tests build their own.
/// </summary>
public sealed record UserFolders(DesktopSystem System, string? Home)
{
    /// <summary>Linux: <c>$XDG_DATA_HOME</c>.</summary>
    public string? XdgDataHome { get; init; }

    /// <summary>Linux: <c>$XDG_PICTURES_DIR</c>.</summary>
    public string? XdgPicturesDir { get; init; }

    /// <summary>Windows: the roaming application data folder (<c>%APPDATA%</c>).</summary>
    public string? RoamingAppData { get; init; }

    /// <summary>Windows: the Pictures folder, wherever the player moved it.</summary>
    public string? MyPictures { get; init; }

    public static UserFolders Current => OperatingSystem.IsWindows()
        ? new UserFolders(DesktopSystem.Windows, Known(Environment.SpecialFolder.UserProfile))
        {
            RoamingAppData = Known(Environment.SpecialFolder.ApplicationData),
            MyPictures = Known(Environment.SpecialFolder.MyPictures),
        }
        : new UserFolders(OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux, Environment.GetEnvironmentVariable("HOME"))
        {
            XdgDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            XdgPicturesDir = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"),
        };

    // The runtime answers "" for a folder the system does not know.
    private static string? Known(Environment.SpecialFolder folder) => Environment.GetFolderPath(folder) is { Length: > 0 } path ? path : null;
}
