using System.Numerics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Autoplay;

/// <summary>
/// How the bot plays a level, from what it sees and the map it remembers: get away from a burning fuse, go at the
/// nearest enemy (the character strikes by itself once in reach), take what lies on the floor, stand by closed chests
/// until they open, step through every doorway into rooms not yet seen, and leave through the portal once it is open.
/// Idle bombs are walked round, never stood by. A goal it cannot reach, or that does not give way, is given up for the
/// rest of the level. A gun in hand whose count reads 0 is put away for the blade: it does not fire, and one taken
/// from the floor again comes back as empty as it ran.
/// </summary>
public sealed class LevelTactics
{
    /// <summary>How close the bot walks to an enemy before it lets the character strike, while no range circle shows.</summary>
    public const float FightDistance = 0.9f;

    /// <summary>Reaches longer than this belong to weapons that shoot: the bot keeps its distance with them.</summary>
    public const float ShootingRange = 2.5f;

    /// <summary>Seconds in a level after which the bot leaves by an open portal with rooms and loot left behind.</summary>
    public const float LeaveAfterSeconds = 150f;

    /// <summary>Centre to centre, close enough that the character's touch reaches the chest from any side.</summary>
    private const float ChestTouchDistance = 0.62f;

    /// <summary>Within this, a body that no longer moves is up against the chest.</summary>
    private const float ChestContactDistance = 1f;
    private const float ChestPatienceSeconds = 8f;
    private const float StuckGiveUpSeconds = 4f;
    private const float GoalPatienceSeconds = 20f;
    private const float DoorwayPatienceSeconds = 2.5f;
    private const float HurtBelow = 0.7f;
    private const float BadlyHurtBelow = 0.45f;
    private const float HealthDetourDistance = 5f;

    /// <summary>
    /// Seconds standing in an open portal that has not taken the bot: it was stood in while still shut, and a portal
    /// takes whoever walks in, not whoever is already there. The bot steps out and in again.
    /// </summary>
    public const float StandInPortalSeconds = 1.5f;

    private const float StepOutSeconds = 0.8f;

    /// <summary>
    /// Seconds with nothing left to do before everything given up is tried again: an enemy lost behind a pillar or a
    /// doorway abandoned in a crowd is often reachable from where the bot stands now.
    /// </summary>
    public const float RetryGivenUpAfterSeconds = 3f;

    /// <summary>
    /// Seconds the bot stands in reach of an enemy that stays unhurt before it closes in anyway: from there a wall or
    /// a pillar hides the enemy, and the character does not strike at what it cannot see.
    /// </summary>
    public const float StandInReachSeconds = 2.5f;

    /// <summary>Seconds of closing in on such an enemy before standing again.</summary>
    public const float CloseInSeconds = 1.5f;

    private readonly FloorMap _map = new();
    private readonly Navigator _navigator;
    private readonly HashSet<int> _givenUp = [];
    private readonly HashSet<int> _knownWeapons = [];
    private readonly BombCaution _bombs = new();
    private Goal _goal;
    private float _goalSeconds;
    private float _levelSeconds;
    private float _idleSeconds;
    private float _standSeconds;
    private float _closeInLeft;
    private float _targetFill;
    private float _sinceWeaponTaken = float.MaxValue;
    private float _stepOutLeft;
    private Vector3 _stepOutTo;
    private int _levelCount;

    public LevelTactics(GameRandom random) => _navigator = new Navigator(random);

    public FloorMap Map => _map;

    /// <summary>What the bot is after now (for tests and the curious).</summary>
    public Goal CurrentGoal => _goal;

    /// <param name="deltaTime">Game seconds since the last decision.</param>
    public BotIntent Decide(VisibleWorld view, float deltaTime)
    {
        if (view.LevelCount != _levelCount) StartLevel(view.LevelCount);
        for (var i = 0; i < view.NewFloor.Count; i++) _map.AddFloor(view.NewFloor[i].Cell, view.NewFloor[i].Walls);
        _levelSeconds += deltaTime;
        _sinceWeaponTaken += deltaTime;
        NoteDroppedWeapons(view);
        BombCaution.MarkHazards(view, _navigator.PathFinder.Hazards);

        var goal = ChooseGoal(view, deltaTime);
        if (goal.Kind == GoalKind.None && _givenUp.Count > 0 && (_idleSeconds += deltaTime) > RetryGivenUpAfterSeconds) RetryGivenUp();
        else if (goal.Kind != GoalKind.None) _idleSeconds = 0f;
        if (goal.Kind != _goal.Kind || goal.Id != _goal.Id)
        {
            _goalSeconds = 0f;
            _standSeconds = 0f;
            _closeInLeft = 0f;
            _targetFill = 1f;
        }
        _goal = goal;
        _goalSeconds += deltaTime;
        var intent = Act(view, deltaTime);
        return SeenButton.Find(view.Buttons, ButtonKind.MeleeWeapon) is { } blade && view.GunAmmo == 0 ? intent with { Press = blade } : intent;
    }

