/*
 * Checks the enemy configuration at three levels: the lookup by type and family on small in-memory
 * data, the balance of the shipped files, and the messages for broken files. The last group writes
 * faulty JSON into a temporary content root and asks the matching Problems method what it finds.
 * That method returns a list of problems and hands out null instead of a configuration when the
 * content is bad.
 */
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Game.Tests.Content;
using Roomrise.Level;
using Roomrise.Testing;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Actors.Enemies;

public sealed class EnemyConfigLookupTests
{
    /// <summary>
    /// The three differ in Health alone, so the health a lookup returns tells which configuration
    /// was chosen.
    /// </summary>
    private static readonly EnemyBaseConfig A = new() { Health = 10f };
    private static readonly EnemyBaseConfig B = new() { Health = 20f };
    private static readonly EnemyBaseConfig C = new() { Health = 30f };

    /// <summary>
    /// EnemyKnife01 stands in both rows on purpose: a lookup that took the last match would return
    /// 30 instead of 10 or 20.
    /// </summary>
    private static readonly StorageEnemyConfigs Storage = new()
    {
        EnemyConfigData =
        [
            new EnemyConfigData { Types = [EnemyKnife01], Configs = [A, B] },
            new EnemyConfigData { Types = [EnemyPistol01, EnemyKnife01], Configs = [C] },
        ],
    };

    /// <summary>
    /// The family is held to the indexes the row has. Row one has two entries, so family 5 becomes
    /// index 1, and EnemyPistol01 has one entry, so family 2 becomes index 0.
    /// </summary>
    [Theory]
    [InlineData(EnemyKnife01, 0, 10f)]
    [InlineData(EnemyKnife01, 1, 20f)]
    [InlineData(EnemyKnife01, 5, 20f)]   // a family past the last configured one takes the last
    [InlineData(EnemyKnife01, -1, 10f)]  // below 0 takes the first
    [InlineData(EnemyPistol01, 2, 30f)]
    [InlineData(EnemyAxe, 1, 10f)]       // a type no row lists takes the first row's first configuration
    [InlineData(Boss01, 0, 10f)]
    public void The_first_row_that_lists_a_type_serves_it_by_family(Element.Type type, int family, float health) =>
        Assert.Equal(health, Storage.GetEnemyConfig(type, family).Health);

    [Fact]
    public void Statistics_without_a_configuration_to_fall_back_on_are_a_content_error()
    {
        var empty = new StorageEnemyConfigs { EnemyConfigData = [] };
        // With no rows there is no first configuration to fall back on, so the lookup throws and
        // names the file to mend.
        Assert.Contains("enemies.json", Assert.Throws<InvalidOperationException>(() => empty.GetEnemyConfig(EnemyAxe, 0)).Message);
    }

    [Fact]
    public void The_defaults_are_those_of_an_unconfigured_enemy()
    {
        var config = new EnemyBaseConfig();
        // The tuples are compared exactly, so changing a default has to be matched here.
        Assert.Equal((100f, 2.5f, 3f, 360f, 8f), (config.Health, config.ArgRadius, config.MoveSpeed, config.AngularSpeed, config.Acceleration));
    }
}

public sealed class ShippedEnemyContentTests
{
    private static readonly StorageEnemyConfigs Shipped = StorageEnemyConfigs.Load(ContentRoot.Shipped);

    [Fact]
    public void The_shipped_enemy_files_have_no_problem()
    {
        Assert.Empty(StorageEnemyConfigs.Problems(ContentRoot.Shipped, out _));
        Assert.Empty(EnemyLooksConfig.Problems(ContentRoot.Shipped, out _));
        Assert.Empty(EnemyGroupsConfig.Problems(ContentRoot.Shipped, out _));
    }

    [Fact]
    public void Every_enemy_type_has_statistics_for_every_family_and_each_family_is_tougher_than_the_one_before()
    {
        // The number of families comes from the levels file, so adding a family there requires
        // another configuration in the row of each enemy type.
        var families = ConfigLoader.Load<LevelsConfig>(LevelContent.ConfigPath(ContentRoot.Shipped, LevelContent.ConfigFiles.Levels)).Families.Count;
        Assert.True(families >= 2);
        foreach (var type in StorageEnemyConfigs.EnemyTypes)
        {
            // Takes the first row that lists the type, as GetEnemyConfig does, so the numbers
            // checked are those the lookup serves.
            var row = Shipped.EnemyConfigData.First(r => r.Types.Contains(type));
            Assert.Equal(families, row.Configs.Count);
            for (var f = 1; f < families; f++)
            {
                // Health has to rise strictly from family to family, while speed may stay level
                // but not drop.
                Assert.True(row.Configs[f].Health > row.Configs[f - 1].Health, $"{type}: family {f}");
                Assert.True(row.Configs[f].MoveSpeed >= row.Configs[f - 1].MoveSpeed, $"{type}: family {f}");
            }
        }
    }

