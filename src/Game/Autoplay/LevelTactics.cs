using System.Numerics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Autoplay;

/// <summary>
/// How the bot plays a level, from what it sees and the map it remembers: get away from a burning fuse, go at the
/// nearest enemy (the character strikes by itself once in reach), take what lies on the floor, stand by closed chests
/// until they open, step through every doorway into rooms not yet seen, and leave through the portal once it is open.
/// Idle bombs are walked round, never stood by. A goal it cannot reach, or that does not give way, is given up for the
/// rest of the level.
/// </summary>
public sealed class LevelTactics
{
    /// <summary>How close the bot walks to an enemy before it lets the character strike.</summary>
    public const float FightDistance = 0.9f;

    /// <summary>Seconds in a level after which the bot leaves by an open portal with rooms and loot left behind.</summary>
    public const float LeaveAfterSeconds = 150f;

    private const float ChestStandDistance = 0.85f;
    private const float ChestPatienceSeconds = 8f;
    private const float BombFleeDistance = 4.5f;
    private const float StuckGiveUpSeconds = 4f;
    private const float DoorwayPatienceSeconds = 2.5f;
    private const float HurtBelow = 0.7f;

    private readonly FloorMap _map = new();
    private readonly Navigator _navigator;
    private readonly HashSet<int> _givenUp = [];
    private readonly HashSet<int> _knownWeapons = [];
    private Goal _goal;
    private float _goalSeconds;
    private float _levelSeconds;
    private float _sinceWeaponTaken = float.MaxValue;

    public LevelTactics(GameRandom random) => _navigator = new Navigator(random);

    public FloorMap Map => _map;

    /// <summary>What the bot is after now (for tests and the curious).</summary>
    public Goal CurrentGoal => _goal;

    /// <param name="deltaTime">Game seconds since the last decision.</param>
    public BotIntent Decide(VisibleWorld view, float deltaTime)
    {
        if (view.LevelChanged) StartLevel();
        foreach (var (cell, walls) in view.NewFloor) _map.AddFloor(cell, walls);
        _levelSeconds += deltaTime;
        _sinceWeaponTaken += deltaTime;
        NoteDroppedWeapons(view);
        MarkHazards(view);

        var goal = ChooseGoal(view);
        if (goal.Kind != _goal.Kind || goal.Id != _goal.Id) _goalSeconds = 0f;
        _goal = goal;
        _goalSeconds += deltaTime;
        return Act(view, deltaTime);
    }

    private void StartLevel()
    {
        _map.Clear();
        _navigator.Forget();
        _givenUp.Clear();
        _knownWeapons.Clear();
        _goal = default;
        _goalSeconds = 0f;
        _levelSeconds = 0f;
        _sinceWeaponTaken = float.MaxValue;
    }

    private BotIntent Act(VisibleWorld view, float deltaTime)
    {
        var self = view.Self;
        switch (_goal.Kind)
        {
            case GoalKind.None:
                _navigator.Rest(self);
                return BotIntent.Idle;
            case GoalKind.Fight when Navigator.FlatDistance(self, _goal.Focus) <= FightDistance:
            case GoalKind.OpenChest when Navigator.FlatDistance(self, _goal.Focus) <= ChestStandDistance:
                // In reach: stand and let the character strike, or let the chest's bar fill.
                _navigator.Rest(self);
                return BotIntent.Idle;
        }
        var stick = _navigator.Steer(_map, self, _goal.Point, deltaTime);
        if (!_navigator.HasWay || _navigator.SecondsWithoutHeadway > StuckGiveUpSeconds) GiveUp();
        if (_goal.Kind == GoalKind.Take && _goal.IsWeapon && Navigator.FlatDistance(self, _goal.Point) < 0.5f) _sinceWeaponTaken = 0f;
        return new BotIntent(stick);
    }

    private void GiveUp()
    {
        if (_goal.Id != 0) _givenUp.Add(_goal.Id);
        _navigator.Forget();
    }

