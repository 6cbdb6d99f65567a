using System.Text.RegularExpressions;

namespace Roomrise.Game.Tests.Architecture;

/// <summary>One source file's use of a folder other than its own: the file, its folder and the folder it names.</summary>
public sealed record FolderEdge(string File, string From, string To)
{
    public override string ToString() => $"{File}: {Show(From)} -> {Show(To)}";

    /// <summary>The files directly under a project's folder have no folder of their own; they are its root.</summary>
    public static string Show(string folder) => folder.Length == 0 ? "(root)" : folder;
}

/// <summary>
/// Reads which folders of a project each of its source files names: through <c>using</c> directives (plain, static,
/// aliased, global) and through names written out in full from the project's namespace. A project's namespaces follow
/// its folders: the namespace <c>Prefix.Folder</c> (and any deeper one) is the folder Folder.
/// </summary>
public static partial class SourceDependencies
{
    /// <summary>Every folder-to-folder edge of the given sources (path relative to the project, text).</summary>
    /// <param name="prefix">The project's namespace, "Roomrise" for the game, "Roomrise.Engine" for the engine.</param>
    /// <param name="folders">The project's top folders; a name in another namespace under the prefix is not counted.</param>
    public static IReadOnlyList<FolderEdge> Edges(string prefix, IReadOnlySet<string> folders, IEnumerable<(string Path, string Text)> sources)
    {
        var edges = new List<FolderEdge>();
        foreach (var (path, text) in sources)
        {
            var from = FolderOf(path);
            var named = new HashSet<string>();
            foreach (var name in NamesIn(text))
            {
                if (!name.StartsWith(prefix + ".", StringComparison.Ordinal)) continue;
                var folder = name[(prefix.Length + 1)..].Split('.')[0];
                if (folders.Contains(folder) && folder != from) named.Add(folder);
            }
            edges.AddRange(named.Order(StringComparer.Ordinal).Select(to => new FolderEdge(path, from, to)));
        }
        return edges;
    }

    /// <summary>The dotted names under Roomrise that a source names, outside its own namespace declaration.</summary>
    public static IEnumerable<string> NamesIn(string text) =>
        text.Split('\n')
            .Where(line => !NamespaceDeclaration().IsMatch(line))
            .SelectMany(line => RoomriseName().Matches(line).Select(match => match.Value));

    /// <summary>The top folder of a path relative to its project, or "" for a file at the project's root.</summary>
    public static string FolderOf(string path)
    {
        var parts = path.Replace('\\', '/').Split('/');
        return parts.Length > 1 ? parts[0] : "";
    }

    /// <summary>The namespace a source declares, or null.</summary>
    public static string? DeclaredNamespace(string text) =>
        text.Split('\n').Select(line => NamespaceDeclaration().Match(line)).FirstOrDefault(match => match.Success)?.Groups[1].Value;

    /// <summary>
    /// The folders that depend on each other in a ring, each ring with the edges (and files) that make it: a set of
    /// folders is a ring when each reaches every other one.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<FolderEdge>> Cycles(IReadOnlyList<FolderEdge> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToHashSet());
        HashSet<string> Reach(string start)
        {
            var seen = new HashSet<string>();
            var stack = new Stack<string>([start]);
            while (stack.TryPop(out var folder))
                foreach (var to in next.GetValueOrDefault(folder) ?? [])
                    if (seen.Add(to)) stack.Push(to);
            return seen;
        }
        var reach = edges.SelectMany(e => new[] { e.From, e.To }).Distinct().ToDictionary(f => f, Reach);
        var rings = new List<IReadOnlyList<FolderEdge>>();
        var placed = new HashSet<string>();
        foreach (var folder in reach.Keys.Order(StringComparer.Ordinal))
        {
            if (placed.Contains(folder) || !reach[folder].Contains(folder)) continue;
            var ring = reach[folder].Where(other => reach[other].Contains(folder)).ToHashSet();
            placed.UnionWith(ring);
            rings.Add([.. edges.Where(e => ring.Contains(e.From) && ring.Contains(e.To))]);
        }
        return rings;
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)")]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"\bRoomrise(\.\w+)+")]
    private static partial Regex RoomriseName();
}
