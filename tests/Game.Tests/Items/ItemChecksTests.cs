/*
 * Breaks copies of three content files in known ways and checks what the loader reports. The
 * constructor copies the files into a temporary folder, Break changes one of them as JSON, and
 * ItemContent.Problems reads the folder together with the shipped weapons and effects. One
 * breakage must give exactly one problem, which also shows that the rest of the shipped data
 * passes. The last test uses a copy of the whole content instead, to see the same problem come
 * through the general content check.
 */
using System.Text.Json.Nodes;
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Items;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Items;

/// <summary>Broken copies of the shipped item, chest and spot files: each problem names its file and field.</summary>
public sealed class ItemChecksTests : IDisposable
{
    private readonly TempFolder _folder = new("items");

    /// <summary>
    /// Only the item, chest and spot files are copied; weapons and effects are passed in from the
    /// shipped content. Each test gets its own folder, so its edits cannot reach another test or
    /// the shipped files.
    /// </summary>
    public ItemChecksTests()
    {
        var config = Directory.CreateDirectory(Path.Combine(Root, "config")).FullName;
        foreach (var file in new[] { ItemsFile.FileName, ChestConfigStorage.FileName, ItemPlaceholderConfigStorage.FileName })
        {
            File.Copy(Path.Combine(ShippedContent.Root, "config", file), Path.Combine(config, file));
        }
    }

