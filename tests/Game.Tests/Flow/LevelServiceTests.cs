/*
 * Tests which level the service builds for a portal, when its map appears, and what Refresh clears
 * away. Small made-up families replace the shipped ones, and the name of the built object tells
 * which level was drawn. The draw depends on the stage, the portal index and the index drawn last,
 * so a test sets the stage through the scene helper and then enters portals one after another.
 * Building creates the level at once, while its map follows after a delay in real time.
 */
using Roomrise.Content;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Game.Tests.Level;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Flow;

public sealed class LevelServiceTests
{
    /// <summary>
    /// The templates share their images and differ in name alone, which is enough to tell the draws
    /// apart.
    /// </summary>
    private static LevelTemplate Named(string name) =>
        new(name, LevelFixtures.Floor("A"), LevelFixtures.ElementImage("P"), LevelFixtures.ColorTable);

    /// <summary>
    /// The first number is the stage and the rest are family sizes: (1, 2) is stage 1 with one
    /// family of two levels. Levels are named by family and index, so `2-1` is the second level of
    /// the third family.
    /// </summary>
    private static HeadlessLevelScene SceneWithFamilies(int stage, params int[] familySizes)
    {
        var scene = LevelTestScene.Create();
        var families = familySizes.Select((size, f) => new LevelsStorage($"family{f}", [.. Enumerable.Range(0, size).Select(i => Named($"{f}-{i}"))])).ToList();
        var service = scene.LevelService;
        // Hands the service its own pool transforms back, so that only the families and the
        // tutorial are replaced.
        service.Assign(families, Named("tutorial"), service.BulletsPoolTransform, service.ItemsPoolTransform);
        scene.Storage.CurrentStage.Value = stage;
        return scene;
    }

    /// <summary>Builds the next level for <paramref name="portal"/> and returns its name; the previous one is cleared first.</summary>
    private static string Enter(HeadlessLevelScene scene, int portal)
    {
        scene.LevelService.LevelPortalIndex = portal;
        scene.LevelService.Refresh();
        scene.LevelService.Build();
        // Cuts the "Level " prefix from the object's name and leaves the template's name.
        return scene.LevelService.CurrentLevel!.GameObject.Name["Level ".Length..];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Stage_0_builds_the_tutorial_whatever_the_portal(int portal)
    {
        using var scene = SceneWithFamilies(0, 3, 3, 3);
        Assert.Equal("tutorial", Enter(scene, portal));
        Assert.Equal("tutorial", Enter(scene, portal));
    }

    [Fact]
    public void A_family_of_one_level_gives_that_level_every_time()
    {
        using var scene = SceneWithFamilies(1, 1);
        // With a single level the rule against repeating an index has to give way, or there would
        // be nothing to draw.
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal("0-0", Enter(scene, 0)));
    }

    [Fact]
    public void A_family_of_two_levels_alternates()
    {
        using var scene = SceneWithFamilies(1, 2);
        // ToList makes the draws once. Without it, each later look at the sequence would build new
        // levels.
        var drawn = Enumerable.Range(0, 8).Select(_ => Enter(scene, 0)).ToList();
        for (var i = 1; i < drawn.Count; i++) Assert.NotEqual(drawn[i - 1], drawn[i]);
    }

    [Fact]
    public void The_index_drawn_last_in_any_family_is_never_drawn_next_even_from_another_family()
    {
        using var scene = SceneWithFamilies(3, 3, 3, 3);
        var previousIndex = -1;
        var seen = new HashSet<string>();
        for (var i = 0; i < 90; i++)
        {
            // Going round the three portals makes each draw come from a different family than the
            // last, so a memory kept per family would fail here.
            var name = Enter(scene, i % 3);
            // Skips the family digit and the dash, which works while family numbers have one
            // digit.
            var index = int.Parse(name[2..]);
            Assert.NotEqual(previousIndex, index);
            previousIndex = index;
            seen.Add(name);
        }
        // Every level of every family still comes up.
        Assert.Equal(9, seen.Count);
    }

    [Fact]
    public void A_portal_without_a_family_is_a_named_failure()
    {
        using var scene = SceneWithFamilies(1, 2);
        // There is one family, at portal 0, so portal 3 has none. The stage is 1 because at stage
        // 0 the tutorial would be built for any portal.
        scene.LevelService.LevelPortalIndex = 3;
        var e = Assert.Throws<InvalidOperationException>(scene.LevelService.Build);
        Assert.Contains("No level family for portal 3", e.Message);
    }

