using System.Diagnostics;

namespace Roomrise.Desktop.Tests.Saves.Support;

/// <summary>The built game, started as its own process: exit codes, standard error and kills are those of the real program.</summary>
public static class GameProcess
{
    private static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Roomrise.dll");

    public static Process Start(params string[] args) => Start(null, args);

    /// <summary>Starts the game with some environment variables changed (null removes one).</summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args) => StartFrom(GameAssembly, environment, args);

    /// <summary>Starts a copy of the game kept elsewhere (with content of its own).</summary>
    public static Process StartFrom(string assembly, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return System.Diagnostics.Process.Start(start)!;
    }

    /// <summary>Runs the game to its end; standard output and error are read while it runs so that neither can block it.</summary>
    public static (int ExitCode, string StandardError) Run(params string[] args) => Run(null, args);

    /// <inheritdoc cref="Run(string[])"/>
    public static (int ExitCode, string StandardError) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunFrom(GameAssembly, environment, args);

    /// <inheritdoc cref="Run(string[])"/>
    public static (int ExitCode, string StandardError) RunFrom(string assembly, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var process = StartFrom(assembly, environment, args);
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException($"The game did not end within a minute: roomrise {string.Join(' ', args)}");
        }
        output.GetAwaiter().GetResult();
        return (process.ExitCode, error.GetAwaiter().GetResult());
    }
}
