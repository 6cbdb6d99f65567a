using System.Numerics;

namespace Roomrise.Autoplay;

/// <summary>
/// The bot's care around bombs. Standing by an idle bomb lights it, so a walk passes its squares only when there is
/// no other way, and a bot held up beside one steps away before the fuse catches. A burning fuse is run from, and
/// watched from outside its blast until it has gone off.
/// </summary>
public sealed class BombCaution
{
    /// <summary>How near an idle bomb counts as standing by it: the zone that lights it, plus the body's width.</summary>
    public const float BombZoneReach = 1.3f;

    /// <summary>Seconds the bot lets itself linger by an idle bomb before it steps away (lighting takes longer).</summary>
    public const float BombLingerSeconds = 1f;

    /// <summary>The blast's reach, with room to spare.</summary>
    public const float BlastDistance = 4.5f;

    private const float WatchDistance = 6f;

    private float _byBombSeconds;

    public void Forget() => _byBombSeconds = 0f;

    /// <summary>Marks the squares a walk should keep off: those from which standing lights a bomb, and a lit one's blast.</summary>
    public static void MarkHazards(VisibleWorld view, ISet<Cell> hazards)
    {
        hazards.Clear();
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Kind != ThingKind.Bomb || thing.IsSpent) continue;
            var reach = thing.IsLit ? 3 : 1;
            var centre = Cell.Of(thing.Position);
            for (var x = -reach; x <= reach; x++)
            {
                for (var z = -reach; z <= reach; z++) hazards.Add(new Cell(centre.X + x, centre.Z + z));
            }
        }
    }

    /// <summary>A burning fuse nearby: run out of the blast, or, already out of it, stand still until it has gone off.</summary>
    public Goal? WatchFuse(VisibleWorld view, FloorMap map)
    {
        for (var i = 0; i < view.Things.Count; i++)
        {
            var bomb = view.Things[i];
            if (bomb.Kind != ThingKind.Bomb || !bomb.IsLit) continue;
            var distance = Navigator.FlatDistance(bomb.Position, view.Self);
            if (distance > WatchDistance) continue;
            if (distance >= BlastDistance) return new Goal(GoalKind.Hold, 0, view.Self);
            if (map.NearestCellAway(view.Self, bomb.Position, BlastDistance) is { } safe) return new Goal(GoalKind.Flee, 0, safe.Centre);
        }
        return null;
    }

    /// <summary>
    /// Held up by an idle bomb for too long: the way to a square clear of it. <paramref name="dropGoal"/> tells that
    /// the errand that led there is to be let go (it cannot be run without lighting the bomb).
    /// </summary>
    public Goal? StepAway(VisibleWorld view, FloorMap map, Goal current, float deltaTime, out bool dropGoal)
    {
        dropGoal = false;
        Thing? near = null;
        for (var i = 0; i < view.Things.Count; i++)
        {
            var bomb = view.Things[i];
            if (bomb.Kind != ThingKind.Bomb || bomb.IsLit || bomb.IsSpent) continue;
            if (MathF.Abs(bomb.Position.X - view.Self.X) < BombZoneReach && MathF.Abs(bomb.Position.Z - view.Self.Z) < BombZoneReach) near = bomb;
        }
        if (near is not { } by)
        {
            _byBombSeconds = 0f;
            return null;
        }
        _byBombSeconds += deltaTime;
        var stepping = current.Kind == GoalKind.Flee;
        if (_byBombSeconds < BombLingerSeconds && !stepping) return null;
        dropGoal = !stepping && current.Id != 0;
        return map.NearestCellAway(view.Self, by.Position, BombZoneReach * 1.5f) is { } safe ? new Goal(GoalKind.Flee, 0, safe.Centre) : null;
    }
}
