using Roomrise.Testing;
namespace Roomrise.Game.Tests.Content;

/// <summary>Finds the shipped content folder from the test's build output, and makes scratch copies of it.</summary>
public static class ContentRoot
{
    public static string Shipped { get; } = Find();

    /// <summary>A throwaway copy of the shipped content that a test may break.</summary>
    public static TempFolder Copy()
    {
        var copy = new TempFolder("content");
        var target = copy.Path;
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var destination = Path.Combine(target, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        return copy;
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "config", "map-settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("The shipped content folder was not found above " + AppContext.BaseDirectory);
    }
}
