using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Items;

/// <summary>
/// Anything the player can pick up: weapons, money, health and ammunition. At rest an item lies on the item layer as a
/// trigger without gravity and shines; dropped, it flies as a solid body under gravity on the default layer until it
/// first touches a floor square, where it settles just above the floor and is at rest again.
/// </summary>
public sealed class Item : Component, IDroppedItem, IPickUpItem, ICollisionEnterHandler, ICollisionStayHandler
{
    /// <summary>Height of a landed item above the floor.</summary>
    public const float RestHeight = 0.05f;

    /// <summary>
    /// Below this height a flying item has left the level (thrown over a wall, or off the edge of the floor): nothing can
    /// catch it any more, so it is taken away before it drifts off and drags the physics grid after it.
    /// </summary>
    public const float FallOutHeight = -2f;

    /// <summary>Speed at which a flying item slides off the top of a chest, a bomb or another item it came to lie on.</summary>
    public const float SlideOffSpeed = 1.5f;

    private ItemClass _class;
    private ParticleEffect? _weaponEffect;
    private IReadOnlyList<ParticleEffect> _shopEffects = [];
    private Element? _element;
    private Rigidbody _viewRigidbody = null!;
    private Collider _collider = null!;
    private ICashFlowDisplay? _cashFlowDisplayService;

    public enum ItemClass
    {
        MeleeWeapon = 0,
        Money = 1,
        Health = 2,
        RangeWeapon = 3,
        Ammo = 4,
    }

    /// <summary>What the item does when taken.</summary>
    public ItemClass Class
    {
        get => _class;
        init => _class = value;
    }

    /// <summary>The shine shown while the item lies in a level.</summary>
    public ParticleEffect? WeaponEffect
    {
        get => _weaponEffect;
        init => _weaponEffect = value;
    }

    /// <summary>Effects shown while the item is on display on a market table.</summary>
    public IReadOnlyList<ParticleEffect> ShopEffects
    {
        get => _shopEffects;
        init => _shopEffects = value;
    }

    public WeaponSlot Slot => SlotOf(_class);

    /// <summary>Money is pulled to the player while it lies within the magnet's reach.</summary>
    public bool IsMoney => _class == ItemClass.Money;

    /// <summary>True while the item flies: dropped and not yet landed.</summary>
    public bool IsInFlight => GameObject.Layer != Constants.Layers.Item;

    public Rigidbody Rigidbody => _viewRigidbody;
    public Collider Collider => _collider;

    /// <param name="cashFlowDisplayService">The dollar flight; without it a money pack is taken without one.</param>
    public void Construct(ICashFlowDisplay? cashFlowDisplayService) => _cashFlowDisplayService = cashFlowDisplayService;

    public static WeaponSlot SlotOf(ItemClass itemClass) => itemClass switch
    {
        ItemClass.MeleeWeapon => WeaponSlot.Melee,
        ItemClass.RangeWeapon => WeaponSlot.Range,
        _ => WeaponSlot.None,
    };

    protected override void Awake()
    {
        _viewRigidbody = GetComponent<Rigidbody>() ?? throw MissingPart(nameof(Rigidbody));
        _collider = GetComponent<Collider>() ?? throw MissingPart(nameof(Collider));
        _element = GetComponent<Element>();
    }

    public Element.Type GetItemType() => (_element ?? GetComponent<Element>() ?? throw MissingPart(nameof(Element))).type;

    /// <summary>Shows the item on a market table: its level shine gives way to the shop effects.</summary>
    public void PlayShopEffect()
    {
        GameObject.SetActive(true);
        _weaponEffect?.Stop();
        foreach (var effect in _shopEffects) effect.Play();
    }

    /// <summary>Taken by the player: the room forgets it, it goes at the end of the frame, money flies to the player.</summary>
    public void PickUp()
    {
        TellRoomItIsDealtWith();
        GameObject.Destroy();
        if (_class == ItemClass.Money) _cashFlowDisplayService?.PlayTakeDollarAnim(Transform.Position);
    }

    /// <summary>Pulls the item towards the player along the floor by <paramref name="speed"/> per second; it never changes height.</summary>
    public void MagnetizeToPlayer(float speed, Vector3 playerPosition)
    {
        var position = Transform.Position;
        var target = new Vector3(playerPosition.X, position.Y, playerPosition.Z);
        Transform.Position = Vector3.MoveTowards(position, target, speed * World.Clock.DeltaTime);
    }

    /// <summary>Throws the item: an impulse of <paramref name="direction"/> × <paramref name="power"/>, then it flies until it lands.</summary>
    public void DropItem(Vector3 direction, float power)
    {
        _viewRigidbody.AddForce(direction * power, ForceMode.Impulse);
        _viewRigidbody.UseGravity = true;
        GameObject.Layer = 0;
        _collider.IsTrigger = false;
        _weaponEffect?.Stop();
    }

    // PERF: one comparison per item and step; only a flying item can fall.
    protected override void FixedUpdate()
    {
        if (IsInFlight && Transform.Position.Y < FallOutHeight) FallOut();
    }

    /// <summary>Gone out of the level: its room forgets it, as after a pick-up, and it goes at once.</summary>
    private void FallOut()
    {
        TellRoomItIsDealtWith();
        // Out of the physics world now, not at the end of the frame: the rest of this step must not move it further.
        GameObject.SetActive(false);
        GameObject.Destroy();
    }

    private void TellRoomItIsDealtWith()
    {
        var element = _element ?? GetComponent<Element>();
        element?.MarkProcessed();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!IsInFlight) return;
        // Only a floor square ends a flight; walls and other items just bounce it.
        if (collision.GameObject.Layer != Constants.Layers.Squad)
        {
            SlideOffTop(collision);
            return;
        }
        _viewRigidbody.Velocity = Vector3.Zero;
        _viewRigidbody.UseGravity = false;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, RestHeight, position.Z);
        GameObject.Layer = Constants.Layers.Item;
        _collider.IsTrigger = true;
        _weaponEffect?.Play();
    }

    public void OnCollisionStay(Collision collision)
    {
        if (IsInFlight && collision.GameObject.Layer != Constants.Layers.Squad) SlideOffTop(collision);
    }

    /// <summary>
    /// Bodies here never tip over an edge, so an item that comes down on top of a chest, a bomb or another item would
    /// stay there for good, out of the player's way: it is pushed outwards until it falls to the floor. Wall tops are left
    /// alone, as pushing could send an item out of the level.
    /// </summary>
    private void SlideOffTop(Collision collision)
    {
        if (collision.GameObject.Layer == Constants.Layers.Wall || collision.GetContact(0).Normal.Y < 0.7f) return;
        var away = Vector3.Flat(Transform.Position - collision.Collider.Bounds.Center);
        var direction = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        var velocity = _viewRigidbody.Velocity;
        if (Vector3.Flat(velocity).Length() >= SlideOffSpeed) return;
        _viewRigidbody.Velocity = new Vector3(direction.X * SlideOffSpeed, velocity.Y, direction.Z * SlideOffSpeed);
    }

    private InvalidOperationException MissingPart(string part) =>
        new($"The item '{GameObject.Name}' has no {part} on its object; item templates carry the item, its element, a collider and a rigid body together.");
}
