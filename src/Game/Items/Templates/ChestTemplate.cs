/*
 * Assembles a chest's object tree under a given root: collider, body, hinged lid, lock plate and
 * opening burst. Build works from a default look, because the requested chest type is not known
 * yet. ElementDistributor later writes that type into the element and calls Init on its
 * IElementSetup component. The view and animator are created before the Chest that receives them.
 */
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Fx;
using Roomrise.Level;

namespace Roomrise.Items;

/// <summary>
/// The one template of all five chest types (own type <see cref="Element.Type.Chest01"/>): a solid body the player walks
/// up to, the hold-to-process zone, a body and a hinged lid that take their type's look when the chest is set up, and
/// the burst of sparks it opens with.
/// </summary>
public sealed class ChestTemplate(ChestConfigStorage chestConfigStorage, EffectMount burstMount) : ITemplate<Element>
{
    private static readonly Color BurstColor = new(1f, 0.82f, 0.3f);
    private static readonly ChestConfig DefaultLook = new();
    /// <summary>
    /// Static, so the lock plates of all chests share this one material; changing it at run time
    /// recolours every one.
    /// </summary>
    private static readonly Material LockMaterial = new(new Color(0.95f, 0.78f, 0.25f), "Chest lock");

    public ChestConfigStorage ChestConfigStorage { get; } = chestConfigStorage;

    public Element Build(GameObject root)
    {
        root.Name = nameof(Element.Type.Chest01);
        // Must stay Chest01 for all five chest types: ElementDistributor matches this value before
        // it overwrites it with the requested type, and any other chest number would miss that
        // case and skip Init.
        var element = root.AddComponent(new Element { type = Element.Type.Chest01 });
        var body = DefaultLook.BottomMesh.Size;
        var lid = DefaultLook.TopMesh.Size;
        var height = body.Y + lid.Y;
        // Centred at half the height so that the box stands on the root's origin: a height of 0.8
        // spans y from 0 to 0.8.
        root.AddComponent(new BoxCollider { Size = new Vector3(body.X, height, body.Z), Center = new Vector3(0f, height / 2f, 0f) });
        root.AddComponent<ProcessedObject>();

        var bottom = new GameObject("Body", root.Transform).AddComponent<MeshRenderer>();
        var hinge = new GameObject("Hinge", root.Transform);
        // The lid hangs under the hinge, not the root, so turning the hinge carries the lid with
        // it.
        var top = new GameObject("Lid", hinge.Transform).AddComponent<MeshRenderer>();
        var plate = new GameObject("Lock", root.Transform);
        plate.Transform.LocalScale = ChestView.LockSize;
        plate.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, SharedMaterial = LockMaterial });
        var view = root.AddComponent(new ChestView { TopMeshRenderer = top, BottomMeshRenderer = bottom, Lock = plate.Transform });
        view.ApplyView(DefaultLook);
        var animator = root.AddComponent(new ChestLidAnimator { Hinge = hinge.Transform });

        root.AddComponent(new Chest
        {
            ChestConfigStorage = ChestConfigStorage,
            ChestAnimator = animator,
            ChestView = view,
            OpenChestParticles = [Burst(burstMount.Attach(root.Transform, "Open burst", height))],
        });
        return element;
    }

    private static ParticleEffect Burst(GameObject burst)
    {
        // Does not play on enable, so a chest can be placed without sparking. The 28 particles of
        // one burst fit under the cap of 32.
        return burst.AddComponent(new ParticleEffect
        {
            PlayOnEnable = false,
            Duration = 0.8f,
            BurstCount = 28,
            Lifetime = new FloatRange(0.4f, 0.8f),
            Speed = new FloatRange(2f, 4f),
            Size = new FloatRange(0.07f, 0.13f),
            EndSize = 0.2f,
            Shape = ParticleShape.Cone,
            SpreadAngle = 40f,
            Gravity = 6f,
            StartColor = BurstColor,
            EndColor = BurstColor.WithAlpha(0f),
            Blend = ParticleBlend.Additive,
            MaxParticles = 32,
        });
    }
}
