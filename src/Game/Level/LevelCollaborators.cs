using R3;

namespace Roomrise.Level;

// What the level build needs from the systems around it: the level-end rules, the HUD, the pop-ups, enemy groups and the
// objects that set themselves up from their type. The level reaches them only through these, so it builds and plays
// headless (the level designer's dump, the content check, tests) with whatever implements them.

/// <summary>The pursuit count and the portal rule of the level-end service.</summary>
public interface ILevelendService
{
    /// <summary>Emits after every change of the number of enemies pursuing the player.</summary>
    Observable<Unit> OnPursueEnemyNumberChanged { get; }

    /// <summary>True while no enemy pursues the player (the count is 0): portals are open.</summary>
    bool CanExitFromLevel();

    /// <summary>Starts watching the placed player's portal touches for this level.</summary>
    void SubscribeToLevelPortalTrigger(Element player);
}

/// <summary>The portal the level being played was entered from: it picks the family, the looks and the enemies' statistics.</summary>
public interface IEnteredPortal
{
    int LevelPortalIndex { get; }
}

/// <summary>The room progress bar of the HUD.</summary>
public interface IRoomProgressBar
{
    void InitRoomProgressBar(int roomsNumber);

    /// <summary>One more room has been revealed.</summary>
    void IncreaseRoomProgress();
}

/// <summary>The single information pop-up of the canvas.</summary>
public interface IInfoPopUpService
{
    /// <summary>Shows the phrase of <paramref name="phrazeVariant"/> and returns the pop-up to hide later.</summary>
    IInfoPopUp InitInfoPopUp(int phrazeVariant);
}

public interface IInfoPopUp
{
    void HidePopUp();
}

/// <summary>The marker of a group element: which concrete enemy stands in its place.</summary>
public interface IEnemyGroup
{
    Element.Type GetRandomEnemyFromGroup();
}

/// <summary>A chest or an item spot: reads its configuration by the element's type once that type is written.</summary>
public interface IElementSetup
{
    void Init();
}
