namespace Roomrise.Actors;

/// <summary>
/// The one road by which weapons and bullets deal damage, and the keeper of the player's health, so that a pick-up can
/// ask whether the player is already at full health.
/// </summary>
public sealed class FightService
{
    private Health? _playerHealth;

    public void AttackTargetHealth(Health health, float damage) => health.GetDamage(damage);

    /// <summary>Remembers the player's health; the player does this each time it is set up.</summary>
    public void SetPlayerHealth(Health health) => _playerHealth = health;

    /// <summary>True when the player's health is at or above its maximum (above after a negative damage).</summary>
    public bool IsPlayerHealthFulled()
    {
        var health = _playerHealth ?? throw new InvalidOperationException("No player health has been registered with the fight service yet.");
        return health.MaxHealth <= health.Currenthealth;
    }
}
