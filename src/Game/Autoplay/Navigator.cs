using System.Numerics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Autoplay;

/// <summary>
/// Walks the bot to a point over the remembered map: plans a walk of squares, heads for the farthest square of it that
/// lies in a clear straight line, and, when the body makes no headway for a while although the stick is pushed, tries
/// a short step aside before planning again. Off the map (the headquarters floor), it heads straight for the point.
/// </summary>
public sealed class Navigator(GameRandom random)
{
    /// <summary>Half the width of the body's path: straight lines keep this far from walls.</summary>
    public const float BodyRadius = 0.3f;

    private const int LookAhead = 6;
    private const float StuckSeconds = 0.75f;
    private const float StuckDistance = 0.12f;
    private const float SideStepSeconds = 0.3f;

    private readonly GameRandom _random = random;
    private readonly PathFinder _pathFinder = new();
    private readonly List<Cell> _path = [];
    private Cell _goalCell;
    private Vector3 _goal;
    private bool _hasPath;
    private int _mapCount = -1;
    private int _nextIndex;
    private Vector3 _watchPosition;
    private float _watchSeconds;
    private float _sideStepLeft;
    private Vector2 _sideStep;

    public PathFinder PathFinder => _pathFinder;

    /// <summary>Whether the last call found a way to the goal.</summary>
    public bool HasWay { get; private set; }

    /// <summary>Seconds without headway while walking; a goal that stays out of reach is given up by the caller.</summary>
    public float SecondsWithoutHeadway { get; private set; }

    public void Forget()
    {
        _hasPath = false;
        _path.Clear();
        _mapCount = -1;
        SecondsWithoutHeadway = 0f;
    }

    /// <summary>The stick (x along world x, y along world z) that takes the body from <paramref name="self"/> towards <paramref name="goal"/>.</summary>
    public Vector2 Steer(FloorMap map, Vector3 self, Vector3 goal, float deltaTime)
    {
        WatchHeadway(self, deltaTime);
        if (_sideStepLeft > 0f)
        {
            _sideStepLeft -= deltaTime;
            return _sideStep;
        }

        var start = Cell.Of(self);
        if (!map.IsFloor(start))
        {
            HasWay = true;
            return Towards(self, goal);
        }
        var goalCell = Cell.Of(goal);
        if (!_hasPath || goalCell != _goalCell || map.Count != _mapCount || !IsOnPath(start)) Plan(map, start, goalCell);
        _goal = goal;
        if (!HasWay) return Vector2.Zero;

        while (_nextIndex < _path.Count && _path[_nextIndex] == start) _nextIndex++;
        if (_nextIndex >= _path.Count || map.IsClearLine(self, goal, BodyRadius)) return Towards(self, goal);

        // Cut corners only where the straight line is clear of walls.
        var target = _path[_nextIndex].Centre;
        for (var i = Math.Min(_path.Count - 1, _nextIndex + LookAhead); i > _nextIndex; i--)
        {
            var candidate = _path[i].Centre;
            if (!map.IsClearLine(self, candidate, BodyRadius)) continue;
            target = candidate;
            break;
        }
        return Towards(self, target);
    }

    private void Plan(FloorMap map, Cell start, Cell goalCell)
    {
        _goalCell = goalCell;
        _mapCount = map.Count;
        _hasPath = true;
        _nextIndex = 0;
        HasWay = _pathFinder.FindPath(map, start, goalCell, _path);
    }

    private bool IsOnPath(Cell cell)
    {
        if (_path.Count == 0) return true;
        var from = Math.Max(0, _nextIndex - 1);
        for (var i = from; i < _path.Count && i <= _nextIndex + 1; i++)
        {
            if (_path[i] == cell) return true;
            if (Math.Abs(_path[i].X - cell.X) <= 1 && Math.Abs(_path[i].Z - cell.Z) <= 1) return true;
        }
        return false;
    }

    private void WatchHeadway(Vector3 self, float deltaTime)
    {
        if (FlatDistance(self, _watchPosition) > StuckDistance)
        {
            _watchPosition = self;
            _watchSeconds = 0f;
            SecondsWithoutHeadway = 0f;
            return;
        }
        _watchSeconds += deltaTime;
        SecondsWithoutHeadway += deltaTime;
        if (_watchSeconds < StuckSeconds) return;
        _watchSeconds = 0f;
        // Pushed against something: a short step to either side, then a fresh plan from wherever that leads.
        var angle = _random.Range(0f, MathF.PI * 2f);
        _sideStep = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        _sideStepLeft = SideStepSeconds;
        _hasPath = false;
    }

    /// <summary>The bot stands still on purpose: standing is no lack of headway.</summary>
    public void Rest(Vector3 self)
    {
        _watchPosition = self;
        _watchSeconds = 0f;
        SecondsWithoutHeadway = 0f;
        _sideStepLeft = 0f;
    }

    /// <summary>Distance on the floor, height left out.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static Vector2 Towards(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = d.Length();
        return length < 1e-4f ? Vector2.Zero : d / length;
    }
}
