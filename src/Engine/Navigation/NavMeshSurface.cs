using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// The navigation mesh of a level, baked on demand from the scene as it is at that moment: a grid of unit cells,
/// walkable where an active solid floor collider of <see cref="FloorLayers"/> lies under the cell's centre, with the
/// step between two neighbouring cells cut where an active wall collider of <see cref="WallLayers"/> crosses the line
/// between their centres at <see cref="WallProbeHeight"/> above the floor. Agents use the surface they stand on.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private readonly NavGridBaker _baker = new(new NavWallIndex());
    private GridPathfinder? _pathfinder;
    private float _agentRadius = 0.25f;
    private float _wallProbeHeight = 0.5f;
    private float _maxStepHeight = 0.3f;

    /// <summary>Layers whose colliders are floor.</summary>
    public LayerMask FloorLayers { get; set; } = LayerMask.Everything;

    /// <summary>Layers whose colliders block walking.</summary>
    public LayerMask WallLayers { get; set; } = LayerMask.Nothing;

    /// <summary>Height above the floor at which walls are looked for between cells.</summary>
    public float WallProbeHeight
    {
        get => _wallProbeHeight;
        set => _wallProbeHeight = NonNegative(value, nameof(WallProbeHeight));
    }

    /// <summary>Neighbouring cells whose floors differ by more than this are not joined.</summary>
    public float MaxStepHeight
    {
        get => _maxStepHeight;
        set => _maxStepHeight = NonNegative(value, nameof(MaxStepHeight));
    }

    /// <summary>How far a straightened path keeps from wall ends; below 0.5 (half a cell).</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set => _agentRadius = float.IsFinite(value) && value is >= 0f and < 0.5f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(AgentRadius), value, "AgentRadius must be at least 0 and below 0.5.");
    }

    public bool IsBuilt => Grid is not null;

    /// <summary>Number of walkable cells in the last bake.</summary>
    public int WalkableCellCount { get; private set; }

    /// <summary>Grows with each bake, so agents know to plan again.</summary>
    public int BuildVersion { get; private set; }

    internal NavGrid? Grid { get; private set; }

    /// <summary>Bakes the mesh from the colliders in the physics world now (enabled, active in the hierarchy).</summary>
    public void BuildNavMesh()
    {
        // The last bake's grid and search make way for the new ones, which take over their arrays.
        var grid = _baker.Bake(World.GetPhysicsWorld(), FloorLayers, WallLayers, _wallProbeHeight, _maxStepHeight, Grid);
        _pathfinder = grid is null ? null : new GridPathfinder(grid, _pathfinder);
        Grid = grid;
        WalkableCellCount = grid is null ? 0 : grid.Walkable.AsSpan(0, grid.CellCount).Count(true);
        BuildVersion++;
    }

    /// <summary>Forgets the baked mesh: agents on it stop.</summary>
    public void RemoveData()
    {
        Grid = null;
        _pathfinder = null;
        WalkableCellCount = 0;
        BuildVersion++;
    }

    /// <summary>Whether <paramref name="position"/> lies over a walkable cell.</summary>
    public bool IsOnNavMesh(Vector3 position) => Grid is not null && Grid.WalkableCellAt(position) >= 0;

    /// <summary>
    /// Plans a path into <paramref name="path"/>; false (and <see cref="NavMeshPathStatus.PathInvalid"/>) when an end
    /// is off the mesh or the destination cannot be reached. Never throws on bad positions.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var found = _pathfinder is not null && _pathfinder.FindPath(from, to, _agentRadius, path.CornerList);
        path.Status = found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathInvalid;
        return found;
    }

    private static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");

    private protected override void OnEngineEnable() => World.GetNavigation().Add(this);

    private protected override void OnEngineDisable() => World.GetNavigation().Remove(this);
}
