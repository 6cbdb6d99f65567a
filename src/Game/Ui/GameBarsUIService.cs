using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Ui;

/// <summary>Health bars over fighters, progress bars over processed objects and the room progress bar.</summary>
public sealed class GameBarsUIService : Component, IRoomProgressBar
{
    /// <summary>Rooms of the current level, and how many of them have been revealed.</summary>
    public int RoomsNumber { get; private set; }
    public int RoomsRevealed { get; private set; }

    /// <summary>Removes the previous level's bars and hides the room progress.</summary>
    public void Refresh()
    {
        RoomsNumber = 0;
        RoomsRevealed = 0;
    }

    public void InitRoomProgressBar(int roomsNumber)
    {
        RoomsNumber = roomsNumber;
        RoomsRevealed = 0;
    }

    public void IncreaseRoomProgress() => RoomsRevealed++;
}
