using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Navigation;

/// <summary>Rooms built the way levels are: one 1 × 1 floor square per cell on layer 8, thin walls on layer 10.</summary>
internal sealed class NavScene : IDisposable
{
    public const int FloorLayer = 8;
    public const int WallLayer = 10;

    public NavScene()
    {
        Host = new HeadlessHost(World, 1f / 60f);
        var go = new GameObject(World, "navigation");
        Surface = go.AddComponent<NavMeshSurface>();
        Surface.FloorLayers = LayerMask.Of(FloorLayer);
        Surface.WallLayers = LayerMask.Of(WallLayer);
    }

    public World World { get; } = new();
    public HeadlessHost Host { get; }
    public NavMeshSurface Surface { get; }
    public Roomrise.Engine.Physics.Physics Physics => World.Physics();

    /// <summary>Floor squares for the cells x0..x1-1, z0..z1-1; their top is at y = 0.</summary>
    public List<BoxCollider> Floor(int x0, int z0, int x1, int z1, Transform? parent = null)
    {
        var squares = new List<BoxCollider>();
        for (var z = z0; z < z1; z++)
        {
            for (var x = x0; x < x1; x++)
            {
                var go = new GameObject(World, $"square {x},{z}") { Layer = FloorLayer };
                if (parent is not null) go.Transform.SetParent(parent);
                go.Transform.Position = new Vector3(x + 0.5f, -0.05f, z + 0.5f);
                go.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
                squares.Add(go.GetComponent<BoxCollider>()!);
            }
        }
        return squares;
    }

    /// <summary>A wall 0.1 thick and 1 high standing on the line x = <paramref name="x"/> from z0 to z1.</summary>
    public BoxCollider WallAlongZ(float x, float z0, float z1) => Wall(new Vector3(x, 0.5f, (z0 + z1) / 2f), new Vector3(0.1f, 1f, z1 - z0));

    /// <summary>A wall on the line z = <paramref name="z"/> from x0 to x1.</summary>
    public BoxCollider WallAlongX(float z, float x0, float x1) => Wall(new Vector3((x0 + x1) / 2f, 0.5f, z), new Vector3(x1 - x0, 1f, 0.1f));

    /// <summary>Walls around the rectangle of cells x0..x1, z0..z1.</summary>
    public void Enclose(int x0, int z0, int x1, int z1)
    {
        WallAlongZ(x0, z0, z1);
        WallAlongZ(x1, z0, z1);
        WallAlongX(z0, x0, x1);
        WallAlongX(z1, x0, x1);
    }

    public NavMeshAgent Agent(Vector3 position, float speed = 3f)
    {
        var go = new GameObject(World, "agent");
        go.Transform.Position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        return agent;
    }

    /// <summary>Whether any leg of the path passes through a wall (a ray at knee height between its corners).</summary>
    public bool CrossesAWall(IReadOnlyList<Vector3> corners)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1] with { Y = 0.5f };
            var b = corners[i] with { Y = 0.5f };
            if (Physics.Raycast(a, b - a, out _, Vector3.Distance(a, b), LayerMask.Of(WallLayer))) return true;
        }
        return false;
    }

    public void Dispose() => World.Dispose();

    private BoxCollider Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject(World, "wall") { Layer = WallLayer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
