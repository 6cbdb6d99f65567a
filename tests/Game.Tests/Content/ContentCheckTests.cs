/*
 * Damages a scratch copy of the shipped content in known ways, runs the content check over it and
 * looks for the message each fault should yield. The tests share one pattern: edit files under
 * Root, call ContentCheck.Run once, then search the returned list of texts. Several faults are
 * planted before that single run, so the check must carry on past the first one. The expected
 * texts pin file name, pixel or field, and reason, so rewording a message means changing them here
 * too.
 */
using Roomrise.Content;
using Roomrise.Engine.Imaging;
using Roomrise.Engine.Mathematics;
using Roomrise.Framework;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so one test's damage cannot reach
    /// another, and Dispose removes the copy afterwards.
    /// </summary>
    private readonly TempFolder _copy = ContentRoot.Copy();

    private string Root => _copy.Path;

    public void Dispose() => _copy.Dispose();

    private string Level(string name, string suffix) => Path.Combine(Root, "levels", name.Replace('/', Path.DirectorySeparatorChar) + suffix);

    [Fact]
    public void Every_problem_is_listed_with_its_file_and_pixel_or_field()
    {
        // A floor image that is not a PNG.
        File.WriteAllText(Level("basement/laundry", ".floor.png"), "not an image");
        // Two images of different sizes.
        PngWriter.Write(new RgbaImage(3, 3), Level("garden/orchard", ".elements.png"));
        // An element colour that no entry matches.
        var crucible = PngReader.Read(Level("foundry/crucible", ".elements.png"));
        // Only three bytes are given, yet the message is expected to show #010203FF: the colour is
        // opaque and its alpha is printed as well.
        crucible.SetPixel(6, 1, Color.FromBytes(1, 2, 3));
        PngWriter.Write(crucible, Level("foundry/crucible", ".elements.png"));
        // A configuration field with a bad value, and a level nobody lists.
        File.WriteAllText(Path.Combine(Root, "config", "squad-views.json"), """{ "Views": [ { "PortalIndex": "zero" } ] }""");
        // A copy of a good image, so its absence from the list is what the check has to notice.
        File.Copy(Level("tutorial/tutorial", ".floor.png"), Level("tutorial/spare", ".floor.png"));

        var problems = ContentCheck.Run(Root);

        Assert.Contains(problems, p => p.Contains("laundry.floor.png") && p.EndsWith("laundry.floor.png: is not a PNG file", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("orchard.elements.png") && p.Contains("the element image is 3 × 3 but the floor image"));
        Assert.Contains(problems, p => p.Contains("crucible.elements.png pixel (6, 1): colour #010203FF matches no entry of the colour table"));
        Assert.Contains(problems, p => p.Contains("squad-views.json: field 'Views[0].PortalIndex'"));
        Assert.Contains(problems, p => p.Contains("spare.floor.png: not listed in levels.json"));
        // The unreadable image must be reported once only, with no follow-up complaint, for
        // example about its size.
        Assert.Single(problems, p => p.Contains("laundry.floor.png"));
    }

    [Fact]
    public void Images_out_of_step_with_their_sketch_and_a_shared_colour_are_named()
    {
        var sketch = Level("basement/pipe-ring", ".level.txt");
        // Moves the player one cell to the right in the sketch alone, so the painted images now
        // lag behind it. Should that row vanish from the shipped sketch, Replace would change
        // nothing and the first assertion would fail.
        File.WriteAllText(sketch, File.ReadAllText(sketch).Replace(". . P . .", ". . . P ."));
        var table = Path.Combine(Root, "config", "map-settings.json");
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"#FF69B4\", \"ObjectType\": \"Health01\"", "\"#FFFFFF\", \"ObjectType\": \"Health01\""));

        var problems = ContentCheck.Run(Root);

        Assert.Contains(problems, p => p.Contains("pipe-ring.elements.png: differs from its sketch pipe-ring.level.txt"));
        // The indexes are positions in the shipped colour table: Health01's entry is number 68 and
        // Sill's is 0. Inserting or moving entries there means updating this text.
        Assert.Contains(problems, p => p.Contains("map-settings.json: field 'ColorMapElements[68].Color': #FFFFFFFF is already the colour of ColorMapElements[0] (Sill)"));
    }

    [Fact]
    public void Configuration_of_the_rest_of_the_game_is_loaded_or_at_least_read_as_JSON()
    {
        var weapons = Path.Combine(Root, "config", "weapons.json");
        File.WriteAllText(weapons, File.ReadAllText(weapons).Replace("\"Weapons\"", "\"Weaponz\""));
        File.WriteAllText(Path.Combine(Root, "config", "stray.json"), "{ \"a\": ");
        File.WriteAllText(Path.Combine(Root, "config", "claimed.json"), "{}");

        // The claimed file holds valid JSON, so its problem can come only from the exception its
        // loader throws. The stray file has no loader in this list and is caught by its broken
        // syntax.
        var problems = ContentCheck.Run(Root, [new ConfigFile("claimed.json", path => throw new ConfigException(path, "Speed", "must be above 0"))]);

        Assert.Contains(problems, p => p.Contains("stray.json: not well-formed JSON"));
        Assert.Contains(problems, p => p.Contains("weapons.json") && p.Contains("Weaponz"));
        Assert.Contains(problems, p => p.EndsWith("claimed.json: field 'Speed': must be above 0", StringComparison.Ordinal));
    }
}
