using Roomrise.Desktop.Cli;

namespace Roomrise.Balance;

/// <summary>What the bot runs came to, grouped for the tables and the chart.</summary>
public sealed class BalanceMeasurement
{
    public BalanceMeasurement(IReadOnlyList<SeedRun> runs)
    {
        Runs = runs;
        var finished = runs.SelectMany(r => r.Report.Levels).Where(l => l.Won is not null).ToList();
        Families = Group(finished, l => l.Family);
        // Levels family by family, in the order the families were first played, each family's levels by name.
        var familyOrder = Families.Select(f => f.Name).ToList();
        Levels = [.. Group(finished, l => l.Level).OrderBy(row => familyOrder.IndexOf(finished.First(l => l.Level == row.Name).Family)).ThenBy(row => row.Name, StringComparer.Ordinal)];
        Portals = [.. runs.SelectMany(r => r.Report.PortalsBought)
            .GroupBy(p => (p.Portal, p.Family))
            .OrderBy(g => g.Key.Portal)
            .Select(g => new PortalRow(g.Key.Portal, g.Key.Family, g.Count(), [.. g.Select(p => p.Time / 60f).Order()]))];
        Holdings = MedianHoldings(runs);
    }

    public IReadOnlyList<SeedRun> Runs { get; }

    /// <summary>Finished levels (won or lost) by family, in the order the families were first played.</summary>
    public IReadOnlyList<LevelRow> Families { get; }

    /// <summary>Finished levels by level.</summary>
    public IReadOnlyList<LevelRow> Levels { get; }

    public IReadOnlyList<PortalRow> Portals { get; }

    /// <summary>The median over the runs of the dollars and crystals held at each sampled minute of play.</summary>
    public IReadOnlyList<(double Minute, double Dollars, double Crystals)> Holdings { get; }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private static List<LevelRow> Group(List<RunReport.LevelPlayed> finished, Func<RunReport.LevelPlayed, string> key) =>
    [
        .. finished.GroupBy(key).Select(g => new LevelRow(g.Key, g.Count(), g.Count(l => l.Won == true),
            Median(g.Select(l => (double)l.Seconds)), Median(g.Select(l => (double)l.Dollars)), Median(g.Select(l => (double)l.Crystals)))),
    ];

    private static List<(double, double, double)> MedianHoldings(IReadOnlyList<SeedRun> runs)
    {
        var samples = runs.Select(r => r.Report.HoldingsOverTime).ToList();
        var count = samples.Count == 0 ? 0 : samples.Max(s => s.Count);
        var result = new List<(double, double, double)>();
        for (var i = 0; i < count; i++)
        {
            // A run that ended earlier no longer counts.
            var at = samples.Where(s => s.Count > i).Select(s => s[i]).ToList();
            result.Add((at[0].Time / 60.0, Median(at.Select(h => (double)h.Dollars)), Median(at.Select(h => (double)h.Crystals))));
        }
        return result;
    }
}

/// <summary>A row of finished levels: how many, how many won, and the medians of time (seconds), dollars and crystals.</summary>
public sealed record LevelRow(string Name, int Played, int Won, double MedianSeconds, double MedianDollars, double MedianCrystals)
{
    public double WinRate => Played == 0 ? 0 : (double)Won / Played;
}

/// <summary>A portal, in how many runs it was bought and at which minutes of play.</summary>
public sealed record PortalRow(int Portal, string Family, int Runs, IReadOnlyList<float> Minutes);
