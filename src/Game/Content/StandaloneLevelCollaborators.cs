using R3;
using Roomrise.Level;

namespace Roomrise.Content;

// The level's collaborators when a level is built on its own, without fighters or a screen: the level designer's dump,
// the content check and tests. They keep what they are told so that it can be reported.

/// <summary>The pursuit count and the placed player of a level played without the rest of the game.</summary>
public sealed class StandaloneLevelend : ILevelendService, IDisposable
{
    private readonly PursuitCount _pursuers = new();

    public Observable<Unit> OnPursueEnemyNumberChanged => _pursuers.Changed;

    public int EnemyPursueNumber => _pursuers.Value;

    /// <summary>The player element the level placed, once placed.</summary>
    public Element? Player { get; private set; }

    public bool CanExitFromLevel() => _pursuers.IsZero;

    public void SubscribeToLevelPortalTrigger(Element player) => Player = player;

    public void AddPursueEnemy() => _pursuers.Add();

    public void RemovePursueEnemy() => _pursuers.Remove();

    public void Dispose() => _pursuers.Dispose();
}

/// <summary>Counts the rooms of the level and the rooms revealed so far, as the HUD's room progress bar would show them.</summary>
public sealed class RoomProgressCounter : IRoomProgressBar
{
    public int RoomsNumber { get; private set; }
    public int RoomsRevealed { get; private set; }

    public void InitRoomProgressBar(int roomsNumber)
    {
        RoomsNumber = roomsNumber;
        RoomsRevealed = 0;
    }

    public void IncreaseRoomProgress() => RoomsRevealed++;
}

/// <summary>Remembers the information phrases shown and whether the pop-up is up.</summary>
public sealed class InfoPopUpLog : IInfoPopUpService, IInfoPopUp
{
    public List<int> Shown { get; } = [];
    public bool IsActive { get; private set; }

    public IInfoPopUp InitInfoPopUp(int phrazeVariant)
    {
        Shown.Add(phrazeVariant);
        IsActive = true;
        return this;
    }

    public void HidePopUp() => IsActive = false;
}
