using Roomrise.Desktop.Canvas;

namespace Roomrise.Desktop.Tests.Canvas;

public sealed class StillPictureCacheTests
{
    private readonly List<string> _released = [];

    private StillPictureCache<string, string> Cache(int capacity = 8, int makesPerFrame = 8) =>
        new(capacity, makesPerFrame, _released.Add);

    /// <summary>Asks for each key once in a new frame, keeping a picture named after the key when asked to make one.</summary>
    private static string Frame(StillPictureCache<string, string> cache, params string[] keys)
    {
        cache.NextFrame();
        var answers = new List<string>();
        foreach (var key in keys)
        {
            var lookup = cache.Find(key, out var picture);
            if (lookup == PictureLookup.Make) cache.Keep(key, "picture of " + key);
            answers.Add(lookup == PictureLookup.Found ? picture : lookup.ToString());
        }
        return string.Join(", ", answers);
    }

    [Fact]
    public void A_label_gets_its_picture_once_it_looks_the_same_on_two_frames_in_a_row()
    {
        var cache = Cache();
        Assert.Equal("DrawDirectly", Frame(cache, "40"));
        Assert.Equal("Make", Frame(cache, "40"));
        Assert.Equal("picture of 40", Frame(cache, "40"));

        // Seen, then missing for a frame: the next sighting starts the count again.
        Assert.Equal("DrawDirectly", Frame(cache, "41"));
        Frame(cache);
        Assert.Equal("DrawDirectly", Frame(cache, "41"));
        Assert.Equal("Make", Frame(cache, "41"));

        // Two labels alike in one frame share one picture; the second never asks for another.
        Assert.Equal("DrawDirectly, DrawDirectly", Frame(cache, "Max", "Max"));
        Assert.Equal("Make, picture of Max", Frame(cache, "Max", "Max"));
    }

    [Fact]
    public void A_label_that_changes_every_frame_is_never_pictured()
    {
        var cache = Cache();
        for (var size = 10; size < 30; size++) Assert.Equal("DrawDirectly", Frame(cache, $"POP {size}"));
        Assert.Empty(_released);
    }

    [Fact]
    public void Only_a_few_pictures_are_made_per_frame_and_the_rest_follow()
    {
        var cache = Cache(makesPerFrame: 2);
        string[] labels = ["VAULT", "FOUNDRY", "BASEMENT", "GARDEN", "DOCKS"];
        Frame(cache, labels);
        Assert.Equal("Make, Make, DrawDirectly, DrawDirectly, DrawDirectly", Frame(cache, labels));
        Assert.Equal("picture of VAULT, picture of FOUNDRY, Make, Make, DrawDirectly", Frame(cache, labels));
        Assert.Equal("picture of VAULT, picture of FOUNDRY, picture of BASEMENT, picture of GARDEN, Make", Frame(cache, labels));
    }

    [Fact]
    public void A_full_cache_lets_the_longest_unused_picture_go_and_never_one_on_screen()
    {
        var cache = Cache(capacity: 3);
        Frame(cache, "1", "2", "3");
        Frame(cache, "1", "2", "3");
        Assert.Equal(3, cache.Count);

        // All three were on screen a frame ago: a fourth label is drawn directly and not held.
        Assert.Equal("DrawDirectly, picture of 2, picture of 3", Frame(cache, "4", "2", "3"));
        Assert.Empty(_released);
        Assert.Equal(3, cache.Count);

        // "1" has now been off screen for two frames: it goes, and its picture is released.
        Assert.Equal("DrawDirectly", Frame(cache, "5", "2", "3").Split(", ")[0]);
        Assert.Equal(["picture of 1"], _released);
        Assert.Equal("Make, picture of 2", Frame(cache, "5", "2"));
        Assert.Equal(3, cache.Count);

        cache.Clear();
        Assert.Equal(["picture of 1", "picture of 2", "picture of 3", "picture of 5"], _released.Order());
        Assert.Equal(0, cache.Count);
    }
}
