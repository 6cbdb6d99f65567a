namespace Roomrise.Engine.Storage;

/// <summary>
/// The player's data folder: the save file, the log, the analytics lines and crash reports. Chosen by
/// <c>--data-dir</c>, else where the system keeps a program's data: on Linux <c>$XDG_DATA_HOME/roomrise</c>, else
/// <c>~/.local/share/roomrise</c>; on Windows <c>%APPDATA%\Roomrise</c>; on macOS
/// <c>~/Library/Application Support/Roomrise</c>. Created if missing and checked to be writable before anything is
/// stored in it.
/// </summary>
public sealed class DataFolder
{
    public const string StoreFileName = "progress.db";
    public const string LogFileName = "roomrise.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    // Linux folders under the home folder are lower case by custom; Windows and macOS show theirs by the program's name.
    private const string LinuxFolderName = "roomrise";
    private const string WindowsAndMacFolderName = "Roomrise";

    private DataFolder(string path) => Path = path;

    /// <summary>The folder, as a full path.</summary>
    public string Path { get; }

    public string StorePath => System.IO.Path.Combine(Path, StoreFileName);
    public string LogPath => System.IO.Path.Combine(Path, LogFileName);
    public string AnalyticsPath => System.IO.Path.Combine(Path, AnalyticsFileName);

    /// <summary>
    /// Where the data folder is, from the command line's choice and the system's folders. A relative <c>--data-dir</c>
    /// is taken from the current folder; on Linux a relative or empty <c>XDG_DATA_HOME</c> is ignored, as the XDG rules say.
    /// </summary>
    /// <exception cref="DataFolderUnavailableException">Neither an option nor the system's folders name a place.</exception>
    public static string Locate(string? dataDirOption, UserFolders folders)
    {
        if (!string.IsNullOrEmpty(dataDirOption)) return System.IO.Path.GetFullPath(dataDirOption);
        var located = folders.System switch
        {
            DesktopSystem.Windows when !string.IsNullOrEmpty(folders.RoamingAppData) => System.IO.Path.Combine(folders.RoamingAppData, WindowsAndMacFolderName),
            DesktopSystem.MacOS when !string.IsNullOrEmpty(folders.Home) =>
                System.IO.Path.GetFullPath(System.IO.Path.Combine(folders.Home, "Library", "Application Support", WindowsAndMacFolderName)),
            DesktopSystem.Linux when !string.IsNullOrEmpty(folders.XdgDataHome) && System.IO.Path.IsPathRooted(folders.XdgDataHome) =>
                System.IO.Path.GetFullPath(System.IO.Path.Combine(folders.XdgDataHome, LinuxFolderName)),
            DesktopSystem.Linux when !string.IsNullOrEmpty(folders.Home) =>
                System.IO.Path.GetFullPath(System.IO.Path.Combine(folders.Home, ".local", "share", LinuxFolderName)),
            _ => null,
        };
        return located ?? throw new DataFolderUnavailableException("", folders.System == DesktopSystem.Windows
            ? "No data folder can be chosen: the system names no application data folder. Pass --data-dir DIR to say where saves should go."
            : "No data folder can be chosen: HOME is not set. Pass --data-dir DIR to say where saves should go.");
    }

    /// <summary>Locates the folder from this process's environment and opens it.</summary>
    public static DataFolder FromEnvironment(string? dataDirOption) => Open(Locate(dataDirOption, UserFolders.Current));

    /// <summary>Creates the folder if needed and checks that a file can be written in it.</summary>
    /// <exception cref="DataFolderUnavailableException">The folder cannot be created or written, naming it.</exception>
    public static DataFolder Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(path);
            ProbeWrite(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException(path,
                $"The data folder {path} cannot be written ({e.Message.TrimEnd('.')}). Choose another with --data-dir DIR.", e);
        }
        return new DataFolder(path);
    }

    private static void ProbeWrite(string path)
    {
        var probe = System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}");
        // Creating the file is the test: a read-only or forbidden folder refuses it. No byte is written, so that a
        // full disk, which still takes an empty file, lets the game start and play with its banner.
        using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
    }
}

/// <summary>The data folder cannot be used; the message names the folder and what to do.</summary>
public sealed class DataFolderUnavailableException(string path, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The folder, as a full path ("" when none could be chosen).</summary>
    public string Path { get; } = path;
}
