/*
 * Draws a finished BalanceMeasurement as one PNG of four panels in a two by two grid. Write fills
 * the panels in turn, using LevelBars for the two bar charts, and saves at the end. Empty
 * measurements are allowed for: a panel without data keeps its title and is otherwise left bare.
 */
using ScottPlot;

namespace Roomrise.Balance;

/// <summary>
/// docs/balance.png, four panels: win rate per level, median time per level, the median dollars and crystals held over
/// play time, and the minute each portal was bought in each run.
/// </summary>
public static class BalanceChart
{
    public static void Write(BalanceMeasurement measured, string path)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(4);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Grid(2, 2);
        var levels = measured.Levels;
        // Names and values are both taken from levels in the same order, so bar i belongs to name
        // i.
        var names = levels.Select(l => l.Name).ToArray();

        LevelBars(multiplot.GetPlot(0), "Win rate per level (%)", names, [.. levels.Select(l => l.WinRate * 100)]);
        LevelBars(multiplot.GetPlot(1), "Median seconds per level", names, [.. levels.Select(l => l.MedianSeconds)]);

        var holdings = multiplot.GetPlot(2);
        holdings.Title("Held over play time (median of the runs)");
        holdings.XLabel("minutes of play");
        var minutes = measured.Holdings.Select(h => h.Minute).ToArray();
        if (minutes.Length > 0)
        {
            var dollars = holdings.Add.ScatterLine(minutes, measured.Holdings.Select(h => h.Dollars).ToArray());
            dollars.LegendText = "dollars (left)";
            var crystals = holdings.Add.ScatterLine(minutes, measured.Holdings.Select(h => h.Crystals).ToArray());
            crystals.LegendText = "crystals (right)";
            // Crystals get the right axis and so a scale of their own; on a shared one the larger
            // currency would flatten the other.
            crystals.Axes.YAxis = holdings.Axes.Right;
            holdings.ShowLegend(Alignment.UpperLeft);
        }

        var portals = multiplot.GetPlot(3);
        portals.Title("When each portal is bought (one mark per run)");
        portals.XLabel("minutes of play");
        foreach (var row in measured.Portals)
        {
            // One mark per purchase, all at the height of the portal's number: portal 2 bought at
            // minutes 3 and 5 gives (3, 2) and (5, 2).
            var marks = portals.Add.Markers(row.Minutes.Select(m => (double)m).ToArray(), row.Minutes.Select(_ => (double)row.Portal).ToArray());
            marks.MarkerSize = 12;
        }
        // Min and Max throw on an empty list, hence the guard. Half a unit of room keeps the outer
        // rows off the edge: portals 1 to 4 span 0.5 to 4.5.
        if (measured.Portals.Count > 0)
        {
            portals.Axes.Left.SetTicks([.. measured.Portals.Select(p => (double)p.Portal)], [.. measured.Portals.Select(p => p.Family)]);
            portals.Axes.SetLimitsY(measured.Portals.Min(p => p.Portal) - 0.5, measured.Portals.Max(p => p.Portal) + 0.5);
            portals.Axes.SetLimitsX(0, Math.Max(1, measured.Holdings.Count > 0 ? measured.Holdings[^1].Minute : 1));
        }

        multiplot.SavePng(path, 1600, 1200);
    }

    private static void LevelBars(Plot plot, string title, string[] names, double[] values)
    {
        plot.Title(title);
        if (values.Length == 0) return;
        plot.Add.Bars(values);
        // Bars added without positions stand at 0, 1, 2 and so on, so the ticks are set at the
        // same places.
        plot.Axes.Bottom.SetTicks([.. Enumerable.Range(0, names.Length).Select(i => (double)i)], names);
        plot.Axes.Bottom.TickLabelStyle.Rotation = 45;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        // Leaves room below the axis for the slanted level names.
        plot.Axes.Bottom.MinimumSize = 160;
        plot.Axes.Margins(bottom: 0);
    }
}