    private void StartLevel(int levelCount)
    {
        _levelCount = levelCount;
        _map.Clear();
        _navigator.Forget();
        _givenUp.Clear();
        _knownWeapons.Clear();
        _goal = default;
        _goalSeconds = 0f;
        _levelSeconds = 0f;
        _idleSeconds = 0f;
        _sinceWeaponTaken = float.MaxValue;
        _stepOutLeft = 0f;
        _bombs.Forget();
    }

    private BotIntent Act(VisibleWorld view, float deltaTime)
    {
        var self = view.Self;
        switch (_goal.Kind)
        {
            case GoalKind.None or GoalKind.Hold:
                _navigator.Rest(self);
                return BotIntent.Idle;
            case GoalKind.Fight when _closeInLeft > 0f:
                _closeInLeft -= deltaTime;
                if (Navigator.FlatDistance(self, _goal.Focus) > FightDistance) return new BotIntent(_navigator.Steer(_map, self, _goal.Focus, deltaTime));
                _navigator.Rest(self);
                return BotIntent.Idle;
            case GoalKind.Fight when Navigator.FlatDistance(self, _goal.Focus) <= StandOffDistance(view):
                // In reach: stand and let the character strike; an enemy whose bar does not go down is closed in on.
                var fill = HealthFillOf(view, _goal.Id);
                var struck = fill < _targetFill;
                _targetFill = fill;
                if (struck) _standSeconds = 0f;
                else if ((_standSeconds += deltaTime) > StandInReachSeconds)
                {
                    _standSeconds = 0f;
                    _closeInLeft = CloseInSeconds;
                }
                _navigator.Rest(self);
                return BotIntent.Idle;
            case GoalKind.Leave when _stepOutLeft > 0f:
                _stepOutLeft -= deltaTime;
                return new BotIntent(_navigator.Steer(_map, self, _stepOutTo, deltaTime));
            case GoalKind.Leave when Navigator.FlatDistance(self, _goal.Point) < 0.5f && _goalSeconds > StandInPortalSeconds
                && _map.NearestCellAway(self, _goal.Point, 1.5f) is { } outside:
                _stepOutTo = outside.Centre;
                _stepOutLeft = StepOutSeconds;
                _goalSeconds = 0f;
                return new BotIntent(_navigator.Steer(_map, self, _stepOutTo, deltaTime));
            case GoalKind.OpenChest when Navigator.FlatDistance(self, _goal.Focus) <= ChestTouchDistance
                || (Navigator.FlatDistance(self, _goal.Focus) <= ChestContactDistance && _navigator.SecondsWithoutHeadway > 0.25f):
                // In reach: stand and let the character strike, or, up against the chest, let its bar fill.
                _navigator.Rest(self);
                return BotIntent.Idle;
        }
        var stick = _navigator.Steer(_map, self, _goal.Point, deltaTime);
        // A goal that stays out of reach (pushed against something that does not give way) is let go.
        var outOfTime = _goal.Kind is not (GoalKind.Flee or GoalKind.Leave or GoalKind.Wait) && _goalSeconds > GoalPatienceSeconds;
        if (!_navigator.HasWay || _navigator.SecondsWithoutHeadway > StuckGiveUpSeconds || outOfTime) GiveUp();
        if (_goal.Kind == GoalKind.Take && _goal.IsWeapon && Navigator.FlatDistance(self, _goal.Point) < 0.5f) _sinceWeaponTaken = 0f;
        return new BotIntent(stick);
    }

    /// <summary>
    /// How far from an enemy the bot stops: in reach of the weapon the circle shows, a little inside it (the reach is
    /// measured to the enemy's body, not its middle); well inside it for a gun, so that the enemy stays in the shot.
    /// </summary>
    private static float StandOffDistance(VisibleWorld view) =>
        view.AttackRange <= 0f ? FightDistance
        : view.AttackRange > ShootingRange ? view.AttackRange * 0.7f
        : MathF.Max(FightDistance, view.AttackRange + 0.1f);

    private static float HealthFillOf(VisibleWorld view, int id) => Find(view, id)?.HealthFill ?? 0f;

    private void RetryGivenUp()
    {
        _givenUp.Clear();
        _navigator.Forget();
        _idleSeconds = 0f;
    }

