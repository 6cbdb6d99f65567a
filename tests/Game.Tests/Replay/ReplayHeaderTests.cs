/*
 * Checks the header that goes with a replay: it refuses to play with another game version or other
 * content, and it carries the starting save through JSON. Errors name the replay file, so the
 * tests pass a file name to the calls.
 */
using Roomrise.Game.Tests.Support;
using Roomrise.Replay;

namespace Roomrise.Game.Tests.Replay;

public sealed class ReplayHeaderTests
{
    private static readonly ReplayHeader Recorded = new("1.2.0+abc", "c0ffee", 5, []);

    /// <summary>
    /// Each row changes one of the two values and keeps the other equal, so the message must name
    /// the one that differs.
    /// </summary>
    [Theory]
    [InlineData("1.3.0+def", "c0ffee", "r.replay was recorded by Roomrise 1.2.0+abc; this is Roomrise 1.3.0+def.")]
    [InlineData("1.2.0+abc", "beef", "r.replay was recorded over other content (content hash c0ffee, here beef).")]
    public void A_replay_of_another_version_or_other_content_is_refused_saying_which(string version, string content, string expected)
    {
        var error = Assert.Throws<ReplayMismatchException>(() => Recorded.CheckPlaysWith(version, content, "r.replay"));
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void The_starting_save_keeps_each_value_with_its_type_through_the_header()
    {
        var store = new RecordingStore();
        store.SetInt("CURRENTSTAGE", 4);
        store.SetInt("ONE", 1);
        store.SetFloat("SETTINGS.VOLUME", 0.35f);
        store.SetString("OPENEDITEMS", "[\"Katana\"]");
        store.SetString("EMPTY", "");

        var header = Recorded with { StartingSave = SavedValue.AllOf(store) };
        var copy = new RecordingStore();
        ReplayHeader.FromJson(header.ToJson(), "r.replay").RestoreSaveInto(copy);

        Assert.Equal(4, copy.GetInt("CURRENTSTAGE"));
        Assert.Equal(1, copy.GetInt("ONE"));
        Assert.Equal(0.35f, copy.GetFloat("SETTINGS.VOLUME"));
        Assert.Equal("[\"Katana\"]", copy.GetString("OPENEDITEMS"));
        Assert.True(copy.HasKey("EMPTY"));
        // The volume was stored as a float, so asking for it as an integer gives the fallback 0.
        // This shows that the type came through along with the value.
        Assert.Equal(0, copy.GetInt("SETTINGS.VOLUME", 0));
        // The keys are sorted on both sides, so their order in the store does not matter.
        Assert.Equal(store.Keys.Order(), copy.Keys.Order());
    }

    /// <summary>
    /// The second text is valid JSON but lacks members the header needs, and it must fail in the
    /// same way as plain garbage.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"seed\":1}")]
    public void A_header_that_cannot_be_read_names_the_file(string json)
    {
        var error = Assert.Throws<InvalidDataException>(() => ReplayHeader.FromJson(json, "r.replay"));
        Assert.StartsWith("r.replay: the replay's header", error.Message);
    }
}