    /// <summary>
    /// Reads, changes and rewrites the copy, so several edits of the same file add up.
    /// </summary>
    private void Edit(string file, Action<JsonNode> edit)
    {
        var path = Path.Combine(Root, "config", file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>
    /// Finds the loot settings of a record by its position in the file. The indexes in Break rest
    /// on the order of the shipped records, so reordering those breaks these tests.
    /// </summary>
    private static JsonNode Loot(JsonNode chests, int record) => chests["ConfigFromChestTypes"]![record]!["ChestConfig"]!["CustomItemConfig"]!;

    /// <summary>
    /// Each row is the breakage's name, the file blamed and a piece of the message. The name has to
    /// match a case in Break exactly: an unknown one changes nothing, and the test then finds no
    /// problem to check.
    /// </summary>
    public static TheoryData<string, string, string> Breakages => new()
    {
        { "chest type without a record", ChestConfigStorage.FileName, "field 'ConfigFromChestTypes': has no record for chest type Chest04" },
        { "loot without a positive weight", ChestConfigStorage.FileName, "field 'ConfigFromChestTypes[0].ChestConfig.CustomItemConfig.ItemsWeights': no entry has a positive SpawnPercent" },
        { "minimum above maximum", ChestConfigStorage.FileName, "field 'ConfigFromChestTypes[1].ChestConfig.CustomItemConfig.SpawnItemsMinNumber'" },
        { "weight above 100", ChestConfigStorage.FileName, "field 'ConfigFromChestTypes[2].ChestConfig.CustomItemConfig.ItemsWeights[0].SpawnPercent'" },
        { "a weapon the player may not own", ChestConfigStorage.FileName, "field 'ConfigFromChestTypes[0].ChestConfig.CustomItemConfig.ItemsWeights[3].Item': ItemKatana is a weapon" },
        { "spot type without a record", ItemPlaceholderConfigStorage.FileName, "field 'ConfigFromItemPlaceholderType': has no record for item-spot type ItemPlaceholder02" },
        { "spot money without a positive weight", ItemPlaceholderConfigStorage.FileName, "field 'ConfigFromItemPlaceholderType[0].ItemPlaceholderConfig.CustomMoneyConfig.ItemsWeights'" },
        { "health pack without an entry", ItemsFile.FileName, "field 'Items': has no entry for Health02" },
        { "health pack that heals nothing", ItemsFile.FileName, "field 'Items[1].HealthAmount'" },
        { "unknown field", ItemsFile.FileName, "field 'Items[0].Colour'" },
    };

    private void Break(string breakage)
    {
        switch (breakage)
        {
            case "chest type without a record":
                // Index 3 is the record for Chest04, the type named in the expected message.
                Edit(ChestConfigStorage.FileName, n => n["ConfigFromChestTypes"]!.AsArray().RemoveAt(3));
                break;
            case "loot without a positive weight":
                // The entries stay and only their weights become 0, so this tests the sum and not
                // an empty list.
                Edit(ChestConfigStorage.FileName, n => { foreach (var w in Loot(n, 0)["ItemsWeights"]!.AsArray()) w!["SpawnPercent"] = 0; });
                break;
            case "minimum above maximum":
                // Both bounds are set, so the pair is wrong whatever the shipped numbers are: 6 is
                // above 3. The problem is reported on the minimum.
                Edit(ChestConfigStorage.FileName, n => { Loot(n, 1)["SpawnItemsMinNumber"] = 6; Loot(n, 1)["SpawnItemsMaxNumber"] = 3; });
                break;
            case "weight above 100":
                Edit(ChestConfigStorage.FileName, n => Loot(n, 2)["ItemsWeights"]![0]!["SpawnPercent"] = 150);
                break;
            case "a weapon the player may not own":
                // The entry is appended after the three shipped ones, which is why the expected
                // path ends in ItemsWeights[3]. Its weight of 5 is valid, so only the weapon is at
                // fault.
                Edit(ChestConfigStorage.FileName, n => Loot(n, 0)["ItemsWeights"]!.AsArray().Add(new JsonObject { ["SpawnPercent"] = 5, ["Item"] = "ItemKatana" }));
                break;
            case "spot type without a record":
                Edit(ItemPlaceholderConfigStorage.FileName, n => n["ConfigFromItemPlaceholderType"]!.AsArray().RemoveAt(1));
                break;
            case "spot money without a positive weight":
                // Here the list is emptied instead of zeroed: having no entries also counts as
                // having no positive weight.
                Edit(ItemPlaceholderConfigStorage.FileName, n => n["ConfigFromItemPlaceholderType"]![0]!["ItemPlaceholderConfig"]!["CustomMoneyConfig"]!["ItemsWeights"] = new JsonArray());
                break;
            case "health pack without an entry":
                Edit(ItemsFile.FileName, n => n["Items"]!.AsArray().RemoveAt(2));
                break;
            case "health pack that heals nothing":
                // The entry stays, so the problem lies in its amount and not in a missing health
                // pack.
                Edit(ItemsFile.FileName, n => n["Items"]![1]!["HealthAmount"] = 0);
                break;
            case "unknown field":
                Edit(ItemsFile.FileName, n => n["Items"]![0]!["Colour"] = "#FFFFFF");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Each_broken_rule_is_reported_naming_the_file_and_the_field(string breakage, string file, string expected)
    {
        Break(breakage);
        var problems = ItemContent.Problems(Root, ShippedContent.Weapons.Weapons, ShippedContent.Effects.Mounts, out var content);
        // A single problem is enough to withhold the content altogether.
        Assert.Null(content);
        var problem = Assert.Single(problems);
        // The reported file may carry its folder, which differs on each run, so only the end is
        // compared.
        Assert.EndsWith(file, problem.File);
        Assert.Contains(expected, problem.Message);
    }

    [Fact]
    public void Problems_in_several_files_are_reported_together()
    {
        // One breakage in each file: checking must go on to the next file after a problem in the
        // one before.
        Break("chest type without a record");
        Break("spot type without a record");
        Break("health pack without an entry");
        var problems = ItemContent.Problems(Root, ShippedContent.Weapons.Weapons, ShippedContent.Effects.Mounts, out _);
        // The names are sorted before comparing, so the order of reporting does not matter, but
        // the expected names must be listed in sorted order.
        Assert.Equal([ChestConfigStorage.FileName, ItemPlaceholderConfigStorage.FileName, ItemsFile.FileName], problems.Select(p => Path.GetFileName(p.File)).Order());
        // The same folder given to Load throws instead of returning the problems.
        Assert.Throws<ContentProblemsException>(() => ItemContent.Load(Root, ShippedContent.Weapons, ShippedContent.Effects.Mounts));
    }

    [Fact]
    public void The_content_check_reports_the_item_files_problems_with_everything_else()
    {
        // The general check reads far more than the item files, so it needs a copy of the whole
        // content folder and not the three files above.
        using var root = Roomrise.Game.Tests.Content.ContentRoot.Copy();
        var path = Path.Combine(root.Path, "config", ChestConfigStorage.FileName);
        var chests = JsonNode.Parse(File.ReadAllText(path))!;
        chests["ConfigFromChestTypes"]!.AsArray().RemoveAt(3);
        File.WriteAllText(path, chests.ToJsonString());
        // Exactly one line means that the missing record is reported once and sets off no further
        // problems elsewhere.
        var problem = Assert.Single(ContentCheck.Run(root.Path));
        Assert.Contains(ChestConfigStorage.FileName, problem);
        Assert.Contains("has no record for chest type Chest04", problem);
    }

    private string Root => _folder.Path;

    public void Dispose() => _folder.Dispose();
}
