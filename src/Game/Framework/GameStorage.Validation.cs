using System.Globalization;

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
    /// count to) back into its range. A repair keeps the value found under a backup key, writes the corrected value and
    /// warns with the key and the value found. One counter is never lowered because of another: a stage below the wins
    /// (every won level is a finished one) is raised to them. The stored texts are checked by the repositories that read them.
    /// </summary>
    public new void Load()
    {
        base.Load();
        Clamp(CurrentWinNumber, 0, MaxLevels, "levels won");
        Clamp(CurrentStage, CurrentWinNumber.Value, MaxLevels, "levels finished (at least the levels won)");
        Clamp(MoneyAmount, 0, MaxCurrency, "dollars");
        Clamp(CrystallAmount, 0, MaxCurrency, "crystals");
    }

    private static void Clamp(StoragePropertyInt counter, int min, int max, string meaning)
    {
        var found = counter.Value;
        if (found >= min && found <= max) return;
        var corrected = Math.Clamp(found, min, max);
        if (counter.WasReplacedAtLoad)
        {
            // What was found is backed up already; only the fallback moves into range.
            counter.Value = corrected;
            Engine.Diagnostics.Logger.LogWarning(string.Create(CultureInfo.InvariantCulture, $"Saved progress: {counter.PropertyName} goes on with {corrected} instead, for {meaning}."));
            return;
        }
        counter.Replace(string.Create(CultureInfo.InvariantCulture, $"holds {found}, which cannot be right for {meaning} ({min} to {max})"),
            () => counter.Value = corrected, corrected.ToString(CultureInfo.InvariantCulture));
    }
}
