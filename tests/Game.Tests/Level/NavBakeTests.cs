using Roomrise.Content;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Game.Tests.Content;
using Roomrise.Game.Tests.Support;
using Roomrise.Level;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Level;

/// <summary>
/// The navigation bake looks only at the walls listed by the cells of each probe; on every shipped level, on generated
/// ones and beside the headquarters it must give exactly the grid that one physics query per probe gives.
/// </summary>
public sealed class NavBakeTests
{
    private static readonly LevelContent Content = LevelContent.Load(ContentRoot.Shipped);

    public static TheoryData<string> ShippedLevels() => ShippedContentTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Each_shipped_level_bakes_the_grid_the_physics_queries_give(string level)
    {
        using var scene = HeadlessLevelScene.Create(Content.CreateElementsData(), Content.SquadViews);
        var generator = scene.BuildLevel(Content.LoadLevel(level));

        AssertBakesAgree(scene.NavMeshBakeService, generator);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_generated_level_of_odd_rooms_holes_and_doorways_bakes_the_grid_the_physics_queries_give(int seed)
    {
        using var scene = LevelTestScene.Create();
        var (floor, elements) = GeneratedLevel(new Random(seed), 24);
        var generator = scene.Build(floor, elements);

        AssertBakesAgree(scene.NavMeshBakeService, generator);
    }

    [Fact]
    public void A_level_beside_the_headquarters_bakes_the_grid_the_physics_queries_give()
    {
        using var game = new SceneFixture();
        var levels = game.Scene.Container.Resolve<LevelService>();
        var level = Content.Levels.Families[0].Levels[^1];
        levels.SetDesignerLevel(Content.LoadLevel(level));
        levels.Build();
        var generator = levels.CurrentLevel!.MapGenerator;
        generator.Generate();

        AssertBakesAgree(game.Scene.Container.Resolve<NavMeshBakeService>(), generator);
    }

    /// <summary>Shows every room again, as they all are when the level bakes, and compares the two bakes of that scene.</summary>
    private static void AssertBakesAgree(NavMeshBakeService bake, MapGenerator generator)
    {
        foreach (var room in generator.Rooms) room.GameObject.SetActive(true);
        var surface = bake.NavMeshSurface;

        Assert.Null(RaycastNavWalls.FirstDifference(surface));
        Assert.Equal(generator.Rooms.Sum(r => r.RoomSquads.Count), CountLevelCells(surface, generator));
    }

    // Cells of the level's own squares on the mesh: the bake did cover the level, not only something beside it.
    private static int CountLevelCells(Engine.Navigation.NavMeshSurface surface, MapGenerator generator) =>
        generator.Rooms.SelectMany(r => r.RoomSquads).Count(s => surface.IsOnNavMesh(s.Transform.Position + Constants.Variables.SQUAD_OFFSET));

    /// <summary>Rooms A, B and C around three random seeds, some floor left out, doorways on random room edges, the player first.</summary>
    private static (string[] Floor, string[] Elements) GeneratedLevel(Random random, int size)
    {
        var seeds = Enumerable.Range(0, 3).Select(_ => (X: random.Next(size), Y: random.Next(size))).ToArray();
        var floor = new char[size][];
        for (var y = 0; y < size; y++)
        {
            floor[y] = new char[size];
            for (var x = 0; x < size; x++)
            {
                var nearest = Enumerable.Range(0, 3).MinBy(i => Math.Abs(seeds[i].X - x) + Math.Abs(seeds[i].Y - y));
                floor[y][x] = random.Next(10) == 0 ? '.' : "ABC"[nearest];
            }
        }
        var elements = Enumerable.Range(0, size).Select(_ => Enumerable.Repeat('.', size).ToArray()).ToArray();
        var placedPlayer = false;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                if (floor[y][x] == '.') continue;
                if (!placedPlayer)
                {
                    elements[y][x] = 'P';
                    placedPlayer = true;
                }
                else if (x + 1 < size && floor[y][x + 1] is var next && next != '.' && next != floor[y][x] && random.Next(3) == 0) elements[y][x] = 'D';
                else if (random.Next(40) == 0) elements[y][x] = 'e';
            }
        }
        return ([.. floor.Select(r => new string(r))], [.. elements.Select(r => new string(r))]);
    }
}