    private void GiveUp()
    {
        if (_goal.Id != 0) _givenUp.Add(_goal.Id);
        _navigator.Forget();
    }

    private Goal ChooseGoal(VisibleWorld view, float deltaTime)
    {
        var self = view.Self;
        if (_bombs.WatchFuse(view, _map) is { } away) return away;
        if (_bombs.StepAway(view, _map, _goal, deltaTime, out var dropGoal) is { } aside)
        {
            if (dropGoal) _givenUp.Add(_goal.Id);
            return aside;
        }
        // Badly hurt, a health pack close by comes before the fight. Once the detour is taken it is kept: the walk to a
        // pack behind a wall first leads away from it, and dropping it at the edge of the distance would turn the bot
        // back and forth on the spot for good, the patience of neither goal ever running out.
        if (view.Health >= 0f && view.Health < BadlyHurtBelow)
        {
            if (_goal.Kind == GoalKind.Take && !_givenUp.Contains(_goal.Id) && Find(view, _goal.Id) is { Kind: ThingKind.HealthPack } kept)
                return new Goal(GoalKind.Take, kept.Id, kept.Position);
            if (Nearest(view, ThingKind.HealthPack, static _ => true) is { } pack && Navigator.FlatDistance(pack.Position, self) < HealthDetourDistance)
                return new Goal(GoalKind.Take, pack.Id, pack.Position);
        }
        if (Nearest(view, ThingKind.Enemy, static _ => true) is { } enemy)
        {
            // With a gun, an enemy that comes too close is stepped away from, to keep shooting; not while closing in on
            // one the gun does not hit, or the first step in would turn the bot back to the blind spot it came from.
            var closingIn = _closeInLeft > 0f && _goal.Kind == GoalKind.Fight && _goal.Id == enemy.Id;
            if (!closingIn && view.AttackRange > ShootingRange && Navigator.FlatDistance(enemy.Position, self) < view.AttackRange * 0.35f
                && _map.NearestCellAway(self, enemy.Position, view.AttackRange * 0.5f) is { } back && Navigator.FlatDistance(back.Centre, self) < 3f)
                return new Goal(GoalKind.Flee, 0, back.Centre);
            return new Goal(GoalKind.Fight, enemy.Id, enemy.Position) { Focus = enemy.Position };
        }

        var leaving = _levelSeconds > LeaveAfterSeconds && OpenPortal(view) is not null;
        if (!leaving)
        {
            var hurt = view.Health >= 0f && view.Health < HurtBelow;
            if (NearestItem(view, hurt) is { } item) return new Goal(GoalKind.Take, item.Id, item.Position) { IsWeapon = item.Kind == ThingKind.Weapon };
            if (Nearest(view, ThingKind.Chest, static t => !t.IsOpen) is { } chest)
            {
                if (_goal.Kind == GoalKind.OpenChest && _goal.Id == chest.Id && _goalSeconds > ChestPatienceSeconds) _givenUp.Add(chest.Id);
                else return new Goal(GoalKind.OpenChest, chest.Id, chest.Position) { Focus = chest.Position };
            }
            if (NearestDoorwayOnward(view) is { } way) return way;
        }
        if (OpenPortal(view) is { } portal) return new Goal(GoalKind.Leave, portal.Id, portal.Position);
        // Nothing left to do but wait for the portal: stand by it (an enemy still chasing will come).
        if (Nearest(view, ThingKind.Portal, static _ => true) is { } closed)
            return new Goal(GoalKind.Wait, 0, closed.Position + new Vector3(0f, 0f, -1.2f));
        return default;
    }

    private void NoteDroppedWeapons(VisibleWorld view)
    {
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Kind != ThingKind.Weapon || !_knownWeapons.Add(thing.Id)) continue;
            // A weapon that shows up at the bot's feet just after it took one is the one it put down: leave it.
            if (_sinceWeaponTaken < 2f && Navigator.FlatDistance(thing.Position, view.Self) < 3f) _givenUp.Add(thing.Id);
        }
    }

    private Thing? NearestItem(VisibleWorld view, bool hurt)
    {
        Thing? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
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
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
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

    private static Thing? Find(VisibleWorld view, int id)
    {
        for (var i = 0; i < view.Things.Count; i++)
        {
            if (view.Things[i].Id == id) return view.Things[i];
        }
        return null;
    }

    private static Thing? OpenPortal(VisibleWorld view)
    {
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Kind == ThingKind.Portal && thing.IsOpen) return thing;
        }
        return null;
    }

    private Goal? NearestDoorwayOnward(VisibleWorld view)
    {
        Goal? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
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
}
