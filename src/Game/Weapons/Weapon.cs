using Roomrise.Actors;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Progress;

namespace Roomrise.Weapons;

public interface IWeapon
{
    void Attack(Health health);
}

/// <summary>
/// A weapon in a hand and its run-time stats. Enemies fight with the configuration's fixed values; the player with the
/// values of the weapon's current upgrade level. A melee weapon damages its target directly and spends no shot.
/// Open for the ranged weapons built on it.
/// </summary>
public class Weapon : Component, IWeapon
{
    private WeaponBaseConfig _weaponBaseConfig = new();
    private FightService _fightService = null!;
    private WeaponStorageService _weaponStorageService = null!;
    private OpenItemsRepository _openItemsRepository = null!;

    /// <summary>The weapon's configuration asset; authored by its template.</summary>
    public WeaponBaseConfig WeaponBaseConfig
    {
        get => _weaponBaseConfig;
        set => _weaponBaseConfig = value;
    }

    /// <summary>Shots are never used up.</summary>
    public bool IsEndlesBullets { get; set; }

    /// <summary>At least one shot has been spent since this instance was made.</summary>
    public bool WasReducedAmmo { get; private set; }

    public int CurrentAmmoNumber { get; set; }
    public int ShotsNumber { get; private set; }
    public float FireRate { get; private set; }
    public float RechargeTime { get; private set; }
    public float Damage { get; private set; }
    public float RangeAttack { get; private set; }

    /// <summary>Where the weapon's blows and shots are heard; a weapon made without one is silent.</summary>
    protected ISoundPlayer? Sound { get; private set; }

    public void Construct(FightService fightService, WeaponStorageService weaponStorageService, OpenItemsRepository openItemsRepository, ISoundPlayer? sound = null)
    {
        _fightService = fightService;
        _weaponStorageService = weaponStorageService;
        _openItemsRepository = openItemsRepository;
        Sound = sound;
    }

    public virtual void Attack(Health health)
    {
        _fightService.AttackTargetHealth(health, Damage);
        Sound?.Play(SoundCue.MeleeHit);
    }

    /// <summary>
    /// The stats of the owned item's upgrade level. A table of fewer than four stats gives a magazine of one. A missing
    /// table, stat, level or owned item is a content error and stops here; stats set before it keep their new values.
    /// </summary>
    public virtual void InitPlayerParams()
    {
        var type = _weaponBaseConfig.WeaponItemType;
        var level = _openItemsRepository.GetItemData(type).ItemLevel;
        var table = _weaponStorageService.GetItemLevelStatsConfig(type);
        Damage = ValueAt(table, ItemStat.Damage, level);
        FireRate = ValueAt(table, ItemStat.Rate, level);
        RangeAttack = ValueAt(table, ItemStat.Range, level);
        ShotsNumber = table.ItemStats.Count < 4 ? 1 : (int)ValueAt(table, ItemStat.Ammo, level);
    }

    /// <summary>The configuration's fixed stats, for enemies; the reload time is taken too, so enemies wait as authored.</summary>
    public virtual void InitDefaultParams()
    {
        ShotsNumber = _weaponBaseConfig.ShotsNumber;
        FireRate = _weaponBaseConfig.FireRate;
        Damage = _weaponBaseConfig.Damage;
        RangeAttack = _weaponBaseConfig.RangeAttack;
        RechargeTime = _weaponBaseConfig.RechargeTime;
    }

    /// <summary>Spends one shot unless shots are endless; nothing stops the count going below zero.</summary>
    public void ReduceAmmoNumber()
    {
        if (IsEndlesBullets) return;
        WasReducedAmmo = true;
        CurrentAmmoNumber--;
    }

    public void SetFullAmmo() => CurrentAmmoNumber = ShotsNumber;

    private static float ValueAt(ItemLevelStatsConfig table, string name, int level)
    {
        var stat = table.StatNamed(name) ?? throw new InvalidOperationException($"{table.ItemType}: the level table has no stat named {name}.");
        if (level < 0 || level >= stat.LevelValues.Count)
            throw new InvalidOperationException($"{table.ItemType}: stat {name} has no value for upgrade level {level} (it has {stat.LevelValues.Count}).");
        return stat.LevelValues[level];
    }
}
