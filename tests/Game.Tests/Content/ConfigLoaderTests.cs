using Roomrise.Content;
using Roomrise.Fx;
using Roomrise.Game.Tests.Weapons;

namespace Roomrise.Game.Tests.Content;

public sealed class ConfigLoaderTests
{
    private const string File = "content/config/weapons.json";

    private const string GoodWeapon = """
        { "weaponItemType": "ItemKnife01", "slot": "Melee", "weaponAnimatorLayer": "Knifes",
          "weaponAnimationTransforms": [
            { "animationType": "Idle", "localPosition": [0, 1, 0], "localRotation": [0, 0, 0] },
            { "animationType": "Run", "localPosition": [0, 1, 0], "localRotation": [0, 0, 0] },
            { "animationType": "Attack", "localPosition": [0, 1, 0], "localRotation": [0, 0, 0] } ],
          "look": { "form": "Blade", "headColor": "#C0C0C0" } }
        """;

    [Fact]
    public void A_weapon_keeps_the_defaults_of_what_it_does_not_author()
    {
        var file = ConfigLoader.Parse<WeaponsFile>($$"""{ "weapons": [ {{GoodWeapon}} ] }""", File);
        var knife = Assert.Single(file.Weapons);
        Assert.Equal((1, 1f, 0f, 2f, 0.75f), (knife.ShotsNumber, knife.FireRate, knife.RechargeTime, knife.Damage, knife.RangeAttack));
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), knife.WeaponAnimationTransforms[1].LocalPosition);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "weapons": [ { "weaponItemType": "ItemKnife99" } ] }""", "weapons[0].weaponItemType" },
        { """{ "weapons": [ { "weaponItemType": 38 } ] }""", "weapons[0].weaponItemType" },
        { """{ "weapons": [ { "weaponItemTyp": "ItemKnife01" } ] }""", "weapons[0].weaponItemTyp" },
        { """{ "weapons": [ { "look": { "headSize": [1, 2] } } ] }""", "weapons[0].look.headSize" },
        { """{ "weapons": [ { "look": { "headColor": "red" } } ] }""", "weapons[0].look.headColor" },
        { """{ }""", "" },
        { $$"""{ "weapons": [ {{GoodWeapon.Replace("\"Melee\"", "\"None\"")}} ] }""", "weapons[0].slot" },
        { $$"""{ "weapons": [ {{GoodWeapon.Replace("\"fireRate\"", "").Replace("\"slot\"", "\"fireRate\": 0, \"slot\"")}} ] }""", "weapons[0].fireRate" },
        { $$"""{ "weapons": [ {{GoodWeapon.Replace("\"Run\"", "\"Idle\"")}} ] }""", "weapons[0].weaponAnimationTransforms[1].animationType" },
        { $$"""{ "weapons": [ {{GoodWeapon}}, {{GoodWeapon}} ] }""", "weapons[1].weaponItemType" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_weapon_file_is_refused_naming_the_file_and_the_field(string json, string field)
    {
        var error = Assert.Throws<ContentException>(() => ConfigLoader.Parse<WeaponsFile>(json, File));
        Assert.Contains(error.Problems, p => p.File == File && p.Field == field);
        Assert.Contains(File, error.Message);
    }

    [Fact]
    public void Every_problem_of_a_level_table_is_reported_at_once()
    {
        const string json = """
            { "items": [ { "itemType": "ItemAxe", "itemSprite": "",
                "itemStats": [ { "nameStat": "Damage", "levelValues": [1, 2] }, { "nameStat": "RATE", "levelValues": [1, 0] } ] } ] }
            """;
        var error = Assert.Throws<ContentException>(() => ConfigLoader.Parse<ItemLevelStatsFile>(json, "t.json"));
        Assert.Equal(
            ["items[0].itemSprite", "items[0].itemStats[0].nameStat", "items[0].itemStats[1].levelValues[1]", "items[0].itemStats", "items[0].itemStats"],
            error.Problems.Select(p => p.Field));
    }

    [Fact]
    public void Weapons_without_tables_and_ranged_tables_without_AMMO_are_caught_across_the_two_files()
    {
        var root = Directory.CreateTempSubdirectory("roomrise-content-").FullName;
        try
        {
            var config = Directory.CreateDirectory(Path.Combine(root, "config")).FullName;
            var weapons = System.IO.File.ReadAllText(Path.Combine(ShippedContent.Root, "config", WeaponsFile.FileName));
            var tables = System.IO.File.ReadAllText(Path.Combine(ShippedContent.Root, "config", ItemLevelStatsFile.FileName));
            System.IO.File.WriteAllText(Path.Combine(config, WeaponsFile.FileName), weapons);
            // Drop the axe's table and the pistol's AMMO row.
            var parsed = ConfigLoader.Parse<ItemLevelStatsFile>(tables, "x");
            var broken = parsed with
            {
                Items = [.. parsed.Items.Where(t => t.ItemType != Roomrise.Level.Element.Type.ItemAxe)
                    .Select(t => t.ItemType == Roomrise.Level.Element.Type.ItemPistol01 ? t with { ItemStats = [.. t.ItemStats.Take(3)] } : t)],
            };
            System.IO.File.WriteAllText(Path.Combine(config, ItemLevelStatsFile.FileName), System.Text.Json.JsonSerializer.Serialize(broken, ConfigLoader.Options));

            var error = Assert.Throws<ContentException>(() => WeaponContent.Load(root));

            Assert.Equal(2, error.Problems.Count);
            Assert.All(error.Problems, p => Assert.EndsWith(ItemLevelStatsFile.FileName, p.File));
            Assert.Contains(error.Problems, p => p.Message.Contains("ItemAxe"));
            Assert.Contains(error.Problems, p => p.Message.Contains("ItemPistol01") && p.Message.Contains("AMMO"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_effects_give_one_template_per_kind_in_kind_order()
    {
        var templates = EffectsFile.Load(ShippedContent.Root).CreateTemplates();
        Assert.Equal(Enum.GetValues<VFXPlayService.EffectType>(), templates.Select(t => t.Look.Kind));
        Assert.All(templates, t => Assert.True(t.Look.Duration > 0f));
    }

    [Fact]
    public void An_effects_file_missing_a_kind_names_it()
    {
        var error = Assert.Throws<ContentException>(() => ConfigLoader.Parse<EffectsFile>("""{ "effects": [ { "kind": "HealOnce", "duration": 0 } ] }""", "effects.json"));
        Assert.Contains(error.Problems, p => p.Field == "effects[0].duration");
        Assert.Contains(error.Problems, p => p.Field == "effects" && p.Message.Contains("StarBurst2d"));
    }
}
