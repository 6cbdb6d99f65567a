using System.Numerics;
using Roomrise.Engine.Animation;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>
/// The player character: a blue-shirted hero with an orange cap, a head taller than the practice targets' stand-ins,
/// the weapon in its right hand; on the player layer with a solid capsule for walls, a trigger for what it walks into,
/// a rigid body that only the joystick moves, and every part registered with its <see cref="PlayerService"/>.
/// Placed by the level build as the <see cref="Element.Type.Player"/> element, and by the headquarters.
/// </summary>
public sealed class PlayerTemplate : ITemplate<Element>
{
    public static readonly FighterRig.Look HeroLook = new(
        Shirt: Color.FromBytes(38, 120, 235),
        Trousers: Color.FromBytes(36, 40, 64),
        Skin: Color.FromBytes(240, 196, 160),
        Hat: Color.FromBytes(255, 140, 20),
        Height: 1.75f);

    public const float TriggerRadius = 0.45f;

    // Shared by every player ever built, so a dead player's darkening copies them instead of changing them.
    private static readonly FighterRig.Materials HeroMaterials = new(HeroLook, "Hero");

    public Element Build(GameObject root)
    {
        root.Name = "Player";
        root.Layer = Constants.Layers.Player;
        var element = root.AddComponent(new Element { type = Element.Type.Player });
        var body = root.AddComponent(new Rigidbody
        {
            UseGravity = false,
            IsKinematic = true,
            Friction = 0f,
            Bounciness = 0f,
            Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation,
        });
        _ = body;
        var capsule = root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0f, 0.85f, 0f) });

        var service = root.AddComponent<PlayerService>();
        var health = root.AddComponent<Health>();
        var animator = root.AddComponent(new Animator { Controller = FighterAnimator.Controller });
        var rig = FighterRig.Build(root, HeroLook, HeroMaterials);
        var appearance = root.AddComponent<PlayerAppearance>();
        appearance.AssignBody(animator, rig.Renderers, [rig.RagdollBody], [capsule], new Color(0.17f, 0.17f, 0.2f), new Color(0.07f, 0.07f, 0.08f));
        var attack = root.AddComponent<PlayerAttackLogic>();
        var movement = root.AddComponent<PlayerMovement>();
        var magnetism = root.AddComponent<Magnetism>();
        var behaviour = root.AddComponent<PlayerBehaviour>();
        root.AddComponent<FighterPoser>().Assign(animator, rig);

        // Its own object off the fighting layers: scans and bullets find the capsule, which carries the health.
        var triggerObject = new GameObject("Trigger", root.Transform);
        triggerObject.AddComponent(new SphereCollider { IsTrigger = true, Radius = TriggerRadius, Center = new Vector3(0f, 0.6f, 0f) });
        var trigger = triggerObject.AddComponent<PlayerTrigger>();

        service.Assign(movement, trigger, behaviour, attack, appearance, rig.Hand, health, magnetism);
        return element;
    }
}
