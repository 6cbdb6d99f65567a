using Roomrise.Content;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Content;

public sealed class GameContentChecksTests
{
    [Fact]
    public void The_shipped_content_passes_every_check_the_program_runs() =>
        Assert.Empty(ContentCheck.Run(SceneFixture.ContentRoot, GameContentChecks.Files));

    [Theory]
    [InlineData("enemies.json")]
    [InlineData("enemies-groups.json")]
    [InlineData("market-prices.json")]
    public void A_broken_file_of_the_fighters_or_the_headquarters_is_named(string fileName)
    {
        var root = Directory.CreateTempSubdirectory("roomrise-content");
        try
        {
            CopyFolder(SceneFixture.ContentRoot, root.FullName);
            // Well-formed JSON that holds nothing the game needs: only the file's own check can find fault with it.
            File.WriteAllText(Path.Combine(root.FullName, "config", fileName), "{}");

            var problems = ContentCheck.Run(root.FullName, GameContentChecks.Files);

            Assert.Contains(problems, p => p.Contains(fileName));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(directory.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
