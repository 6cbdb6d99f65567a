/*
 * Tests how weapon, level-table and effect files are read and checked, and which file and field
 * each problem names. Most tests write a temporary content folder in which one or both weapon
 * files are replaced, then collect its problems. Breaks that the record types can express start
 * from the shipped file, are changed in memory and are serialized again; those they cannot
 * express, such as a misspelt key, are given as raw JSON.
 */
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Level;
using Roomrise.Testing;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Content;

public sealed class WeaponContentFileTests
{
    /// <summary>
    /// Leaves out the shot, rate, recharge, damage and range values, so that a test can see which
    /// defaults fill them.
    /// </summary>
    private const string GoodWeapon = """
        { "WeaponItemType": "ItemKnife01", "Slot": "Melee", "WeaponAnimatorLayer": "Knifes",
          "WeaponAnimationTransforms": [
            { "AnimationType": "Idle", "LocalPosition": [0, 1, 0], "LocalRotation": [0, 0, 0] },
            { "AnimationType": "Run", "LocalPosition": [0, 1, 0], "LocalRotation": [0, 0, 0] },
            { "AnimationType": "Attack", "LocalPosition": [0, 1, 0], "LocalRotation": [0, 0, 0] } ],
          "Look": { "Form": "Blade", "HeadColor": "#C0C0C0" } }
        """;

    /// <summary>A content folder holding the shipped weapon files, or replacements of them.</summary>
    private sealed class ContentFolder : IDisposable
    {
        private readonly TempFolder _folder = new("content");

        /// <summary>
        /// A null argument copies the shipped file, so a test that replaces one file still has a
        /// good one beside it. Root can be used here because the field holding the temporary folder
        /// is initialised before the constructor body runs.
        /// </summary>
        public ContentFolder(string? weapons = null, string? tables = null)
        {
            var config = Directory.CreateDirectory(Path.Combine(Root, "config")).FullName;
            WeaponsPath = Path.Combine(config, WeaponsFile.FileName);
            TablesPath = Path.Combine(config, ItemLevelStatsFile.FileName);
            File.WriteAllText(WeaponsPath, weapons ?? File.ReadAllText(Path.Combine(ShippedContent.Root, "config", WeaponsFile.FileName)));
            File.WriteAllText(TablesPath, tables ?? File.ReadAllText(Path.Combine(ShippedContent.Root, "config", ItemLevelStatsFile.FileName)));
        }

        public string Root => _folder.Path;
        public string WeaponsPath { get; }
        public string TablesPath { get; }

        /// <summary>
        /// Returns the problems as a list, where WeaponContent.Load throws them together. The
        /// content that comes with them is not needed and is discarded.
        /// </summary>
        public IReadOnlyList<ConfigException> Problems() => WeaponContent.Problems(Root, out _);

        public void Dispose() => _folder.Dispose();
    }

    /// <summary>
    /// Writes with the same options the loader reads with, so enum names, vectors and colours come
    /// back in the form the reader expects and the change made is the one difference in content.
    /// </summary>
    private static string ShippedWith(Func<WeaponsFile, WeaponsFile> change)
    {
        var shipped = ConfigLoader.Load<WeaponsFile>(Path.Combine(ShippedContent.Root, "config", WeaponsFile.FileName));
        return System.Text.Json.JsonSerializer.Serialize(change(shipped), ConfigLoader.Options);
    }

