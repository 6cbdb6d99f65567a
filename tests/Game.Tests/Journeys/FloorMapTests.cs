using System.Numerics;
using Roomrise.Autoplay;

namespace Roomrise.Game.Tests.Journeys;

public sealed class FloorMapTests
{
    // Room A (z 0 and 1) and room B (z 2 and 3), joined by one doorway: square (1, 1) opens towards +z onto (1, 2).
    private static readonly string[] TwoRooms =
    [
        "BBBB",
        "BBBB",
        "A+AA",
        "AAAA",
    ];

    private static readonly Cell DoorwayA = new(1, 1);
    private static readonly Cell DoorwayB = new(1, 2);

    [Theory]
    // Within a room the walk is straight or diagonal.
    [InlineData(0, 0, 3, 0, 3, false)]
    [InlineData(0, 0, 3, 1, 3, false)]
    // Into the other room only through the doorway.
    [InlineData(3, 1, 3, 3, 5, true)]
    [InlineData(0, 0, 0, 3, 3, true)]
    public void Walks_stay_in_rooms_and_cross_only_at_the_doorway(int fromX, int fromZ, int toX, int toZ, int steps, bool crosses)
    {
        var map = MapSketch.Parse(TwoRooms);
        var path = new List<Cell>();

        Assert.True(new PathFinder().FindPath(map, new Cell(fromX, fromZ), new Cell(toX, toZ), path));

        Assert.Equal(steps, path.Count);
        Assert.Equal(new Cell(toX, toZ), path[^1]);
        var walk = path.Prepend(new Cell(fromX, fromZ)).ToList();
        var roomChanges = walk.Zip(walk.Skip(1)).Where(p => p.First.Z <= 1 != p.Second.Z <= 1).ToList();
        Assert.Equal(crosses ? [(DoorwayA, DoorwayB)] : [], roomChanges);
    }

    [Fact]
    public void The_walk_into_a_room_never_seen_ends_on_the_unseen_square_behind_the_doorway()
    {
        var map = MapSketch.Parse(TwoRooms).Without(TwoRooms, 'B');
        var path = new List<Cell>();
        var finder = new PathFinder();

        Assert.True(finder.FindPath(map, new Cell(3, 0), DoorwayB, path));
        Assert.Equal([new Cell(2, 1), DoorwayA, DoorwayB], path);
        // Anywhere else in the unseen room is no goal: nothing is known of it yet.
        Assert.False(finder.FindPath(map, new Cell(3, 0), new Cell(2, 2), path));
        Assert.True(map.LeadsIntoUnknown(DoorwayA, 0));
        Assert.False(map.LeadsIntoUnknown(new Cell(2, 1), 0));
    }

    [Fact]
    public void A_walk_goes_round_a_hazard_when_there_is_room_and_through_it_when_there_is_not()
    {
        var map = MapSketch.Parse("AAAAA", "AAAAA", "AAAAA");
        var finder = new PathFinder();
        finder.Hazards.Add(new Cell(2, 1));
        var path = new List<Cell>();

        Assert.True(finder.FindPath(map, new Cell(0, 1), new Cell(4, 1), path));
        Assert.DoesNotContain(new Cell(2, 1), path);

        var corridor = MapSketch.Parse("AAAAA");
        finder.Hazards.Clear();
        finder.Hazards.Add(new Cell(2, 0));
        Assert.True(finder.FindPath(corridor, new Cell(0, 0), new Cell(4, 0), path));
        Assert.Contains(new Cell(2, 0), path);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 3.5f, 1.5f, true)]
    // Through the wall between the rooms.
    [InlineData(2.5f, 1.5f, 2.5f, 3.5f, false)]
    // Through the doorway, straight.
    [InlineData(1.5f, 1.5f, 1.5f, 3.5f, true)]
    // Through the doorway at a slant that clips its jamb.
    [InlineData(0.5f, 0.5f, 3.5f, 3.5f, false)]
    public void Straight_lines_are_clear_only_when_a_body_fits_along_them(float ax, float az, float bx, float bz, bool clear)
    {
        var map = MapSketch.Parse(TwoRooms);
        Assert.Equal(clear, map.IsClearLine(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz), Navigator.BodyRadius));
    }
}
