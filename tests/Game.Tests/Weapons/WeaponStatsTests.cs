/*
 * Checks where a weapon's numbers come from and how its ammo is spent. A player's weapon reads the
 * level table at the owned upgrade level through InitPlayerParams, while an enemy's takes the
 * values of its WeaponBaseConfig through InitDefaultParams. Stat rules are tested mostly on the
 * small tables that Content assembles, and attacks on the shipped weapons. The order matters
 * throughout: save the item as owned, put the weapon in the hand, initialise its stats, and only
 * then fill the magazine.
 */
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;
using WeaponAnimatorLayer = Roomrise.Actors.Appearance.WeaponAnimatorLayer;

namespace Roomrise.Game.Tests.Weapons;

public sealed class WeaponStatsTests
{
    /// <summary>
    /// The position in values is the upgrade level: index 0 is the item as first owned.
    /// </summary>
    private static ItemStat Stat(string name, params float[] values) => new() { NameStat = name, LevelValues = values };

    /// <summary>
    /// Sets no damage, rate, range or shots, so these stay at WeaponBaseConfig's defaults, which
    /// the default enemy test relies on.
    /// </summary>
    private static WeaponBaseConfig Config(Element.Type type, WeaponSlot slot = WeaponSlot.Melee) =>
        new() { WeaponItemType = type, Slot = slot, WeaponAnimatorLayer = WeaponAnimatorLayer.Knifes };

    /// <summary>Fists, a knife with three stats and a pistol with four; any table can be swapped in.</summary>
    private static WeaponContent Content(params ItemLevelStatsConfig[] tables)
    {
        // The three weapons are fixed and only the tables vary. Fists get a table when the caller
        // brings none; other weapons do not, so Content(Knife) leaves the pistol a weapon without
        // a table.
        var all = new List<ItemLevelStatsConfig>(tables);
        if (!all.Any(t => t.ItemType == ItemFists))
            all.Add(new() { ItemType = ItemFists, ItemStats = [Stat("DAMAGE", 1), Stat("RATE", 1), Stat("RANGE", 1)] });
        return new WeaponContent([Config(ItemFists), Config(ItemKnife01), Config(ItemPistol01, WeaponSlot.Range)], all);
    }

    /// <summary>
    /// Three rows, so no AMMO is looked up and the magazine is one shot. Three values per row make
    /// levels 0 to 2 valid.
    /// </summary>
    private static readonly ItemLevelStatsConfig Knife = new()
    {
        ItemType = ItemKnife01,
        ItemStats = [Stat("DAMAGE", 10, 12, 15), Stat("RATE", 0.5f, 0.45f, 0.4f), Stat("RANGE", 1f, 1.1f, 1.2f)],
    };

    /// <summary>
    /// The fourth row makes AMMO count. The 12.9 is there to tell truncation (12) from rounding
    /// (13).
    /// </summary>
    private static readonly ItemLevelStatsConfig Pistol = new()
    {
        ItemType = ItemPistol01,
        ItemStats = [Stat("DAMAGE", 8, 9), Stat("RATE", 0.6f, 0.55f), Stat("RANGE", 5, 5.5f), Stat("AMMO", 6, 12.9f)],
    };

    /// <summary>
    /// Puts an owned weapon of the given level in the player's hand. Saving the item gives level 0
    /// and each further call raises it by one, so level 2 takes two. The stats are not initialised
    /// yet; that is left to the test, since some tests expect it to throw.
    /// </summary>
    private static Weapon Raise(WeaponScene scene, Element.Type type, int level)
    {
        scene.OpenItems.SaveItemToContainer(new(true, 0, type));
        for (var i = 0; i < level; i++) scene.OpenItems.SaveItemLevelToContainer(type);
        scene.Holder.InitWeapon(scene.ItemOf(type), isFromShopTake: true);
        return scene.Holder.CurrentWeapon!;
    }

