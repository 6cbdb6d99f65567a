/*
 * Checks the content files behind the headquarters: payment steps, market tables and prices,
 * portal prices and room settings. Two tests question small configs built in code, and one
 * requires the shipped folder to load without problems. The rest change a file in a ContentCopy, a
 * temporary folder of otherwise good content, and look for a message naming the file and the
 * field. HeadquartersContent.Problems gathers those messages for the headquarters alone, while
 * ContentCheck.Run checks a content folder more widely.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Hq;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Hq;

public sealed class HeadquartersContentTests
{
    private static readonly BuyZoneConfig Steps = new() { WithdrawalSteps = [new(50, 5), new(200, 10)] };

    /// <summary>
    /// Limits are inclusive: 50 still takes the first row and 51 falls to the second. 201 is past
    /// the last limit and gives 0, a step that could never pay anything off.
    /// </summary>
    [Theory]
    [InlineData(100, 10)]
    [InlineData(50, 5)]
    [InlineData(51, 10)]
    [InlineData(1, 5)]
    [InlineData(200, 10)]
    [InlineData(201, 0)]
    public void The_step_comes_from_the_first_row_whose_limit_reaches_the_full_price(int price, int step) =>
        Assert.Equal(step, Steps.GetWithdrawalStep(price));

    [Fact]
    public void A_portal_without_a_price_row_costs_nothing_and_the_first_matching_row_wins()
    {
        // A missing row gives the same 0 as a free portal, so the lookup cannot reveal a forgotten
        // price. The content check has to report it, as the row 'portal 2 has no price' below
        // expects.
        var prices = new PortalPricesConfig { PortalsData = [new(1, 6), new(2, 15), new(1, 99)] };
        Assert.Equal((0, 6, 15, 0), (prices.GetPortalPrice(0), prices.GetPortalPrice(1), prices.GetPortalPrice(2), prices.GetPortalPrice(3)));
    }

    [Fact]
    public void The_shipped_headquarters_content_loads_clean_covers_every_price_and_ladder_and_prices_every_portal()
    {
        var content = HeadquartersContent.Load(ShippedContent.Root);
        var tables = content.LockedStorage.LockedItems;
        Assert.True(tables.Count >= 8);
        foreach (var table in tables)
        {
            var prices = content.MarketPricesStorage.GetItemData(table.Type);
            Assert.NotEmpty(prices.UpgradeLevels);
            // Upgrade prices are paid in steps too, so the table of steps has to reach the dearest
            // level and not just the opening price.
            Assert.All(prices.AllPrices(), p => Assert.True(content.BuyZoneConfig.GetWithdrawalStep(p) > 0, $"{table.Type}: {p} has no step"));
        }
        Assert.Equal(0, content.RoomConfig.TutorialFirstPortal);
        Assert.Empty(ContentCheck.Run(ShippedContent.Root));
    }

    /// <summary>
    /// The first two texts give the file to replace and its new content, and the other three must
    /// all appear in one message. Some rows break a rule inside one file, others a rule between
    /// files: steps up to 100 are valid alone but leave the price 140 of ItemPistol01 without a
    /// row.
    /// </summary>
    [Theory]
    [InlineData("buyzone.json", """{ "ProcessTime": 3, "WithdrawalSteps": [ { "LimitedPrice": 100, "Step": 10 } ] }""", "buyzone.json", "'ProcessTime'", "0.2 to 1.5")]
    [InlineData("buyzone.json", """{ "WithdrawalSteps": [ { "LimitedPrice": 100, "Step": 10 }, { "LimitedPrice": 90, "Step": 5 } ] }""", "buyzone.json", "'WithdrawalSteps[1].LimitedPrice'", "never used")]
    [InlineData("buyzone.json", """{ "WithdrawalSteps": [ { "LimitedPrice": 100, "Step": 10 } ] }""", "buyzone.json", "'WithdrawalSteps'", "no row covers the price 140 of ItemPistol01")]
    [InlineData("market-tables.json", """{ "LockedItems": [ { "Type": "ItemKnife01" }, { "Type": "ItemKnife01" } ] }""", "market-tables.json", "'LockedItems[1].Type'", "earlier table")]
    [InlineData("market-tables.json", """{ "LockedItems": [ { "Type": "ItemKnife01" }, { "Type": "ItemHarpoon" } ] }""", "market-tables.json", "'LockedItems[1].Type'", "no row in market-prices.json")]
    [InlineData("market-tables.json", """{ "LockedItems": [ { "Type": "ItemFists" } ] }""", "market-tables.json", "'LockedItems[0].Type'", "not a weapon item a table can sell")]
    [InlineData("market-prices.json", """{ "ItemsData": [ { "Type": "ItemKnife01", "OpenPrice": 30, "UpgradeLevels": [ { "Price": 1 }, { "Price": 1 }, { "Price": 1 }, { "Price": 1 }, { "Price": 1 } ] } ] }""", "market-prices.json", "'ItemsData[0].UpgradeLevels'", "values for 5 levels")]
    [InlineData("market-prices.json", """{ "ItemsData": [ { "Type": "ItemKnife01", "OpenPrice": 0 } ] }""", "market-prices.json", "'ItemsData[0].OpenPrice'", "at least 1")]
    [InlineData("portal-prices.json", """{ "PortalsData": [ { "ID": 1, "Price": 6 }, { "ID": 7, "Price": 1 } ] }""", "portal-prices.json", "'PortalsData[1].ID'", "no family")]
    [InlineData("portal-prices.json", """{ "PortalsData": [ { "ID": 1, "Price": 6 } ] }""", "portal-prices.json", "'PortalsData'", "portal 2 has no price")]
    [InlineData("hq-room.json", """{ "TutorialFirstPortal": 1 }""", "hq-room.json", "'TutorialFirstPortal'", "closed in a new game")]
    [InlineData("hq-room.json", """{ "FirstPortal": 0 }""", "hq-room.json", "FirstPortal", "")]
    public void Broken_headquarters_content_is_reported_naming_the_file_and_the_field(string file, string json, string inFile, string field, string reason)
    {
        using var root = new ContentCopy();
        // Only this file is replaced, so the rules that compare files still find good partners in
        // the rest of the copy.
        root.Write(file, json);

        var problems = HeadquartersContent.Problems(root.Path, out var content).Select(p => p.Message).ToList();

        Assert.Null(content);
        // Other messages may stand beside the expected one, since a single bad file can break
        // several rules.
        Assert.Contains(problems, p => p.Contains(inFile) && p.Contains(field) && p.Contains(reason));
    }

    [Fact]
    public void The_content_check_given_the_headquarters_files_reports_a_broken_one_by_its_file_and_field()
    {
        using var root = new ContentCopy();
        root.Write("portal-prices.json", """{ "PortalsData": [ { "ID": 1, "Price": 0 }, { "ID": 2, "Price": 15 } ] }""");

        var problems = ContentCheck.Run(root.Path, HeadquartersContent.ContentCheckFiles);

        // The copy holds no level images, which the check also reports; of the headquarters files only the broken one speaks.
        var problem = Assert.Single(problems, p => HeadquartersContent.FileNames.Any(p.Contains));
        Assert.Contains("portal-prices.json", problem);
        // The path counts rows from 0, so PortalsData[0] is the row with ID 1.
        Assert.Contains("'PortalsData[0].Price'", problem);
    }

    [Fact]
    public void A_melee_table_weaker_at_level_0_than_an_earlier_one_at_its_top_level_is_reported_as_a_step_down()
    {
        using var root = new ContentCopy();
        // The JSON parser rejects comments unless told to skip them, and the content file may hold
        // some. Editing the parsed file keeps the items that this test does not touch.
        var levels = JsonNode.Parse(root.Read("item-level-stats.json"), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!;
        // Replaces the values of one stat of one item, from level 0 upwards. Single throws when
        // the item or the stat is missing or listed twice, so a renamed one fails here instead of
        // leaving the ladder unchanged.
        void Ladder(string item, string stat, params double[] values) =>
            levels["Items"]!.AsArray().Single(i => (string?)i!["ItemType"] == item)!["ItemStats"]!.AsArray()
                .Single(s => (string?)s!["NameStat"] == stat)!["LevelValues"] = new JsonArray([.. values.Select(v => (JsonNode?)v)]);
        // A knife whose top level does 8.2 damage every 0.34 s, and the bat as first written: 11 damage every 0.9 s.
        Ladder("ItemKnife01", "DAMAGE", 6.0, 6.5, 7.1, 7.7, 8.2);
        // RATE is the time between blows, so falling values mean a faster weapon. The knife goes
        // from 6.0 / 0.45 = 13.3 damage a second to 8.2 / 0.34 = 24.1.
        Ladder("ItemKnife01", "RATE", 0.45, 0.42, 0.4, 0.37, 0.34);
        // At level 0 the bat does 11.0 / 0.9 = 12.2 damage a second, about half of the knife's
        // best, so a player who buys it after a fully upgraded knife gets weaker.
        Ladder("ItemBaseballBit", "DAMAGE", 11.0, 13.2, 15.4, 17.6, 19.8);
        Ladder("ItemBaseballBit", "RATE", 0.9, 0.9, 0.9, 0.9, 0.9);
        root.Write("item-level-stats.json", levels.ToJsonString());

        var problems = HeadquartersContent.Problems(root.Path, out _).Select(p => p.Message).ToList();

        // Exactly one problem is allowed, so the new ladders must not upset any other rule.
        var problem = Assert.Single(problems);
        Assert.Contains("item-level-stats.json", problem);
        // The item's index is left open because it depends on the order of the items in the copied
        // file.
        Assert.Matches(@"'Items\[\d+\]\.ItemStats\[0\]\.LevelValues\[0\]'", problem);
        Assert.Contains("ItemBaseballBit at level 0 does 12.2 damage a second, less than ItemKnife01 of an earlier table at its highest level (24.1)", problem);
    }

    /// <summary>A copy of the rule tests' content folder (<see cref="RuleContent"/>: its prices are the tests' own) whose files a test may replace.</summary>
    private sealed class ContentCopy : IDisposable
    {
        private readonly TempFolder _folder = new("hq");

        public ContentCopy()
        {
            var config = System.IO.Path.Combine(Path, "config");
            Directory.CreateDirectory(config);
            // Only files directly inside config are copied, not subfolders or anything beside it.
            foreach (var file in Directory.GetFiles(System.IO.Path.Combine(RuleContent.Root, "config"))) File.Copy(file, System.IO.Path.Combine(config, System.IO.Path.GetFileName(file)));
        }

        /// <summary>
        /// This property hides the System.IO class of the same name inside ContentCopy, which is
        /// why the calls to that class are written out in full.
        /// </summary>
        public string Path => _folder.Path;

        public string Read(string fileName) => File.ReadAllText(System.IO.Path.Combine(Path, "config", fileName));

        /// <summary>
        /// The whole file is replaced, so the text passed in must be complete and not just the
        /// changed field.
        /// </summary>
        public void Write(string fileName, string json) => File.WriteAllText(System.IO.Path.Combine(Path, "config", fileName), json);

        public void Dispose() => _folder.Dispose();
    }
}
