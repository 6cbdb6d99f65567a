/*
 * Guards the direction of dependencies by reading the source text under src and the references of
 * the built assemblies. Sources, Folders and RootTypes read the tree, SourceDependencies turns the
 * text into FolderEdge values, and AgainstOrder or Cycles picks out the offending ones, which a
 * test joins into its failure message. Game folders are judged by their rank in GameLayers, Engine
 * and Desktop folders only by whether they form a ring. Two further tests feed made-up sources
 * through the same helpers, to show that a breach really is reported.
 */
using System.Text.RegularExpressions;
using Roomrise.Engine.Scene;

namespace Roomrise.Game.Tests.Architecture;

/// <summary>
/// The folders of the three projects depend one way (docs/architecture.md draws the order): the game's folders in the
/// order below, the engine's and the desktop program's without rings, and the engine never names the game.
/// </summary>
public sealed class LayerTests
{
    /// <summary>The game's folders, lowest first. A folder may name its own layer and those below; "" is src/Game itself.</summary>
    public static readonly string[][] GameLayers =
    [
        ["Framework"],
        ["Settings"],
        ["Level"],
        ["Progress"],
        ["Fx"],
        ["Actors", "Weapons", "Items"],
        ["Ui"],
        ["Hq"],
        ["Flow"],
        ["", "Content", "Sound", "Autoplay", "Replay"],
    ];

    /// <summary>
    /// The uses that still run against the order, each to be undone by moving a type down or handing a component the one
    /// service it uses; none is left. The list only shrinks: a new use against the order fails, and so does an entry that is gone.
    /// </summary>
    private static readonly HashSet<string> KnownAgainstOrder = [];

    /// <summary>
    /// Found once, when the statics are initialised. If the solution file is not above the test
    /// output, the exception reaches the tests wrapped in a TypeInitializationException.
    /// </summary>
    private static readonly string SourceRoot = Path.Combine(RepositoryRoot(), "src");

    [Fact]
    public void The_game_folders_depend_only_on_their_own_layer_and_those_below()
    {
        // Uses are compared as text that includes the file, such as "Level/Map.cs: Level -> Flow",
        // so a second file with the same folder use counts as a new one.
        var against = AgainstOrder(GameEdges()).Select(e => e.ToString()).ToHashSet();

        var added = against.Except(KnownAgainstOrder).Order(StringComparer.Ordinal).ToList();
        var gone = KnownAgainstOrder.Except(against).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0, "Uses against the order of the game's folders:\n" + string.Join("\n", added));
        Assert.True(gone.Count == 0, "These uses against the order are gone; strike them from the list:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void Every_game_folder_has_its_place_in_the_order()
    {
        // AgainstOrder drops an edge whose folder has no rank, and GameEdges looks only for ranked
        // folders. Without this test a new folder would pass the order test unseen.
        var placed = GameLayers.SelectMany(layer => layer).ToHashSet();
        var unplaced = Folders("Game").Where(folder => !placed.Contains(folder)).ToList();
        Assert.True(unplaced.Count == 0, "Folders of src/Game missing from the order: " + string.Join(", ", unplaced));
    }

    [Theory]
    [InlineData("Engine", "Roomrise.Engine")]
    [InlineData("Desktop", "Roomrise.Desktop")]
    public void The_engine_and_desktop_folders_form_no_ring(string project, string prefix)
    {
        // Files at the project's root count as folder "", which no edge leads to here, so they can
        // never be part of a ring.
        var rings = SourceDependencies.Cycles(SourceDependencies.Edges(prefix, Folders(project), Sources(project)));
        Assert.True(rings.Count == 0, $"Folders of src/{project} that depend on each other:\n" +
            string.Join("\n\n", rings.Select(ring => string.Join("\n", ring))));
    }

    [Theory]
    [InlineData("Game", "Roomrise")]
    [InlineData("Engine", "Roomrise.Engine")]
    [InlineData("Desktop", "Roomrise.Desktop")]
    public void Namespaces_follow_folders(string project, string prefix)
    {
        // A source without a namespace declaration passes, since DeclaredNamespace returns null
        // for it.
        var wrong = Sources(project)
            .Select(source => (source.Path, Declared: SourceDependencies.DeclaredNamespace(source.Text)))
            .Where(source => source.Declared is not null && !Allowed(source.Path).Contains(source.Declared))
            .Select(source => $"src/{project}/{source.Path}: namespace {source.Declared}, folder wants {Allowed(source.Path)[0]}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        // A deeper folder has its own namespace or shares its top folder's (Items/Templates is Roomrise.Items).
        string[] Allowed(string path)
        {
            var folder = SourceDependencies.FolderOf(path);
            // For "A/B/C/x.cs" in the game this gives "A.B.C", so Roomrise.A and Roomrise.A.B.C
            // are accepted but Roomrise.A.B is not. The short form comes first because the failure
            // message shows element 0.
            var full = Path.GetDirectoryName(path)!.Replace('/', '.').Replace('\\', '.');
            return folder.Length == 0 ? [prefix] : [prefix + "." + folder, prefix + "." + full];
        }
    }

    [Fact]
    public void The_engine_names_no_game_or_desktop_type()
    {
        // NamesIn works on raw text and skips only namespace declarations, so a game type written
        // out in full inside an engine comment or string fails here too.
        var named = Sources("Engine")
            .SelectMany(source => SourceDependencies.NamesIn(source.Text)
                .Where(name => name != "Roomrise" && !name.StartsWith("Roomrise.Engine", StringComparison.Ordinal))
                .Select(name => $"src/Engine/{source.Path}: {name}"))
            .Distinct()
            .ToList();
        Assert.True(named.Count == 0, "The engine names the game:\n" + string.Join("\n", named));

        // The compiled references back up the text search. The C# compiler records only assemblies
        // whose types are used, so this reflects real use and not what the project file lists.
        var engine = typeof(World).Assembly;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), reference => reference.Name is "Roomrise.Game" or "Roomrise");
    }