    private Goal ChooseGoal(VisibleWorld view)
    {
        var self = view.Self;
        if (FleeFromFuse(view) is { } flee) return flee;
        if (Nearest(view, ThingKind.Enemy, static _ => true) is { } enemy) return new Goal(GoalKind.Fight, enemy.Id, enemy.Position) { Focus = enemy.Position };

        var leaving = _levelSeconds > LeaveAfterSeconds && OpenPortal(view) is not null;
        if (!leaving)
        {
            var hurt = view.Health >= 0f && view.Health < HurtBelow;
            if (NearestItem(view, hurt) is { } item) return new Goal(GoalKind.Take, item.Id, item.Position) { IsWeapon = item.Kind == ThingKind.Weapon };
            if (Nearest(view, ThingKind.Chest, static t => !t.IsOpen) is { } chest)
            {
                if (_goal.Kind == GoalKind.OpenChest && _goal.Id == chest.Id && _goalSeconds > ChestPatienceSeconds) _givenUp.Add(chest.Id);
                else return new Goal(GoalKind.OpenChest, chest.Id, ChestStandPoint(self, chest.Position)) { Focus = chest.Position };
            }
            if (NearestDoorwayOnward(view) is { } way) return way;
        }
        if (OpenPortal(view) is { } portal) return new Goal(GoalKind.Leave, portal.Id, portal.Position);
        // Nothing left to do but wait for the portal: stand by it (an enemy still chasing will come).
        if (Nearest(view, ThingKind.Portal, static _ => true) is { } closed)
            return new Goal(GoalKind.Wait, 0, closed.Position + new Vector3(0f, 0f, -1.2f));
        return default;
    }

    private Goal? FleeFromFuse(VisibleWorld view)
    {
        foreach (var bomb in view.Things)
        {
            if (bomb.Kind != ThingKind.Bomb || !bomb.IsLit || Navigator.FlatDistance(bomb.Position, view.Self) > BombFleeDistance) continue;
            // The nearest remembered square out of the blast.
            var best = default(Cell?);
            var bestDistance = float.MaxValue;
            foreach (var cell in _map.Cells)
            {
                if (Navigator.FlatDistance(cell.Centre, bomb.Position) < BombFleeDistance) continue;
                var d = Navigator.FlatDistance(cell.Centre, view.Self);
                if (d < bestDistance || (d == bestDistance && Before(cell, best!.Value)))
                {
                    bestDistance = d;
                    best = cell;
                }
            }
            if (best is { } safe) return new Goal(GoalKind.Flee, 0, safe.Centre);
        }
        return null;
    }

    private static bool Before(Cell a, Cell b) => a.X < b.X || (a.X == b.X && a.Z < b.Z);

    private void MarkHazards(VisibleWorld view)
    {
        var hazards = _navigator.PathFinder.Hazards;
        hazards.Clear();
        foreach (var thing in view.Things)
        {
            if (thing.Kind != ThingKind.Bomb || thing.IsSpent) continue;
            // The squares from which standing would light it, and a lit one's blast.
            var reach = thing.IsLit ? 3 : 1;
            var centre = Cell.Of(thing.Position);
            for (var x = -reach; x <= reach; x++)
            {
                for (var z = -reach; z <= reach; z++) hazards.Add(new Cell(centre.X + x, centre.Z + z));
            }
        }
    }

    private void NoteDroppedWeapons(VisibleWorld view)
    {
        foreach (var thing in view.Things)
        {
            if (thing.Kind != ThingKind.Weapon || !_knownWeapons.Add(thing.Id)) continue;
            // A weapon that shows up at the bot's feet just after it took one is the one it put down: leave it.
            if (_sinceWeaponTaken < 2f && Navigator.FlatDistance(thing.Position, view.Self) < 3f) _givenUp.Add(thing.Id);
        }
    }

