/*
 * Runs the game once per seed as a child process and collects the reports. PlayAsync spreads the
 * seeds over at most Jobs processes at a time, and PlayOneAsync starts one, waits for it and reads
 * the JSON it wrote. All files live in one temporary folder with a subfolder per seed, deleted
 * once the runs are over, so the reports are returned as objects in memory.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Roomrise.Desktop.Cli;

namespace Roomrise.Balance;

/// <summary>One seed's bot run and the report it wrote.</summary>
public sealed record SeedRun(int Seed, RunReport Report);

/// <summary>A bot run that did not end well: which seed, and what the game said.</summary>
public sealed class BotRunException(string message) : Exception(message);

/// <summary>
/// Plays the bot headless in separate game processes, a few at a time, each over a fresh data folder of its own,
/// and reads their run reports.
/// </summary>
public static class BotRuns
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <exception cref="BotRunException">A run failed or wrote no report.</exception>
    public static async Task<IReadOnlyList<SeedRun>> PlayAsync(BalanceOptions options, TextWriter progress)
    {
        var folder = Directory.CreateTempSubdirectory("roomrise-balance-");
        try
        {
            var seeds = Enumerable.Range(options.FirstSeed, options.Seeds).ToArray();
            // Each run writes only its own slot, so no lock is needed and the results come out in
            // seed order, whichever finishes first.
            var runs = new SeedRun[seeds.Length];
            await Parallel.ForEachAsync(Enumerable.Range(0, seeds.Length), new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, async (i, cancel) =>
            {
                runs[i] = await PlayOneAsync(seeds[i], options.Frames, Path.Combine(folder.FullName, seeds[i].ToString(CultureInfo.InvariantCulture)), cancel);
                // Runs finish on different threads and share this writer, so lines are written one
                // at a time.
                lock (progress) progress.WriteLine($"  seed {seeds[i]}: {runs[i].Report.Levels.Count} levels in {runs[i].Report.Frames} frames");
            });
            return runs;
        }
        finally
        {
            // Also reached when a run fails; the exception still goes on to the caller.
            folder.Delete(recursive: true);
        }
    }

    private static async Task<SeedRun> PlayOneAsync(int seed, int frames, string folder, CancellationToken cancel)
    {
        var report = Path.Combine(folder, "report.json");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Roomrise.dll"), "--headless", "--autoplay",
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", Path.Combine(folder, "data"), "--report", report,
                 })
        {
            // ArgumentList quotes each argument itself, so a folder with spaces in its path stays
            // one argument.
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new BotRunException($"seed {seed}: the game could not be started.");
        // Both streams are read while the game runs. If one were left until after the exit, its
        // pipe could fill up, and the game would block on writing and never end.
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        var errors = process.StandardError.ReadToEndAsync(cancel);
        await process.WaitForExitAsync(cancel);
        await output;
        var said = await errors;
        // An exit code of 0 is not enough: the report must exist too. The message carries the end
        // of the error stream.
        if (process.ExitCode != 0 || !File.Exists(report))
            throw new BotRunException($"seed {seed}: the game ended with exit code {process.ExitCode}{(File.Exists(report) ? "" : " and wrote no report")}: {LastLines(said)}");
        return new SeedRun(seed, JsonSerializer.Deserialize<RunReport>(await File.ReadAllTextAsync(report, cancel), Json)
            ?? throw new BotRunException($"seed {seed}: the report is empty."));
    }

    /// <summary>
    /// Keeps the last five non-empty lines, so that a long error log does not swamp the message.
    /// </summary>
    private static string LastLines(string text) => string.Join(Environment.NewLine, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(5));
}
