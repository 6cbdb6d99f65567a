/*
 * Follows the version number from its one source, the Version element of Directory.Build.props, to
 * the places that show it: GameVersion, the --version output, the log and the run report. The
 * output is taken from a real child process, while the log and report come from a short headless
 * run inside the test process.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Xml.Linq;
using Roomrise.Desktop.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Framework;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Cli;

public sealed class VersionTests
{
    [Fact]
    public void The_version_set_in_the_build_properties_is_printed_by_the_version_option()
    {
        var expected = VersionInBuildProperties();
        Assert.Matches(@"^\d+\.\d+\.\d+", expected);
        Assert.Equal(expected, GameVersion.Number);

        // Output can be redirected only with UseShellExecute off. It is read to its end before the
        // wait, since a child whose pipe is full would block and never exit.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Roomrise.dll"));
        start.ArgumentList.Add("--version");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)));

        Assert.Equal(0, process.ExitCode);
        Assert.Equal($"Roomrise {expected}", output.Trim());
    }

    [Fact]
    public void A_run_names_its_version_in_the_first_log_line_and_its_report_with_the_start_up_time()
    {
        using var folder = new TempFolder("version");
        var data = Path.Combine(folder.Path, "data");
        var report = Path.Combine(folder.Path, "r.json");

        Assert.Equal(0, Program.Main(["--headless", "--frames", "5", "--report", report, "--data-dir", data, "--seed", "12"]));

        // ReadLines is lazy, so only the start of the log is read.
        var firstLine = File.ReadLines(Path.Combine(data, DataFolder.LogFileName)).First();
        Assert.Contains($"Roomrise {GameVersion.Number} on {SystemDescription.Current}; seed 12; data folder {data}", firstLine);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(GameVersion.Number, json.RootElement.GetProperty("version").GetString());
        // From the process's start: the test runner's own start-up counts too, so only its sense is checked.
        Assert.InRange(json.RootElement.GetProperty("startupMs").GetDouble(), 1, TimeSpan.FromDays(1).TotalMilliseconds);
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent that holds the properties file,
    /// so the tests must run from somewhere below it. Single fails on no Version element as well as
    /// on two, which keeps the source of the number unambiguous.
    /// </summary>
    private static string VersionInBuildProperties()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Directory.Build.props"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var props = XDocument.Load(Path.Combine(folder.FullName, "Directory.Build.props"));
        return Assert.Single(props.Descendants("Version")).Value;
    }
}
