using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Fx;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Items;

/// <summary>
/// Builds one kind of item at rest: on the root the element, the item (with its money or health companion), a trigger
/// ball and a rigid body without gravity, on the item layer; below it the look and the shine it shows while it lies in
/// a level, and the glow it shows on a market table.
/// </summary>
public sealed class ItemTemplate : ITemplate<Item>, IWeaponItemTemplate
{
    public const string LookName = "Look";
    public const string ShineName = "Shine";
    public const string ShopGlowName = "Shop glow";

    /// <summary>Heavy enough that thrown items stay below the walls' tops (one unit up), where nothing could reach them.</summary>
    public const float ItemMass = 1f;

    private static readonly Color ShineColor = new(1f, 0.95f, 0.7f);
    private static readonly Color ShopGlowColor = new(1f, 0.85f, 0.3f);

    private readonly IReadOnlyList<ItemPart> _parts;
    private readonly float _colliderRadius;
    private readonly EffectMounts _mounts;

    public ItemTemplate(Element.Type type, Item.ItemClass itemClass, IReadOnlyList<ItemPart> parts, float colliderRadius, EffectMounts mounts, int dollarsAmount = 10, int healthAmount = 25)
    {
        _mounts = mounts;
        Type = type;
        Class = itemClass;
        _parts = parts;
        _colliderRadius = colliderRadius;
        DollarsAmount = dollarsAmount;
        HealthAmount = healthAmount;
        AsElement = new ElementView(this);
    }

    public Element.Type Type { get; }
    public Item.ItemClass Class { get; }
    public int DollarsAmount { get; }
    public int HealthAmount { get; }
    public IReadOnlyList<ItemPart> Parts => _parts;
    public WeaponSlot Slot => Item.SlotOf(Class);

    /// <summary>The same template as the level build's element catalogue sees it.</summary>
    public ITemplate<Element> AsElement { get; }

    public Element.Type GetItemType() => Type;

    public Item Build(GameObject root)
    {
        root.Name = Type.ToString();
        root.Layer = Constants.Layers.Item;
        root.AddComponent(new Element { type = Type });

        var look = new GameObject(LookName, root.Transform);
        foreach (var part in _parts)
        {
            var piece = new GameObject(part.Shape.ToString(), look.Transform);
            piece.Transform.LocalPosition = part.Offset;
            piece.Transform.LocalRotation = Quaternion.Euler(part.Rotation);
            piece.AddComponent(new MeshRenderer { Mesh = part.Mesh, SharedMaterial = part.Material });
        }

        // A ball: items that burst out of a chest together push each other apart sideways, never up onto each other.
        root.AddComponent(new SphereCollider { Radius = _colliderRadius, Center = new Vector3(0f, _colliderRadius, 0f), IsTrigger = true });
        root.AddComponent(new Rigidbody { UseGravity = false, Mass = ItemMass, Bounciness = 0.3f, Friction = 0.6f, Constraints = RigidbodyConstraints.FreezeRotation });
        if (Class == Item.ItemClass.Money) root.AddComponent(new DollarPack { DollarsAmount = DollarsAmount });
        if (Class == Item.ItemClass.Health) root.AddComponent(new RecoveryHealth { HealthAmount = HealthAmount });

        return root.AddComponent(new Item
        {
            Class = Class,
            WeaponEffect = Shine(_mounts.ItemShine.Attach(root.Transform, ShineName, _colliderRadius)),
            ShopEffects = [ShopGlow(_mounts.ItemShopGlow.Attach(root.Transform, ShopGlowName))],
        });
    }

    IDroppedItem ITemplate<IDroppedItem>.Build(GameObject root) => Build(root);

    /// <summary>A slow looping sparkle that rises from the item while it lies.</summary>
    private static ParticleEffect Shine(GameObject shine)
    {
        return shine.AddComponent(new ParticleEffect
        {
            Looping = true,
            Duration = 1f,
            BurstCount = 1,
            RatePerSecond = 5f,
            Lifetime = new FloatRange(0.5f, 0.9f),
            Speed = new FloatRange(0.2f, 0.5f),
            Size = new FloatRange(0.05f, 0.09f),
            EndSize = 0.2f,
            Shape = ParticleShape.Sphere,
            EmitRadius = 0.18f,
            Gravity = -0.2f,
            StartColor = ShineColor,
            EndColor = ShineColor.WithAlpha(0f),
            Blend = ParticleBlend.Additive,
            MaxParticles = 12,
        });
    }

    /// <summary>A golden ring of sparks, shown only when a market table puts the item on display.</summary>
    private static ParticleEffect ShopGlow(GameObject glow)
    {
        return glow.AddComponent(new ParticleEffect
        {
            PlayOnEnable = false,
            Looping = true,
            Duration = 1.2f,
            BurstCount = 0,
            RatePerSecond = 14f,
            Lifetime = new FloatRange(0.6f, 1f),
            Speed = new FloatRange(0.3f, 0.6f),
            Size = new FloatRange(0.06f, 0.1f),
            EndSize = 0.3f,
            Shape = ParticleShape.Cone,
            SpreadAngle = 10f,
            EmitRadius = 0.35f,
            StartColor = ShopGlowColor,
            EndColor = ShopGlowColor.WithAlpha(0f),
            Blend = ParticleBlend.Additive,
            MaxParticles = 24,
        });
    }

    private sealed class ElementView(ItemTemplate template) : ITemplate<Element>
    {
        public Element Build(GameObject root) => template.Build(root).GetComponent<Element>()!;
    }
}
