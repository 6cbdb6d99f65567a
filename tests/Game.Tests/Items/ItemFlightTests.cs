/*
 * Throws, drops and pulls items in a stepped physics scene and checks where they end up and which
 * state they are in. A test starts a flight with DropItem or DropDollars, advances the world
 * through the host at 1/60 s a frame, and reads the item's layer, trigger flag, gravity and
 * position. An item in flight is a solid body under gravity, and one at rest is a trigger without
 * it. The floor is 40 units square around the origin with its top at height 0, which the drop
 * heights and the edge case rely on. The scene is built anew for each test case and disposed after
 * it.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Items;

public sealed class ItemFlightTests : IDisposable
{
    private readonly ItemsScene _scene = new(seed: 5);

    [Fact]
    public void Dropped_dollars_fly_from_an_impulse_in_the_drawn_ranges_and_belong_to_the_level()
    {
        // No frame runs between the drop and the checks, so the velocity read below is still the
        // bare impulse, before gravity changes it.
        _scene.Drops.DropDollars(6, new Vector3(1f, 0.5f, 1f));
        Assert.Equal(6, _scene.Items.Added.Count);
        foreach (var item in _scene.Items.Added.Cast<Item>())
        {
            Assert.Same(_scene.Items.ItemsPoolTransform, item.Transform.Parent);
            Assert.True(item.IsInFlight);
            Assert.Equal(0, item.GameObject.Layer);
            Assert.False(item.Collider.IsTrigger);
            Assert.True(item.Rigidbody.UseGravity);
            // Impulse (x, 2, z) × power: the momentum's upward part is twice the power.
            var momentum = item.Rigidbody.Velocity * item.Rigidbody.Mass;
            // Dividing by the recovered power gives back the drawn sideways parts: a momentum of
            // (1.5, 3, -0.75) means power 1.5, x = 1 and z = -0.5.
            var power = momentum.Y / 2f;
            Assert.InRange(power, 1f, 2f);
            Assert.InRange(momentum.X / power, -1.25f, 1.25f);
            Assert.InRange(momentum.Z / power, -1.25f, 1.25f);
        }
    }

    [Fact]
    public void A_dropped_item_lands_on_its_first_floor_contact_and_lies_at_rest_as_a_trigger()
    {
        _scene.Drops.DropDollars(4, new Vector3(0f, 0.5f, 3f));
        var items = _scene.Items.Added.Cast<Item>().ToArray();
        // The limit of 240 frames is four seconds. The loop stops early once all have landed, and
        // an item still flying at the limit fails the checks that follow.
        for (var frame = 0; frame < 240 && items.Any(i => i.IsInFlight); frame++)
        {
            _scene.Host.RunFrames(1);
            // The floor's top is at 0: an item down there has touched it, and touching it ends the flight at once.
            foreach (var item in items) Assert.False(item.IsInFlight && item.Transform.Position.Y < 0.02f, $"{item} sat on the floor still in flight");
        }
        foreach (var item in items)
        {
            Assert.False(item.IsInFlight);
            // The height is compared exactly, so landing must put the item at RestHeight and not
            // leave it wherever the physics step ended.
            Assert.Equal(Item.RestHeight, item.Transform.Position.Y);
            Assert.Equal(Constants.Layers.Item, item.GameObject.Layer);
            Assert.True(item.Collider.IsTrigger);
            Assert.False(item.Rigidbody.UseGravity);
            Assert.Equal(Vector3.Zero, item.Rigidbody.Velocity);
        }
        // At rest means at rest: it stays where it landed.
        var landed = items.Select(i => i.Transform.Position).ToArray();
        _scene.Host.RunFrames(30);
        Assert.Equal(landed, items.Select(i => i.Transform.Position));
    }

    // The floor ends at x = 20: each item is flung over the edge, the way a chest by an outer wall can throw one.
    [Theory]
    [InlineData(Element.Type.ItemDollarPack01)]
    [InlineData(Element.Type.Health01)]
    [InlineData(Element.Type.ItemKatana)]
    public void An_item_thrown_out_of_the_level_is_taken_away_once_it_falls_below_the_floor(Element.Type type)
    {
        // Half a unit inside the edge, so a short sideways flight is enough to leave the floor.
        var item = _scene.PlaceItem(type, new Vector3(19.5f, 0.5f, 0f));
        var element = item.GetComponent<Element>()!;
        var processed = 0;
        using var _ = element.OnProcessed.Subscribe(_ => processed++);
        // Scaling the power by the mass cancels the mass out of the impulse, so light and heavy
        // items leave at the same speed and one set of limits fits each type.
        item.DropItem(new Vector3(1f, 1f, 0f), 4f * item.Rigidbody.Mass);

        var lowest = float.MaxValue;
        for (var frame = 0; frame < 300 && item.IsAlive; frame++)
        {
            // Read before the frame runs, so the last value kept is a height the item had while
            // still alive, not one read after its removal.
            lowest = MathF.Min(lowest, item.Transform.Position.Y);
            _scene.Host.RunFrames(1);
        }

        Assert.False(item.IsAlive, "the item was still falling after five seconds");
        Assert.False(item.Collider.IsInPhysicsWorld);
        // Falling out counts as dealt with: the element reports it, and only once.
        Assert.Equal(1, processed);
        // Taken away just below the floor, not after a long fall that carries it far from the level.
        Assert.InRange(lowest, Item.FallOutHeight - 0.5f, Item.FallOutHeight);
        Assert.Equal(0, _scene.World.Failures.Count);
    }

    [Fact]
    public void Touching_anything_but_a_floor_square_does_not_land_an_item()
    {
        var crate = new GameObject(_scene.World, "crate") { Layer = Constants.Layers.Wall };
        crate.Transform.Position = new Vector3(5f, 0f, 5f);
        // One unit high with its centre at 0.5, so the crate's top is at height 1, which is where
        // the item is expected to settle.
        crate.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 2f), Center = new Vector3(0f, 0.5f, 0f) });
        var item = _scene.PlaceItem(Element.Type.ItemDollarPack01, new Vector3(5f, 1.5f, 5f));
        item.DropItem(Vector3.UnitY, 0.5f);
        _scene.Host.RunFrames(90);
        // After 1.5 seconds the item lies on the crate, yet it still counts as flying because the
        // crate is not on the floor's layer.
        Assert.True(item.IsInFlight);
        Assert.InRange(item.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.1f)]
    public void An_item_that_comes_down_on_a_chest_slides_off_and_lands_beside_it(float x, float z)
    {
        var chest = _scene.PlaceElement(_scene.Chest, Element.Type.Chest01, new Vector3(-4f, 0f, 4f));
        // The first case comes straight down on the chest's middle, where nothing favours a side,
        // and the second slightly off it. Both start 1.2 above the chest's base.
        var item = _scene.PlaceItem(Element.Type.ItemFullAmmo, chest.Transform.Position + new Vector3(x, 1.2f, z));
        item.DropItem(Vector3.UnitY, 0.1f);
        Assert.True(_scene.Host.RunUntil(() => !item.IsInFlight, maxFrames: 180));
        var offset = item.Transform.Position - chest.Transform.Position;
        // Clearing one axis is enough: an offset of (0.45, 0, 0) passes, while (0.3, 0, 0.2) is
        // still under the chest and fails.
        Assert.True(MathF.Abs(offset.X) > 0.4f || MathF.Abs(offset.Z) > 0.27f, $"landed under the chest at {offset}");
    }

    [Fact]
    public void An_item_placed_by_the_level_lies_at_rest_and_shines()
    {
        var item = _scene.PlaceItem(Element.Type.ItemKatana, new Vector3(3f, 0f, 3f));
        _scene.Host.RunFrames(2);
        Assert.False(item.IsInFlight);
        Assert.True(item.Collider.IsTrigger);
        Assert.True(item.WeaponEffect!.IsPlaying);
        // Throwing the same item must stop its shine within the call, as no frame runs before the
        // check.
        item.DropItem(Vector3.UnitY, 1f);
        Assert.False(item.WeaponEffect.IsPlaying);
    }

    [Fact]
    public void The_shop_display_swaps_the_shine_for_the_shop_effects()
    {
        var item = _scene.PlaceItem(Element.Type.ItemPistol01, new Vector3(3f, 0f, 3f));
        // Switched off first, so the check below proves that PlayShopEffect activates the object
        // itself.
        item.GameObject.SetActive(false);
        item.PlayShopEffect();
        Assert.True(item.GameObject.ActiveSelf);
        Assert.False(item.WeaponEffect!.IsPlaying);
        Assert.All(item.ShopEffects, e => Assert.True(e.IsPlaying));
    }

    // Speed 15 over 1/60 s is a step of 0.25 units.
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(1f, 0.75f)]
    public void Magnetism_moves_money_along_the_floor_by_one_step_or_onto_the_player(float distance, float remaining)
    {
        var item = _scene.PlaceItem(Element.Type.ItemDollarPack01, new Vector3(0f, Item.RestHeight, 0f));
        // (0.6, 0.8) has length 1, so the player's distance along the floor is exactly the given
        // one. The height of 0.8 must not lift the item.
        var player = new Vector3(distance * 0.6f, 0.8f, distance * 0.8f);
        _scene.Host.RunFrames(1);
        // A single call makes a single step: from 1 unit away 0.75 remain, while from 0.1 a full
        // step would overshoot, so the item stops on the player.
        item.MagnetizeToPlayer(15f, player);
        var position = item.Transform.Position;
        Assert.Equal(Item.RestHeight, position.Y);
        Assert.Equal(remaining, Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(player.X, player.Z)), 4);
        // When the step covers the whole distance the item takes the player's floor position
        // exactly, without rounding error.
        if (remaining == 0f) Assert.Equal(new Vector3(player.X, Item.RestHeight, player.Z), position);
    }

    [Fact]
    public void An_item_template_tells_its_type_and_slot_without_being_built()
    {
        var pistol = _scene.Content.Template(Element.Type.ItemPistol01);
        Assert.Equal(Element.Type.ItemPistol01, pistol.GetItemType());
        Assert.Equal(Roomrise.Weapons.WeaponSlot.Range, pistol.Slot);
        Assert.Equal(Roomrise.Weapons.WeaponSlot.Melee, _scene.Content.Template(Element.Type.ItemFists).Slot);
        Assert.Equal(Roomrise.Weapons.WeaponSlot.None, _scene.Content.Template(Element.Type.Health01).Slot);
    }

    public void Dispose() => _scene.Dispose();
}
