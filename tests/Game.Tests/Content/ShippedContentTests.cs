using Roomrise.Content;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Content;

public sealed class ShippedContentTests
{
    private static readonly LevelContent Content = LevelContent.Load(ContentRoot.Shipped);

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string> { Content.Levels.Tutorial };
        foreach (var level in Content.Levels.Families.SelectMany(f => f.Levels)) data.Add(level);
        return data;
    }

    [Fact]
    public void The_content_check_finds_nothing_wrong_with_the_shipped_content()
    {
        Assert.Empty(ContentCheck.Run(ContentRoot.Shipped));
    }

    [Fact]
    public void Three_families_of_at_least_four_levels_each_follow_the_tutorial()
    {
        Assert.Equal(3, Content.Levels.Families.Count);
        Assert.All(Content.Levels.Families, f => Assert.True(f.Levels.Count >= 4, $"{f.Name} has {f.Levels.Count} levels"));
        Assert.Equal(Content.Levels.Families.Count, Content.SquadViews.Views.Select(v => v.PortalIndex).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Each_shipped_level_builds_exactly_what_its_images_say(string level)
    {
        var template = Content.LoadLevel(level);
        var expected = LevelReport.FromLayout(level, 0, LevelLayout.Plan(template.Floor, template.Elements, Content.ColorTable));
        using var scene = HeadlessLevelScene.Create(Content.CreateElementsData(), Content.SquadViews);

        var built = LevelReport.FromScene(level, 0, scene.BuildLevel(template));

        Assert.Equal(expected.ToJson(), built.ToJson());
        Assert.Single(built.VisibleRooms);
        Assert.Single(built.Exits);
    }

    [Fact]
    public void The_colour_table_gives_each_type_one_distinct_colour()
    {
        var rows = Content.ColorTable.ColorMapElements;
        Assert.Equal(rows.Count, rows.Select(r => r.Color).Distinct().Count());
        Assert.Equal(rows.Count, rows.Select(r => r.ObjectType).Distinct().Count());
    }
}
