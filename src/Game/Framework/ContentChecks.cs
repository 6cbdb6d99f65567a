namespace Roomrise.Framework;

/// <summary>Loading several files and checking them, so that a content check can report every problem at once.</summary>
internal static class ContentChecks
{
    /// <summary>Loads <paramref name="path"/>, adding its problem to <paramref name="problems"/> instead of throwing.</summary>
    public static T? TryLoad<T>(string path, List<ConfigException> problems) where T : class
    {
        try
        {
            return ConfigLoader.Load<T>(path);
        }
        catch (ConfigException e)
        {
            problems.Add(e);
            return null;
        }
    }

    public static void Add(List<ConfigException> problems, string file, IEnumerable<ConfigProblem> found) =>
        problems.AddRange(found.Select(p => new ConfigException(file, p.Field, p.Reason)));

    /// <summary>Throws the one problem found, or all of them together.</summary>
    public static void ThrowIfAny(IReadOnlyList<ConfigException> problems)
    {
        if (problems.Count == 1) throw problems[0];
        if (problems.Count > 1) throw new ContentProblemsException(problems);
    }
}

/// <summary>Several problems found in the content at once; the message lists each with its file and field, one a line.</summary>
public sealed class ContentProblemsException(IReadOnlyList<ConfigException> problems)
    : Exception($"{problems.Count} content problems:{Environment.NewLine}{string.Join(Environment.NewLine, problems.Select(p => p.Message))}")
{
    public IReadOnlyList<ConfigException> Problems { get; } = problems;
}

/// <summary>A configuration file that the content check loads, with the loader that checks it.</summary>
public sealed record ConfigFile(string FileName, Action<string> Load);
