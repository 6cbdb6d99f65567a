using Roomrise.Engine.Diagnostics;

namespace Roomrise.Framework;

public sealed partial class GameStorage
{
    /// <summary>
    /// More levels than anyone plays (a million at half a minute each is a year without pause), and far enough below
    /// the integer limit that counting on from it can never wrap round to a negative stage.
    /// </summary>
    public const int MaxLevels = 1_000_000;

    /// <summary>
    /// A balance no player earns yet well clear of the integer limit, so that adding a level's reward cannot wrap round.
    /// Large balances below it are kept as they are: they may well have been earned.
    /// </summary>
    public const int MaxCurrency = 1_000_000_000;

    /// <summary>
    /// Loads every property, then brings any counter that cannot be right (negative, or past what the game could ever
    /// count to) back into its range, writing the corrected value and warning with the key and the value found. The
    /// rest of the save is used as it is; the stored texts are checked by the repositories that read them.
    /// </summary>
    public new void Load()
    {
        base.Load();
        Clamp(CurrentStage, 0, MaxLevels, "levels finished");
        // Every won level is also a finished one.
        Clamp(CurrentWinNumber, 0, CurrentStage.Value, "levels won (at most the levels finished)");
        Clamp(MoneyAmount, 0, MaxCurrency, "dollars");
        Clamp(CrystallAmount, 0, MaxCurrency, "crystals");
    }

    private static void Clamp(StoragePropertyInt counter, int min, int max, string meaning)
    {
        var found = counter.Value;
        if (found >= min && found <= max) return;
        var corrected = Math.Clamp(found, min, max);
        Logger.LogWarning($"Saved progress: {counter.PropertyName} holds {found}, which cannot be right for {meaning} ({min} to {max}); the game goes on with {corrected}.");
        counter.Value = corrected;
    }
}
