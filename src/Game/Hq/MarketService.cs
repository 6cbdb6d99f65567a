namespace Roomrise.Hq;

/// <summary>The market tables of the headquarters.</summary>
public sealed class MarketService;
