using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Fx;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Architecture;

/// <summary>
/// Every <c>Construct</c> of the shipped game is declared so that the container calls it, and every parameter of it is
/// answered by the game's own bindings: in the scene, in every template the game instantiates and in a level it builds.
/// </summary>
public sealed class InjectionTests
{
    [Fact]
    public void Every_type_of_the_game_and_the_engine_declares_construct_as_the_container_calls_it()
    {
        var problems = new[] { typeof(GameScene).Assembly, typeof(Container).Assembly }
            .SelectMany(assembly => assembly.GetTypes())
            .Select(ConstructRules.ProblemOf)
            .OfType<string>()
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_shipped_scene_every_template_and_a_built_level_resolve_every_construct_parameter()
    {
        // Building the scene injects it: a parameter nothing answers would throw here, naming the component.
        using var game = new SceneFixture();
        var container = game.Scene.Container;
        var unresolved = new List<UnresolvedParameter>(container.FindUnresolved(game.Scene.Root));

        var templates = ShippedTemplates(game.Scene).ToList();
        Assert.True(templates.Count > 100, $"only {templates.Count} templates found");
        foreach (var template in templates) unresolved.AddRange(template(container, game.World));

        Assert.True(unresolved.Count == 0, "Construct parameters nothing is bound as:\n" + string.Join("\n", unresolved.Distinct()));

        // A level goes through the container for its rooms, squares and elements.
        var levels = container.Resolve<LevelService>();
        container.Resolve<PlayerHQService>().EnterPortal(0);
        Assert.True(game.Host.RunUntil(() => levels.CurrentLevel?.MapGenerator.IsGenerated == true, 120));
        Assert.Empty(container.FindUnresolved(levels.CurrentLevel!.GameObject));
    }

    /// <summary>Each check builds one template asleep and lists what its tree cannot have resolved.</summary>
    private static IEnumerable<Func<Container, World, IReadOnlyList<UnresolvedParameter>>> ShippedTemplates(GameScene scene)
    {
        var container = scene.Container;
        var converter = scene.Root.GetComponentInChildren<ElementTypeConverter>()!;
        foreach (var data in converter.ElementsData) yield return Check(data.ElementTemplate);
        yield return Check(new PlayerTemplate());
        var weapons = container.Resolve<WeaponStorageService>();
        foreach (var weapon in weapons.WeaponTemplates) yield return Check(weapon);
        foreach (var look in BulletFactories.Looks) yield return Check(new BulletTemplate(look));
        foreach (var effect in scene.Root.GetComponentInChildren<VFXPlayService>()!.EffectTemplates.OfType<ITemplate<PooledEffect>>()) yield return Check(effect);
        var levels = container.Resolve<LevelService>();
        foreach (var level in levels.LevelStorages.SelectMany(family => family.Levels)) yield return Check(level);
    }

    private static Func<Container, World, IReadOnlyList<UnresolvedParameter>> Check<T>(ITemplate<T> template) where T : class =>
        (container, world) => container.FindUnresolved(world, template);

    /// <summary>A stand-in component with a service nothing binds, and one whose Construct is misspelt.</summary>
    private sealed class NeedsAPrinter : Component
    {
        public interface IPrinter;

        public void Construct(World world, IPrinter printer) => _ = (world, printer);
    }

    private sealed class MisspeltConstruct : Component
    {
        public World? Received { get; private set; }
        public void Constuct(World world) => Received = world;
    }

    private sealed class Fixture(Func<GameObject, Component> add) : ITemplate<Component>
    {
        public Component Build(GameObject root) => add(root);
    }

    [Fact]
    public void The_same_checks_name_a_component_with_an_unbound_service_and_one_with_a_misspelt_construct()
    {
        using var game = new SceneFixture();
        var container = game.Scene.Container;

        var unresolved = Assert.Single(container.FindUnresolved(game.World, new Fixture(root => root.AddComponent<NeedsAPrinter>())));
        Assert.Equal((typeof(NeedsAPrinter), typeof(NeedsAPrinter.IPrinter)), (unresolved.Component, unresolved.ParameterType));
        Assert.Contains(nameof(NeedsAPrinter), unresolved.ToString());
        Assert.Contains(nameof(NeedsAPrinter.IPrinter), unresolved.ToString());

        var misspelt = Assert.Throws<InvalidOperationException>(() => container.FindUnresolved(game.World, new Fixture(root => root.AddComponent<MisspeltConstruct>())));
        Assert.Contains(typeof(MisspeltConstruct).FullName!, misspelt.Message);
        Assert.Contains("Constuct", misspelt.Message);
        Assert.NotNull(ConstructRules.ProblemOf(typeof(MisspeltConstruct)));
    }
}
