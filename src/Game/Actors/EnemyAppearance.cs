using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>The enemy's animated body: it arms the enemy with the weapon of its type and plays its death.</summary>
public sealed class EnemyAppearance : Appearance
{
    private EnemyService _enemyService = null!;
    private WeaponStorageService _weaponStorageService = null!;

    public void Construct(WeaponStorageService weaponStorageService) => _weaponStorageService = weaponStorageService;

    protected override void Awake() =>
        _enemyService = GetComponent<EnemyService>() ?? throw new InvalidOperationException($"{GameObject.Name} has an {nameof(EnemyAppearance)} but no {nameof(EnemyService)}.");

    /// <summary>Puts the weapon of <paramref name="type"/> in hand with its base stats and readies the attack for it.</summary>
    public void UpdateWeapon(Element.Type type)
    {
        var holder = _enemyService.WeaponPlaceHolder;
        holder.InitWeapon(_weaponStorageService.GetItemTemplate(ConvertEnemyTypeToItemType(type)), false);
        var weapon = holder.CurrentWeapon!;
        SetAnimatorLayerWeight(weapon.WeaponBaseConfig.WeaponAnimatorLayer);
        weapon.InitDefaultParams();
        _enemyService.EnemyAttackLogic.Init();
    }

    /// <summary>The weapon item of an enemy type: each armed enemy carries the item 31 numbers above it, any other its fists.</summary>
    private static Element.Type ConvertEnemyTypeToItemType(Element.Type type) =>
        type < Element.Type.EnemyKnife01 || type > Element.Type.EnemyQuadRocketLauncher ? Element.Type.ItemFists : type + 31;

    /// <summary>The same rule, for the enemy's look and for tests.</summary>
    public static Element.Type WeaponItemOf(Element.Type type) => ConvertEnemyTypeToItemType(type);
}
