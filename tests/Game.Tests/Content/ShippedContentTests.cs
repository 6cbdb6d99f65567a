/*
 * Tests the content shipped with the game: that the content check reports nothing, that the
 * families have the expected shape, and that the colour table has no repeats. The shipped content
 * is loaded once into a static field, which also supplies the level names for the theory. For each
 * of those levels the theory plans a layout from the template's images, builds the same template
 * in a headless scene, and compares the two as JSON reports.
 */
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Content;

public sealed class ShippedContentTests
{
    private static readonly LevelContent Content = LevelContent.Load(ContentRoot.Shipped);

    /// <summary>
    /// The names come from the loaded content, tutorial first, so a level added to a family is
    /// tested without a change here.
    /// </summary>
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
    public void Five_families_of_five_levels_and_a_boss_level_each_follow_the_tutorial()
    {
        Assert.Equal(["basement", "garden", "foundry", "docks", "vault"], Content.Levels.Families.Select(f => f.Name));
        Assert.All(Content.Levels.Families, f => Assert.Equal(6, f.Levels.Count));
        // The last level of each family is its boss level, and only it holds the family's own boss.
        foreach (var family in Content.Levels.Families)
        {
            var bossesByLevel = family.Levels.Select(name =>
            {
                var template = Content.LoadLevel(name);
                return LevelLayout.Plan(template.Floor, template.Elements, Content.ColorTable).Elements.Where(e => Element.IsBoss(e.Type)).Select(e => e.Type).ToList();
            }).ToList();
            // With six levels `^1` is index 5. Single fails on no boss as well as on two, so `own`
            // is one type; the five earlier levels may hold other bosses, but not this one.
            var own = Assert.Single(bossesByLevel[^1]);
            Assert.All(bossesByLevel.SkipLast(1), bosses => Assert.DoesNotContain(own, bosses));
        }
        // Several squad views may share a portal, so the distinct portal indices are counted: five
        // families need five.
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
        // A repeated colour makes the distinct count smaller than the row count, and the next line
        // does the same for types.
        Assert.Equal(rows.Count, rows.Select(r => r.Color).Distinct().Count());
        Assert.Equal(rows.Count, rows.Select(r => r.ObjectType).Distinct().Count());
    }
}
