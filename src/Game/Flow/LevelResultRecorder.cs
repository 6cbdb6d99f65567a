using System.Globalization;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Framework;
using Roomrise.Progress;

namespace Roomrise.Flow;

/// <summary>
/// Writes what a finished level earns. The result is saved under <see cref="Key"/> the moment the level ends, and the
/// reward, the stage and the win are written, with that key cleared, as one change when the result screen closes. A
/// game quit or killed on the result screen finds the key at its next start and closes the screen then, once: a won
/// level is never lost, and its reward is never paid twice.
/// </summary>
public sealed class LevelResultRecorder(GameStorage storage, IKeyValueStore store, LevelService levelService, Wallet wallet)
{
    /// <summary>The store key of a result whose screen has not been closed: "Complete 7" (won, 7 crystals) or "Fail 0".</summary>
    public const string Key = "PENDINGRESULT";

    /// <summary>Saves the result of the level just ended, before its screen shows.</summary>
    public void Record(LevelResultStatsService.Data result) => store.SetString(Key, Write(result));

    /// <summary>
    /// The result screen has closed: pays the reward of a won level, counts the level finished (and won) and clears the
    /// saved result, all in one change.
    /// </summary>
    public void Apply(LevelResultStatsService.Data result)
    {
        using var change = storage.BeginChange();
        if (result.IsLevelComplete) wallet.AddCurrency(Wallet.Currency.Crystall, result.LevelReward);
        levelService.ToNextStage();
        if (result.IsLevelComplete) levelService.ToNextWinLevel();
        store.DeleteKey(Key);
    }

    /// <summary>
    /// At start, after the progress is loaded: a result left by a run that ended on the result screen is applied as the
    /// screen's own button would have done. One that cannot be read is kept under a backup key and not applied.
    /// </summary>
    /// <returns>The result applied, if there was one.</returns>
    public LevelResultStatsService.Data? ApplyLeftOver()
    {
        if (!store.HasKey(Key)) return null;
        var text = store.GetString(Key, null!);
        if (text is not null && TryRead(text, out var result))
        {
            Logger.Log($"The last run ended on the result screen; the level's result ({text}) is counted now.");
            Apply(result);
            return result;
        }
        var backupKey = StoredTextRecovery.FreeBackupKey(store, Key);
        using (storage.BeginChange())
        {
            if (text is not null) store.SetString(backupKey, text);
            store.DeleteKey(Key);
        }
        Logger.LogWarning($"Level result: the value under {Key} cannot be read{(text is null ? " (it is not a text)" : $" (\"{Shorten(text)}\")")}; " +
                          $"{(text is null ? "it is dropped" : $"it is kept under {backupKey}")} and not counted.");
        return null;
    }

    public static string Write(LevelResultStatsService.Data result) =>
        string.Create(CultureInfo.InvariantCulture, $"{result.Result} {result.LevelReward}");

    /// <summary>Reads exactly what <see cref="Write"/> writes; a reward is never negative.</summary>
    public static bool TryRead(string text, out LevelResultStatsService.Data result)
    {
        result = default;
        var parts = text.Split(' ');
        if (parts.Length != 2) return false;
        LevelResultOption option;
        if (parts[0] == nameof(LevelResultOption.Complete)) option = LevelResultOption.Complete;
        else if (parts[0] == nameof(LevelResultOption.Fail)) option = LevelResultOption.Fail;
        else return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var reward)) return false;
        result = new LevelResultStatsService.Data(option, reward);
        return true;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
