using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Roomrise.Bench;

/// <summary>
/// Start-up as a player waits for it: the whole program in its own process, launched, showing its first frame in a
/// window and ending (<c>--frames 1</c>). The release archive's build (self-contained, ReadyToRun) against the same
/// program run through <c>dotnet</c> and compiled as it runs. Each run's report says how long it took from the
/// process's start to the first frame on screen; the median of those is printed at the end (goal: at most 0.6 s for
/// the archive). Needs a display (<c>xvfb-run</c>) and the Linux archive (<c>tools/release.sh linux-x64</c>).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class PackagedStartupBenchmarks
{
    private readonly Dictionary<string, List<double>> _startupMs = [];
    private string _scratch = "";
    private string _packaged = "";

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The start-up benchmark opens a window: run it under xvfb-run or a desktop session.");
        var artifacts = Path.Combine(RepositoryRoot(), "artifacts");
        var archive = Directory.Exists(artifacts) ? Directory.GetFiles(artifacts, "Roomrise-*-linux-x64.tar.gz").OrderDescending().FirstOrDefault() : null;
        if (archive is null) throw new FileNotFoundException($"No Linux archive in {artifacts}: build one with tools/release.sh linux-x64.");
        _scratch = Directory.CreateTempSubdirectory("roomrise-startup-bench").FullName;
        Run("tar", "-C", _scratch, "-xzf", archive);
        _packaged = Directory.GetFiles(_scratch, "Roomrise", SearchOption.AllDirectories).Single();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (build, times) in _startupMs)
        {
            times.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"{build}: start to first frame shown, median {times[times.Count / 2]:F0} ms over {times.Count} runs (fastest {times[0]:F0}, slowest {times[^1]:F0})"));
        }
        Directory.Delete(_scratch, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void DevelopmentBuild() => Launch(nameof(DevelopmentBuild), "dotnet", Path.Combine(AppContext.BaseDirectory, "Roomrise.dll"));

    [Benchmark]
    public void ReleaseArchive() => Launch(nameof(ReleaseArchive), _packaged);

    private void Launch(string build, params string[] program)
    {
        var report = Path.Combine(_scratch, build + ".json");
        Run([.. program, "--frames", "1", "--seed", "1", "--data-dir", Path.Combine(_scratch, build), "--report", report]);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        if (!_startupMs.TryGetValue(build, out var times)) _startupMs[build] = times = [];
        times.Add(json.RootElement.GetProperty("startupMs").GetDouble());
    }

    private static void Run(params string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in command[1..]) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command)} ended with {process.ExitCode}: {error}");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository was not found above " + AppContext.BaseDirectory);
    }
}
