using System.Text.RegularExpressions;
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Testing;
using Xunit.Abstractions;

namespace Roomrise.Game.Tests.Content;

public sealed class BossFightsTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_shipped_boss_can_be_beaten_with_what_its_portal_leaves_a_player() =>
        Assert.Empty(BossFights.Problems(SceneFixture.ContentRoot));

    // Every boss made unbeatable: each is named with the health field of its own family, and the weapon the player is
    // credited with grows family by family, the basement's being the starting fists.
    [Fact]
    public void A_boss_too_tough_for_the_best_affordable_weapon_is_named_with_its_family_health_field()
    {
        using var root = new ContentCopy();
        root.Edit("enemies.json", text =>
        {
            var bosses = text.IndexOf("\"Types\": [\"Boss01\"]", StringComparison.Ordinal);
            return text[..bosses] + Regex.Replace(text[bosses..], "\"Health\": \\d+", "\"Health\": 99999");
        });

        var problems = BossFights.Problems(root.Path);
        foreach (var problem in problems) output.WriteLine(problem.ToString());

        // The foundry holds the basement's giant besides its own boss.
        Assert.Equal(
            ["basement Boss01 [0]", "garden Boss02 [1]", "foundry Boss01 [2]", "foundry Boss03 [2]", "docks Boss04 [3]", "vault Boss05 [4]"],
            problems.Select(p => $"{Regex.Match(p.Reason, "the (\\w+) boss (Boss0\\d)").Result("$1 $2")} {Regex.Match(p.Field!, "\\[\\d\\]\\.Health$").Value[..3]}"));
        Assert.All(problems, p => Assert.Equal("enemies.json", p.File));
        Assert.Contains("ItemFists of level 1", problems[0].Reason);
        Assert.DoesNotContain("ItemFists of", problems[^1].Reason);
        // The whole-content check reports the first of them.
        Assert.Contains(ContentCheck.Run(root.Path, GameContentChecks.Files), p => p.Contains("the basement portal's price"));
    }

    // The same vault boss, 4000 hit points strong, passes or fails by what the portals' prices let a player buy first.
    [Theory]
    [InlineData(60, 80, false)]
    [InlineData(1, 2, true)]
    public void A_cheaper_portal_leaves_less_to_buy_the_weapon_its_boss_asks_for(int docksPrice, int vaultPrice, bool flagged)
    {
        using var root = new ContentCopy();
        root.Edit("portal-prices.json", text => Regex.Replace(text, "\\{ \"ID\": 4, \"Price\": \\d+ \\}", $"{{ \"ID\": 4, \"Price\": {vaultPrice} }}"));
        root.Edit("portal-prices.json", text => Regex.Replace(text, "\\{ \"ID\": 3, \"Price\": \\d+ \\}", $"{{ \"ID\": 3, \"Price\": {docksPrice} }}"));
        root.Edit("enemies.json", text =>
        {
            var vaultBoss = text.IndexOf("\"Types\": [\"Boss05\"]", StringComparison.Ordinal);
            return text[..vaultBoss] + Regex.Replace(text[vaultBoss..], "\"Health\": \\d+", "\"Health\": 4000");
        });

        var problems = BossFights.Problems(root.Path);
        foreach (var problem in problems) output.WriteLine(problem.ToString());

        if (flagged) Assert.Contains(problems, p => p.Reason.Contains("Boss05"));
        else Assert.DoesNotContain(problems, p => p.Reason.Contains("Boss05"));
    }

    /// <summary>A copy of the shipped content to break, deleted afterwards.</summary>
    private sealed class ContentCopy : IDisposable
    {
        private readonly TempFolder _root = new("content");

        public ContentCopy()
        {
            var from = SceneFixture.ContentRoot;
            foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(directory.Replace(from, _root.Path));
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, file.Replace(from, _root.Path));
        }

        public string Path => _root.Path;

        public void Edit(string configFile, Func<string, string> change)
        {
            var path = System.IO.Path.Combine(Path, "config", configFile);
            File.WriteAllText(path, change(File.ReadAllText(path)));
        }

        public void Dispose() => _root.Dispose();
    }
}
