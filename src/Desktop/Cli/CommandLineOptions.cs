/*
 * Turns the program's arguments into one immutable record. Parse walks the list once from left to
 * right, and each option replaces the record with a changed copy; options that take values read
 * them through helpers sharing the loop's index by ref. Only after the whole list is read are
 * combinations checked, so options may come in any order. The first mistake found ends the parse
 * with a CommandLineException, so a caller gets either a record that passed the checks or an
 * exception.
 */
using System.Globalization;

namespace Roomrise.Desktop.Cli;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record CommandLineOptions
{
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means the option was not given, which keeps a seed of 0 distinct from no seed; the
    /// replay check depends on that difference.
    /// </summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit was asked for. Zero is accepted as a value, and the headless check tests
    /// only for null.
    /// </summary>
    public int? Frames { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>When the screenshot is taken; after the last frame unless a moment is named.</summary>
    public ScreenshotMoment ScreenshotOn { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: end with exit code 1 when a level lasts longer than any shipped level needs.</summary>
    public bool FailIfStuck { get; init; }
    /// <summary>
    /// Both names are set together or the pair is null, so testing the pair for null is enough to
    /// know whether a level was named.
    /// </summary>
    public (string Floor, string Elements)? Level { get; init; }

    /// <summary>With <see cref="Level"/>: play on the real save, so that the level's results count.</summary>
    public bool LevelSaves { get; init; }
    public (string Floor, string Elements)? DumpLevel { get; init; }
    public bool CheckContent { get; init; }
    public bool ResetSave { get; init; }
    public int? BenchFrames { get; init; }

    /// <summary>The window's size in pixels for this run, width by height; the player's window settings are left alone.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }

    /// <summary>Write the run as a replay to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this replay instead of taking input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With <see cref="Level"/>: rebuild the level whenever its images or sketch are saved.</summary>
    public bool Watch { get; init; }

    /// <summary>Test aid: record every progress write in this file before it is saved.</summary>
    public string? SaveJournalPath { get; init; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so the text must stay
    /// indented at least that far or it no longer compiles. The list is kept by hand: an option
    /// added to the switch in Parse needs its entry here as well.
    /// </summary>
    public const string Usage = """
        Usage: roomrise [options]

          --data-dir DIR          keep saves, settings, logs and analytics in DIR
          --seed N                fix the random draws (repeatable runs)
          --headless              run without a window (needs --frames)
          --frames N              stop after N frames
          --report FILE           write a JSON summary of the run to FILE
          --screenshot FILE       save the last frame as a PNG (window only)
          --screenshot-on result  take that PNG instead once the result screen has played its
                                  show, and stop there (--frames N is then a limit on the wait)
          --autoplay              let the built-in bot play
          --fail-if-stuck         with --autoplay: exit 1 if one level lasts past 300 s of game
                                  time, twice what any shipped level needs (the long soak)
          --level FLOOR ELEMENTS  play one level image pair at once (a pair in a family's folder,
                                  levels/garden/..., plays as that family)
          --level-saves           with --level: play on the real save and keep what the level
                                  wins (by default the level plays on a copy of the save)
          --dump-level FLOOR ELEMENTS
                                  build a level headless and write its layout to --report
          --check-content         check every shipped level and configuration, list the problems
          --reset-save            copy the save to a dated backup beside it and start a new game
                                  (settings are kept)
          --watch                 with --level: rebuild the level each time its images or its
                                  .level.txt sketch are saved (problems are shown, the last good
                                  build plays on)
          --record FILE           write the run as a replay to FILE
          --replay FILE           play the replay in FILE (with --headless, no --frames needed)
                                  and print whether it ended in the recorded state
          --bench-frames N        draw N frames uncapped and print how long each draw took
          --window WxH            open a window of W by H pixels (1280x720), whatever the settings
          --version               print the game's version
          --help                  show this text

        Test aids (for the crash tests):
          --save-journal FILE     append every progress write to FILE before it is saved
          ROOMRISE_TEST_CRASH_AT_FRAME=N
                                  (environment) throw an unhandled error at frame N, which
                                  writes a crash report
        """;

    /// <summary>Reads the arguments; a mistake throws <see cref="CommandLineException"/> naming the option.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        // Unset options keep their type's default: null, false, or LastFrame for the screenshot
        // moment, because that is the enum's zero value.
        var options = new CommandLineOptions();
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Sees only arguments standing where an option is expected, since values are consumed
            // by the switch below. In "--frames 10 --seed 10" the second 10 never reaches this
            // check.
            OptionRules.RefuseRepeat(seen, arg);
            // Options with two values rely on C# evaluating tuple parts from left to right: the
            // first Value call takes the floor and moves the index, the second takes the elements.
            // Swapping the calls would swap the images without any error.
            options = arg switch
            {
                "--data-dir" => options with { DataDir = Value(args, ref i) },
                "--seed" => options with { Seed = Integer(args, ref i, allowNegative: true) },
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = Integer(args, ref i) },
                "--report" => options with { ReportPath = Value(args, ref i) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--screenshot-on" => options with { ScreenshotOn = Moment(args, ref i) },
                "--autoplay" => options with { Autoplay = true },
                "--fail-if-stuck" => options with { FailIfStuck = true },
                "--level" => options with { Level = (Value(args, ref i), Value(args, ref i)) },
                "--level-saves" => options with { LevelSaves = true },
                "--dump-level" => options with { DumpLevel = (Value(args, ref i), Value(args, ref i)) },
                "--check-content" => options with { CheckContent = true },
                "--reset-save" => options with { ResetSave = true },
                "--watch" => options with { Watch = true },
                "--record" => options with { RecordPath = Value(args, ref i) },
                "--replay" => options with { ReplayPath = Value(args, ref i) },
                "--bench-frames" => options with { BenchFrames = Integer(args, ref i) },
                "--window" => options with { WindowSize = Size(args, ref i) },
                "--save-journal" => options with { SaveJournalPath = Value(args, ref i) },
                "--help" or "-h" => options with { ShowHelp = true },
                "--version" => options with { ShowVersion = true },
                _ => throw new CommandLineException($"Unknown option '{arg}'. Try --help."),
            };
        }
        // Dumping a level, checking content, playing a replay and watching are the cases let
        // through without a frame count. "--headless --frames 0" passes as well, because the count
        // is given.
        if (options.Headless && options.Frames is null && options.DumpLevel is null && !options.CheckContent && options.ReplayPath is null && !options.Watch)
            throw new CommandLineException("--headless needs --frames N: a run without a window must know when to stop.");
        if (options.Headless && options.ScreenshotPath is not null)
            throw new CommandLineException("--screenshot needs a window; leave out --headless.");
        // Moment returns nothing but Result, so a value other than the default shows that the
        // option was given.
        if (options.ScreenshotOn != ScreenshotMoment.LastFrame && options.ScreenshotPath is null)
            throw new CommandLineException("--screenshot-on needs --screenshot FILE to write the picture to.");
        if (options.FailIfStuck && !options.Autoplay)
            throw new CommandLineException("--fail-if-stuck goes with --autoplay: it judges the bot's levels.");
        if (options.LevelSaves && options.Level is null)
            throw new CommandLineException("--level-saves goes with --level FLOOR ELEMENTS.");
        if (options.Headless && options.WindowSize is not null)
            throw new CommandLineException("--window needs a window; leave out --headless.");
        if (options.DumpLevel is not null && options.ReportPath is null)
            throw new CommandLineException("--dump-level needs --report FILE to write the layout to.");
        // Runs after the checks above, so when several rules are broken at once, theirs is the
        // message the player sees.
        CheckReplayOptions(options);
        return options;
    }

    /// <summary>
    /// Holds the rules for --watch and --record besides those for --replay. The first two groups
    /// must stay above the early return, since they apply to runs without a replay too.
    /// </summary>
    private static void CheckReplayOptions(CommandLineOptions options)
    {
        if (options.Watch && options.Level is null)
            throw new CommandLineException("--watch needs --level FLOOR ELEMENTS: it rebuilds that pair when it is saved.");
        if (options.RecordPath is not null && options.ReplayPath is not null)
            throw new CommandLineException("--record and --replay cannot go together: a replay is played, not recorded again.");
        if (options.RecordPath is not null && options.Watch)
            throw new CommandLineException("--record cannot go with --watch: a level rebuilt from changed files could not be replayed.");
        // Options missing from the table below, such as --headless, --frames and --report, may
        // accompany a replay. --level-saves and --fail-if-stuck need no row: earlier checks tie
        // them to --level and --autoplay, which have one.
        if (options.ReplayPath is null) return;
        // The replay brings its own seed, save and level, and plays in a data folder of its own.
        foreach (var (given, name) in new[] { (options.Seed is not null, "--seed"), (options.Autoplay, "--autoplay"), (options.Level is not null, "--level"),
                     (options.DataDir is not null, "--data-dir"), (options.ResetSave, "--reset-save"), (options.Watch, "--watch") })
        {
            // Only the first clash in table order is named: with "--seed 4 --autoplay" beside a
            // replay, the message speaks of --seed.
            if (given) throw new CommandLineException($"--replay cannot go with {name}: the replay brings the seed, the save and the level it was recorded with.");
        }
    }

    /// <summary>
    /// The index is passed on by ref so that the caller's loop continues after the value instead of
    /// reading it as an option.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i) => OptionRules.TakeValue(args, ref i);

    /// <summary>
    /// The comparison is exact, so "Result" with a capital is refused. The default moment has no
    /// word of its own; it is chosen by leaving the option out.
    /// </summary>
    private static ScreenshotMoment Moment(IReadOnlyList<string> args, ref int i)
    {
        var text = Value(args, ref i);
        return text == "result" ? ScreenshotMoment.Result : throw new CommandLineException($"--screenshot-on takes 'result', not '{text}'.");
    }

    // The window's smallest size (the host's minimum) up to far beyond any monitor, so a typo is caught here.
    private static (int Width, int Height) Size(IReadOnlyList<string> args, ref int i)
    {
        var text = Value(args, ref i);
        // Either case of the letter separates the sides. "1280x720" gives two parts, while "1280"
        // gives one and "1x2x3" three, and both of those fall through to the error.
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so a sign, a space or an empty side as in "x720"
        // fails to parse, as does a number too big for an int. The limits are inclusive and apply
        // to each side: 320x320 passes, 1280x200 does not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= MinimumWindowSide and <= 16384 && height is >= MinimumWindowSide and <= 16384)
            return (width, height);
        throw new CommandLineException($"--window needs a size such as 1280x720, each side {MinimumWindowSide} to 16384 pixels, not '{text}'.");
    }

    /// <summary>The shortest side a window may have.</summary>
    public const int MinimumWindowSide = 320;

    /// <summary>
    /// Reads a whole number in invariant culture, so the machine's regional settings cannot change
    /// what is accepted. Negative numbers are refused unless the caller allows them, as --seed
    /// does: -5 is a valid seed but not a valid frame count.
    /// </summary>
    private static int Integer(IReadOnlyList<string> args, ref int i, bool allowNegative = false)
    {
        // Taken before Value moves the index; read afterwards, the error message would name the
        // value instead of the option.
        var option = args[i];
        var text = Value(args, ref i);
        // TryParse also returns false for a number outside the int range, so 3000000000 gets the
        // same message as a word would.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || (!allowNegative && value < 0))
            throw new CommandLineException($"{option} needs a whole number{(allowNegative ? "" : " of 0 or more")}, not '{text}'.");
        return value;
    }
}

/// <summary>The moment a scripted window run photographs.</summary>
public enum ScreenshotMoment
{
    /// <summary>After the last of the frames asked for.</summary>
    LastFrame,

    /// <summary>Once the result screen of a level has played its show to the end.</summary>
    Result,
}

/// <summary>
/// A type of its own lets a caller catch mistakes in the arguments apart from other failures; the
/// message is worded for the person who typed them.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
