using Roomrise.Framework;

namespace Roomrise.Hq;

/// <summary>
/// The settings every buy zone shares: how long the player holds before paying starts, the time between two payment
/// steps, the size of the box the player must stay in, and the step table that sets how much one step pays.
/// </summary>
public sealed record BuyZoneConfig : ICheckedConfig
{
    public const string FileName = "buyzone.json";

    /// <summary>Seconds on the pad before payment starts.</summary>
    public float ProcessTime { get; init; } = 0.4f;

    /// <summary>Seconds between two payment steps; the progress fill takes as long to move.</summary>
    public float WithdrawTimeInterval { get; init; } = 0.25f;

    /// <summary>Half width and half depth of the box in which the player must stand while paying.</summary>
    public float HalfExtents { get; init; } = 1f;

    /// <summary>The step table, in authored order: the first row whose limit reaches the full price gives the step.</summary>
    public IReadOnlyList<WithdrawalStep> WithdrawalSteps { get; init; } = [];

    /// <summary>
    /// The amount one step pays towards a purchase of <paramref name="currentPrice"/>: the step of the first row whose
    /// <see cref="WithdrawalStep.LimitedPrice"/> is at least the price; 0 when none is (such a zone never fills).
    /// </summary>
    public int GetWithdrawalStep(int currentPrice)
    {
        // PERF: called on every payment step; a plain walk over a handful of rows.
        for (var i = 0; i < WithdrawalSteps.Count; i++)
        {
            if (WithdrawalSteps[i].LimitedPrice >= currentPrice) return WithdrawalSteps[i].Step;
        }
        return 0;
    }

    /// <summary>The largest full price the table covers; 0 for an empty table.</summary>
    public int LargestCoveredPrice => WithdrawalSteps.Count == 0 ? 0 : WithdrawalSteps.Max(s => s.LimitedPrice);

    public IEnumerable<ConfigProblem> Check()
    {
        if (!(ProcessTime is >= 0.2f and <= 1.5f)) yield return new(nameof(ProcessTime), $"{ProcessTime} is outside 0.2 to 1.5 seconds");
        if (!(WithdrawTimeInterval is >= 0.02f and <= 1f)) yield return new(nameof(WithdrawTimeInterval), $"{WithdrawTimeInterval} is outside 0.02 to 1 seconds");
        if (!(HalfExtents is >= 0.5f and <= 2f)) yield return new(nameof(HalfExtents), $"{HalfExtents} is outside 0.5 to 2 units");
        if (WithdrawalSteps.Count == 0) yield return new(nameof(WithdrawalSteps), "needs at least one row, or no zone ever fills");
        for (var i = 0; i < WithdrawalSteps.Count; i++)
        {
            var row = WithdrawalSteps[i];
            var at = $"{nameof(WithdrawalSteps)}[{i}]";
            if (row.Step is < 1 or > 1000) yield return new($"{at}.{nameof(WithdrawalStep.Step)}", $"{row.Step} is outside 1 to 1000");
            if (row.LimitedPrice < 1) yield return new($"{at}.{nameof(WithdrawalStep.LimitedPrice)}", "must be at least 1");
            // Rows are scanned in order, so a row below a larger limit would never be reached.
            if (i > 0 && row.LimitedPrice <= WithdrawalSteps[i - 1].LimitedPrice)
                yield return new($"{at}.{nameof(WithdrawalStep.LimitedPrice)}", $"{row.LimitedPrice} must be greater than the row before ({WithdrawalSteps[i - 1].LimitedPrice}), or this row is never used");
        }
    }
}

/// <summary>One row of the step table: full prices up to <see cref="LimitedPrice"/> are paid <see cref="Step"/> at a time.</summary>
public sealed record WithdrawalStep(int LimitedPrice, int Step);
