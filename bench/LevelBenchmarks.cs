using BenchmarkDotNet.Attributes;
using Roomrise.Content;
using Roomrise.Engine.Mathematics;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Bench;

/// <summary>
/// Building a level in the frame it is due: the largest shipped level (goal: under 2 ms) and generated stress pairs of
/// 8 × 8 rooms joined by doorways, with about one element per eight squares: 32 × 32, 64 × 64 (64 rooms, 500 elements)
/// and 128 × 128 (256 rooms, 2,000 elements; goal: under one frame, 16.7 ms, and 2 MB). One operation instantiates the level object, runs the
/// whole map generation (rooms, squares, walls, elements, doorways, navigation bake, hiding) and clears the level away
/// again, so it is an upper bound on the frame in which the level is built. As between levels in the game, the squares
/// of one operation's level go back to their pool and the next operation's build takes them; the warm-up iterations
/// fill the pool, so the figures are those of a build after the first.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class LevelBenchmarks
{
    private HeadlessLevelScene _scene = null!;
    private LevelTemplate _template = null!;

    [Params("largest shipped", "32x32 stress", "64x64 stress", "128x128 stress")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var content = LevelContent.Load(FindContent());
        _template = Level switch
        {
            "32x32 stress" => StressLevel(content.ColorTable, 32),
            "64x64 stress" => StressLevel(content.ColorTable, 64),
            "128x128 stress" => StressLevel(content.ColorTable, 128),
            _ => LargestShipped(content),
        };
        _scene = HeadlessLevelScene.Create(content.CreateElementsData(), content.SquadViews, seed: 1);
        _scene.LevelService.SetDesignerLevel(_template);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public int BuildAndClear()
    {
        _scene.LevelService.Build();
        var generator = _scene.LevelService.CurrentLevel!.MapGenerator;
        generator.Generate();
        var rooms = generator.Rooms.Count;
        _scene.LevelService.Refresh();
        // The end of the frame destroys the level.
        _scene.World.Tick(0f);
        return rooms;
    }

    private static LevelTemplate LargestShipped(LevelContent content)
    {
        var names = new[] { content.Levels.Tutorial }.Concat(content.Levels.Families.SelectMany(f => f.Levels));
        return names.Select(content.LoadLevel)
            .OrderByDescending(t => CountOpaque(t.Floor) + CountOpaque(t.Elements))
            .First();
    }

    private static int CountOpaque(LevelImage image)
    {
        var count = 0;
        for (var x = 0; x < image.Width; x++)
        {
            for (var y = 0; y < image.Height; y++) count += image.GetPixel(x, y).A > 0f ? 1 : 0;
        }
        return count;
    }

    /// <summary>A square of 8 × 8 rooms, each joined to the one above by a doorway, with an element per 8 squares spread over them.</summary>
    public static LevelTemplate StressLevel(MapSettingConfig colorTable, int size)
    {
        var roomsPerSide = size / 8;
        var colorOf = colorTable.ColorMapElements.ToDictionary(e => e.ObjectType, e => e.Color);
        var floor = new Color[size * size];
        var elements = new Color[size * size];
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                // A distinct colour per room.
                var room = x / 8 + y / 8 * roomsPerSide;
                floor[y * size + x] = Color.FromBytes((byte)(40 + room % 16 * 12), (byte)(200 - room / 16 * 12), (byte)(60 + room % 7 * 20), 255);
            }
        }
        // Doorways up the middle of the top row of every room below another.
        var placed = 0;
        for (var rx = 0; rx < roomsPerSide; rx++)
        {
            for (var ry = 0; ry < roomsPerSide - 1; ry++, placed++) elements[(ry * 8 + 7) * size + rx * 8 + 3] = colorOf[Element.Type.Sill];
        }
        elements[1 * size + 1] = colorOf[Element.Type.Player];
        elements[(size - 2) * size + size - 2] = colorOf[Element.Type.LevelPortal];
        placed += 2;
        Element.Type[] mix = [Element.Type.EnemyBase, Element.Type.EnemyPistol01, Element.Type.Chest01, Element.Type.Health01, Element.Type.Bomb01, Element.Type.ItemPlaceholder01, Element.Type.ItemDollarPack01];
        var random = new Random(5);
        var count = size * size * 500 / (64 * 64);
        while (placed < count)
        {
            var cell = random.Next(size * size);
            if (elements[cell].A > 0f || cell / size % 8 == 7) continue;
            elements[cell] = colorOf[mix[placed % mix.Length]];
            placed++;
        }
        return new LevelTemplate($"stress {size}x{size}", new LevelImage("stress.floor", size, size, floor), new LevelImage("stress.elements", size, size, elements), colorTable);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "config", "map-settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("The content folder was not found above " + AppContext.BaseDirectory);
    }
}
