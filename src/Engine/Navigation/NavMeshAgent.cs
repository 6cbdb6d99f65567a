using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the navigation mesh it stands on: each frame it moves its transform toward the
/// next corner at <see cref="Speed"/>, turns toward where it walks at <see cref="AngularSpeed"/>, and stops
/// <see cref="StoppingDistance"/> short of the destination. It plans again only when the destination moves into
/// another cell, the mesh is rebaked, or it finds its way ahead blocked. Off the mesh, or without a path, it does not
/// move. Agents near each other are nudged apart.
/// </summary>
public sealed class NavMeshAgent : Component
{
    // PERF: room for the corners of a long walk through several rooms from the start, so an agent's first long path in
    // the middle of a fight does not grow its list.
    private const int CornerRoom = 32;

    private readonly NavMeshPath _path = PathWithRoom();
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.3f;
    private Vector3 _destination;
    private bool _hasDestination;
    private int _nextCorner;
    private NavMeshSurface? _surface;
    private int _plannedVersion;
    private int _goalCell = -1;
    private int _plannedFromCell = -1;
    private int _lastCell = -1;

    /// <summary>Walking speed in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>How far from the destination the agent stops.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>How close other agents may come, centre to edge.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NonNegative(value, nameof(Radius));
    }

    /// <summary>Height of the object's origin above the floor.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent turns its transform toward where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is while keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public NavMeshPathStatus PathStatus => _path.Status;

    public bool HasPath => _path.Status == NavMeshPathStatus.PathComplete;

    /// <summary>The corners still ahead, the destination last (a fresh list on each read).</summary>
    public IReadOnlyList<Vector3> RemainingCorners => _nextCorner < _path.CornerList.Count
        ? _path.CornerList.GetRange(_nextCorner, _path.CornerList.Count - _nextCorner)
        : [];

    /// <summary>Distance along the path from where the agent stands to the destination; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _nextCorner >= _path.CornerList.Count) return 0f;
            var corners = _path.CornerList;
            var total = NavMeshPath.FlatDistance(Transform.Position, corners[_nextCorner]);
            for (var i = _nextCorner + 1; i < corners.Count; i++) total += NavMeshPath.FlatDistance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>How the agent moved in the last frame, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Whether the agent stands over a walkable cell of an enabled surface.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && FindSurface() is not null;

    internal bool MovedThisFrame { get; private set; }
    /// <summary>How many times the agent has searched for a path (replanning is meant to be rare).</summary>
    internal int PlanCount { get; private set; }
    internal bool IsRegistered { get; set; }

    /// <summary>
    /// Sends the agent to <paramref name="target"/>. Plans at once unless the target stays in the cell of the current
    /// destination, in which case the path's end simply moves. False when the agent is disabled or off the mesh, the
    /// target is off the mesh or cannot be reached; the agent then stands still.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        _destination = target;
        _hasDestination = true;
        var surface = FindSurface();
        if (surface is null)
        {
            ResetPathOnly();
            return false;
        }
        var grid = surface.Grid!;
        var goalCell = grid.WalkableCellAt(target);
        var samePlan = surface == _surface && surface.BuildVersion == _plannedVersion && goalCell == _goalCell;
        if (samePlan && HasPath)
        {
            _path.CornerList[^1] = target with { Y = grid.Height[goalCell] };
            return true;
        }
        // Unreachable from here a moment ago and nothing changed: no new search.
        if (samePlan && grid.WalkableCellAt(Transform.Position) == _plannedFromCell) return false;
        return Plan(surface);
    }

    private static NavMeshPath PathWithRoom()
    {
        var path = new NavMeshPath();
        path.CornerList.Capacity = CornerRoom;
        return path;
    }

    /// <summary>Drops the path and the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        ResetPathOnly();
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once (if that is on the mesh) and plans again from there.</summary>
    public bool Warp(Vector3 position)
    {
        var surface = World.GetNavigation().SurfaceAt(position);
        if (surface is null) return false;
        Transform.Position = position with { Y = surface.Grid!.Height[surface.Grid.WalkableCellAt(position)] + BaseOffset };
        _lastCell = -1;
        if (_hasDestination && IsActiveAndEnabled) Plan(surface);
        else ResetPathOnly();
        return true;
    }

    /// <summary>One frame of walking.</summary>
    internal void Step(float deltaTime)
    {
        MovedThisFrame = false;
        Velocity = Vector3.Zero;
        var surface = FindSurface();
        if (surface is null) return;
        var grid = surface.Grid!;
        var position = Transform.Position;
        var cell = grid.WalkableCellAt(position);

        if (_hasDestination && (surface != _surface || surface.BuildVersion != _plannedVersion)) Plan(surface);
        else if (cell != _lastCell && HasPath && _nextCorner < _path.CornerList.Count && !grid.HasLine(position, _path.CornerList[_nextCorner]))
        {
            // Pushed somewhere the next corner cannot be walked to straight.
            Plan(surface);
        }
        _lastCell = cell;
        if (!HasPath || IsStopped) return;

        var left = RemainingDistance - _stoppingDistance;
        if (!(left > 1e-5f)) return;
        var budget = MathF.Min(_speed * deltaTime, left);
        var start = position;
        var corners = _path.CornerList;
        while (budget > 1e-7f && _nextCorner < corners.Count)
        {
            var corner = corners[_nextCorner];
            var distance = NavMeshPath.FlatDistance(position, corner);
            if (distance <= budget)
            {
                position = position with { X = corner.X, Z = corner.Z };
                budget -= distance;
                _nextCorner++;
                continue;
            }
            var t = budget / distance;
            position = position with { X = position.X + (corner.X - position.X) * t, Z = position.Z + (corner.Z - position.Z) * t };
            budget = 0f;
        }
        var standing = grid.WalkableCellAt(position);
        if (standing >= 0) position.Y = grid.Height[standing] + BaseOffset;
        Transform.Position = position;
        Velocity = (position - start) / deltaTime;
        MovedThisFrame = true;
        Turn(Velocity, deltaTime);
    }

    /// <summary>Moves the agent by <paramref name="offset"/> on the floor plane if that stays on walkable, joined cells.</summary>
    internal void Nudge(Vector3 offset)
    {
        var grid = FindSurface()?.Grid;
        if (grid is null) return;
        var position = Transform.Position;
        var moved = position + new Vector3(offset.X, 0f, offset.Z);
        if (!grid.HasLine(position, moved)) return;
        Transform.Position = moved;
    }

    private void Turn(Vector3 velocity, float deltaTime)
    {
        if (!UpdateRotation) return;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var facing = Quaternion.LookRotation(flat, Vector3.UnitY);
        Transform.Rotation = Quaternion.RotateTowards(Transform.Rotation, facing, _angularSpeed * deltaTime);
    }

    private bool Plan(NavMeshSurface surface)
    {
        PlanCount++;
        var position = Transform.Position;
        _surface = surface;
        _plannedVersion = surface.BuildVersion;
        _nextCorner = 1;
        _goalCell = surface.Grid!.WalkableCellAt(_destination);
        _plannedFromCell = surface.Grid.WalkableCellAt(position);
        return surface.CalculatePath(position, _destination, _path);
    }

    private void ResetPathOnly()
    {
        _path.Clear();
        _nextCorner = 0;
        _goalCell = -1;
        _plannedFromCell = -1;
    }

    /// <summary>The surface under the agent: the one it planned on while it still stands on it, else any that has it.</summary>
    private NavMeshSurface? FindSurface()
    {
        var position = Transform.Position;
        if (_surface is { IsActiveAndEnabled: true, Grid: not null } && _surface.IsOnNavMesh(position)) return _surface;
        return World.GetNavigation().SurfaceAt(position);
    }

    private static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");

    private protected override void OnEngineEnable() => World.GetNavigation().Add(this);

    private protected override void OnEngineDisable()
    {
        World.GetNavigation().Remove(this);
        // A disabled agent forgets its path; the next destination plans afresh.
        ResetPath();
        Velocity = Vector3.Zero;
    }
}