    private Thing? NearestItem(VisibleWorld view, bool hurt)
    {
        Thing? best = null;
        var bestDistance = float.MaxValue;
        foreach (var thing in view.Things)
        {
            var wanted = thing.Kind switch
            {
                ThingKind.Money or ThingKind.Ammo or ThingKind.Weapon => true,
                // At full health a pack is refused and stays where it lies.
                ThingKind.HealthPack => hurt,
                _ => false,
            };
            if (!wanted || _givenUp.Contains(thing.Id) || !IsOnKnownFloor(thing.Position)) continue;
            var d = Navigator.FlatDistance(thing.Position, view.Self);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = thing;
            }
        }
        return best;
    }

    private Thing? Nearest(VisibleWorld view, ThingKind kind, Func<Thing, bool> accept)
    {
        Thing? best = null;
        var bestDistance = float.MaxValue;
        foreach (var thing in view.Things)
        {
            if (thing.Kind != kind || _givenUp.Contains(thing.Id) || !accept(thing)) continue;
            var d = Navigator.FlatDistance(thing.Position, view.Self);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = thing;
            }
        }
        return best;
    }

    private static Thing? OpenPortal(VisibleWorld view)
    {
        foreach (var thing in view.Things)
        {
            if (thing.Kind == ThingKind.Portal && thing.IsOpen) return thing;
        }
        return null;
    }

    private Goal? NearestDoorwayOnward(VisibleWorld view)
    {
        Goal? best = null;
        var bestDistance = float.MaxValue;
        foreach (var thing in view.Things)
        {
            if (thing.Kind != ThingKind.Doorway || _givenUp.Contains(thing.Id)) continue;
            if (UnseenBeyond(thing) is not { } beyond) continue;
            if (_goal.Kind == GoalKind.Explore && _goal.Id == thing.Id && _goalSeconds > DoorwayPatienceSeconds
                && Navigator.FlatDistance(view.Self, beyond.Centre) < 0.6f)
            {
                // Stood in the doorway and nothing rose: it leads nowhere.
                _givenUp.Add(thing.Id);
                continue;
            }
            var d = Navigator.FlatDistance(thing.Position, view.Self);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new Goal(GoalKind.Explore, thing.Id, beyond.Centre);
            }
        }
        return best;
    }

    /// <summary>The unseen square a doorway opens onto, when one side of it is known floor and the other is not.</summary>
    private Cell? UnseenBeyond(Thing doorway)
    {
        var across = doorway.AcrossX ? new Vector3(0.5f, 0f, 0f) : new Vector3(0f, 0f, 0.5f);
        var a = Cell.Of(doorway.Position - across);
        var b = Cell.Of(doorway.Position + across);
        var sideAB = a.SideOf(b);
        if (sideAB < 0) return null;
        if (_map.IsFloor(a) && !_map.IsFloor(b) && _map.CanStep(a, sideAB)) return b;
        if (_map.IsFloor(b) && !_map.IsFloor(a) && _map.CanStep(b, Cell.Opposite(sideAB))) return a;
        return null;
    }

    private bool IsOnKnownFloor(Vector3 position) => _map.IsFloor(Cell.Of(position));

    // Beside the chest on the bot's side, inside the zone where standing opens it.
    private static Vector3 ChestStandPoint(Vector3 self, Vector3 chest)
    {
        var away = new Vector2(self.X - chest.X, self.Z - chest.Z);
        var length = away.Length();
        var direction = length < 1e-3f ? new Vector2(0f, -1f) : away / length;
        return chest + new Vector3(direction.X, 0f, direction.Y) * (ChestStandDistance * 0.7f);
    }

    public enum GoalKind
    {
        None,
        Flee,
        Fight,
        Take,
        OpenChest,
        Explore,
        Leave,
        Wait,
    }

    /// <summary>Something the bot walks to: a kind of errand, the thing it is about (0 for none) and the point to reach.</summary>
    public readonly record struct Goal(GoalKind Kind, int Id, Vector3 Point)
    {
        public bool IsWeapon { get; init; }

        /// <summary>The thing itself, where the point to reach lies beside it (a chest, an enemy).</summary>
        public Vector3 Focus { get; init; }
    }
}
