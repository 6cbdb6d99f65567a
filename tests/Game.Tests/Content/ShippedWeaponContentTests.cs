/*
 * Tests the balance and completeness of the shipped weapon data, then builds the weapons from it.
 * The two lookup helpers join a weapon type to its configuration and to its level table, and the
 * tests compare their results across types, levels and weapon groups. The last test goes through
 * the real holder in one shared weapon scene and checks the built object against the same
 * configuration.
 */
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Level;
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;
using WeaponAnimatorLayer = Roomrise.Actors.Appearance.WeaponAnimatorLayer;

namespace Roomrise.Game.Tests.Content;

public sealed class ShippedWeaponContentTests
{
    private static readonly WeaponContent Shipped = ShippedContent.Weapons;

    /// <summary>
    /// Single throws when the type has no configuration or two, so a gap in the data fails the test
    /// that asks for it.
    /// </summary>
    private static WeaponBaseConfig WeaponOf(Element.Type type) => Shipped.Weapons.Single(w => w.WeaponItemType == type);

    /// <summary>
    /// `level` is a zero-based index into the stat's values, so 0 is the weapon before its first
    /// upgrade. A missing or doubled table or stat throws.
    /// </summary>
    private static float StatAt(Element.Type type, string name, int level) =>
        Shipped.LevelTables.Single(t => t.ItemType == type).ItemStats.Single(s => s.NameStat == name).LevelValues[level];

    [Fact]
    public void The_fists_and_every_weapon_item_have_a_configuration_and_a_level_table_with_every_stat_at_every_level()
    {
        Assert.Equal(30, WeaponContent.WeaponItemTypes.Count);
        foreach (var type in WeaponContent.WeaponItemTypes)
        {
            var weapon = WeaponOf(type);
            var table = Shipped.LevelTables.Single(t => t.ItemType == type);
            // The comparison below is by order as well as by name. A ranged weapon must list AMMO
            // fourth, and a melee weapon must not list it.
            var expected = weapon.Slot == WeaponSlot.Range ? new[] { "DAMAGE", "RATE", "RANGE", "AMMO" } : ["DAMAGE", "RATE", "RANGE"];
            Assert.Equal(expected, table.ItemStats.Select(s => s.NameStat));
            Assert.True(table.LevelCount >= 3, $"{type} has only {table.LevelCount} levels");
            // The other tests index one stat with another's level, which works only while all the
            // stats of a table are equally long.
            Assert.All(table.ItemStats, s => Assert.Equal(table.LevelCount, s.LevelValues.Count));
        }
    }

    [Fact]
    public void Upgrades_make_every_weapon_stronger_faster_and_longer_reaching()
    {
        foreach (var table in Shipped.LevelTables)
        {
            // Starts at 1 because each level is compared with the one before: a table of three
            // levels gives the pairs 1 with 0 and 2 with 1.
            for (var level = 1; level < table.LevelCount; level++)
            {
                Assert.True(StatAt(table.ItemType, "DAMAGE", level) > StatAt(table.ItemType, "DAMAGE", level - 1), $"{table.ItemType} DAMAGE at {level}");
                // A lower RATE is a faster weapon, so it has to fall strictly while DAMAGE rises
                // strictly. RANGE may stay level from one upgrade to the next.
                Assert.True(StatAt(table.ItemType, "RATE", level) < StatAt(table.ItemType, "RATE", level - 1), $"{table.ItemType} RATE at {level}");
                Assert.True(StatAt(table.ItemType, "RANGE", level) >= StatAt(table.ItemType, "RANGE", level - 1), $"{table.ItemType} RANGE at {level}");
            }
        }
    }