    [Fact]
    public void The_game_assembly_references_no_raylib()
    {
        // GetReferencedAssemblies lists direct references only. The match is on part of the name,
        // so a binding with a prefix or suffix around "Raylib" is caught as well.
        var game = typeof(GameScene).Assembly;
        Assert.DoesNotContain(game.GetReferencedAssemblies(), reference => reference.Name!.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_use_against_the_order_is_named_with_its_file_and_edge(string path, string text, string[] expected)
    {
        // GameScene is the only root type here, so the Ui/Panel.cs row gets its edge from the bare
        // type name alone, as its text holds no other dotted Roomrise name.
        var edges = GameEdges([(path, text)], ["GameScene"]);
        Assert.Equal(expected, AgainstOrder(edges).Select(e => e.ToString()));
    }

    /// <summary>
    /// Each row holds a path, its text and the expected edges. The failing rows each name the
    /// higher folder in a different way: plain, static and aliased using, a full name, and a root
    /// type.
    /// </summary>
    public static TheoryData<string, string, string[]> Fixtures() => new()
    {
        { "Level/Map.cs", "using Roomrise.Flow;\nnamespace Roomrise.Level;", ["Level/Map.cs: Level -> Flow"] },
        { "Level/Map.cs", "using static Roomrise.Hq.Prices;\nnamespace Roomrise.Level;", ["Level/Map.cs: Level -> Hq"] },
        { "Level/Map.cs", "using Wallet = Roomrise.Ui.Bar;\nnamespace Roomrise.Level;", ["Level/Map.cs: Level -> Ui"] },
        { "Fx/Pool.cs", "namespace Roomrise.Fx;\nclass A { Roomrise.Actors.Health? h; }", ["Fx/Pool.cs: Fx -> Actors"] },
        { "Ui/Panel.cs", "namespace Roomrise.Ui;\nclass A { string v = GameScene.Name; }", ["Ui/Panel.cs: Ui -> (root)"] },
        // Downward, sideways within a layer, the engine, and one's own folder are all allowed.
        { "Hq/Table.cs", "using Roomrise.Ui;\nusing Roomrise.Level;\nusing Roomrise.Engine.Scene;\nnamespace Roomrise.Hq;", [] },
        { "Actors/Enemy.cs", "using Roomrise.Weapons;\nusing Roomrise.Items;\nusing Roomrise.Actors;\nnamespace Roomrise.Actors;", [] },
    };

    [Fact]
    public void A_ring_of_folders_is_named_with_every_edge_in_it()
    {
        // Scene and Routines reach each other. Time reaches nothing, so the edge Scene -> Time
        // must be missing from the ring though Scene is in it.
        var edges = SourceDependencies.Edges("Roomrise.Engine", new HashSet<string> { "Scene", "Routines", "Time" },
        [
            ("Scene/World.cs", "using Roomrise.Engine.Routines;\nusing Roomrise.Engine.Time;"),
            ("Routines/Routine.cs", "namespace Roomrise.Engine.Routines;\nclass R { Roomrise.Engine.Scene.World? w; }"),
            ("Time/Clock.cs", "namespace Roomrise.Engine.Time;"),
        ]);

        var ring = Assert.Single(SourceDependencies.Cycles(edges));
        // Sorting and then reversing puts Scene before Routines, whatever order Cycles returns the
        // edges in.
        Assert.Equal(["Scene/World.cs: Scene -> Routines", "Routines/Routine.cs: Routines -> Scene"], ring.Select(e => e.ToString()).Order().Reverse());
    }

    private static IReadOnlyList<FolderEdge> AgainstOrder(IEnumerable<FolderEdge> edges)
    {
        // The rank is the layer's index: Level is 2, Flow is 8, so Level -> Flow is against the
        // order and Flow -> Level is not. Equal ranks pass. A folder listed twice in GameLayers
        // would make ToDictionary throw.
        var rank = GameLayers.SelectMany((layer, index) => layer.Select(folder => (folder, index))).ToDictionary(p => p.folder, p => p.index);
        return [.. edges.Where(e => rank.TryGetValue(e.From, out var from) && rank.TryGetValue(e.To, out var to) && to > from)];
    }

    private static IReadOnlyList<FolderEdge> GameEdges() => GameEdges(Sources("Game"), RootTypes());

    /// <summary>
    /// The game's edges, with the types of the root namespace (one per file there) as the folder "": every game namespace sees them without a
    /// <c>using</c>, so a file that names one depends on the root.
    /// </summary>
    private static IReadOnlyList<FolderEdge> GameEdges(IReadOnlyList<(string Path, string Text)> sources, string[] rootTypes)
    {
        // The root has no name to follow "Roomrise.", so "" is left out here and its edges are
        // added by the loop below.
        var folders = GameLayers.SelectMany(layer => layer).Where(folder => folder.Length > 0).ToHashSet();
        var edges = SourceDependencies.Edges("Roomrise", folders, sources).ToList();
        foreach (var (path, text) in sources)
        {
            var folder = SourceDependencies.FolderOf(path);
            // Whole words only: "GameScene.Name" matches, "GameScenes" does not. A file gets at
            // most one edge to the root, however many root types it names.
            if (folder.Length > 0 && rootTypes.Any(type => Regex.IsMatch(text, $@"\b{type}\b")))
                edges.Add(new FolderEdge(path, folder, ""));
        }
        return edges;
    }

    /// <summary>
    /// Type names are taken from file names, GameScene.cs giving GameScene, so a root type is
    /// recognised only if its file bears its name.
    /// </summary>
    private static string[] RootTypes() =>
        [.. Directory.GetFiles(Path.Combine(SourceRoot, "Game"), "*.cs").Select(Path.GetFileNameWithoutExtension).OfType<string>()];

    private static List<(string Path, string Text)> Sources(string project)
    {
        var root = Path.Combine(SourceRoot, project);
        // Separators become "/" before the filter, so the bin/ and obj/ prefixes and FolderOf work
        // alike on every platform. Sorting keeps edges and messages in a stable order.
        return [.. Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(root, file).Replace('\\', '/'))
            .Where(path => !path.StartsWith("bin/", StringComparison.Ordinal) && !path.StartsWith("obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(path => (path, File.ReadAllText(Path.Combine(root, path))))];
    }

    private static HashSet<string> Folders(string project) =>
        [.. Directory.GetDirectories(Path.Combine(SourceRoot, project)).Select(Path.GetFileName).OfType<string>().Where(name => name is not ("bin" or "obj"))];

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder, so the result does not depend on the working
        // directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roomrise.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Roomrise.slnx was not found above " + AppContext.BaseDirectory);
    }
}