    [Fact]
    public void Every_boss_outlasts_and_outgrows_every_other_enemy_of_each_family()
    {
        var looks = EnemyLooksConfig.Load(ContentRoot.Shipped);
        var families = ConfigLoader.Load<LevelsConfig>(LevelContent.ConfigPath(ContentRoot.Shipped, LevelContent.ConfigFiles.Levels)).Families.Count;
        var bosses = StorageEnemyConfigs.EnemyTypes.Where(Element.IsBoss).ToList();
        Assert.Equal(5, bosses.Count);
        foreach (var boss in bosses)
        {
            // Bosses are compared with the ordinary types and not with one another. The health
            // test is strict: against an enemy of 100, a boss needs more than 300 in the same
            // family.
            foreach (var type in StorageEnemyConfigs.EnemyTypes.Where(t => !Element.IsBoss(t)))
            {
                for (var family = 0; family < families; family++)
                    Assert.True(Shipped.GetEnemyConfig(boss, family).Health > 3f * Shipped.GetEnemyConfig(type, family).Health, $"{boss} against {type} in family {family}");
                // Scale belongs to the look and does not vary by family, so one check for each
                // pair is enough.
                Assert.True(looks.LookOf(boss).Scale > looks.LookOf(type).Scale, $"{boss} against {type}");
            }
        }
    }
}

