/*
 * Judges a planned level layout and returns the broken design rules as a list, empty when the
 * level passes. Find checks counts, required elements and each doorway first, then calls
 * CheckReachability, which treats rooms as nodes and doorways as one-way links. Reach does the
 * walking, once for the whole level and again for single doorways with one room closed off.
 */
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>
/// The rules a shipped level keeps beyond being buildable: one player start and one portal, doorways that open the wall
/// facing the room they lead to, every room reachable from the start through doorways, and the mix of rooms and
/// elements its kind of level promises.
/// </summary>
public static class LevelDesignCheck
{
    /// <summary>What a kind of level must hold.</summary>
    public sealed record Expectations(int MinRooms, int MaxRooms, IReadOnlyList<(string What, Func<Element.Type, bool> Is)> Required)
    {
        /// <summary>
        /// Both room bounds are inclusive, and one element matching each required kind is enough.
        /// </summary>
        public static readonly Expectations Tutorial = new(2, 3,
        [
            ("enemy", IsEnemy),
            ("chest", IsChest),
        ]);

        public static readonly Expectations FamilyLevel = new(4, 8,
        [
            ("enemy", IsEnemy),
            ("chest", IsChest),
            ("item spot", t => t is Element.Type.ItemPlaceholder01 or Element.Type.ItemPlaceholder02),
            ("health pack", t => t is Element.Type.Health01 or Element.Type.Health02),
            ("bomb", t => t == Element.Type.Bomb01),
        ]);
    }

    public static List<LevelProblem> Find(LevelLayout layout, string file, Expectations expectations)
    {
        var problems = new List<LevelProblem>();
        // Null coordinates mark a problem of the whole level rather than of one square.
        void Add(int? x, int? y, string reason) => problems.Add(new LevelProblem(file, x, y, reason));

        foreach (var e in layout.ElementsOverNoFloor) Add(e.X, e.Y, $"{e.Type} stands on no floor square and will not be placed");

        var players = layout.Elements.Where(e => e.Type == Element.Type.Player).ToList();
        if (players.Count != 1) Add(null, null, $"{Counted.Of(players.Count, "player start")}; a level has exactly one");
        var portals = layout.Elements.Where(e => e.Type == Element.Type.LevelPortal).ToList();
        if (portals.Count != 1) Add(null, null, $"{Counted.Of(portals.Count, "level portal")}; a level has exactly one");

        if (layout.Rooms.Count < expectations.MinRooms || layout.Rooms.Count > expectations.MaxRooms)
            Add(null, null, $"{Counted.Of(layout.Rooms.Count, "room")}; this kind of level has {expectations.MinRooms} to {expectations.MaxRooms}");
        foreach (var (what, isIt) in expectations.Required)
        {
            if (!layout.Elements.Any(e => isIt(e.Type))) Add(null, null, $"no {what}");
        }

        foreach (var d in layout.Doorways)
        {
            // The order of these cases matters: the last one reads both sides' values, which the
            // earlier cases have to rule out as null first. A doorway gets at most one of the
            // three problems.
            if (d.WallSide is null) Add(d.X, d.Y, "the doorway's square raises no wall: the doorway belongs to no room");
            else if (d.NextRoomKey is null) Add(d.X, d.Y, "the doorway leads to no other room");
            else if (d.NextRoomSide != d.WallSide)
                Add(d.X, d.Y, $"the doorway opens the {LevelLayout.SideName(d.WallSide.Value)} wall but leads to the room on {LevelLayout.SideName(d.NextRoomSide!.Value)}");
        }

        // The walk needs one definite starting room, so it is skipped when the start is missing,
        // repeated or in no room.
        if (players.Count == 1 && players[0].RoomKey is { } start) CheckReachability(layout, start, Add);
        return problems;
    }

    /// <summary>
    /// "and" binds tighter than "or", so this is the range, or the group marker, or a boss. The
    /// range compares enum values, so a member placed between its ends counts as an enemy.
    /// </summary>
    public static bool IsEnemy(Element.Type t) => t is >= Element.Type.EnemyBase and <= Element.Type.EnemyQuadRocketLauncher or Element.Type.EnemyGroup01 || Element.IsBoss(t);

    public static bool IsChest(Element.Type t) => t is >= Element.Type.Chest01 and <= Element.Type.Chest03 or Element.Type.Chest04 or Element.Type.Chest05;

    private static void CheckReachability(LevelLayout layout, int start, Action<int?, int?, string> add)
    {
        // Only doorways that open towards their next room count as links. The filter also
        // guarantees the non-null room keys that the code below relies on.
        var doorways = layout.Doorways.Where(d => d.RoomKey is not null && d.NextRoomKey is not null && d.NextRoomSide == d.WallSide).ToList();
        // -1 closes no room, which holds as long as no room has that key.
        var reached = Reach(start, doorways, blocked: -1);
        foreach (var room in layout.Rooms)
        {
            if (!reached.Contains(room.Key)) add(room.Squares[0].X, room.Squares[0].Y, $"{room.Name} cannot be reached from the start through doorways");
        }
        // A doorway only shows its next room if the player gets to it first: its own room must be reachable without it.
        foreach (var d in doorways)
        {
            // The start room is reached without any doorway, so its own doorways need no test.
            if (d.RoomKey == start) continue;
            // Example: the start is room 0, room 0 leads to 1 and 1 leads to 2, and a doorway in 2
            // leads back to 1. With room 1 closed the walk reaches only 0, so room 2 is missing
            // and that doorway is reported.
            if (!Reach(start, doorways, blocked: d.NextRoomKey!.Value).Contains(d.RoomKey!.Value))
                add(d.X, d.Y, $"the doorway stands in Room {d.RoomKey}, which the player only reaches through Room {d.NextRoomKey}, the room it would reveal");
        }
    }

    /// <summary>
    /// Breadth-first walk from RoomKey to NextRoomKey, never the other way, and never into the
    /// blocked room. The start is always in the result, even when it is the blocked room.
    /// </summary>
    private static HashSet<int> Reach(int start, List<DoorwayPlan> doorways, int blocked)
    {
        var reached = new HashSet<int> { start };
        var queue = new Queue<int>([start]);
        while (queue.Count > 0)
        {
            var room = queue.Dequeue();
            foreach (var d in doorways)
            {
                if (d.RoomKey != room || d.NextRoomKey == blocked) continue;
                // Add is true only on the first visit, so each room is queued once and loops of
                // doorways end.
                if (reached.Add(d.NextRoomKey!.Value)) queue.Enqueue(d.NextRoomKey.Value);
            }
        }
        return reached;
    }
}
