using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Level;

/// <summary>
/// The element catalogue of the level build: a template for every one of the 81 element types. Doorways and portals
/// are complete; every other kind is the bare element with a stand-in look until its own template exists. Chests share
/// one template of own type <see cref="Element.Type.Chest01"/>, item spots one of <see cref="Element.Type.ItemPlaceholder01"/>.
/// Records listed earlier win, so a richer template put before these replaces the stand-in for its types.
/// </summary>
public static class LevelElementTemplates
{
    private static readonly BareElementTemplate.Look EnemyLook = new(PrimitiveShape.Capsule, new Vector3(0.6f, 1.4f, 0.6f), Color.FromBytes(200, 60, 50), "Enemy stand-in");
    private static readonly BareElementTemplate.Look BossLook = new(PrimitiveShape.Capsule, new Vector3(1f, 2f, 1f), Color.FromBytes(120, 20, 20), "Boss stand-in");
    private static readonly BareElementTemplate.Look PlayerLook = new(PrimitiveShape.Capsule, new Vector3(0.6f, 1.4f, 0.6f), Color.FromBytes(60, 170, 230), "Player stand-in");
    private static readonly BareElementTemplate.Look ChestLook = new(PrimitiveShape.Box, new Vector3(0.8f, 0.55f, 0.55f), Color.FromBytes(150, 95, 45), "Chest stand-in");
    private static readonly BareElementTemplate.Look SpotLook = new(PrimitiveShape.Cylinder, new Vector3(0.7f, 0.05f, 0.7f), Color.FromBytes(240, 200, 60), "Item spot stand-in");
    private static readonly BareElementTemplate.Look HealthLook = new(PrimitiveShape.Box, new Vector3(0.4f, 0.3f, 0.4f), Color.FromBytes(240, 90, 150), "Health stand-in");
    private static readonly BareElementTemplate.Look BombLook = new(PrimitiveShape.Sphere, new Vector3(0.5f), Color.FromBytes(30, 30, 35), "Bomb stand-in");
    private static readonly BareElementTemplate.Look ItemLook = new(PrimitiveShape.Box, new Vector3(0.5f, 0.15f, 0.2f), Color.FromBytes(80, 200, 220), "Item stand-in");
    private static readonly BareElementTemplate.Look MoneyLook = new(PrimitiveShape.Cylinder, new Vector3(0.35f, 0.1f, 0.35f), Color.FromBytes(90, 200, 90), "Money stand-in");
    private static readonly BareElementTemplate.Look AmmoLook = new(PrimitiveShape.Box, new Vector3(0.35f, 0.25f, 0.25f), Color.FromBytes(130, 130, 40), "Ammo stand-in");

    /// <summary>Records for every element type, in catalogue order.</summary>
    public static List<ElementTypeConverter.ElementData> CreateElementsData(PortalLooksConfig portalLooks)
    {
        var data = new List<ElementTypeConverter.ElementData>
        {
            new([Element.Type.Sill], new SillTemplate()),
            new([Element.Type.Player], new BareElementTemplate(Element.Type.Player, PlayerLook)),
            new([Element.Type.LevelPortal], new LevelPortalTemplate(portalLooks)),
            new([Element.Type.Chest01, Element.Type.Chest02, Element.Type.Chest03, Element.Type.Chest04, Element.Type.Chest05],
                new BareElementTemplate(Element.Type.Chest01, ChestLook)),
            new([Element.Type.ItemPlaceholder01, Element.Type.ItemPlaceholder02], new BareElementTemplate(Element.Type.ItemPlaceholder01, SpotLook)),
            // The group marker stays inert and unseen; the enemy drawn from its group is what shows.
            new([Element.Type.EnemyGroup01], new BareElementTemplate(Element.Type.EnemyGroup01, null)),
        };
        var served = data.SelectMany(d => d.Types).ToHashSet();
        foreach (var type in Enum.GetValues<Element.Type>())
        {
            if (!served.Contains(type)) data.Add(new([type], new BareElementTemplate(type, LookOf(type))));
        }
        return data;
    }

    private static BareElementTemplate.Look LookOf(Element.Type type) => type switch
    {
        _ when Element.IsBoss(type) => BossLook,
        >= Element.Type.EnemyBase and <= Element.Type.EnemyQuadRocketLauncher => EnemyLook,
        Element.Type.ItemDollarPack01 => MoneyLook,
        Element.Type.Health01 or Element.Type.Health02 => HealthLook,
        Element.Type.Bomb01 => BombLook,
        Element.Type.ItemFullAmmo => AmmoLook,
        _ => ItemLook,
    };
}
