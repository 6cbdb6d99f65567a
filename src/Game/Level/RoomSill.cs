using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>A doorway: it stands in a wall of its room and knows the room behind it, which the player's touch reveals.</summary>
public sealed class RoomSill(LayerMask squadLayer) : Component
{
    private readonly LayerMask _squadLayer = squadLayer;
    private readonly Collider[] _squadColliders = new Collider[1];
    private Room? _parentRoom;

    /// <summary>The square whose wall holds the doorway; null while it belongs nowhere.</summary>
    public Squad? ParentSquad { get; private set; }

    /// <summary>The room behind the doorway; null when it leads nowhere.</summary>
    public Room? NextRoom { get; private set; }

    public Room? GetParentRoom() => _parentRoom;

    /// <summary>Joins the doorway to <paramref name="room"/> and adds it to that room's doorways.</summary>
    public void SetParentRoom(Room room)
    {
        _parentRoom = room;
        room.AddRoomSill(this);
    }

    public void SetParentSquad(Squad squad) => ParentSquad = squad;

    /// <summary>The first side of the parent square (+z, +x, −z, −x) with a square of another room gives the next room.</summary>
    public void SetNextRoom()
    {
        for (var side = 0; side < 4; side++)
        {
            if (IsNearestSquad(side)) return;
        }
    }

    private bool IsNearestSquad(int side)
    {
        if (ParentSquad is null) return false;
        var found = World.Physics().OverlapSphere(Squad.NeighbourCellCentre(ParentSquad.Transform.Position, side), Squad.ProbeRadius, _squadColliders, _squadLayer);
        if (found == 0) return false;
        var room = _squadColliders[0].GetComponentInParent<Squad>()?.ParentRoom;
        if (room is null || room == _parentRoom) return false;
        NextRoom = room;
        return true;
    }
}
