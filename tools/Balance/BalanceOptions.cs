/*
 * Turns the command line into the settings of a balance run. Parse walks the arguments once, with
 * Value and Count each taking the word after an option and moving the shared index past it, and
 * fills in defaults at the end. Wrong input ends in an ArgumentException whose message names the
 * option or says what is missing.
 */
using System.Globalization;

namespace Roomrise.Balance;

/// <summary>What the balance run was asked for.</summary>
public sealed record BalanceOptions(int Seeds, int Frames, int FirstSeed, int Jobs, string DocsFolder)
{
    public const string Usage = """
        Usage: dotnet run --project tools/Balance -- [options]
          --seeds N       bot runs, one per seed (default 6)
          --frames N      frames each run plays, 60 to a second of play (default 200000)
          --first-seed N  the first seed; the others follow it (default 1)
          --jobs N        game processes at once (default: one per core)
          --docs DIR      where balance-notes.md is read and balance.md and balance.png are written
                          (default: docs/ of the repository around the current folder)
        """;

    /// <exception cref="ArgumentException">Names the option that is wrong.</exception>
    public static BalanceOptions Parse(IReadOnlyList<string> args)
    {
        // Null means "not given", so defaults are applied only after the loop. An option given
        // twice keeps its last value.
        int? seeds = null, frames = null, firstSeed = null, jobs = null;
        string? docs = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--seeds": seeds = Count(args, ref i, 1); break;
                case "--frames": frames = Count(args, ref i, 1); break;
                case "--first-seed": firstSeed = Count(args, ref i, int.MinValue); break;
                case "--jobs": jobs = Count(args, ref i, 1); break;
                case "--docs": docs = Value(args, ref i); break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        var seedCount = seeds ?? 6;
        // More jobs than seeds would have nothing to do, so 16 cores and 6 seeds give 6 jobs.
        // DefaultDocs is called only without --docs, so with that option the tool also runs
        // outside the repository.
        return new BalanceOptions(seedCount, frames ?? 200_000, firstSeed ?? 1, Math.Min(jobs ?? Environment.ProcessorCount, seedCount), docs ?? DefaultDocs());
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value.");
        // Moves the caller's index onto the value; the loop's own step then goes on to the next
        // option.
        return args[++i];
    }

    private static int Count(IReadOnlyList<string> args, ref int i, int least)
    {
        // Read before Value moves the index, or the error would name the value as the option.
        var option = args[i];
        var text = Value(args, ref i);
        // Signs are accepted, but spaces and thousands separators are not: "200,000" is refused,
        // as is a number too large for an int.
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= least
            ? value
            : throw new ArgumentException($"{option} needs a whole number{(least == 1 ? " of 1 or more" : "")}, not '{text}'.");
    }

    private static string DefaultDocs()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Roomrise.slnx"))) return Path.Combine(dir.FullName, "docs");
        }
        throw new ArgumentException("No repository (Roomrise.slnx) above the current folder; name the docs folder with --docs.");
    }
}
