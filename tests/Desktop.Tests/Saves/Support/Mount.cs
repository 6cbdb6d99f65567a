using System.Diagnostics;

namespace Roomrise.Desktop.Tests.Saves.Support;

/// <summary>
/// A file system mounted for one test: a small tmpfs that fills up, or a read-only view of a folder. Tests run as root
/// in CI; where mounting is not allowed the test is skipped, saying why.
/// </summary>
public sealed class Mount : IDisposable
{
    private Mount(string path) => Path = path;

    public string Path { get; }

    /// <summary>A tmpfs of <paramref name="kilobytes"/> KiB at a new folder under <paramref name="parent"/>.</summary>
    public static Mount SmallDisk(string parent, int kilobytes)
    {
        var path = System.IO.Path.Combine(parent, "disk");
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        return new Mount(path);
    }

    /// <summary>A read-only bind mount of <paramref name="source"/> at a new folder under <paramref name="parent"/>.</summary>
    public static Mount ReadOnlyView(string source, string parent)
    {
        var path = System.IO.Path.Combine(parent, "read-only");
        Directory.CreateDirectory(path);
        Run("mount", "--bind", source, path);
        try
        {
            Run("mount", "-o", "remount,bind,ro", path);
        }
        catch
        {
            Run("umount", path);
            throw;
        }
        return new Mount(path);
    }

    /// <summary>Fills the file system with <paramref name="path"/>, then gives back <paramref name="freeBytes"/> of it.</summary>
    public static void FillUpLeaving(string path, long freeBytes)
    {
        FillUp(path);
        using var filler = new FileStream(path, FileMode.Open);
        filler.SetLength(Math.Max(0, filler.Length - freeBytes));
    }

    /// <summary>Writes zeros into <paramref name="path"/> until the file system has no room left.</summary>
    public static void FillUp(string path)
    {
        using var filler = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
        // Smaller pieces take the last scraps of room.
        try
        {
            while (true)
            {
                filler.WriteByte(0);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full to the byte.
        }
    }

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Path);
        }
        catch (SkipException)
        {
            // Nothing more can be done; the folder stays mounted until the machine restarts.
        }
    }

    private static void Run(string program, params string[] args)
    {
        Process process;
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in args) start.ArgumentList.Add(arg);
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new SkipException($"{program} cannot be run here ({e.Message}).");
        }
        using (process)
        {
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Skip.If(process.ExitCode != 0, $"{program} {string.Join(' ', args)} is not allowed here: {error.Trim()}");
        }
    }
}
