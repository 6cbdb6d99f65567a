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
/// An enemy of one look: the fighters' body in the look's clothes, scaled to its size, with its headwear and the
/// weapon of its type in the right hand (armed on its first frame); on the enemy layer with a solid capsule that carries
/// its health, a rigid body that the chase moves, and every part registered with its <see cref="EnemyService"/>.
/// </summary>
public sealed class EnemyTemplate : ITemplate<Element>
{
    public static readonly Color DeadMainColor = new(0.17f, 0.17f, 0.2f);
    public static readonly Color DeadShadowColor = new(0.07f, 0.07f, 0.08f);
    private static readonly Color EyeColor = Color.FromBytes(25, 25, 30);

    // Every enemy of this look shares these, so a dead body's darkening copies them instead of changing them.
    private readonly FighterRig.Materials _materials;
    private readonly Material _eyes = new(EyeColor, "Enemy eyes");

    public EnemyTemplate(EnemyLook look)
    {
        Look = look;
        RigLook = new FighterRig.Look(look.Shirt, look.Trousers, look.Skin, look.HatColor);
        _materials = new FighterRig.Materials(RigLook, look.Name);
    }

    public EnemyLook Look { get; }
    public FighterRig.Look RigLook { get; }

    /// <summary>The type the element carries until the level build writes the one the image asked for.</summary>
    public Element.Type OwnType => Look.Types[0];

    public Element Build(GameObject root)
    {
        root.Name = OwnType.ToString();
        root.Layer = Constants.Layers.Enemy;
        // The whole body, its reach and its weapon grow with it.
        root.Transform.LocalScale = new Vector3(Look.Scale);
        var element = root.AddComponent(new Element { type = OwnType });
        var body = root.AddComponent(new Rigidbody
        {
            UseGravity = false,
            IsKinematic = true,
            Bounciness = 0f,
            Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation,
        });
        var capsule = root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0f, 0.85f, 0f) });

        var service = root.AddComponent<EnemyService>();
        var health = root.AddComponent<Health>();
        var animator = root.AddComponent(new Animator { Controller = FighterAnimator.Controller });
        var rig = FighterRig.Build(root, RigLook, _materials);
        rig.Hand.SetParentTransform(root.Transform);
        var renderers = new List<MeshRenderer>(rig.Renderers);
        DressHead(rig, renderers);

        var appearance = root.AddComponent<EnemyAppearance>();
        appearance.AssignBody(animator, renderers, [rig.RagdollBody], [capsule], DeadMainColor, DeadShadowColor);
        var attack = root.AddComponent<EnemyAttackLogic>();
        var movement = root.AddComponent<EnemyMovement>();
        var scanner = root.AddComponent<AreaScanner>();
        var ai = root.AddComponent<EnemyAI>();
        root.AddComponent<FighterPoser>().Assign(animator, rig);

        service.Assign(element, ai, movement, attack, appearance, rig.Hand, scanner, health, body);
        return element;
    }

    /// <summary>Eyes that show where the enemy faces, and its headwear in place of the body's cap unless it wears one.</summary>
    private void DressHead(FighterRig rig, List<MeshRenderer> renderers)
    {
        var head = rig.Head;
        Part(head, "EyeLeft", new Vector3(-0.065f, 0.2f, 0.15f), new Vector3(0.05f, 0.06f, 0.02f), PrimitiveShape.Box, _eyes, renderers);
        Part(head, "EyeRight", new Vector3(0.065f, 0.2f, 0.15f), new Vector3(0.05f, 0.06f, 0.02f), PrimitiveShape.Box, _eyes, renderers);
        if (Look.Hat == EnemyLook.Headwear.Cap) return;

        foreach (var name in (string[])["Hat", "Brim"])
        {
            var part = head.Find(name)?.GameObject.GetComponent<MeshRenderer>();
            if (part is null) continue;
            part.Enabled = false;
            renderers.Remove(part);
        }
        var hat = _materials.Hat;
        switch (Look.Hat)
        {
            case EnemyLook.Headwear.Headband:
                Part(head, "Headband", new Vector3(0f, 0.22f, 0f), new Vector3(0.34f, 0.035f, 0.34f), PrimitiveShape.Cylinder, hat, renderers);
                break;
            case EnemyLook.Headwear.Bandana:
                Part(head, "Bandana", new Vector3(0f, 0.25f, -0.005f), new Vector3(0.335f, 0.15f, 0.335f), PrimitiveShape.Sphere, hat, renderers);
                Part(head, "BandanaKnot", new Vector3(0f, 0.22f, -0.18f), new Vector3(0.08f, 0.05f, 0.08f), PrimitiveShape.Box, hat, renderers);
                break;
            case EnemyLook.Headwear.Helmet:
                Part(head, "Helmet", new Vector3(0f, 0.25f, 0f), new Vector3(0.38f, 0.25f, 0.38f), PrimitiveShape.Sphere, hat, renderers);
                Part(head, "HelmetRim", new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.015f, 0.4f), PrimitiveShape.Cylinder, hat, renderers);
                break;
            case EnemyLook.Headwear.Hood:
                Part(head, "Hood", new Vector3(0f, 0.19f, -0.045f), new Vector3(0.37f, 0.37f, 0.34f), PrimitiveShape.Sphere, hat, renderers);
                break;
            case EnemyLook.Headwear.WideHat:
                Part(head, "HatBrim", new Vector3(0f, 0.28f, 0f), new Vector3(0.62f, 0.012f, 0.62f), PrimitiveShape.Cylinder, hat, renderers);
                Part(head, "HatCrown", new Vector3(0f, 0.35f, 0f), new Vector3(0.28f, 0.07f, 0.28f), PrimitiveShape.Cylinder, hat, renderers);
                break;
            case EnemyLook.Headwear.Beret:
                Part(head, "Beret", new Vector3(0.03f, 0.31f, 0f), new Vector3(0.37f, 0.09f, 0.37f), PrimitiveShape.Sphere, hat, renderers, new Vector3(0f, 0f, -14f));
                break;
            case EnemyLook.Headwear.Horns:
                Part(head, "HornLeft", new Vector3(-0.12f, 0.33f, 0.02f), new Vector3(0.07f, 0.17f, 0.07f), PrimitiveShape.Cone, hat, renderers, new Vector3(0f, 0f, 24f));
                Part(head, "HornRight", new Vector3(0.12f, 0.33f, 0.02f), new Vector3(0.07f, 0.17f, 0.07f), PrimitiveShape.Cone, hat, renderers, new Vector3(0f, 0f, -24f));
                break;
        }
    }

    private static void Part(Transform parent, string name, Vector3 position, Vector3 size, PrimitiveShape shape, Material material, List<MeshRenderer> renderers, Vector3 euler = default)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Quaternion.Euler(euler);
        part.Transform.LocalScale = size;
        renderers.Add(part.AddComponent(new MeshRenderer { Shape = shape, SharedMaterial = material }));
    }
}

