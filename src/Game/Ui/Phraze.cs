namespace Roomrise.Ui;

/// <summary>One information phrase: why something cannot be used yet. The text may span several lines.</summary>
public sealed record Phraze(Phraze.Variant Type, string Text)
{
    public enum Variant
    {
        LockedTable = 0,
        LockedPortal = 1,
        PursuedEnemies = 2,
        ClosedPortal = 3,
        NotEnoughDollars = 4,
        NotEnoughCrystalls = 5,
    }
}
