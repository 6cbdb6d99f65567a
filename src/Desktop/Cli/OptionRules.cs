using System.Text.RegularExpressions;

namespace Roomrise.Desktop.Cli;

/// <summary>
/// The refusals every option gets, read off the usage text so that an option added to it gets them too: no option
/// twice, every value present and not empty (a missing one named by its place in the usage), and a FILE never a folder.
/// </summary>
public static partial class OptionRules
{
    private static readonly Lazy<IReadOnlyDictionary<string, string[]>> Placeholders = new(() => ReadPlaceholders(CommandLineOptions.Usage));

    /// <summary>Refuses an option met before in the same command line; "-h" is "--help".</summary>
    public static void RefuseRepeat(ISet<string> seen, string arg)
    {
        var name = arg == "-h" ? "--help" : arg;
        if (name.StartsWith('-') && !seen.Add(name)) throw new CommandLineException($"{name} is given twice; give it once.");
    }

    /// <summary>
    /// The value after args[<paramref name="i"/>], which moves on to it: the option it belongs to is the last one before
    /// it, whose usage names what is missing ("--level needs a value for ELEMENTS").
    /// </summary>
    public static string TakeValue(IReadOnlyList<string> args, ref int i)
    {
        var optionIndex = i;
        while (optionIndex > 0 && !IsOption(args[optionIndex])) optionIndex--;
        var option = args[optionIndex];
        var names = Placeholders.Value.TryGetValue(option, out var found) ? found : [];
        var position = i - optionIndex;
        var name = position < names.Length ? names[position] : null;
        // Only names in capitals stand for a value; a fixed word (--screenshot-on result) is checked by its option.
        var what = name is null || name != name.ToUpperInvariant() ? "a value" : $"a value for {name}";
        if (i + 1 >= args.Count || IsOption(args[i + 1])) throw new CommandLineException($"{option} needs {what}.");
        var value = args[++i];
        if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException($"{option} needs {what}, not an empty one.");
        if (name == "FILE" && Directory.Exists(value)) throw new CommandLineException($"{option} names the folder '{value}'; it needs a file.");
        return value;
    }

    private static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal) || arg == "-h";

    /// <summary>Each option of the usage text with the names of its values, in order: "--level" → FLOOR, ELEMENTS.</summary>
    public static IReadOnlyDictionary<string, string[]> ReadPlaceholders(string usage)
    {
        var options = new Dictionary<string, string[]>();
        foreach (Match line in UsageLine().Matches(usage))
        {
            var values = line.Groups["values"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            options.TryAdd(line.Groups["option"].Value, values);
        }
        return options;
    }

    // "  --level FLOOR ELEMENTS  play one ...": the option, then its values in capitals (or a fixed word such as
    // 'result'), then two spaces or the end of the line before the description.
    [GeneratedRegex(@"^\s+(?<option>--[a-z][a-z0-9-]*)(?<values>(?: [A-Za-z][A-Za-z0-9_.]*)*?)(?:  |\r?$)", RegexOptions.Multiline)]
    private static partial Regex UsageLine();
}