public sealed class EnemyContentProblemTests : IDisposable
{
    private readonly TempFolder _folder = new("enemies");

    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees a file written by another. The
    /// config folder must exist before the copy, since File.Copy creates no folders. The levels
    /// file is needed because statistics are checked against its number of families.
    /// </summary>
    public EnemyContentProblemTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "config"));
        File.Copy(LevelContent.ConfigPath(ContentRoot.Shipped, LevelContent.ConfigFiles.Levels), LevelContent.ConfigPath(Root, LevelContent.ConfigFiles.Levels));
    }

    private string Root => _folder.Path;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A configuration with valid values, so that rows using it fail for what surrounds it.
    /// </summary>
    private const string Config = """{ "Health": 10, "ArgRadius": 2, "MoveSpeed": 3, "AngularSpeed": 360, "Acceleration": 8 }""";

    /// <summary>
    /// Pairs a broken file with part of the message it must cause. One file may cause several
    /// messages: the row with a single EnemyAxe configuration appears twice, once for its family
    /// count and once for the missing Boss01. The text "lists 5 families" follows the shipped
    /// levels file and changes with it. In the strings opened with two dollar signs, double braces
    /// insert Config and single ones stay JSON.
    /// </summary>
    public static TheoryData<string, string> BadStatistics => new()
    {
        { """{ "EnemyConfigData": [] }""", "field 'EnemyConfigData': needs at least one row" },
        { $$"""{ "EnemyConfigData": [ { "Types": [], "Configs": [{{Config}}] } ] }""", "field 'EnemyConfigData[0].Types': lists no enemy type" },
        { """{ "EnemyConfigData": [ { "Types": ["EnemyAxe"], "Configs": [] } ] }""", "field 'EnemyConfigData[0].Configs': needs a configuration" },
        { $$"""{ "EnemyConfigData": [ { "Types": ["ItemAxe"], "Configs": [{{Config}}] } ] }""", "field 'EnemyConfigData[0].Types[0]': ItemAxe is not an enemy type" },
        { $$"""{ "EnemyConfigData": [ { "Types": ["EnemyAxe"], "Configs": [{{Config}}] }, { "Types": ["EnemyAxe"], "Configs": [{{Config}}] } ] }""",
            "field 'EnemyConfigData[1].Types[0]': EnemyAxe is already served by EnemyConfigData[0]" },
        { $$"""{ "EnemyConfigData": [ { "Types": ["EnemyAxe"], "Configs": [{{Config}}] } ] }""", "field 'EnemyConfigData[0].Configs': has 1 configurations but levels.json lists 5 families" },
        { """{ "EnemyConfigData": [ { "Types": ["EnemyAxe"], "Configs": [{ "Health": 0 }] } ] }""", "field 'EnemyConfigData[0].Configs[0].Health': must be a number above 0" },
        { """{ "EnemyConfigData": [ { "Types": ["EnemyAxe"], "Configs": [{ "MoveSpeed": -1 }] } ] }""", "field 'EnemyConfigData[0].Configs[0].MoveSpeed': must be a number above 0" },
        { """{ "EnemyConfigData": [ { "Types": ["EnemyAxe"], "Configs": [{ "Health": 50 }, { "Health": 40 }, { "Health": 60 }] } ] }""",
            "field 'EnemyConfigData[0].Configs[1].Health': 40 is below the previous family's 50" },
        { $$"""{ "EnemyConfigData": [ { "Types": ["EnemyAxe"], "Configs": [{{Config}}] } ] }""", "field 'EnemyConfigData': no row lists Boss01" },
        { """{ "EnemyConfigData": [ { "Types": ["EnemyAxe"], "Configs": [{ "Healthh": 1 }] } ] }""", "EnemyConfigData[0].Configs[0].Healthh" },
    };

    [Theory]
    [MemberData(nameof(BadStatistics))]
    public void Bad_statistics_are_reported_with_the_file_and_the_field(string json, string expected)
    {
        File.WriteAllText(LevelContent.ConfigPath(Root, StorageEnemyConfigs.FileName), json);

        var problems = StorageEnemyConfigs.Problems(Root, out var configs);

        Assert.Null(configs);
        // One and the same problem has to name both the file and the field; further problems in
        // the list do no harm.
        Assert.Contains(problems, p => p.Message.Contains(StorageEnemyConfigs.FileName) && p.Message.Contains(expected));
        // Load must refuse what Problems reports. ThrowsAny also accepts derived exceptions, so
        // the exact type is left open.
        Assert.ThrowsAny<Exception>(() => StorageEnemyConfigs.Load(Root));
    }

    /// <summary>
    /// The expected scale message stops before the limits, so these can be tuned without touching
    /// the test. A type listed twice is reported at its second place, with the name of the look
    /// that already has it.
    /// </summary>
    [Theory]
    [InlineData("""{ "Looks": [ { "Name": "Giant", "Types": ["EnemyAxe"], "Scale": 9 } ] }""", "field 'Looks[0].Scale': must be between")]
    [InlineData("""{ "Looks": [ { "Name": "A", "Types": ["EnemyAxe"] }, { "Name": "B", "Types": ["EnemyAxe"] } ] }""", "field 'Looks[1].Types[0]': EnemyAxe already looks like A")]
    [InlineData("""{ "Looks": [ { "Name": "A", "Types": ["EnemyAxe"] } ] }""", "no look lists Boss01")]
    [InlineData("""{ "Looks": [ { "Name": "A", "Types": ["EnemyAxe"], "Shirt": "red" } ] }""", "Looks[0].Shirt")]
    public void Bad_looks_are_reported_with_the_file_and_the_field(string json, string expected)
    {
        File.WriteAllText(LevelContent.ConfigPath(Root, EnemyLooksConfig.FileName), json);
        var problems = EnemyLooksConfig.Problems(Root, out var looks);
        Assert.Null(looks);
        Assert.Contains(problems, p => p.Message.Contains(EnemyLooksConfig.FileName) && p.Message.Contains(expected));
    }

    /// <summary>
    /// Covers an empty group, a member that is no enemy, a marker that is no group, and a group
    /// marker left without an entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "Groups": [ { "GroupType": "EnemyGroup01", "EnemyTypes": [] } ] }""", "field 'Groups[0].EnemyTypes': lists no enemy")]
    [InlineData("""{ "Groups": [ { "GroupType": "EnemyGroup01", "EnemyTypes": ["Health01"] } ] }""", "field 'Groups[0].EnemyTypes[0]': Health01 is not an enemy type")]
    [InlineData("""{ "Groups": [ { "GroupType": "Chest01", "EnemyTypes": ["EnemyAxe"] } ] }""", "field 'Groups[0].GroupType': Chest01 is not a group marker")]
    [InlineData("""{ "Groups": [] }""", "has no group for EnemyGroup01")]
    public void Bad_groups_are_reported_with_the_file_and_the_field(string json, string expected)
    {
        File.WriteAllText(LevelContent.ConfigPath(Root, EnemyGroupsConfig.FileName), json);
        var problems = EnemyGroupsConfig.Problems(Root, out var groups);
        Assert.Null(groups);
        Assert.Contains(problems, p => p.Message.Contains(EnemyGroupsConfig.FileName) && p.Message.Contains(expected));
    }
}
