/*
 * Drives the holder that keeps one melee and one ranged weapon and shows one of them at a time.
 * Tests register item types through Own, call InitDefaultWeapon to put the fists in hand, then
 * raise others with InitWeapon, whose second argument says that the item was taken from the shop.
 * Raising a weapon of the other slot hides the current one, while a different weapon of the same
 * slot destroys the old one. Dropped items are read from _scene.Items.Added and instances from
 * WeaponsInHand, usually after a frame has run so that removals have settled.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Weapons;

public sealed class WeaponPlaceholderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so weapons, registered items and
    /// drops do not carry over from one to the next.
    /// </summary>
    private readonly WeaponScene _scene = new();
    private WeaponPlaceholder Holder => _scene.Holder;

    public void Dispose() => _scene.Dispose();

    private void Own(params Roomrise.Level.Element.Type[] types)
    {
        // Callers leave the fists out: InitDefaultWeapon raises them without an entry here.
        foreach (var type in types) _scene.OpenItems.SaveItemToContainer(new(true, 0, type));
    }

    [Fact]
    public void The_default_weapon_is_the_fists_in_the_melee_slot_under_the_hand()
    {
        Holder.InitDefaultWeapon();
        var fists = Holder.CurrentWeapon!;
        Assert.Equal(ItemFists, fists.WeaponBaseConfig.WeaponItemType);
        Assert.Same(Holder.Transform, fists.Transform.Parent);
        Assert.False(Holder.HasRangeWeapon());
    }

    [Fact]
    public void Raising_the_melee_weapon_already_held_makes_no_new_instance()
    {
        Holder.InitDefaultWeapon();
        var fists = Holder.CurrentWeapon;
        Holder.InitWeapon(_scene.ItemOf(ItemFists), true);
        _scene.Host.RunFrames(1);
        Assert.Same(fists, Holder.CurrentWeapon);
        Assert.True(fists!.GameObject.ActiveSelf);
        Assert.Single(_scene.WeaponsInHand());
    }

    [Fact]
    public void A_ranged_weapon_hides_the_melee_one_which_comes_back_with_its_state_when_raised_again()
    {
        Own(ItemKnife02, ItemPistol03);
        Holder.InitDefaultWeapon();
        Holder.InitWeapon(_scene.ItemOf(ItemKnife02), true);
        var knife = Holder.CurrentWeapon!;
        // Serves as a marker: finding 1 again later shows that the same knife kept its state while
        // hidden.
        knife.CurrentAmmoNumber = 1;

        Holder.InitWeapon(_scene.ItemOf(ItemPistol03), false);
        var pistol = Holder.CurrentWeapon!;
        // A full magazine less one shot gives the pistol a state of its own, ShotsNumber - 1 with
        // WasReducedAmmo set, to be checked after it returns.
        pistol.InitPlayerParams();
        pistol.SetFullAmmo();
        pistol.ReduceAmmoNumber();
        _scene.Host.RunFrames(1);

        Assert.IsType<RangeWeapon>(pistol);
        Assert.True(Holder.HasRangeWeapon());
        Assert.True(knife.IsAlive);
        Assert.False(knife.GameObject.ActiveSelf);
        // The ranged slot was empty, so nothing was replaced and no item falls, although the shop
        // flag is false.
        Assert.Empty(_scene.Items.Added);

        Holder.InitWeapon(_scene.ItemOf(ItemKnife02), false);
        Assert.Same(knife, Holder.CurrentWeapon);
        Assert.True(knife.GameObject.ActiveSelf);
        Assert.False(pistol.GameObject.ActiveSelf);
        Assert.Equal(1, knife.CurrentAmmoNumber);

        Holder.InitWeapon(_scene.ItemOf(ItemPistol03), false);
        Assert.Same(pistol, Holder.CurrentWeapon);
        Assert.Equal((pistol.ShotsNumber - 1, true), (pistol.CurrentAmmoNumber, pistol.WasReducedAmmo));
        _scene.Host.RunFrames(1);
        Assert.Equal(2, _scene.WeaponsInHand().Length);
    }

    [Fact]
    public void A_different_ranged_weapon_from_the_shop_replaces_the_old_one_without_dropping_it()
    {
        Own(ItemPistol01, ItemRifle01);
        Holder.InitDefaultWeapon();
        Holder.InitWeapon(_scene.ItemOf(ItemPistol01), true);
        var pistol = Holder.CurrentWeapon!;

        Holder.InitWeapon(_scene.ItemOf(ItemRifle01), true);
        _scene.Host.RunFrames(1);

        Assert.False(pistol.IsAlive);
        Assert.Equal(ItemRifle01, Holder.CurrentWeapon!.WeaponBaseConfig.WeaponItemType);
        Assert.Empty(_scene.Items.Added);
        Assert.Equal(2, _scene.WeaponsInHand().Length);
    }

    [Fact]
    public void A_different_melee_weapon_in_hand_falls_out_as_its_item_in_front_of_the_body()
    {
        Own(ItemKnife01, ItemAxe);
        // Turning the body makes forward +x, so a throw along world +z by mistake would fail the
        // direction checks below.
        _scene.Body.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Holder.InitDefaultWeapon();
        Holder.InitWeapon(_scene.ItemOf(ItemKnife01), true);
        var knife = Holder.CurrentWeapon!;

        Holder.InitWeapon(_scene.ItemOf(ItemAxe), false);
        _scene.Host.RunFrames(1);

        Assert.False(knife.IsAlive);
        Assert.Equal(ItemAxe, Holder.CurrentWeapon!.WeaponBaseConfig.WeaponItemType);
        var dropped = Assert.IsType<TestDroppedItem>(Assert.Single(_scene.Items.Added));
        Assert.Equal(ItemKnife01, dropped.GetItemType());
        Assert.Same(_scene.Items.ItemsPoolTransform, dropped.Transform.Parent);
        Assert.Equal(new Vector3(2, 0.5f, 3), dropped.Transform.Position);
        Assert.Equal(Quaternion.Identity, dropped.Transform.Rotation);
        var (direction, power) = Assert.Single(dropped.Drops);
        Assert.Equal(2f, power);
        // Forward is +x here; the random part adds x in [-0.5, 0.5] and y in [0.6, 1].
        Assert.InRange(direction.X, 0.5f, 1.5f);
        Assert.InRange(direction.Y, 0.6f, 1f);
        // Compared to five decimals, because turning by 90 degrees can leave a tiny float
        // remainder on Z; the random part adds nothing there.
        Assert.Equal(0f, direction.Z, 5);
    }

    [Fact]
    public void Replacing_the_fists_drops_nothing()
    {
        Own(ItemKnife03);
        Holder.InitDefaultWeapon();
        var fists = Holder.CurrentWeapon!;
        // The shop flag is false, as when the knife falls out in the test above, so only the fists
        // themselves explain the missing item.
        Holder.InitWeapon(_scene.ItemOf(ItemKnife03), false);
        _scene.Host.RunFrames(1);
        Assert.False(fists.IsAlive);
        Assert.Empty(_scene.Items.Added);
    }

    [Fact]
    public void A_new_ranged_weapon_raised_while_the_melee_one_is_in_hand_drops_the_melee_item_but_keeps_the_melee_weapon()
    {
        // The item in hand belongs to the other slot: it falls out as an item, but its weapon is only hidden.
        Own(ItemKnife01, ItemPistol01, ItemPistol02);
        Holder.InitDefaultWeapon();
        Holder.InitWeapon(_scene.ItemOf(ItemPistol01), false);
        var pistol = Holder.CurrentWeapon!;
        Holder.InitWeapon(_scene.ItemOf(ItemKnife01), false);
        var knife = Holder.CurrentWeapon!;
        // Items that fell during the setup would break the Single check below, which is about the
        // last swap alone.
        _scene.Items.Added.Clear();

        Holder.InitWeapon(_scene.ItemOf(ItemPistol02), false);
        _scene.Host.RunFrames(1);

        Assert.False(pistol.IsAlive);
        Assert.True(knife.IsAlive);
        Assert.Equal(ItemKnife01, Assert.Single(_scene.Items.Added).GetItemType());
        Assert.Equal(ItemPistol02, Holder.CurrentWeapon!.WeaponBaseConfig.WeaponItemType);
    }

    [Fact]
    public void An_item_that_is_no_weapon_fills_no_slot_and_a_type_without_a_weapon_is_an_error()
    {
        Holder.InitDefaultWeapon();
        var fists = Holder.CurrentWeapon!;
        // The slot decides, not the type: with None the fists stay the current weapon but are
        // hidden, though the item names their own type.
        Holder.InitWeapon(new TestItemTemplate(ItemFists, WeaponSlot.None), false);
        Assert.Same(fists, Holder.CurrentWeapon);
        Assert.False(fists.GameObject.ActiveSelf);

        // A type with no weapon throws even when the slot is None, so the lookup by type is not
        // skipped for items that fill no slot.
        Assert.Throws<KeyNotFoundException>(() => Holder.InitWeapon(new TestItemTemplate(ItemDollarPack01, WeaponSlot.None), false));
    }

    [Fact]
    public void With_endless_bullets_every_weapon_put_in_hand_even_one_shown_again_never_spends_a_shot()
    {
        Own(ItemKnife01, ItemShotgun01);
        Holder.InitDefaultWeapon();
        Holder.InitWeapon(_scene.ItemOf(ItemShotgun01), true);
        var shotgun = Holder.CurrentWeapon!;
        Holder.InitWeapon(_scene.ItemOf(ItemKnife01), true);

        // The flag is set after the shotgun was made and hidden, so showing it again has to pass
        // the flag on, not only creating it.
        Holder.IsEndlessBullets = true;
        Holder.InitWeapon(_scene.ItemOf(ItemShotgun01), true);
        shotgun.InitPlayerParams();
        shotgun.SetFullAmmo();
        shotgun.Attack(_scene.CreateTarget(10f));

        Assert.True(shotgun.IsEndlesBullets);
        Assert.Equal(shotgun.ShotsNumber, shotgun.CurrentAmmoNumber);
        Assert.False(shotgun.WasReducedAmmo);
    }

    [Fact]
    public void Recharging_fills_both_magazines()
    {
        Own(ItemRifle03);
        Holder.InitDefaultWeapon();
        var fists = Holder.CurrentWeapon!;
        fists.InitPlayerParams();
        Holder.InitWeapon(_scene.ItemOf(ItemRifle03), true);
        var rifle = Holder.CurrentWeapon!;
        rifle.InitPlayerParams();
        // A negative count tells filling from adding: adding a full magazine to -2 would end two
        // short of ShotsNumber.
        rifle.CurrentAmmoNumber = -2;

        Holder.RechargeWeapons();

        // The fists are hidden at this point, so recharging reaches the weapon out of hand too.
        Assert.Equal((1, rifle.ShotsNumber), (fists.CurrentAmmoNumber, rifle.CurrentAmmoNumber));
        Assert.True(rifle.ShotsNumber > 1);
    }

    [Fact]
    public void The_hand_takes_the_weapons_pose_and_a_missing_pose_puts_it_at_the_body_origin()
    {
        // Two Attack entries show that the first match wins, as (9, 9, 9) must not be used; the
        // lack of a Run entry provides the missing pose.
        var config = new WeaponBaseConfig
        {
            WeaponItemType = ItemFists,
            WeaponAnimationTransforms =
            [
                new() { AnimationType = WeaponBaseConfig.AnimationType.Idle, LocalPosition = new(0.3f, 0.9f, 0.2f), LocalRotation = new(20f, 0f, 0f) },
                new() { AnimationType = WeaponBaseConfig.AnimationType.Attack, LocalPosition = new(0.1f, 1.1f, 0.5f), LocalRotation = new(0f, -30f, 0f) },
                new() { AnimationType = WeaponBaseConfig.AnimationType.Attack, LocalPosition = new(9f, 9f, 9f) },
            ],
        };
        using var scene = new WeaponScene(new Roomrise.Content.WeaponContent([config], ShippedContent.Weapons.LevelTables));
        var holder = scene.Holder;
        holder.InitDefaultWeapon();

        holder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Attack);
        Assert.Equal(new Vector3(0.1f, 1.1f, 0.5f), holder.Transform.LocalPosition);
        // The angle between the two is compared because q and -q are the same rotation with
        // different components.
        Assert.True(Quaternion.AngleBetween(Quaternion.Euler(0f, -30f, 0f), holder.Transform.LocalRotation) < 0.01f);

        // Coming after Attack, this call has to write the zero position and identity rotation;
        // leaving the hand alone would keep the Attack pose.
        holder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Run);
        Assert.Equal(Vector3.Zero, holder.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, holder.Transform.LocalRotation);
        Assert.Equal(scene.Body.Transform.Position, holder.Transform.Position);
    }

    [Fact]
    public void Posing_before_any_weapon_is_in_hand_is_an_error()
    {
        // InitDefaultWeapon is not called first, so there is no current weapon whose poses could
        // be read.
        Assert.Throws<InvalidOperationException>(() => Holder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Idle));
    }
}
