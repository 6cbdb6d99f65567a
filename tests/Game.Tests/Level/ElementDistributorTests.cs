/*
 * Checks how a built level hands its elements to their rooms: which ones enter a room's active
 * list, which type they carry when set up, and when they leave. The level tests build a small
 * level from text rows through LevelTestScene and then read the rooms' lists. SetupTemplate and
 * Setup write the type seen at Init into a list that the test owns. The converter test needs no
 * level and queries an ElementTypeConverter directly.
 */
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

public sealed class ElementDistributorTests
{
    [Fact]
    public void The_player_joins_its_room_uncounted_and_keeps_the_room_visible()
    {
        using var scene = LevelTestScene.Create();
        // Text rows run top first, so the A row is the bottom one and becomes room 0, with the
        // chest at (0, 0) and the player at (1, 0). An element stands half a unit back from its
        // square on x and z, hence (0.5, 0, -0.5) for the player.
        var generator = scene.Build(["BB", "AA"], ["e.", "CP"]);
        var start = generator.Room(0);

        var player = scene.Levelend.Player!;
        Assert.Same(start.ActiveElements, player.Transform.Parent);
        Assert.Equal(new Vector3(0.5f, 0f, -0.5f), player.Transform.Position);
        // Parenting and listing are separate: the player hangs under ActiveElements but is not in
        // the list, so the list can run empty while the player is still in the room.
        Assert.DoesNotContain(player, start.ActiveRoomElements);
        Assert.Equal([Element.Type.Chest01], start.ActiveRoomElements.Select(e => e.type));
        Assert.True(start.GameObject.ActiveSelf);
        Assert.Equal([Element.Type.EnemyBase], generator.Room(1).ActiveRoomElements.Select(e => e.type));
    }

    [Fact]
    public void A_doorway_never_joins_an_active_list()
    {
        using var scene = LevelTestScene.Create();
        // The level has no P, so this also relies on a build without a player going through.
        var generator = scene.Build(["B", "A"], [".", "D"]);
        Assert.All(generator.Rooms, r => Assert.DoesNotContain(r.ActiveRoomElements, e => e.type == Element.Type.Sill));
    }

    [Theory]
    [InlineData('4', Element.Type.Chest04)]
    [InlineData('C', Element.Type.Chest01)]
    [InlineData('I', Element.Type.ItemPlaceholder01)]
    public void Chests_and_item_spots_set_up_with_the_requested_type(char pixel, Element.Type requested)
    {
        var setups = new List<Element.Type>();
        // The template builds Chest01 for both chest requests, so a '4' pixel gives Chest04 only
        // if the requested type is written to the element before Init runs.
        var chests = new ElementTypeConverter.ElementData([Element.Type.Chest01, Element.Type.Chest04], new SetupTemplate(Element.Type.Chest01, setups));
        var spots = new ElementTypeConverter.ElementData([Element.Type.ItemPlaceholder01], new SetupTemplate(Element.Type.ItemPlaceholder01, setups));
        using var scene = LevelTestScene.Create(0, chests, spots);

        var generator = scene.Build(["AA"], ["P" + pixel]);

        Assert.Equal([requested], setups);
        Assert.Equal(requested, generator.Room(0).ActiveRoomElements.Single().type);
    }

    [Fact]
    public void A_type_listed_twice_takes_the_earlier_record()
    {
        var first = new BareElementTemplate(Element.Type.Bomb01, null);
        var converter = new GameObject(new World(), "converter").AddComponent<ElementTypeConverter>();
        // Both records serve Bomb01 through separate template instances, so the identity check
        // tells which one won.
        converter.Assign([new([Element.Type.Health01, Element.Type.Bomb01], first), new([Element.Type.Bomb01], new BareElementTemplate(Element.Type.Bomb01, null))]);

        Assert.Same(first, converter.GetElementTemplate(Element.Type.Bomb01));
        Assert.Null(converter.GetElementTemplate(Element.Type.Boss01));
    }

    [Fact]
    public void An_element_that_is_dealt_with_leaves_its_rooms_active_list()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["AAA"], ["PeH"]);
        var room = generator.Room(0);
        var enemy = room.ActiveRoomElements.Single(e => e.type == Element.Type.EnemyBase);

        enemy.MarkProcessed();
        // The repeated call must change nothing: the enemy is already off the list and the health
        // element has to stay on it.
        enemy.MarkProcessed();

        Assert.Equal([Element.Type.Health01], room.ActiveRoomElements.Select(e => e.type));
    }

    /// <summary>A chest or item spot that records the type it was set up with.</summary>
    private sealed class SetupTemplate(Element.Type ownType, List<Element.Type> setups) : ITemplate<Element>
    {
        public Element Build(GameObject root)
        {
            var element = root.AddComponent(new Element { type = ownType });
            root.AddComponent(new Setup(element, setups));
            return element;
        }
    }

    private sealed class Setup(Element element, List<Element.Type> setups) : Component, IElementSetup
    {
        public void Init() => setups.Add(element.type);
    }
}
