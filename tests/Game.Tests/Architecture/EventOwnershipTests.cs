using System.Text.RegularExpressions;

namespace Roomrise.Game.Tests.Architecture;

/// <summary>
/// An event belongs to its owner: the owner exposes an <c>Observable</c> and methods, and only it fires the subject.
/// The subjects still public are listed; the list only shrinks.
/// </summary>
public sealed partial class EventOwnershipTests
{
    private static readonly HashSet<string> StillPublic = [];

    [Fact]
    public void Only_the_listed_subjects_are_public()
    {
        var root = Path.Combine(RepositoryRoot(), "src");
        var found = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(file => !file.Contains("/bin/") && !file.Contains("/obj/"))
            .SelectMany(file => PublicSubject().Matches(File.ReadAllText(file))
                .Select(match => $"{Path.GetRelativePath(root, file).Replace('\\', '/')}: {match.Groups[1].Value}"))
            .ToHashSet();

        var added = found.Except(StillPublic).Order(StringComparer.Ordinal).ToList();
        var gone = StillPublic.Except(found).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0, "Public subjects; expose an Observable and a method instead:\n" + string.Join("\n", added));
        Assert.True(gone.Count == 0, "These subjects are no longer public; strike them from the list:\n" + string.Join("\n", gone));
    }

    // A public property of a subject type, named in group 1.
    [GeneratedRegex(@"public\s+Subject<.+?>\s+(\w+)")]
    private static partial Regex PublicSubject();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roomrise.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Roomrise.slnx was not found above " + AppContext.BaseDirectory);
    }
}