    [Fact]
    public void A_weapon_keeps_the_defaults_of_what_it_does_not_author()
    {
        // With two dollar signs only doubled braces insert a value, so the single braces stay part
        // of the JSON.
        var file = ConfigLoader.Parse<WeaponsFile>($$"""{ "Weapons": [ {{GoodWeapon}} ] }""", "weapons.json");
        var knife = Assert.Single(file.Weapons);
        Assert.Equal((1, 1f, 0f, 2f, 0.75f), (knife.ShotsNumber, knife.FireRate, knife.RechargeTime, knife.Damage, knife.RangeAttack));
        // Index 1 is the Run pose, whose three-number array must arrive as a vector.
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), knife.WeaponAnimationTransforms[1].LocalPosition);
    }

    /// <summary>
    /// Pairs a text with the path of the field to be named: an unknown item name, a number in place
    /// of a name, a misspelt key, a vector with two numbers, and a colour that is not in hex form.
    /// The empty object has no field to point at, so its path is null.
    /// </summary>
    public static TheoryData<string, string?> UnreadableFiles => new()
    {
        { """{ "Weapons": [ { "WeaponItemType": "ItemKnife99" } ] }""", "Weapons[0].WeaponItemType" },
        { """{ "Weapons": [ { "WeaponItemType": 38 } ] }""", "Weapons[0].WeaponItemType" },
        { """{ "Weapons": [ { "WeaponItemTyp": "ItemKnife01" } ] }""", "Weapons[0].WeaponItemTyp" },
        { """{ "Weapons": [ { "Look": { "HeadSize": [1, 2] } } ] }""", "Weapons[0].Look.HeadSize" },
        { """{ "Weapons": [ { "Look": { "HeadColor": "red" } } ] }""", "Weapons[0].Look.HeadColor" },
        { """{ }""", null },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_weapons_file_is_refused_naming_the_file_and_the_field(string json, string? field)
    {
        using var folder = new ContentFolder(weapons: json);
        // Single also shows that the shipped table file, copied next to the unreadable one, adds
        // no problem of its own.
        var problem = Assert.Single(folder.Problems());
        Assert.Equal((folder.WeaponsPath, field), (problem.File, problem.Field));
        Assert.Contains(folder.WeaponsPath, problem.Message);
    }

    /// <summary>
    /// Pairs a change to the shipped weapons with the field that must be reported. Duplicates are
    /// reported at the later copy: the file holds 30 weapons at 0 to 29, so a copy of number 7
    /// added at the end is `Weapons[30]`. A missing weapon has no row, so the list itself is named.
    /// The indexes follow the order of the shipped file, and reordering it means changing them
    /// here.
    /// </summary>
    public static TheoryData<string, Func<WeaponsFile, WeaponsFile>, string> BrokenWeapons => new()
    {
        { "a weapon without a slot", f => With(f, 3, w => w with { Slot = Roomrise.Weapons.WeaponSlot.None }), "Weapons[3].Slot" },
        { "an instant fire rate", f => With(f, 5, w => w with { FireRate = 0f }), "Weapons[5].FireRate" },
        { "a pose given twice", f => With(f, 2, w => w with { WeaponAnimationTransforms = [w.WeaponAnimationTransforms[0], w.WeaponAnimationTransforms[0], w.WeaponAnimationTransforms[2]] }), "Weapons[2].WeaponAnimationTransforms[1].AnimationType" },
        { "a weapon given twice", f => f with { Weapons = [.. f.Weapons, f.Weapons[7]] }, "Weapons[30].WeaponItemType" },
        { "a missing weapon", f => f with { Weapons = [.. f.Weapons.Where(w => w.WeaponItemType != Element.Type.ItemHarpoon)] }, "Weapons" },
        { "a shotgun shot of no pellets", f => With(f, 25, w => w with { Pellets = new PelletFan { Count = 0, Spread = 10f } }), "Weapons[25].Pellets.Count" },
        { "pellets that all fly one way", f => With(f, 26, w => w with { Pellets = new PelletFan { Count = 5, Spread = 0f } }), "Weapons[26].Pellets.Spread" },
        { "pellets spread all round", f => With(f, 27, w => w with { Pellets = new PelletFan { Count = 6, Spread = 60f } }), "Weapons[27].Pellets.Spread" },
        { "a shotgun without its pellets", f => With(f, 27, w => w with { Pellets = null }), "Weapons[27].Pellets" },
        { "a pistol with pellets", f => With(f, 16, w => w with { Pellets = new PelletFan() }), "Weapons[16].Pellets" },
    };

    /// <summary>
    /// Builds a new list and a new file record and leaves the one passed in as it was. An index
    /// past the end changes nothing, and the test would then fail for want of a problem.
    /// </summary>
    private static WeaponsFile With(WeaponsFile file, int index, Func<Roomrise.Weapons.WeaponBaseConfig, Roomrise.Weapons.WeaponBaseConfig> change) =>
        file with { Weapons = [.. file.Weapons.Select((w, i) => i == index ? change(w) : w)] };

    [Theory]
    [MemberData(nameof(BrokenWeapons))]
    public void A_broken_weapon_is_reported_with_its_field(string _, Func<WeaponsFile, WeaponsFile> change, string field)
    {
        // The unnamed first parameter is only a label that tells the cases apart in the test
        // results.
        using var folder = new ContentFolder(weapons: ShippedWith(change));
        var problems = folder.Problems();
        // One change may cause further problems, so the expected one only has to be among them,
        // but none may be blamed on the table file.
        Assert.Contains(problems, p => p.Field == field);
        Assert.All(problems, p => Assert.Equal(folder.WeaponsPath, p.File));
    }

    [Fact]
    public void Every_problem_of_both_files_is_reported_at_once()
    {
        var tables = ConfigLoader.Load<ItemLevelStatsFile>(Path.Combine(ShippedContent.Root, "config", ItemLevelStatsFile.FileName));
        // Damages five tables in different ways and leaves the rest alone. The axe's table is
        // removed first, so the indexes expected below are positions in the shortened list.
        var broken = tables with
        {
            Items = [.. tables.Items.Where(t => t.ItemType != Element.Type.ItemAxe).Select(t => t.ItemType switch
            {
                Element.Type.ItemPistol01 => t with { ItemStats = [.. t.ItemStats.Take(3)] },
                Element.Type.ItemKnife02 => t with { ItemSprite = "", ItemStats = [t.ItemStats[0] with { NameStat = "Damage" }, .. t.ItemStats.Skip(1)] },
                Element.Type.ItemKnife03 => t with { DisplayName = " " },
                Element.Type.ItemRifle01 => t with { DisplayName = "RIFLE 2", ItemStats = [t.ItemStats[0], t.ItemStats[1] with { LevelValues = [1, 0, 1, 1, 1] }, .. t.ItemStats.Skip(2)] },
                _ => t,
            })],
        };
        // Breaks the weapons file as well, to show that a problem there does not stop the tables
        // from being checked.
        using var folder = new ContentFolder(weapons: ShippedWith(f => With(f, 0, w => w with { RangeAttack = -1f })),
            tables: System.Text.Json.JsonSerializer.Serialize(broken, ConfigLoader.Options));

        var problems = folder.Problems();

        // The order is part of the test: the weapons file first, then the tables. Renaming DAMAGE
        // on the second knife gives two problems, one at the name and one at the stat list. The
        // missing axe is reported on `Items`, and the pistol's lost AMMO comes after it although
        // the pistol's row is earlier than the rifle's.
        Assert.Equal(
            [
                (folder.WeaponsPath, "Weapons[0].RangeAttack"),
                (folder.TablesPath, "Items[2].ItemSprite"),
                (folder.TablesPath, "Items[2].ItemStats[0].NameStat"),
                (folder.TablesPath, "Items[2].ItemStats"),
                (folder.TablesPath, "Items[3].DisplayName"),
                (folder.TablesPath, "Items[20].DisplayName"),
                (folder.TablesPath, "Items[20].ItemStats[1].LevelValues[1]"),
                (folder.TablesPath, "Items"),
                (folder.TablesPath, "Items[15].ItemStats"),
            ],
            problems.Select(p => (p.File, p.Field)));
        // These indexes follow the list above: 5 is the name "RIFLE 2", whose final number is
        // taken for a level, 7 is the missing axe and 8 the pistol without its fourth stat.
        Assert.Contains("reads as a level", problems[5].Message);
        Assert.Contains("ItemAxe", problems[7].Message);
        Assert.Contains("AMMO", problems[8].Message);
        // Load must refuse the same folder with all nine problems in one exception, not just the
        // first.
        var all = Assert.Throws<ContentProblemsException>(() => WeaponContent.Load(folder.Root));
        Assert.Equal(problems.Count, all.Problems.Count);
    }

    [Fact]
    public void The_shipped_effects_give_one_template_per_kind_in_kind_order()
    {
        var templates = EffectsFile.Load(ShippedContent.Root).CreateTemplates();
        // GetValues returns the kinds in order of their numeric value, so a missing, doubled or
        // misplaced template breaks the match.
        Assert.Equal(Enum.GetValues<VFXPlayService.EffectType>(), templates.Select(t => t.Look.Kind));
        Assert.All(templates, t => Assert.True(t.Look.Duration > 0f));
    }

    [Fact]
    public void Effect_looks_are_checked_for_every_kind()
    {
        // The list is cut down to one effect, which therefore has index 0. Its zero duration is
        // one problem, and the kinds no longer present are reported on `Effects`, StarBurst2d
        // among them.
        var file = ShippedContent.Effects with { Effects = [ShippedContent.Effects.Effects.Single(e => e.Kind == VFXPlayService.EffectType.HealOnce) with { Duration = 0f }] };
        var problems = file.Check().ToArray();
        Assert.Contains(problems, p => p.Field == "Effects[0].Duration");
        Assert.Contains(problems, p => p.Field == "Effects" && p.Reason.Contains("StarBurst2d"));
    }
}
