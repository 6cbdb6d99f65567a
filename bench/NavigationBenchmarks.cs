using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Bench;

/// <summary>
/// A path from corner to corner of a 64 × 64 floor with walls. "Rooms": 8 × 8 rooms of 8 × 8 cells, each wall between
/// two rooms with a doorway two cells wide, as levels are built. "Maze": seven long walls with one gap each at
/// alternating ends, so the path snakes across the whole floor and the search must visit nearly every cell.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    [Params("Rooms", "Maze")]
    public string Layout { get; set; } = "Rooms";

    private readonly NavMeshPath _path = new();
    private World _world = null!;
    private NavMeshSurface _surface = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        for (var z = 0; z < 64; z++)
        {
            for (var x = 0; x < 64; x++) Box(new Vector3(x + 0.5f, -0.05f, z + 0.5f), new Vector3(1f, 0.1f, 1f), 8);
        }
        if (Layout == "Maze") BuildMaze();
        else BuildRooms();
        _surface = new GameObject(_world, "navigation").AddComponent<NavMeshSurface>();
        _surface.FloorLayers = LayerMask.Of(8);
        _surface.WallLayers = LayerMask.Of(10);
        _surface.BuildNavMesh();
        if (!FindPath()) throw new InvalidOperationException("the benchmark maze has no path");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public bool FindPath() => _surface.CalculatePath(new Vector3(0.5f, 0f, 0.5f), new Vector3(63.5f, 0f, 63.5f), _path);

    private void BuildMaze()
    {
        for (var wall = 1; wall < 8; wall++)
        {
            // A gap of four cells at one end, the ends alternating.
            var z = wall % 2 == 0 ? 34f : 30f;
            Box(new Vector3(wall * 8f, 0.5f, z), new Vector3(0.1f, 1f, 60f), 10);
        }
    }

    private void BuildRooms()
    {
        var random = new Random(11);
        for (var line = 1; line < 8; line++)
        {
            for (var room = 0; room < 8; room++)
            {
                // Along x = 8 × line and along z = 8 × line, one wall per room side, with a doorway at a random place.
                var door = room * 8 + 1 + random.Next(5);
                Box(new Vector3(line * 8f, 0.5f, (room * 8 + door) / 2f), new Vector3(0.1f, 1f, door - room * 8), 10);
                Box(new Vector3(line * 8f, 0.5f, (door + 2 + room * 8 + 8) / 2f), new Vector3(0.1f, 1f, room * 8 + 8 - door - 2), 10);
                door = room * 8 + 1 + random.Next(5);
                Box(new Vector3((room * 8 + door) / 2f, 0.5f, line * 8f), new Vector3(door - room * 8, 1f, 0.1f), 10);
                Box(new Vector3((door + 2 + room * 8 + 8) / 2f, 0.5f, line * 8f), new Vector3(room * 8 + 8 - door - 2, 1f, 0.1f), 10);
            }
        }
    }

    private void Box(Vector3 center, Vector3 size, int layer)
    {
        var go = new GameObject(_world, "box") { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
