using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// The registry of one enemy's parts, through which each of them reaches the others, and the statistics the enemy
/// took for the current level family when it started.
/// </summary>
public sealed class EnemyService : Component
{
    private Element _element = null!;
    private EnemyAI _enemyAI = null!;
    private EnemyMovement _enemyMovement = null!;
    private EnemyAttackLogic _enemyAttackLogic = null!;
    private EnemyAppearance _enemyAppearance = null!;
    private WeaponPlaceholder _weaponPlaceholder = null!;
    private AreaScanner _areaScanner = null!;
    private Health _enemyHealth = null!;
    private Rigidbody _enemyRigidbody = null!;
    private EnemyBaseConfig? _enemyBaseConfig;

    public Element Element => _element;
    public EnemyAI EnemyAI => _enemyAI;
    public EnemyMovement EnemyMovement => _enemyMovement;
    public EnemyAttackLogic EnemyAttackLogic => _enemyAttackLogic;
    public EnemyAppearance EnemyAppearance => _enemyAppearance;
    public WeaponPlaceholder WeaponPlaceHolder => _weaponPlaceholder;
    public AreaScanner AreaScanner => _areaScanner;
    public Health EnemyHealth => _enemyHealth;
    public Rigidbody EnemyRigidbody => _enemyRigidbody;

    /// <summary>The statistics for the current family; set when the enemy starts.</summary>
    public EnemyBaseConfig EnemyBaseConfig => _enemyBaseConfig ?? throw new InvalidOperationException($"{GameObject.Name} has not started yet, so it has no statistics.");

    /// <summary>Sets the authored references, as the enemy's template does.</summary>
    public void Assign(Element element, EnemyAI enemyAI, EnemyMovement enemyMovement, EnemyAttackLogic enemyAttackLogic, EnemyAppearance enemyAppearance,
        WeaponPlaceholder weaponPlaceholder, AreaScanner areaScanner, Health enemyHealth, Rigidbody enemyRigidbody)
    {
        _element = element;
        _enemyAI = enemyAI;
        _enemyMovement = enemyMovement;
        _enemyAttackLogic = enemyAttackLogic;
        _enemyAppearance = enemyAppearance;
        _weaponPlaceholder = weaponPlaceholder;
        _areaScanner = areaScanner;
        _enemyHealth = enemyHealth;
        _enemyRigidbody = enemyRigidbody;
    }

    public void SetEnemyBaseConfig(EnemyBaseConfig config) => _enemyBaseConfig = config;
}