/// <summary>The marker a level image places for a group: an unseen element that names the enemies it draws from.</summary>
public sealed class EnemyGroupTemplate(IReadOnlyList<Element.Type> enemyTypes) : ITemplate<Element>
{
    public Element Build(GameObject root)
    {
        root.Name = nameof(Element.Type.EnemyGroup01);
        var element = root.AddComponent(new Element { type = Element.Type.EnemyGroup01 });
        root.AddComponent(new EnemyGroup { EnemyTypeGroup = enemyTypes });
        return element;
    }
}

/// <summary>The enemies of the element catalogue: one template per look, serving every type of that look, and the group marker.</summary>
public static class EnemyTemplates
{
    public static List<ElementTypeConverter.ElementData> CreateElementsData(EnemyLooksConfig looks, EnemyGroupsConfig groups)
    {
        var data = looks.Looks.Select(look => new ElementTypeConverter.ElementData(look.Types, new EnemyTemplate(look))).ToList();
        data.Add(new([Element.Type.EnemyGroup01], new EnemyGroupTemplate(groups.EnemiesOf(Element.Type.EnemyGroup01))));
        return data;
    }

    /// <summary>The shipped looks and groups, made into catalogue records.</summary>
    public static List<ElementTypeConverter.ElementData> Load(string contentRoot) =>
        CreateElementsData(EnemyLooksConfig.Load(contentRoot), EnemyGroupsConfig.Load(contentRoot));
}
