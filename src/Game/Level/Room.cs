using System.Runtime.CompilerServices;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;

namespace Roomrise.Level;

/// <summary>
/// A room of a level: the floor squares of one floor colour, the walls they raise, and the elements placed on them.
/// Every room but the start room is hidden after the build; it rises out of the floor the first time the player steps
/// through a doorway into it.
/// </summary>
public sealed class Room(Transform staticElements, Transform activeElements) : Component
{
    /// <summary>Seconds the floor and walls take to rise when the room is first shown.</summary>
    public const float RiseDuration = 0.5f;

    private readonly Transform _staticElements = staticElements;
    private readonly Transform _activeElements = activeElements;
    // Handed out by the square pool and given back with the squares, so a new level reuses the lists of the last.
    private List<Squad> _roomSquads = [];
    private readonly List<RoomSill> _roomSill = [];
    private readonly List<Element> _activeRoomElements = [];
    private LevelPortal? _levelPortal;
    private IRoomProgressBar _gameBars = null!;

    /// <summary>Parent of the room's squares (and so of its floor and walls).</summary>
    public Transform StaticElements => _staticElements;

    /// <summary>Parent of the room's elements.</summary>
    public Transform ActiveElements => _activeElements;

    /// <summary>The room has been shown: it holds the player's start or the player has entered it. Never turns false.</summary>
    public bool HasPlayer { get; set; }

    public IReadOnlyList<Squad> RoomSquads => _roomSquads;
    public IReadOnlyList<RoomSill> RoomSills => _roomSill;

    /// <summary>Elements of the room that have not been dealt with yet.</summary>
    public IReadOnlyList<Element> ActiveRoomElements => _activeRoomElements;

    public LevelPortal? LevelPortal => _levelPortal;

    public void Construct(IRoomProgressBar gameBars) => _gameBars = gameBars;

    public void AddRoomSquad(Squad squad) => _roomSquads.Add(squad);

    /// <summary>Makes room for <paramref name="count"/> squares before they are added, in a list from <paramref name="pool"/>.</summary>
    public void ReserveSquads(int count, SquadPool pool)
    {
        if (_roomSquads.Count == 0) _roomSquads = pool.TakeSquadList(count);
        else _roomSquads.EnsureCapacity(count);
        _staticElements.EnsureChildCapacity(count);
    }

    /// <summary>Makes room for about <paramref name="count"/> elements before they are placed.</summary>
    public void ReserveElements(int count)
    {
        if (count == 0) return;
        _activeRoomElements.EnsureCapacity(count);
        _activeElements.EnsureChildCapacity(count);
    }

    public void AddRoomSill(RoomSill sill) => _roomSill.Add(sill);

    public void SetLevelPortal(LevelPortal levelPortal) => _levelPortal = levelPortal;

    /// <summary>Each square learns its room, raises its walls where the room ends and takes its family's look.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void InitializeRoomSquads(SquadGrid squares)
    {
        foreach (var squad in _roomSquads) squad.InitializeSquad(this, squares);
    }

    /// <summary>Every doorway in this room's walls finds the room it leads to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetNextRooms()
    {
        foreach (var sill in _roomSill) sill.SetNextRoom();
    }

    /// <summary>Hands every square back to <paramref name="pool"/>; what stands on them moves under <paramref name="leftovers"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReleaseSquads(SquadPool pool, Transform leftovers)
    {
        // From the last: each square leaves the end of its parent's children.
        for (var i = _roomSquads.Count - 1; i >= 0; i--) pool.Release(_roomSquads[i], leftovers);
        pool.ReturnSquadList(_roomSquads);
        _roomSquads = [];
    }

    public void HideRoom()
    {
        if (!HasPlayer) GameObject.SetActive(false);
    }

    /// <summary>Shows the room once: its floor and walls rise out of the ground and the room progress bar moves on.</summary>
    public void ShowRoom()
    {
        if (HasPlayer) return;
        HasPlayer = true;
        _staticElements.LocalScale = new(1f, 0f, 1f);
        _staticElements.ScaleYTo(1f, RiseDuration).SetLink(GameObject);
        GameObject.SetActive(true);
        _gameBars.IncreaseRoomProgress();
        _levelPortal?.CheckIsOpen();
    }

    /// <summary>Moves a placed element under the room and, unless it is the player, watches it until it is dealt with.</summary>
    public void AddActiveElement(Element element)
    {
        element.Transform.SetParent(_activeElements, worldPositionStays: true);
        if (element.type == Element.Type.Player) return;
        _activeRoomElements.Add(element);
        element.WatchFrom(this);
    }

    /// <summary>A watched element has been dealt with: it no longer counts as active.</summary>
    internal void OnElementProcessed(Element element) => _activeRoomElements.Remove(element);

    /// <summary>Shades the floor of every square once no active element is left in the room.</summary>
    public void CheckActiveElements()
    {
        if (_activeRoomElements.Count > 0) return;
        foreach (var squad in _roomSquads) squad.ShadeSquadMaterial();
    }
}
