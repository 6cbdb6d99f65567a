/*
 * Runs the content check together with the game's own file checks, first on the shipped content
 * and then on copies with one configuration file spoilt. The fight check is also called directly:
 * it compares the starting fists with the health of enemies met in the first family. The last test
 * feeds made-up weapons to the damage formula behind such comparisons. Tests that change files
 * work in a TempFolder filled by CopyFolder, so the shipped content stays as it is.
 */
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Testing;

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
        using var root = new TempFolder("content");
        CopyFolder(SceneFixture.ContentRoot, root.Path);
        // Well-formed JSON that holds nothing the game needs: only the file's own check can find fault with it.
        File.WriteAllText(Path.Combine(root.Path, "config", fileName), "{}");

        var problems = ContentCheck.Run(root.Path, GameContentChecks.Files);

        Assert.Contains(problems, p => p.Contains(fileName));
    }

    // The first family of health in a row is the basement's. Only enemies the basement's levels place count: the
    // rocketeers stand in the foundry alone, and the shotgunners come only out of group markers the basement has none of.
    [Theory]
    [InlineData("EnemyBase", true)]
    [InlineData("EnemyKnife01", true)]
    [InlineData("EnemyRocketLauncher", false)]
    [InlineData("EnemySawedOffShotgun", false)]
    public void An_enemy_the_starting_fists_cannot_beat_in_the_basement_is_named_with_its_health_field(string enemy, bool flagged)
    {
        using var root = new TempFolder("content");
        CopyFolder(SceneFixture.ContentRoot, root.Path);
        var path = Path.Combine(root.Path, "config", "enemies.json");
        var text = File.ReadAllText(path);
        // Every family at 1000, so that later families stay at least as tough.
        var at = text.IndexOf($"\"{enemy}\"", StringComparison.Ordinal);
        // Each round finds the next health field after the position, swaps its number for 1000 and
        // leaves the position at or near that number. The next search therefore starts beyond the
        // field just changed and reaches the following family.
        for (var family = 0; family < 5; family++)
        {
            var health = text.IndexOf("\"Health\": ", at, StringComparison.Ordinal) + "\"Health\": ".Length;
            at = text.IndexOf(',', health);
            text = text[..health] + "1000" + text[at..];
        }
        File.WriteAllText(path, text);

        var problems = FirstFamilyFights.Problems(root.Path);

        if (flagged)
        {
            var problem = Assert.Single(problems);
            Assert.Equal("enemies.json", problem.File);
            // All five families were raised, yet only Configs[0], the basement's, may be named.
            Assert.Matches(@"^EnemyConfigData\[\d+\]\.Configs\[0\]\.Health$", problem.Field);
            Assert.Contains(enemy, problem.Reason);
            // The same problem must also come out of the full content check, which shows that the
            // fight check is among the game's files.
            Assert.Contains(ContentCheck.Run(root.Path, GameContentChecks.Files), p => p.Contains(enemy));
        }
        else
        {
            Assert.Empty(problems);
        }
    }

    [Fact]
    public void A_gun_counts_its_magazine_its_reload_and_every_pellet()
    {
        var pistol = new Roomrise.Weapons.WeaponBaseConfig { Slot = Roomrise.Weapons.WeaponSlot.Range, ShotsNumber = 6, FireRate = 0.5f, RechargeTime = 2f, Damage = 2f, WeaponItemType = Roomrise.Level.Element.Type.ItemPistol01 };
        var shotgun = pistol with { WeaponItemType = Roomrise.Level.Element.Type.ItemShotgun01, WeaponAnimatorLayer = Roomrise.Actors.Appearance.WeaponAnimatorLayer.Shotgun, ShotsNumber = 1, RechargeTime = 0f };
        var knife = new Roomrise.Weapons.WeaponBaseConfig { Slot = Roomrise.Weapons.WeaponSlot.Melee, FireRate = 0.5f, Damage = 2f };

        // Six shots of 2 damage make 12; firing them takes 6 × 0.5 = 3 seconds and reloading 2
        // more, so 12 / 5 = 2.4 per second.
        Assert.Equal(6f * 2f / (6f * 0.5f + 2f), FirstFamilyFights.SteadyDamagePerSecond(pistol), 4);
        // The single shot counts as five pellets of 2 damage, the damage being inherited from the
        // pistol: 10 / 0.5 = 20 per second. The recharge time is zero and adds nothing.
        Assert.Equal(5f * 2f / 0.5f, FirstFamilyFights.SteadyDamagePerSecond(shotgun), 4);
        // The knife sets neither magazine nor recharge time, so only damage over fire rate is
        // left: 2 / 0.5 = 4.
        Assert.Equal(4f, FirstFamilyFights.SteadyDamagePerSecond(knife), 4);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(directory.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
