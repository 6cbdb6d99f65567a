using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roomrise.Bench.Reference;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Bench;

/// <summary>
/// Sphere queries of radius 2 over a level-sized scene: 5,000 static colliders (a 64 × 64 floor of squares, walls,
/// and trigger props on the item layer), answered by the grid and, as the baseline, by testing every collider with the
/// same filters, and by a textbook static grid of the same cell size in compressed rows. "Everything" finds about 23
/// colliders per query (mostly floor squares); "Items" is the magnet's query, the item layer only; "Player" is an idle
/// enemy's watch, a layer that holds one collider.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private const int Queries = 1000;
    private const float Radius = 2f;

    [Params("Everything", "Items", "Player")]
    public string Mask { get; set; } = "Everything";

    private LayerMask _mask;
    private readonly Collider[] _buffer = new Collider[64];
    private World _world = null!;
    private Physics _physics;
    private Collider[] _colliders = [];
    private TextbookGrid _textbook = null!;
    private Vector3[] _centers = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        var colliders = new List<Collider>();
        for (var z = 0; z < 64; z++)
        {
            for (var x = 0; x < 64; x++) colliders.Add(Box(new Vector3(x + 0.5f, -0.05f, z + 0.5f), new Vector3(1f, 0.1f, 1f), 8));
        }
        var random = new Random(3);
        while (colliders.Count < 4700)
        {
            var along = random.Next(2) == 0;
            var at = new Vector3(random.Next(64), 0.5f, random.Next(64) + 0.5f);
            colliders.Add(Box(at, along ? new Vector3(0.1f, 1f, 1f) : new Vector3(1f, 1f, 0.1f), 10));
        }
        while (colliders.Count < 4999)
        {
            var go = new GameObject(_world, "prop") { Layer = 13 };
            go.Transform.Position = new Vector3(random.NextSingle() * 64f, 0.3f, random.NextSingle() * 64f);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
            colliders.Add(sphere);
        }
        var player = new GameObject(_world, "player") { Layer = 9 };
        player.Transform.Position = new Vector3(31f, 0f, 33f);
        colliders.Add(player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0f, 0.85f, 0f) }));
        _colliders = [.. colliders];
        _centers = new Vector3[Queries];
        for (var i = 0; i < Queries; i++) _centers[i] = new Vector3(random.NextSingle() * 64f, 0.5f, random.NextSingle() * 64f);
        _mask = Mask switch { "Items" => LayerMask.Of(13), "Player" => LayerMask.Of(9), _ => LayerMask.Everything };
        _physics = _world.Physics();
        // Places every collider in the grid before measuring.
        _world.Tick(0f);
        _physics.OverlapSphere(Vector3.Zero, 1f, _buffer, LayerMask.Everything);
        _textbook = new TextbookGrid(_colliders, SpatialGrid.CellSize);
        var expected = GridQuery();
        if (TextbookGridQuery() != expected || ScanEveryCollider() != expected)
            throw new InvalidOperationException($"the three ways find different numbers of colliders ({expected}, {TextbookGridQuery()}, {ScanEveryCollider()})");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int ScanEveryCollider()
    {
        var total = 0;
        foreach (var center in _centers)
        {
            var query = WorldShape.Sphere(center, Radius);
            var bounds = query.ComputeBounds();
            var count = 0;
            foreach (var collider in _colliders)
            {
                if (!collider.WorldBounds.Intersects(bounds) || !_mask.Contains(collider.GameObject.Layer)) continue;
                if (!ShapeContact.Overlaps(query, collider.WorldShape)) continue;
                _buffer[count++] = collider;
                if (count == _buffer.Length) break;
            }
            total += count;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int GridQuery()
    {
        var total = 0;
        foreach (var center in _centers) total += _physics.OverlapSphere(center, Radius, _buffer, _mask);
        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int TextbookGridQuery()
    {
        var total = 0;
        foreach (var center in _centers) total += _textbook.OverlapSphere(center, Radius, _buffer, _mask);
        return total;
    }

    private BoxCollider Box(Vector3 center, Vector3 size, int layer)
    {
        var go = new GameObject(_world, "box") { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}

/// <summary>One fixed step of a busy level: 200 dynamic bodies walking over a 64 × 64 floor among 500 triggers.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private World _world = null!;
    private IFixedStepSystem _step = null!;
    private Rigidbody[] _bodies = [];
    private float[] _headings = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        for (var z = 0; z < 64; z++)
        {
            for (var x = 0; x < 64; x++)
            {
                var square = new GameObject(_world, "square") { Layer = 8 };
                square.Transform.Position = new Vector3(x + 0.5f, -0.05f, z + 0.5f);
                square.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
            }
        }
        var random = new Random(5);
        for (var i = 0; i < 500; i++)
        {
            var zone = new GameObject(_world, "zone") { Layer = 13 };
            zone.Transform.Position = new Vector3(random.NextSingle() * 64f, 0.5f, random.NextSingle() * 64f);
            var sphere = zone.AddComponent<SphereCollider>();
            sphere.Radius = 0.5f;
            sphere.IsTrigger = true;
        }
        _bodies = new Rigidbody[200];
        _headings = new float[200];
        for (var i = 0; i < _bodies.Length; i++)
        {
            var walker = new GameObject(_world, "walker") { Layer = 11 };
            walker.Transform.Position = new Vector3(2f + random.NextSingle() * 60f, 0.3f, 2f + random.NextSingle() * 60f);
            walker.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = walker.AddComponent<Rigidbody>();
            body.Friction = 0f;
            body.Bounciness = 0f;
            _bodies[i] = body;
            _headings[i] = random.NextSingle() * MathF.Tau;
        }
        _step = _world.GetPhysicsWorld();
        // Warm: every cell has seen its largest crowd of walkers and the pair table its largest size.
        for (var i = 0; i < 3000; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Steers every body like game code does (a new velocity each frame), then runs one fixed step.</summary>
    [Benchmark]
    public void Step()
    {
        _frame++;
        for (var i = 0; i < _bodies.Length; i++)
        {
            var heading = _headings[i] + _frame * 0.05f;
            _bodies[i].Velocity = new Vector3(MathF.Cos(heading) * 3f, _bodies[i].Velocity.Y, MathF.Sin(heading) * 3f);
        }
        _step.FixedStep(0.02f);
    }
}
