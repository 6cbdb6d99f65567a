namespace Roomrise.Framework;

/// <summary>
/// All progress of the game: nine persisted properties, loaded once at start in this order, each stored under its
/// field name in upper case. Loading also checks the counters (see GameStorage.Validation.cs), so that a save that was
/// damaged or edited by hand cannot stop the game.
/// </summary>
public sealed partial class GameStorage : BaseStorageService, IStorageService
{
    /// <summary>The headquarters tutorial has been completed.</summary>
    public readonly StoragePropertyBool WasTutorial = new(false);

    /// <summary>Haptic feedback (camera shake, gamepad rumble) is on.</summary>
    public readonly StoragePropertyBool Haptic = new(true);

    /// <summary>Levels finished, won or lost; 0 means the tutorial level comes next.</summary>
    public readonly StoragePropertyInt CurrentStage = new(0);

    /// <summary>Levels won.</summary>
    public readonly StoragePropertyInt CurrentWinNumber = new(0);

    /// <summary>Dollars held. A new player starts with none and earns the first ones in the tutorial level.</summary>
    public readonly StoragePropertyInt MoneyAmount = new(0);

    /// <summary>Crystals held, the reward of won levels.</summary>
    public readonly StoragePropertyInt CrystallAmount = new(0);

    /// <summary>JSON of the amounts already paid into buy zones; empty for nothing stored yet.</summary>
    public readonly StoragePropertyString BuyZonePrices = new("");

    /// <summary>JSON of owned items and their levels; empty for nothing stored yet.</summary>
    public readonly StoragePropertyString OpenedItems = new("");

    /// <summary>Bought portal ids, each followed by a comma; empty for nothing stored yet.</summary>
    public readonly StoragePropertyString OpenedPortals = new("");
}
