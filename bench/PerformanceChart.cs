/*
 * Turns BenchmarkDotNet CSV reports into PNG charts, each showing the measured points and a dashed
 * line at the goal. Write looks for each report, reads its rows as dictionaries keyed by column
 * name, converts two columns to numbers and hands the sorted points to Save. Cells stay text until
 * Write and Milliseconds parse them, with the invariant culture so the machine's locale has no
 * effect. A missing column or an unreadable number throws and ends the run.
 */
using System.Globalization;
using ScottPlot;

namespace Roomrise.Bench;

/// <summary>
/// Draws the figures of docs/performance.md from the benchmark run's CSV reports: the simulated frame against the
/// number of enemies, and the level build against the level's size, each beside its goal.
/// </summary>
public static class PerformanceChart
{
    public static int Write(string resultsFolder, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        // A chart whose benchmark has not run is left as it is, so one benchmark run redraws its own chart.
        var drawn = 0;
        if (HasReport(resultsFolder, "EnemyBenchmarks"))
        {
            // The scatter joins its points in array order, so they are sorted as numbers; as text,
            // "1000" would come before "50".
            var enemies = Rows(resultsFolder, "EnemyBenchmarks")
                .Select(r => (X: double.Parse(r["EnemyCount"], CultureInfo.InvariantCulture), Y: Milliseconds(r["Median"])))
                .OrderBy(p => p.X).ToArray();
            Save(Path.Combine(outputFolder, "performance-frame.png"), enemies, 2, "Simulated frame against enemies in the level",
                "enemies (50: 30 × 30 arena, all chasing; more: 128 × 128, a fifth chasing)", "median frame (ms)", "goal at 1,000: 2 ms");
            drawn++;
        }
        if (HasReport(resultsFolder, "LevelBenchmarks"))
        {
            // The level's name must begin with its side and an x: "64x64 stress" is split at each
            // x and plotted at 64.
            var levels = Rows(resultsFolder, "LevelBenchmarks")
                .Where(r => r["Level"].EndsWith("stress", StringComparison.Ordinal))
                .Select(r => (X: double.Parse(r["Level"].Split('x')[0], CultureInfo.InvariantCulture), Y: Milliseconds(r["Mean"])))
                .OrderBy(p => p.X).ToArray();
            Save(Path.Combine(outputFolder, "performance-build.png"), levels, 16.7, "Level build against level size",
                "side of the generated level (squares)", "build and clear (ms)", "goal at 128: one frame, 16.7 ms");
            drawn++;
        }
        // One report is enough to succeed; this throws only when neither chart could be drawn.
        if (drawn == 0) throw new FileNotFoundException($"No CSV report of EnemyBenchmarks or LevelBenchmarks in {resultsFolder}: run a benchmark first.");
        Console.WriteLine($"Wrote {drawn} chart(s) to {outputFolder}");
        return 0;
    }

    /// <summary>
    /// The folder is tested first because GetFiles throws on a missing one.
    /// </summary>
    private static bool HasReport(string folder, string benchmark) =>
        Directory.Exists(folder) && Directory.GetFiles(folder, $"*{benchmark}-report.csv").Length > 0;

    /// <summary>
    /// The goal is drawn on the Y axis, so it must be in milliseconds like the points.
    /// </summary>
    private static void Save(string path, (double X, double Y)[] points, double goal, string title, string xLabel, string yLabel, string goalLabel)
    {
        var plot = new Plot();
        var measured = plot.Add.Scatter(points.Select(p => p.X).ToArray(), points.Select(p => p.Y).ToArray());
        measured.LegendText = "measured";
        var line = plot.Add.HorizontalLine(goal);
        line.LegendText = goalLabel;
        line.LinePattern = LinePattern.Dashed;
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 800, 480);
    }

    /// <summary>The rows of a benchmark class's CSV report, by column name.</summary>
    private static List<Dictionary<string, string>> Rows(string folder, string benchmark)
    {
        // No match becomes the exception below, while two matches make SingleOrDefault itself
        // throw: the folder must hold one report per benchmark class.
        var file = Directory.GetFiles(folder, $"*{benchmark}-report.csv").SingleOrDefault()
            ?? throw new FileNotFoundException($"No CSV report of {benchmark} in {folder}: run the benchmark first.");
        var lines = File.ReadAllLines(file);
        var header = SplitCsv(lines[0]);
        // Cells pair with the header by position, and Zip stops at the shorter side, so a short
        // row lacks its last columns.
        return [.. lines.Skip(1).Where(l => l.Length > 0).Select(l => header.Zip(SplitCsv(l)).ToDictionary(p => p.First, p => p.Second))];
    }

    /// <summary>
    /// Commas inside quotes belong to the field and the quotes are dropped: a,"1,234.5 μs",b gives
    /// three fields, the second being 1,234.5 μs.
    /// </summary>
    private static string[] SplitCsv(string line)
    {
        var fields = new List<string>();
        var field = new System.Text.StringBuilder();
        var quoted = false;
        foreach (var c in line)
        {
            if (c == '"') quoted = !quoted;
            else if (c == ',' && !quoted) { fields.Add(field.ToString()); field.Clear(); }
            else field.Append(c);
        }
        // The last field has no comma after it to close it.
        fields.Add(field.ToString());
        return [.. fields];
    }

    /// <summary>A time as the report writes it ("1,234.5 μs") in milliseconds.</summary>
    private static double Milliseconds(string text)
    {
        // "1,234.5 μs" splits into number and unit, loses its thousands comma and becomes 1234.5 /
        // 1000 = 1.2345; without a unit the number is returned unchanged.
        var parts = text.Trim().Split(' ');
        var value = double.Parse(parts[0].Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
        return parts.Length < 2 ? value : parts[1] switch
        {
            "ns" => value / 1e6,
            "us" or "μs" => value / 1e3,
            "ms" => value,
            "s" => value * 1e3,
            var unit => throw new FormatException($"Unknown time unit '{unit}' in '{text}'"),
        };
    }
}
