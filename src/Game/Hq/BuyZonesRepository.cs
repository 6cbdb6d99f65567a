namespace Roomrise.Hq;

/// <summary>Amounts already paid into buy zones.</summary>
public sealed class BuyZonesRepository;
