using System.Numerics;
using R3;
using Roomrise.Engine.Devices;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;

namespace Roomrise.Game.Tests.Items;

public sealed class PickUpTests : IDisposable
{
    /// <summary>
    /// Far from the player's starting place at (0, 0, -10), so an item placed here is not touched
    /// until the player is moved.
    /// </summary>
    private static readonly Vector3 Spot = new(2f, 0f, 1f);

    private readonly ItemsScene _scene = new();
    private readonly List<int> _healthRaised = [];
    private int _ammoRaised;

    public PickUpTests()
    {
        _scene.PickUp.OnHealthRaised.Subscribe(_healthRaised.Add);
        _scene.PickUp.OnAmmoRaised.Subscribe(_ => _ammoRaised++);
    }

    /// <summary>
    /// The player must be away from Spot when this is called. One frame lets the item settle into
    /// the world before the player arrives; the trigger reports on the next step, and the second
    /// frame would expose a repeated pick-up.
    /// </summary>
    private Item WalkInto(Element.Type type)
    {
        var item = _scene.PlaceItem(type, Spot);
        _scene.Host.RunFrames(1);
        _scene.MovePlayer(Spot);
        _scene.Host.RunFrames(2);
        return item;
    }

    [Fact]
    public void Money_adds_its_dollars_flies_a_dollar_from_its_spot_and_pulses_once()
    {
        var item = WalkInto(Element.Type.ItemDollarPack01);
        // The 10 is the tests' own pack amount from the rule content, not the shipped one.
        Assert.Equal(10, _scene.Wallet.GetCurrencyValue(Roomrise.Progress.Wallet.Currency.Dollar));
        Assert.Equal([Spot], _scene.CashFlow.Takes);
        Assert.Equal([HapticKind.LightImpact], _scene.Haptics.Played);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void Health_is_refused_at_full_health_and_taken_on_a_later_touch_once_hurt()
    {
        var item = WalkInto(Element.Type.Health01);
        Assert.True(item.IsAlive);
        Assert.Empty(_healthRaised);
        Assert.Empty(_scene.Haptics.Played);

        // The player is hurt while still standing on the item. With no new entry, the item stays
        // through the following frames.
        _scene.PlayerHealth.GetDamage(30f);
        _scene.Host.RunFrames(5);
        Assert.True(item.IsAlive);

        // The trigger reacts to entering only: the player leaves and comes back.
        _scene.MovePlayer(new Vector3(6f, 0f, 6f));
        _scene.Host.RunFrames(2);
        _scene.MovePlayer(Spot);
        _scene.Host.RunFrames(2);
        Assert.Equal([25], _healthRaised);
        Assert.False(item.IsAlive);
    }

    [Theory]
    [InlineData(Element.Type.Health02, 50)]
    [InlineData(Element.Type.Health01, 25)]
    public void A_hurt_player_is_offered_the_health_items_amount(Element.Type type, int amount)
    {
        // Damage comes first because a health item is refused at full health.
        _scene.PlayerHealth.GetDamage(60f);
        WalkInto(type);
        Assert.Equal([amount], _healthRaised);
    }

    [Fact]
    public void Ammunition_raises_the_refill_and_is_gone()
    {
        var item = WalkInto(Element.Type.ItemFullAmmo);
        Assert.Equal(1, _ammoRaised);
        Assert.False(item.IsAlive);
    }

    [Theory]
    [InlineData(Element.Type.ItemKnife01)]
    [InlineData(Element.Type.ItemPistol01)]
    public void A_weapon_goes_to_the_weapon_panel_once_even_when_two_colliders_touch_it(Element.Type type)
    {
        var item = WalkInto(type);
        Assert.Equal([type], _scene.WeaponSwitching.Switched);
        Assert.False(item.IsAlive);
        Assert.Equal([HapticKind.LightImpact], _scene.Haptics.Played);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_weapon_picked_up_is_owned_from_then_on_and_one_owned_before_keeps_its_level(bool ownedBefore, int level)
    {
        var owned = _scene.Container.Resolve<Roomrise.Progress.OpenItemsRepository>();
        if (ownedBefore)
        {
            owned.SaveItemToContainer(owned.CreateItemData(Element.Type.ItemPistol01, 0, isOpen: true));
            // Takes the saved pistol from level 0 to 1. A pick-up that wrote a fresh record over
            // it would bring the level back to 0.
            owned.SaveItemLevelToContainer(Element.Type.ItemPistol01);
        }

        WalkInto(Element.Type.ItemPistol01);

        Assert.Equal([Element.Type.ItemPistol01], _scene.WeaponSwitching.Switched);
        Assert.True(owned.HasItem(Element.Type.ItemPistol01));
        Assert.Equal(level, owned.GetItemData(Element.Type.ItemPistol01).ItemLevel);
        // Picking up an owned weapon must not add a second record for it.
        Assert.Single(owned.OpenItems.I, i => i.ItemType == Element.Type.ItemPistol01);
    }

    [Fact]
    public void A_taken_item_tells_its_room_it_is_dealt_with()
    {
        // WalkInto is not used here, because the subscription has to exist before the player
        // touches the item.
        var element = _scene.PlaceItem(Element.Type.ItemDollarPack01, Spot).GetComponent<Element>()!;
        var processed = new List<Element>();
        element.OnProcessed.Subscribe(processed.Add);
        _scene.Host.RunFrames(1);
        _scene.MovePlayer(Spot);
        _scene.Host.RunFrames(1);
        Assert.Equal([element], processed);
    }

    [Fact]
    public void A_later_init_replaces_the_earlier_player()
    {
        var next = new Roomrise.Actors.PlayerTrigger();
        _scene.Player.AddComponent(next);
        _scene.PickUp.Init(next);
        var item = _scene.PlaceItem(Element.Type.ItemFullAmmo, Spot);
        // Touches are raised by hand, without physics, to choose which trigger reports. The same
        // item serves both, so the ignored touch must also leave it usable.
        _scene.Trigger.ItemTrigger.Touch(item);
        Assert.Equal(0, _ammoRaised);
        next.ItemTrigger.Touch(item);
        Assert.Equal(1, _ammoRaised);
    }

    public void Dispose() => _scene.Dispose();
}
