using System.Numerics;
using Roomrise.Engine.Navigation;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

public sealed class NavigationCoverageTests
{
    [Fact]
    public void The_mesh_is_baked_over_every_room_before_the_hidden_ones_go()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["CC", "BB", "AA"], ["..", "..", "P."]);
        var surface = scene.NavMeshBakeService.NavMeshSurface;

        Assert.False(generator.Room(2).GameObject.ActiveSelf);
        Assert.Equal(6, surface.WalkableCellCount);
        foreach (var squad in generator.Rooms.SelectMany(r => r.RoomSquads))
            Assert.True(surface.IsOnNavMesh(squad.Transform.Position + Constants.Variables.SQUAD_OFFSET), squad.GameObject.Name);
    }

    [Fact]
    public void Walls_between_rooms_cut_the_mesh_except_where_a_doorway_opened_them()
    {
        using var scene = LevelTestScene.Create();
        // Room A (bottom) and room B (top) share two sides; the doorway opens only the left one.
        scene.Build(["BB", "AA"], ["..", "DP"]);
        var surface = scene.NavMeshBakeService.NavMeshSurface;
        var path = new NavMeshPath();

        Assert.True(surface.CalculatePath(new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), path));
        // Straight up is walled: the way goes through the doorway on the left.
        Assert.Contains(path.Corners, c => c.X < 0f);
    }
}