    [Theory]
    [InlineData(0, 10f, 0.5f, 1f)]
    [InlineData(1, 12f, 0.45f, 1.1f)]
    [InlineData(2, 15f, 0.4f, 1.2f)]
    public void The_player_takes_the_stats_of_the_owned_level_and_a_melee_magazine_of_one(int level, float damage, float rate, float range)
    {
        using var scene = new WeaponScene(Content(Knife, Pistol));
        var knife = Raise(scene, ItemKnife01, level);

        knife.InitPlayerParams();

        Assert.Equal((damage, rate, range, 1), (knife.Damage, knife.FireRate, knife.RangeAttack, knife.ShotsNumber));
        Assert.Equal(0f, knife.RechargeTime);
        // InitPlayerParams sets the size of the magazine but does not load it; that takes
        // SetFullAmmo.
        Assert.Equal(0, knife.CurrentAmmoNumber);
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 12)]
    public void A_ranged_magazine_comes_from_AMMO_truncated_and_the_muzzle_gets_the_damage(int level, int shots)
    {
        using var scene = new WeaponScene(Content(Knife, Pistol));
        var pistol = Assert.IsType<RangeWeapon>(Raise(scene, ItemPistol01, level));

        pistol.InitPlayerParams();

        Assert.Equal(shots, pistol.ShotsNumber);
        // A list of one element also proves that the muzzle was set up just once: with 8 at level
        // 0 and 9 at level 1.
        Assert.Equal([pistol.Damage], ((RecordingBulletFactory)pistol.BulletFactory).DamageSetups);
    }

    [Fact]
    public void A_table_of_three_stats_gives_one_shot_whatever_an_AMMO_row_says()
    {
        // AMMO stands in the place of RANGE, so there are still three rows. The number of rows
        // decides whether AMMO is read, so the 30 never becomes a magazine.
        var threeWithAmmo = new ItemLevelStatsConfig
        {
            ItemType = ItemPistol01,
            ItemStats = [Stat("DAMAGE", 8), Stat("RATE", 0.6f), Stat("AMMO", 30)],
        };
        using var scene = new WeaponScene(Content(Knife, threeWithAmmo));
        var pistol = Raise(scene, ItemPistol01, 0);

        // With only three stats there is no RANGE row here, so the lookup stops there: damage and rate are already set.
        var error = Assert.Throws<InvalidOperationException>(pistol.InitPlayerParams);
        Assert.Contains("RANGE", error.Message);
        Assert.Equal((8f, 0.6f), (pistol.Damage, pistol.FireRate));

        var three = threeWithAmmo with { ItemStats = [Stat("DAMAGE", 8), Stat("RATE", 0.6f), Stat("RANGE", 5)] };
        // A scene's catalogue is made in its constructor, so another table needs another scene.
        using var scene2 = new WeaponScene(Content(Knife, three));
        var pistol2 = Raise(scene2, ItemPistol01, 0);
        pistol2.InitPlayerParams();
        Assert.Equal(1, pistol2.ShotsNumber);
    }

    /// <summary>
    /// Each case is a label, the knife's table, the upgrade level and the text the error must
    /// contain. "Damage" fails because names are matched by case; level 3 is one past the last of
    /// three values; a second RANGE row brings the count to four, so AMMO is looked for and not
    /// found.
    /// </summary>
    public static TheoryData<string, ItemLevelStatsConfig, int, string> BrokenTables => new()
    {
        { "a stat in another case", Knife with { ItemStats = [Stat("Damage", 10), Stat("RATE", 1), Stat("RANGE", 1)] }, 0, "DAMAGE" },
        { "a level beyond the table", Knife, 3, "upgrade level 3" },
        { "four stats without AMMO", Knife with { ItemStats = [.. Knife.ItemStats, Stat("RANGE", 9, 9, 9)] }, 0, "AMMO" },
    };

    /// <summary>
    /// The first argument only labels the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_level_table_stops_the_player_stats_with_an_error_naming_the_stat(string _, ItemLevelStatsConfig table, int level, string named)
    {
        using var scene = new WeaponScene(Content(table, Pistol));
        var knife = Raise(scene, ItemKnife01, level);
        var error = Assert.Throws<InvalidOperationException>(knife.InitPlayerParams);
        Assert.Contains(named, error.Message);
        Assert.Contains("ItemKnife01", error.Message);
    }

    [Fact]
    public void A_weapon_the_player_does_not_own_or_without_a_table_cannot_take_player_stats()
    {
        // Two causes are tried in turn. The knife has a table but was never saved as owned; the
        // pistol is then saved as owned but has no table here.
        using var scene = new WeaponScene(Content(Knife));
        scene.Holder.InitWeapon(scene.ItemOf(ItemKnife01), true);
        Assert.Throws<KeyNotFoundException>(scene.Holder.CurrentWeapon!.InitPlayerParams);

        scene.OpenItems.SaveItemToContainer(new(true, 0, ItemPistol01));
        scene.Holder.InitWeapon(scene.ItemOf(ItemPistol01), true);
        var error = Assert.Throws<KeyNotFoundException>(scene.Holder.CurrentWeapon!.InitPlayerParams);
        // Both causes raise the same exception type, so the message is what shows that the table
        // was missing this time.
        Assert.Contains("level table", error.Message);
    }

    [Fact]
    public void An_enemy_weapon_with_default_configuration_has_one_shot_a_second_two_damage_and_short_reach()
    {
        using var scene = new WeaponScene(Content(Knife, Pistol));
        // Nothing is saved as owned: InitDefaultParams needs neither ownership nor a level.
        scene.Holder.InitWeapon(scene.ItemOf(ItemKnife01), false);
        var knife = scene.Holder.CurrentWeapon!;
        knife.InitDefaultParams();
        // These are the configuration's defaults. Had the level table been read, damage would be
        // 10 and the rate 0.5.
        Assert.Equal((1, 1f, 2f, 0.75f, 0f), (knife.ShotsNumber, knife.FireRate, knife.Damage, knife.RangeAttack, knife.RechargeTime));
    }

    [Fact]
    public void An_enemy_takes_the_authored_stats_and_reload_time_and_the_muzzle_gets_the_damage()
    {
        var shipped = ShippedContent.Weapons;
        using var scene = new WeaponScene();
        scene.Holder.InitWeapon(scene.ItemOf(ItemRifle02), false);
        var rifle = Assert.IsType<Rifle>(scene.Holder.CurrentWeapon);
        rifle.InitDefaultParams();

        // The expected values are read from the content, so rebalancing the rifle does not break
        // the test. Single also fails if the shipped weapons hold no such rifle or two of them.
        var config = shipped.Weapons.Single(w => w.WeaponItemType == ItemRifle02);
        Assert.Equal((config.ShotsNumber, config.FireRate, config.Damage, config.RangeAttack, config.RechargeTime),
            (rifle.ShotsNumber, rifle.FireRate, rifle.Damage, rifle.RangeAttack, rifle.RechargeTime));
        Assert.Equal([config.Damage], ((RecordingBulletFactory)rifle.BulletFactory).DamageSetups);
    }

    [Fact]
    public void A_melee_blow_damages_through_the_fight_service_and_spends_no_shot()
    {
        using var scene = new WeaponScene();
        scene.Holder.InitDefaultWeapon();
        var fists = scene.Holder.CurrentWeapon!;
        // No item is saved first: unlike the knife, the default weapon can take player stats
        // without that.
        fists.InitPlayerParams();
        fists.SetFullAmmo();
        var target = scene.CreateTarget(20f);

        fists.Attack(target);

        Assert.Equal(20f - fists.Damage, target.Currenthealth);
        // SetFullAmmo loaded the one shot of a melee magazine, and it must still be there after
        // the blow.
        Assert.Equal(1, fists.CurrentAmmoNumber);
        Assert.False(fists.WasReducedAmmo);
    }

    [Fact]
    public void A_ranged_shot_fires_one_bullet_spends_one_shot_and_leaves_the_target_alone()
    {
        using var scene = new WeaponScene();
        scene.OpenItems.SaveItemToContainer(new(true, 0, ItemPistol01));
        scene.Holder.InitWeapon(scene.ItemOf(ItemPistol01), true);
        var pistol = (RangeWeapon)scene.Holder.CurrentWeapon!;
        pistol.InitPlayerParams();
        pistol.SetFullAmmo();
        var target = scene.CreateTarget(20f);

        pistol.Attack(target);
        // A second shot shows that the bullet and the ammo are counted per attack and not once per
        // weapon.
        pistol.Attack(target);

        Assert.Equal(2, ((RecordingBulletFactory)pistol.BulletFactory).Shots);
        Assert.Equal(pistol.ShotsNumber - 2, pistol.CurrentAmmoNumber);
        Assert.True(pistol.WasReducedAmmo);
        // Attack on a ranged weapon does not touch the target's health itself, and the recording
        // muzzle sends out no bullet that could.
        Assert.Equal(20f, target.Currenthealth);
    }

    [Fact]
    public void Endless_bullets_spend_nothing_and_leave_the_spent_flag_as_it_was_and_the_count_has_no_floor()
    {
        using var scene = new WeaponScene();
        scene.Holder.InitDefaultWeapon();
        // Stats and ammo are left uninitialised, so the count starts at 0.
        var weapon = scene.Holder.CurrentWeapon!;

        weapon.IsEndlesBullets = true;
        weapon.ReduceAmmoNumber();
        Assert.Equal((0, false), (weapon.CurrentAmmoNumber, weapon.WasReducedAmmo));

        // The normal shot takes the count from 0 to -1 and sets the flag; the endless one after it
        // changes neither, which gives (-1, true).
        weapon.IsEndlesBullets = false;
        weapon.ReduceAmmoNumber();
        weapon.IsEndlesBullets = true;
        weapon.ReduceAmmoNumber();
        Assert.Equal((-1, true), (weapon.CurrentAmmoNumber, weapon.WasReducedAmmo));
    }
}
