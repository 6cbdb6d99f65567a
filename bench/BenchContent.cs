/*
 * Climbs from the build folder through its parents and returns the nearest matching content
 * folder.
 */
namespace Roomrise.Bench;

/// <summary>Where the shipped content lies, seen from the benchmark's build folder.</summary>
public static class BenchContent
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Checking for a known file passes over unrelated folders named content.
            if (File.Exists(Path.Combine(candidate, "config", "map-settings.json"))) return candidate;
        }
        // Reached only after the root, whose Parent is null.
        throw new DirectoryNotFoundException("The content folder was not found above " + AppContext.BaseDirectory);
    }
}