    [Fact]
    public void The_level_is_built_under_the_service_and_its_map_two_tenths_of_a_real_second_later()
    {
        using var scene = SceneWithFamilies(1, 1);
        // Stops scaled time, so a delay counted in game time would never end and the last check
        // would fail.
        scene.World.Clock.TimeScale = 0f;
        Enter(scene, 0);
        var level = scene.LevelService.CurrentLevel!;
        Assert.Same(scene.LevelService.Transform, level.Transform.Parent);

        // 0.15 s is short of the delay and the next 0.07 s brings the total to 0.22 s, just past
        // it.
        scene.Host.RunSeconds(0.15f);
        Assert.Null(level.MapGenerator.CurrentPhase);
        scene.Host.RunSeconds(0.07f);
        Assert.True(level.MapGenerator.IsGenerated);
    }

    [Fact]
    public void Refresh_destroys_the_level_with_its_items_and_bullets_and_nothing_without_a_level()
    {
        using var scene = SceneWithFamilies(1, 1);
        var service = scene.LevelService;
        var item = new GameObject("Dropped item", service.ItemsPoolTransform).AddComponent<Element>();
        var pickedUp = new GameObject("Picked-up item", service.ItemsPoolTransform).AddComponent<Element>();
        var bullet = new GameObject("Bullet", service.BulletsPoolTransform).AddComponent<Element>();
        // An inactive bullet has to be cleared as well, so clearing cannot go by active objects
        // only.
        bullet.GameObject.SetActive(false);
        service.AddNewItem(item);
        service.AddNewItem(pickedUp);
        service.AddNewBullet(bullet);
        // Destroyed while the service still has it registered: Refresh must get past such an item
        // without failing.
        pickedUp.GameObject.Destroy();
        scene.Host.RunFrames(1);

        // No level has been built yet, so this call must leave the pools alone.
        service.Refresh();
        scene.Host.RunFrames(1);
        Assert.True(item.IsAlive);
        Assert.True(bullet.GameObject.IsAlive);

        Enter(scene, 0);
        var level = service.CurrentLevel!;
        service.Refresh();
        // The reference is cleared at once, but the objects are checked a frame later, when their
        // destruction has taken effect.
        Assert.Null(service.CurrentLevel);
        scene.Host.RunFrames(1);

        Assert.False(level.GameObject.IsAlive);
        Assert.False(item.GameObject.IsAlive);
        Assert.False(bullet.GameObject.IsAlive);
    }

    [Fact]
    public void A_level_destroyed_before_its_map_is_due_never_builds()
    {
        using var scene = SceneWithFamilies(1, 1);
        Enter(scene, 0);
        // Kept in a local because CurrentLevel is null after Refresh. Half a second is well past
        // the 0.2 s delay, so a build still pending would show.
        var generator = scene.LevelService.CurrentLevel!.MapGenerator;
        scene.LevelService.Refresh();
        scene.Host.RunSeconds(0.5f);
        Assert.Null(generator.CurrentPhase);
    }

    [Fact]
    public void The_stage_and_win_counters_grow_by_one_and_are_stored_at_once()
    {
        using var scene = SceneWithFamilies(4, 1);
        scene.LevelService.ToNextStage();
        scene.LevelService.ToNextWinLevel();
        scene.LevelService.ToNextWinLevel();

        Assert.Equal(5, scene.Storage.CurrentStage.Value);
        Assert.Equal(2, scene.Storage.CurrentWinNumber.Value);
        var store = scene.Container.Resolve<Engine.Storage.IKeyValueStore>();
        // Read from the store with no frame run in between, so the counters cannot be waiting for
        // a later save.
        Assert.Equal(5, store.GetInt("CURRENTSTAGE"));
        Assert.Equal(2, store.GetInt("CURRENTWINNUMBER"));
    }

    [Fact]
    public void A_family_hands_out_its_levels_wrapping_around()
    {
        var levels = new[] { Named("a"), Named("b"), Named("c") };
        var family = new LevelsStorage("f", levels);
        Assert.Equal(3, family.Count);
        // Three levels and index 4 give 4 mod 3 = 1, the second level, and the same object rather
        // than a copy.
        Assert.Same(levels[1], family.GetLevel(4));
    }
}
