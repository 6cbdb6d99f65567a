using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>The registry of the player's parts, through which every other component and service reaches them.</summary>
public sealed class PlayerService : Roomrise.Engine.Scene.Component
{
    private PlayerMovement _playerMovement = null!;
    private PlayerTrigger _playerTrigger = null!;
    private PlayerBehaviour _playerBehaviour = null!;
    private PlayerAttackLogic _playerAttackLogic = null!;
    private PlayerAppearance _playerAppearance = null!;
    private WeaponPlaceholder _weaponPlaceholder = null!;
    private Health _playerHealth = null!;
    private Magnetism _magnetism = null!;
    private PlayerBaseConfig _playerBaseConfig = new();

    public PlayerMovement PlayerMovement => _playerMovement;
    public PlayerTrigger PlayerTrigger => _playerTrigger;
    public PlayerBehaviour PlayerBehaviour => _playerBehaviour;
    public PlayerAttackLogic PlayerAttackLogic => _playerAttackLogic;
    public PlayerAppearance PlayerAppearance => _playerAppearance;
    public WeaponPlaceholder WeaponPlaceHolder => _weaponPlaceholder;
    public Health PlayerHealth => _playerHealth;
    public Magnetism Magnetism => _magnetism;
    public PlayerBaseConfig PlayerBaseConfig => _playerBaseConfig;

    /// <summary>The configuration asset comes from the container; a scene without one plays with the defaults.</summary>
    public void Construct(PlayerBaseConfig? playerBaseConfig) => _playerBaseConfig = playerBaseConfig ?? new PlayerBaseConfig();

    /// <summary>Sets the references to the parts, as the player template lays them out.</summary>
    public void Assign(PlayerMovement playerMovement, PlayerTrigger playerTrigger, PlayerBehaviour playerBehaviour, PlayerAttackLogic playerAttackLogic,
        PlayerAppearance playerAppearance, WeaponPlaceholder weaponPlaceholder, Health playerHealth, Magnetism magnetism)
    {
        _playerMovement = playerMovement;
        _playerTrigger = playerTrigger;
        _playerBehaviour = playerBehaviour;
        _playerAttackLogic = playerAttackLogic;
        _playerAppearance = playerAppearance;
        _weaponPlaceholder = weaponPlaceholder;
        _playerHealth = playerHealth;
        _magnetism = magnetism;
    }

    public void Refresh() { }
}
