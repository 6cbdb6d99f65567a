using System.Globalization;
using System.Text;

namespace Roomrise.Desktop.Diagnostics;

/// <summary>
/// What a crash leaves behind for the player to send: a text file in the data folder with the version, the system,
/// the seed, the last lines of the log and the exception.
/// </summary>
public sealed record CrashReport(string Version, string System, int Seed, IReadOnlyList<string> LastLogLines, Exception Exception, DateTimeOffset Time)
{
    /// <summary>The report's file name for the moment of the crash: crash-YYYYMMDD-HHMMSS.txt.</summary>
    public static string FileNameAt(DateTimeOffset time) => "crash-" + time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";

    public string Text()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Roomrise {Version} stopped on an unexpected error.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {Time:yyyy-MM-dd HH:mm:ss zzz}");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {System}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Seed: {Seed} (--seed {Seed} repeats the run's random draws)");
        text.AppendLine();
        text.AppendLine("Last lines of the log:");
        foreach (var line in LastLogLines) text.Append("  ").AppendLine(line);
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(Exception.ToString());
        return text.ToString();
    }

    /// <summary>
    /// Writes the report into <paramref name="folder"/> and returns its path. A report from the same second is never
    /// written over: a number is added to the name instead.
    /// </summary>
    public string WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        var name = FileNameAt(Time);
        for (var attempt = 1; ; attempt++)
        {
            var path = Path.Combine(folder, attempt == 1 ? name : Path.GetFileNameWithoutExtension(name) + "-" + attempt + ".txt");
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                using var writer = new StreamWriter(file, new UTF8Encoding(false));
                writer.Write(Text());
                return path;
            }
            catch (IOException) when (File.Exists(path) && attempt < 100)
            {
                // Taken by a report of the same second; try the next number.
            }
        }
    }
}
