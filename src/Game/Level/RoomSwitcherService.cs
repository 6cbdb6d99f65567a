using R3;

namespace Roomrise.Level;

/// <summary>Shows the room behind every doorway the player's trigger touches.</summary>
public sealed class RoomSwitcherService : IDisposable
{
    private IDisposable? _roomSillTrigger;

    /// <summary>
    /// Follows the doorways the player touches (the player's <c>SillTrigger.OnTriggered</c>), once per level; a later
    /// call replaces the earlier subscription.
    /// </summary>
    public void Init(Observable<RoomSill> sillTriggered)
    {
        _roomSillTrigger?.Dispose();
        _roomSillTrigger = sillTriggered.Subscribe(this, static (sill, switcher) => switcher.RoomSillHandler(sill));
    }

    public void RoomSillHandler(RoomSill sill) => sill.NextRoom?.ShowRoom();

    public void Dispose()
    {
        _roomSillTrigger?.Dispose();
        _roomSillTrigger = null;
    }
}
