/*
 * Edits a copied level on disk while it is watched and checks what the watcher rebuilds, reports
 * and leaves alone. The first test plays the level in a full scene and saves a good sketch, a
 * broken image and a good sketch again; the second uses the watcher alone to check how one bad
 * pixel is reported. Saved files get rising write times through _stamp. The first look after a
 * save returns null and the second returns the outcome, so the tests look twice.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Engine.Input;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Content;

public sealed class LevelWatchTests : IDisposable
{
    private readonly TempFolder _folder = new("watch");
    private readonly string _base;
    /// <summary>
    /// Moved on by 10 seconds before each use, so the order of the stamps matches the order of the
    /// saves.
    /// </summary>
    private DateTime _stamp = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public LevelWatchTests()
    {
        var family = Path.Combine(_folder.Path, "levels", "basement");
        Directory.CreateDirectory(family);
        // Copies the images and the sketch of one level only; the rest of the content is read from
        // its usual folder.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot.Shipped, "levels", "basement"), "boiler-room.*"))
            File.Copy(file, Path.Combine(family, Path.GetFileName(file)));
        _base = Path.Combine(family, "boiler-room");
    }

    private string Floor => _base + LevelFiles.FloorSuffix;
    private string Elements => _base + LevelFiles.ElementsSuffix;
    private string Sketch => _base + LevelFiles.SketchSuffix;

    [Fact]
    public void A_saved_sketch_is_painted_and_played_from_the_start_and_a_broken_save_keeps_the_last_good_build_with_its_problems_shown()
    {
        using var fixture = new SceneFixture();
        var scene = fixture.Scene;
        var served = scene.Container.Resolve<ElementTypeConverter>().ElementsData;
        var levels = scene.Container.Resolve<LevelService>();
        // The designer's level has to be set before the portal is entered, so that entering plays
        // this level and not a listed one.
        levels.SetDesignerLevel(LevelDesignerOptions.LoadLevelToPlay(SceneFixture.ContentRoot, Floor, Elements, served));
        scene.Container.Resolve<PlayerHQService>().EnterPortal(0);
        var watch = DesignerLevelWatch.Attach(scene, new LevelWatcher(SceneFixture.ContentRoot, Floor, Elements, served), portal: 0);
        fixture.Host.RunFrames(30);
        var start = PlayerPosition(scene);
        var first = levels.CurrentLevel;

        // The player walks off; then the designer adds an enemy next to another one in the sketch.
        InputState.Of(fixture.World).GamepadLeftStick = new Vector2(1f, 0f);
        fixture.Host.RunFrames(40);
        InputState.Of(fixture.World).GamepadLeftStick = Vector2.Zero;
        Assert.NotEqual(start, PlayerPosition(scene));
        // Changes one dot to an e, next to the e already there. Only the sketch is saved; the
        // images must follow from it.
        Save(Sketch, File.ReadAllText(Sketch).Replace(". . . . . . . a . . e . .", ". . . . . . . a . e e . ."));
        Assert.Null(watch.LookNow());
        var rebuilt = watch.LookNow();

        Assert.NotNull(rebuilt?.Template);
        Assert.True(rebuilt.PaintedFromSketch);
        // No drift means that both images on disk match what the saved sketch paints.
        Assert.True(new LevelSketchFiles(Sketch).FindDrift(LevelContent.Load(SceneFixture.ContentRoot).ColorTable).Count == 0, "the images were painted from the saved sketch");
        fixture.Host.RunFrames(30);
        Assert.Equal(MainStateMachine.State.LoadLevel, scene.MainStateMachine.CurrentState);
        // The rebuild has to put a new level in place and dispose of the old one, not alter the
        // old one as it stands.
        Assert.NotSame(first, levels.CurrentLevel);
        Assert.False(first!.IsAlive);
        Assert.Equal(EnemiesIn(LevelLayout.Plan(LevelImage.Load(Floor), LevelImage.Load(Elements), rebuilt.Template.ColorTable)),
            EnemiesIn(LevelLayout.Plan(rebuilt.Template.Floor, rebuilt.Template.Elements, rebuilt.Template.ColorTable)));
        // The watcher may write the images but must leave the designer's sketch as it was saved.
        Assert.Contains(". . . . . . . a . e e . .", File.ReadAllText(Sketch));
        Assert.True(Vector3.Distance(start, PlayerPosition(scene)) < 0.01f, "the player starts the rebuilt level at its start");

        var playing = levels.CurrentLevel;
        Save(Elements, "not a picture");
        watch.LookNow();
        var broken = watch.LookNow();

        Assert.NotNull(broken);
        // A null template marks a failed build; the problems say why, and the scene keeps the
        // level it was playing.
        Assert.Null(broken.Template);
        Assert.Contains(broken.Problems, p => p.File == Elements);
        Assert.True(watch.Panel.IsShown);
        Assert.Contains("boiler-room.elements.png", watch.Panel.Label.Value);
        fixture.Host.RunFrames(2);
        Assert.Same(playing, levels.CurrentLevel);
        Assert.True(playing!.IsAlive);

        // Saving the sketch again paints both images anew: the level builds and the problems go.
        Save(Sketch, File.ReadAllText(Sketch) + "\n");
        watch.LookNow();
        Assert.NotNull(watch.LookNow()?.Template);
        Assert.False(watch.Panel.IsShown);
    }

    [Fact]
    public void A_pixel_problem_is_listed_with_its_file_and_pixel()
    {
        // One entry covers every element type, so the stray colour is left as the only problem to
        // find.
        var served = new[] { new ElementTypeConverter.ElementData([.. Enum.GetValues<Element.Type>()], null!) };
        var watcher = new LevelWatcher(SceneFixture.ContentRoot, Floor, Elements, served);
        var elements = LevelImage.Load(Elements).ToRgba();
        var (x, y) = (elements.Width / 2, elements.Height / 2);
        // A colour no element has.
        elements.SetPixel(x, y, new Engine.Mathematics.Color(0.01f, 0.02f, 0.03f));
        Engine.Imaging.PngWriter.Write(elements, Elements);
        // The image is written without Save, so its stamp has to be moved on by hand for the
        // watcher to notice it.
        File.SetLastWriteTimeUtc(Elements, _stamp = _stamp.AddSeconds(10));

        Assert.Null(watcher.Look());
        var reload = watcher.Look();

        Assert.NotNull(reload);
        Assert.Null(reload.Template);
        var problem = Assert.Single(reload.Problems);
        Assert.Equal((Path.GetFileName(Elements), x, y), (Path.GetFileName(problem.File), problem.X, problem.Y));
        Assert.Contains($"boiler-room.elements.png pixel ({x}, {y}): ", Roomrise.Ui.LevelProblemsPanel.TextOf(reload.Problems));
        // A problem already reported is not returned again while the files stay the same.
        Assert.Null(watcher.Look());
    }

    public void Dispose() => _folder.Dispose();

    private void Save(string path, string text)
    {
        File.WriteAllText(path, text);
        // A later stamp than the last, whatever the file system's clock resolution.
        File.SetLastWriteTimeUtc(path, _stamp = _stamp.AddSeconds(10));
    }

    /// <summary>
    /// Searches the scene tree anew on each call, so the position is read from the player present
    /// after a rebuild.
    /// </summary>
    private static Vector3 PlayerPosition(GameScene scene) => scene.Root.GetComponentInChildren<PlayerService>()!.Transform.Position;

    private static int EnemiesIn(LevelLayout layout) => layout.Elements.Count(e => LevelDesignCheck.IsEnemy(e.Type));
}
