using Roomrise.Framework;

namespace Roomrise.Ui;

/// <summary>The wordings and timings of the user interface, authored with the content.</summary>
public sealed record UiConfig : ICheckedConfig
{
    public const string FileName = "ui.json";

    public required ResultTexts Result { get; init; }

    public required HintTexts Hints { get; init; }

    /// <summary>The label of the button that buys a portal.</summary>
    public required string BuyButton { get; init; }

    /// <summary>Reads the interface file of the content folder.</summary>
    public static UiConfig Load(string contentRoot) => ConfigLoader.Load<UiConfig>(Path.Combine(contentRoot, "config", FileName));

    public IEnumerable<ConfigProblem> Check()
    {
        foreach (var (field, text) in Texts())
        {
            if (string.IsNullOrWhiteSpace(text)) yield return new ConfigProblem(field, "is blank");
        }
        // The keys' names are put in the place of {0}.
        if (!Hints.MoveByKeys.Contains("{0}", StringComparison.Ordinal)) yield return new ConfigProblem("Hints.MoveByKeys", "must hold {0}, where the movement keys are named");
        foreach (var (field, seconds) in Result.Timings())
        {
            if (!float.IsFinite(seconds) || seconds < 0f) yield return new ConfigProblem(field, $"must be a number of seconds, zero or more (found {seconds})");
        }
    }

    private IEnumerable<(string Field, string Text)> Texts()
    {
        yield return ("BuyButton", BuyButton);
        yield return ("Hints.MoveByPointer", Hints.MoveByPointer);
        yield return ("Hints.MoveByKeys", Hints.MoveByKeys);
        yield return ("Hints.MoveByGamepad", Hints.MoveByGamepad);
        yield return ("Hints.Attack", Hints.Attack);
        yield return ("Hints.Pad", Hints.Pad);
        yield return ("Result.VictoryRibbon", Result.VictoryRibbon);
        yield return ("Result.DefeatRibbon", Result.DefeatRibbon);
        yield return ("Result.RewardCaption", Result.RewardCaption);
        yield return ("Result.NextButton", Result.NextButton);
        yield return ("Result.RestartButton", Result.RestartButton);
        yield return ("Result.DollarsCaption", Result.DollarsCaption);
        yield return ("Result.EnemiesCaption", Result.EnemiesCaption);
        yield return ("Result.TimeCaption", Result.TimeCaption);
    }

    /// <summary>The result screen: ribbon wordings for victory and defeat, button labels, delays and durations in seconds.</summary>
    public sealed record ResultTexts
    {
        public required string VictoryRibbon { get; init; }
        public required string DefeatRibbon { get; init; }
        public required string RewardCaption { get; init; }
        public required string NextButton { get; init; }
        public required string RestartButton { get; init; }

        /// <summary>Captions of the victory's figures: dollars picked up, enemies defeated, time in the level.</summary>
        public required string DollarsCaption { get; init; }
        public required string EnemiesCaption { get; init; }
        public required string TimeCaption { get; init; }

        public float RibbonShowDelay { get; init; } = 0.15f;
        public float RibbonShowDuration { get; init; } = 0.8f;
        public float NextShowDelay { get; init; } = 1f;
        public float NextShowDuration { get; init; } = 0.5f;
        public float RestartShowDuration { get; init; } = 1f;

        internal IEnumerable<(string Field, float Seconds)> Timings()
        {
            yield return ("Result.RibbonShowDelay", RibbonShowDelay);
            yield return ("Result.RibbonShowDuration", RibbonShowDuration);
            yield return ("Result.NextShowDelay", NextShowDelay);
            yield return ("Result.NextShowDuration", NextShowDuration);
            yield return ("Result.RestartShowDuration", RestartShowDuration);
        }
    }

    /// <summary>The first-time hints: how to move with each kind of device ({0} names the keys), that attacks are automatic, how a pad is paid.</summary>
    public sealed record HintTexts
    {
        public required string MoveByPointer { get; init; }
        public required string MoveByKeys { get; init; }
        public required string MoveByGamepad { get; init; }
        public required string Attack { get; init; }
        public required string Pad { get; init; }
    }
}
