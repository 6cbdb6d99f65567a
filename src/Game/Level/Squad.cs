using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// One floor square of a room. Its origin is the corner of its cell with the greatest x and z; its floor collider sits
/// on a direct child; its four walls (+z, +x, −z, −x) rise where the room ends.
/// <para>
/// PERF: a wall is built when it first rises, not with the square. Most squares lie inside their room and never raise
/// one, and a level of a few thousand squares would otherwise carry four idle wall objects for each.
/// </para>
/// </summary>
public sealed class Squad(LayerMask squadLayer, LayerMask wallLayer, Func<Squad, int, GameObject> buildWall, SquadView squadView) : Component
{
    /// <summary>Radius of the probes that look for a neighbouring square or a wall.</summary>
    public const float ProbeRadius = 0.25f;

    private readonly LayerMask _squadLayer = squadLayer;
    private readonly LayerMask _wallLayer = wallLayer;
    private readonly GameObject?[] _squadWalls = new GameObject?[4];
    private readonly Func<Squad, int, GameObject> _buildWall = buildWall;
    private readonly SquadView _squadView = squadView;
    private readonly Collider[] _squadColliders = new Collider[1];
    private readonly Collider[] _wallColliders = new Collider[2];
    private Room? _parentRoom;

    public Room ParentRoom => _parentRoom ?? throw new InvalidOperationException($"{GameObject.Name} has not been given its room yet.");

    /// <summary>The walls in direction-index order; null for a wall that never rose.</summary>
    public IReadOnlyList<GameObject?> SquadWalls => _squadWalls;

    public SquadView SquadView => _squadView;

    public void InitializeSquad(Room room, SquadGrid squares)
    {
        _parentRoom = room;
        // PERF: the neighbours are looked up by pixel, not probed for in the physics world: a level's squares are the
        // only floor around it, so the probes found just these (a square's pixel is its origin's x and z).
        var origin = Transform.Position;
        var (x, y) = ((int)MathF.Round(origin.X), (int)MathF.Round(origin.Z));
        for (var side = 0; side < 4; side++)
        {
            if (!squares.IsOf(x + LevelLayout.Dx(side), y + LevelLayout.Dy(side), room)) RaiseWall(side);
        }
        _squadView.ApplyView();
    }

    /// <summary>Raises the wall of every side that has no square.</summary>
    public void CheckNeighboringSquads()
    {
        var physics = World.Physics();
        for (var side = 0; side < 4; side++)
        {
            if (FindSquadOnSide(physics, side) == 0) RaiseWall(side);
        }
    }

    /// <summary>Raises the wall of every side whose square belongs to another room.</summary>
    public void CheckNeighboringRooms()
    {
        var physics = World.Physics();
        for (var side = 0; side < 4; side++)
        {
            if (FindSquadOnSide(physics, side) > 0 && IsOtherRoom(_squadColliders[0])) RaiseWall(side);
        }
    }

    /// <summary>Raises the wall on <paramref name="side"/>, building it the first time.</summary>
    public GameObject RaiseWall(int side)
    {
        var wall = _squadWalls[side];
        if (wall is null) wall = _squadWalls[side] = _buildWall(this, side);
        // A wall kept from an earlier level goes last, where a new one would stand: the order the walls are raised in
        // is the order their colliders register in whenever the room is shown, and so the order queries find them in.
        else if (!wall.ActiveSelf) wall.Transform.SetAsLastSibling();
        wall.SetActive(true);
        return wall;
    }

    /// <summary>
    /// Puts a doorway just created on this square into the square's first raised wall and joins it to the room. With no
    /// raised wall the doorway stays where it is and leads nowhere.
    /// </summary>
    public void PlaceSill(Element element)
    {
        for (var side = 0; side < 4; side++)
        {
            var wall = _squadWalls[side];
            if (wall is null || !wall.ActiveInHierarchy) continue;
            element.Transform.SetParent(wall.Transform, worldPositionStays: false);
            element.Transform.LocalPosition = default;
            element.Transform.LocalRotation = Quaternion.Euler(0f, side % 2 == 0 ? 0f : 90f, 0f);
            var sill = element.GetComponent<RoomSill>() ?? throw new InvalidOperationException($"The doorway template of {element.GameObject.Name} has no {nameof(RoomSill)}.");
            sill.SetParentRoom(ParentRoom);
            sill.SetParentSquad(this);
            CheckSquadWallColliders(element);
            return;
        }
    }

    /// <summary>Opens the walls the doorway stands in: this square's and, between two rooms, the facing one.</summary>
    public void CheckSquadWallColliders(Element element)
    {
        var found = World.Physics().OverlapSphere(element.Transform.Position + new Vector3(0f, 0.5f, 0f), ProbeRadius, _wallColliders, _wallLayer);
        for (var i = 0; i < found; i++)
        {
            var wall = _wallColliders[i].GameObject;
            var renderer = wall.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Enabled = false;
            _wallColliders[i].Enabled = false;
        }
    }

    public void ShadeSquadMaterial() => _squadView.ApplyShadedView();

    /// <summary>
    /// Readies the square for another level: what was placed on it or in its walls moves under
    /// <paramref name="leftovers"/>, its walls go down whole again and its look returns to the template's.
    /// </summary>
    internal void ClearForReuse(Transform leftovers)
    {
        var floor = _squadView.FloorMeshRenderer.Transform;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (child != floor && !IsWall(child)) child.SetParent(leftovers, worldPositionStays: true);
        }
        foreach (var wall in _squadWalls)
        {
            if (wall is null) continue;
            for (var i = wall.Transform.ChildCount - 1; i >= 0; i--) wall.Transform.GetChild(i).SetParent(leftovers, worldPositionStays: true);
            wall.SetActive(false);
            // A doorway switched the wall's collider and renderer off.
            var components = wall.Components;
            for (var i = 0; i < components.Count; i++) components[i].Enabled = true;
        }
        _parentRoom = null;
        _squadView.ClearForReuse();
    }

    private bool IsWall(Transform child)
    {
        foreach (var wall in _squadWalls)
        {
            if (wall is not null && wall.Transform == child) return true;
        }
        return false;
    }

    // A floor collider sits on a direct child of its square, and squares are children of their room's static-elements
    // container: a different grandparent is a different room.
    private bool IsOtherRoom(Collider floor) => floor.Transform.Parent?.Parent != Transform.Parent;

    private int FindSquadOnSide(Physics physics, int side) =>
        physics.OverlapSphere(NeighbourCellCentre(Transform.Position, side), ProbeRadius, _squadColliders, _squadLayer);

    /// <summary>The centre of the cell beside a square whose origin is <paramref name="origin"/>.</summary>
    public static Vector3 NeighbourCellCentre(Vector3 origin, int side) =>
        origin + Constants.Variables.OFFSET_SQUAD_POSITIONS[side] + Constants.Variables.SQUAD_OFFSET;
}
