using System.Globalization;

namespace Roomrise.Balance;

/// <summary>
/// Balance at a glance: plays the bot over several seeds at once (one game process per core unless told otherwise),
/// then writes docs/balance.md (the designers' notes from docs/balance-notes.md, followed by the measured tables) and
/// the chart docs/balance.png.
/// Usage: Balance [--seeds N] [--frames N] [--first-seed N] [--jobs N] [--docs DIR]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        BalanceOptions options;
        try
        {
            options = BalanceOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("balance: " + e.Message);
            Console.Error.WriteLine(BalanceOptions.Usage);
            return 2;
        }
        var notesPath = Path.Combine(options.DocsFolder, BalanceDocument.NotesFile);
        if (!File.Exists(notesPath))
        {
            Console.Error.WriteLine($"balance: {notesPath} is missing: it holds the notes that head docs/balance.md.");
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Playing seeds {options.FirstSeed} to {options.FirstSeed + options.Seeds - 1}, {options.Frames} frames each, {options.Jobs} at a time."));
        IReadOnlyList<SeedRun> runs;
        try
        {
            runs = await BotRuns.PlayAsync(options, Console.Out);
        }
        catch (BotRunException e)
        {
            Console.Error.WriteLine("balance: " + e.Message);
            return 1;
        }

        var measured = new BalanceMeasurement(runs);
        var chartPath = Path.Combine(options.DocsFolder, BalanceDocument.ChartFile);
        BalanceChart.Write(measured, chartPath);
        var documentPath = Path.Combine(options.DocsFolder, BalanceDocument.DocumentFile);
        File.WriteAllText(documentPath, BalanceDocument.Write(File.ReadAllText(notesPath), measured, options));
        Console.WriteLine($"Wrote {documentPath} and {chartPath}.");
        return 0;
    }
}