    [Fact]
    public void Knives_are_fast_and_short_rifles_reach_far_and_rockets_are_slow_and_strong()
    {
        Element.Type[] knives = [ItemKnife01, ItemKnife02, ItemKnife03, ItemKnife04];
        Element.Type[] otherMelee = [ItemAxe, ItemBaseballBit, ItemCleaver, ItemHatchet, ItemKatana, ItemWakizashi];
        Element.Type[] rifles = [ItemRifle01, ItemRifle02, ItemRifle03, ItemRifle04];
        Element.Type[] rockets = [ItemRocketLauncher, ItemQuadRocketLauncher];
        // Holds melee weapons and rifles too, so the rockets are measured against all the
        // remaining types, not just against guns.
        var everyOther = WeaponContent.WeaponItemTypes.Except(rockets).ToArray();
        // The ranged weapons left after rifles and rockets are taken out, which includes thrown
        // ones such as the shuriken.
        var guns = WeaponContent.WeaponItemTypes.Where(t => WeaponOf(t).Slot == WeaponSlot.Range).Except(rifles).Except(rockets).ToArray();

        // Setting the largest value of one group against the smallest of the other proves the
        // claim for every pair: even the slowest knife is faster than the fastest of the other
        // melee weapons listed.
        Assert.True(knives.Max(k => StatAt(k, "RATE", 0)) < otherMelee.Min(m => StatAt(m, "RATE", 0)));
        Assert.True(knives.Max(k => StatAt(k, "RANGE", 0)) < otherMelee.Min(m => StatAt(m, "RANGE", 0)));
        Assert.True(rifles.Min(r => StatAt(r, "RANGE", 0)) > guns.Max(g => StatAt(g, "RANGE", 0)));
        // Here the higher RATE is the slower weapon, so the quickest rocket launcher must still be
        // slower than any other weapon.
        Assert.True(rockets.Min(r => StatAt(r, "RATE", 0)) > everyOther.Max(w => StatAt(w, "RATE", 0)));
        Assert.True(rockets.Min(r => StatAt(r, "DAMAGE", 0)) > everyOther.Max(w => StatAt(w, "DAMAGE", 0)));
        Assert.All(WeaponContent.WeaponItemTypes.Where(t => WeaponOf(t).Slot == WeaponSlot.Melee), t => Assert.True(StatAt(t, "RANGE", 0) < 2f));
    }

    /// <summary>
    /// One sample weapon for each animator layer listed, with the slot it must have. Other members
    /// of a family are not covered by this table.
    /// </summary>
    public static TheoryData<Element.Type, WeaponAnimatorLayer, WeaponSlot> Families => new()
    {
        { ItemFists, WeaponAnimatorLayer.Fists, WeaponSlot.Melee },
        { ItemKnife03, WeaponAnimatorLayer.Knifes, WeaponSlot.Melee },
        { ItemAxe, WeaponAnimatorLayer.Melee, WeaponSlot.Melee },
        { ItemKatana, WeaponAnimatorLayer.Ninja, WeaponSlot.Melee },
        { ItemShuriken01, WeaponAnimatorLayer.Shuriken, WeaponSlot.Range },
        { ItemRevolver, WeaponAnimatorLayer.Pistols, WeaponSlot.Range },
        { ItemShotgun02, WeaponAnimatorLayer.Shotgun, WeaponSlot.Range },
        { ItemRifle04, WeaponAnimatorLayer.Rifles, WeaponSlot.Range },
        { ItemQuadRocketLauncher, WeaponAnimatorLayer.Rocket, WeaponSlot.Range },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_weapon_belongs_to_its_family_and_slot(Element.Type type, WeaponAnimatorLayer family, WeaponSlot slot)
    {
        Assert.Equal((family, slot), (WeaponOf(type).WeaponAnimatorLayer, WeaponOf(type).Slot));
    }

    [Fact]
    public void Every_weapon_builds_with_its_look_and_ranged_ones_with_a_muzzle_at_the_tip()
    {
        using var scene = new WeaponScene();
        foreach (var type in WeaponContent.WeaponItemTypes)
        {
            // The item goes into the container before the holder is asked to build it. One scene
            // serves all the types, so the type check below also shows that the previous weapon
            // has been replaced.
            scene.OpenItems.SaveItemToContainer(new(true, 0, type));
            scene.Holder.InitWeapon(scene.ItemOf(type), true);
            var weapon = scene.Holder.CurrentWeapon!;
            Assert.Equal(type, weapon.WeaponBaseConfig.WeaponItemType);
            // Nothing is asserted on these two calls; they have to run without throwing for every
            // weapon type.
            weapon.InitPlayerParams();
            weapon.InitDefaultParams();

            var muzzle = weapon.Transform.Find(WeaponTemplate.MuzzleName);
            // Comparing two booleans tests both directions: a ranged weapon without a muzzle
            // fails, and so does a melee weapon with one.
            Assert.Equal(WeaponOf(type).Slot == WeaponSlot.Range, muzzle is not null);
            var head = weapon.Transform.Find(WeaponTemplate.HeadName);
            // The fists are the one type that must have no head, which is why the colour check is
            // behind a null test.
            Assert.Equal(type != ItemFists, head is not null);
            if (head is not null)
            {
                var renderer = head.GameObject.GetComponent<Roomrise.Engine.Rendering.MeshRenderer>()!;
                Assert.Equal(WeaponOf(type).Look.HeadColor, renderer.SharedMaterial.Color);
            }
        }
    }
}
