using System.Runtime.InteropServices;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's standard output and error sent to a file, and hands back what was written
/// there. Opening the audio device makes ALSA and raylib print dozens of lines of their own on a machine without a
/// sound card; the player should see the game's one line about it, and the rest belongs in the log.
/// </summary>
internal static partial class NativeOutputCapture
{
    private const int StandardOutput = 1;
    private const int StandardError = 2;

    public static (T Result, IReadOnlyList<string> Lines) Run<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return (call(), []);
        string path;
        FileStream file;
        try
        {
            path = Path.GetTempFileName();
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (IOException)
        {
            return (call(), []);
        }
        catch (UnauthorizedAccessException)
        {
            return (call(), []);
        }

        Console.Out.Flush();
        Console.Error.Flush();
        _ = Flush(IntPtr.Zero);
        var savedOutput = Dup(StandardOutput);
        var savedError = Dup(StandardError);
        var fd = (int)file.SafeFileHandle.DangerousGetHandle();
        var redirected = savedOutput >= 0 && savedError >= 0 && Dup2(fd, StandardOutput) >= 0 && Dup2(fd, StandardError) >= 0;
        T result;
        try
        {
            result = call();
        }
        finally
        {
            // C's stdout is buffered when it is not a terminal: what raylib printed must reach the file first.
            _ = Flush(IntPtr.Zero);
            if (savedOutput >= 0) _ = Dup2(savedOutput, StandardOutput);
            if (savedError >= 0) _ = Dup2(savedError, StandardError);
            if (savedOutput >= 0) _ = Close(savedOutput);
            if (savedError >= 0) _ = Close(savedError);
            file.Dispose();
        }
        var lines = ReadAndDelete(path);
        return (result, redirected ? lines : []);
    }

    private static IReadOnlyList<string> ReadAndDelete(string path)
    {
        try
        {
            var lines = File.ReadAllLines(path).Where(l => l.Length > 0).ToArray();
            File.Delete(path);
            return lines;
        }
        catch (IOException)
        {
            return [];
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(IntPtr stream);
}
