using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Game.Tests.Level;

namespace Roomrise.Game.Tests.Content;

public sealed class LevelDesignCheckTests
{
    private static readonly LevelDesignCheck.Expectations AnyLevel = new(1, 8, []);

    private static List<string> Problems(string[] floor, string[] elements, LevelDesignCheck.Expectations? expectations = null) =>
        [.. LevelDesignCheck.Find(LevelFixtures.Plan(floor, elements), "level", expectations ?? AnyLevel).Select(p => p.ToString())];

    [Fact]
    public void Two_rooms_joined_by_an_upward_doorway_pass()
    {
        Assert.Empty(Problems(["BB", "AA"], ["O.", "DP"]));
    }

    [Theory]
    // The doorway square's first raised wall (+z) faces nothing, while the next room is found on +x.
    [InlineData(new[] { "AAB" }, new[] { "PDO" }, "pixel (1, 0): the doorway opens the +z wall but leads to the room on +x")]
    // A doorway in the middle of a room raises no wall.
    [InlineData(new[] { "AAA", "AAA", "AAA" }, new[] { "...", ".D.", "P.." }, "pixel (1, 1): the doorway's square raises no wall")]
    // A doorway on an outer wall leads nowhere.
    [InlineData(new[] { "AA" }, new[] { "DP" }, "pixel (0, 0): the doorway leads to no other room")]
    public void Doorways_that_cannot_work_are_named(string[] floor, string[] elements, string expected)
    {
        Assert.Contains(Problems(floor, elements), p => p.Contains(expected));
    }

    [Fact]
    public void A_room_behind_no_doorway_cannot_be_reached()
    {
        var problems = Problems(["B", "A"], ["O", "P"]);
        Assert.Contains(problems, p => p.Contains("Room 1 cannot be reached"));
    }

    [Fact]
    public void A_doorway_inside_the_room_it_reveals_is_refused()
    {
        // Room 1 (B) holds the only doorway between A and B: it would open the wall into a room that is still hidden.
        var problems = Problems(["BB", "AA"], ["DO", ".P"]);
        Assert.Contains(problems, p => p.Contains("Room 1 cannot be reached"));
    }

    [Fact]
    public void Player_and_portal_counts_rooms_and_the_required_mix_are_checked()
    {
        var problems = Problems(["AA"], ["..", ".."], LevelDesignCheck.Expectations.FamilyLevel);
        Assert.Contains(problems, p => p.Contains("0 player starts"));
        Assert.Contains(problems, p => p.Contains("0 level portals"));
        Assert.Contains(problems, p => p.Contains("1 room; this kind of level has 4 to 8"));
        foreach (var what in new[] { "enemy", "chest", "item spot", "health pack", "bomb" }) Assert.Contains($"level: no {what}", problems);
    }

    [Fact]
    public void An_element_over_no_floor_is_named_at_its_pixel()
    {
        var problems = Problems(["A."], ["PH"]);
        Assert.Contains("level pixel (1, 0): Health01 stands on no floor square and will not be placed", problems);
    }
}
