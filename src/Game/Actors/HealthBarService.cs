namespace Roomrise.Actors;

/// <summary>
/// The health-bar side of the heads-up display as a body sees it: a bar is added when a body is set up and removed
/// when its health runs out. Adding a body that has a bar, or removing one that has none, does nothing.
/// </summary>
public interface IHealthBarService
{
    void AddHealthBar(HealthBarVariations.Variant variation, Health health);
    void RemoveHealthBar(Health health);
}
