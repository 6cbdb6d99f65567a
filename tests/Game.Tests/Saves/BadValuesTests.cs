/*
 * Checks what GameStorage makes of stored values that are out of range, of the wrong type or
 * unreadable. The tests fill a RecordingStore, load a storage from it through the Load helper or
 * start the game through SceneFixture, and then compare the values in use, the writes made to the
 * store and the warnings caught by Logger. The store has to be filled and the log capture begun
 * before loading, because values are corrected and reported while they are read. The owned items
 * are an exception: their text is judged at first use.
 */
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Progress;

namespace Roomrise.Game.Tests.Saves;

public sealed class BadValuesTests
{
    /// <summary>
    /// Construct hands over the store and has to come before Load, which reads it. What a test puts
    /// into the store after this call is not part of what was loaded.
    /// </summary>
    private static GameStorage Load(RecordingStore store, World world)
    {
        var storage = new GameObject(world, "storage").AddComponent<GameStorage>();
        storage.Construct(store);
        storage.Load();
        return storage;
    }

    /// <summary>
    /// Values below zero end at 0 and values above a limit end at that limit; MaxCurrency + 1 is
    /// the nearest amount that is too large. The stage of -1 can end at 0 because no wins are
    /// stored in these cases; with wins stored, the stage would be raised to them.
    /// </summary>
    public static TheoryData<string, int, int> Counters => new()
    {
        // key, stored, what the game goes on with
        { "MONEYAMOUNT", -5, 0 },
        { "MONEYAMOUNT", int.MaxValue, GameStorage.MaxCurrency },
        { "CRYSTALLAMOUNT", int.MinValue, 0 },
        { "CRYSTALLAMOUNT", GameStorage.MaxCurrency + 1, GameStorage.MaxCurrency },
        { "CURRENTSTAGE", int.MaxValue, GameStorage.MaxLevels },
        { "CURRENTSTAGE", -1, 0 },
        { "CURRENTWINNUMBER", -3, 0 },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_counter_that_cannot_be_right_is_brought_into_range_with_a_warning_naming_the_key(string key, int stored, int expected)
    {
        var store = new RecordingStore();
        store.SetInt("CURRENTSTAGE", 4);
        store.SetInt("MONEYAMOUNT", 120);
        store.SetString("OPENEDPORTALS", "1,");
        // Comes after the healthy values so that it replaces the one under the same key: for
        // MONEYAMOUNT and -5 the 120 is gone, while stage 4 and the portals remain as neighbours
        // to check.
        store.SetInt(key, stored);
        // Filling the store was recorded too. Without clearing, the asserts on writes and saves
        // would count the test's own values along with those of the load.
        store.Writes.Clear();
        store.Saves.Clear();
        using var world = new World();
        using var log = Logger.BeginCapture();

        var storage = Load(store, world);

        var property = storage.Properties.Single(p => p.Key == key).Property;
        // Sorting makes the order of the two writes irrelevant, and a key sorts before the same
        // key with a suffix. The backup is text whatever the type was, so -5 is kept as "-5".
        Assert.Equal(expected, ((StoragePropertyInt)property).Value);
        // The value found is kept under a backup key, in the same save as the corrected one.
        Assert.Equal([(key, (object)expected), (key + ".BACKUP", stored.ToString(System.Globalization.CultureInfo.InvariantCulture))], store.Writes.OrderBy(w => w.Key));
        Assert.Single(store.Saves);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(key, warning);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);
        // The rest of the save is used as it is.
        Assert.Equal("1,", storage.OpenedPortals.Value);
        // The key under test holds its corrected value by now, so only the other one can still
        // have the number seeded above.
        if (key != "CURRENTSTAGE") Assert.Equal(4, storage.CurrentStage.Value);
        if (key != "MONEYAMOUNT") Assert.Equal(120, storage.MoneyAmount.Value);
    }

    /// <summary>
    /// The limits belong to the allowed range: MaxCurrency, MaxLevels and 0 are kept as they are,
    /// and only a value beyond them is corrected.
    /// </summary>
    [Theory]
    [InlineData("MONEYAMOUNT", 50_000_000)]
    [InlineData("MONEYAMOUNT", GameStorage.MaxCurrency)]
    [InlineData("CRYSTALLAMOUNT", 0)]
    [InlineData("CURRENTSTAGE", GameStorage.MaxLevels)]
    [InlineData("CURRENTWINNUMBER", 12)]
    public void Large_but_possible_values_are_kept_without_a_word(string key, int stored)
    {
        var store = new RecordingStore();
        // Keeps the stage at 12 or more, so that the case with 12 wins does not have more wins
        // than stages. A stage below the wins is raised to them, and that would show up as a write
        // and fail the test.
        store.SetInt("CURRENTSTAGE", Math.Max(12, key == "CURRENTSTAGE" ? stored : 12));
        store.SetInt(key, stored);
        store.Writes.Clear();
        using var world = new World();
        using var log = Logger.BeginCapture();

        var storage = Load(store, world);

        Assert.Equal(stored, ((StoragePropertyInt)storage.Properties.Single(p => p.Key == key).Property).Value);
        // An empty list also rules out a backup, which would be recorded as a write.
        Assert.Empty(store.Writes);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Nothing is converted, even where it looks possible: a stage stored as 3.5 becomes the
    /// default 0, not 3 or 4, and a list stored as the number 5 becomes the empty text.
    /// </summary>
    public static TheoryData<string, object> ValuesOfAnotherType => new()
    {
        { "MONEYAMOUNT", "lots" },
        { "CURRENTSTAGE", 3.5f },
        { "WASTUTORIAL", "yes" },
        { "OPENEDPORTALS", 5 },
        { "OPENEDITEMS", 0.5f },
    };

    [Theory]
    [MemberData(nameof(ValuesOfAnotherType))]
    public void A_value_of_another_type_under_a_key_is_warned_about_by_name_and_the_default_used(string key, object stored)
    {
        var store = new RecordingStore();
        store.SetInt("CURRENTSTAGE", 4);
        store.SetInt("MONEYAMOUNT", 120);
        // The theory passes the value boxed, so its runtime type picks the setter, and the store
        // really holds a type the property does not expect. This follows the seeding so that it
        // replaces a healthy value under the same key.
        switch (stored)
        {
            case int n: store.SetInt(key, n); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)stored); break;
        }
        using var world = new World();
        using var log = Logger.BeginCapture();

        var storage = Load(store, world);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(key, warning);
        Assert.Contains("the game goes on with", warning);
        var property = storage.Properties.Single(p => p.Key == key).Property;
        object value = property switch
        {
            StoragePropertyInt i => i.Value,
            StoragePropertyBool b => b.Value,
            StoragePropertyString s => s.Value,
            _ => throw new InvalidOperationException(key),
        };
        // The defaults are false for the flag, the empty text for the two lists and 0 for the
        // counters. The cast to object gives the arms one common type to compare with the boxed
        // value.
        Assert.Equal(key switch { "WASTUTORIAL" => false, "OPENEDPORTALS" or "OPENEDITEMS" => "", _ => (object)0 }, value);
        // The rest of the save is used as it is.
        if (key != "CURRENTSTAGE") Assert.Equal(4, storage.CurrentStage.Value);
        if (key != "MONEYAMOUNT") Assert.Equal(120, storage.MoneyAmount.Value);
    }

    [Fact]
    public void A_stage_brought_down_from_the_integer_limit_counts_on_instead_of_wrapping_round()
    {
        var store = new RecordingStore();
        store.SetInt("CURRENTSTAGE", int.MaxValue);
        store.SetInt("MONEYAMOUNT", int.MaxValue);
        using var world = new World();
        using var _ = Logger.BeginCapture();
        var storage = Load(store, world);
        var wallet = new Wallet(storage);

        // The limits are applied on loading, not on later changes, so play may go past them:
        // MaxLevels + 1 is stored as it is. Had int.MaxValue been kept, adding 1 would have
        // wrapped to int.MinValue.
        storage.CurrentStage.Value += 1;
        wallet.AddCurrency(Wallet.Currency.Dollar, 5000);

        Assert.Equal(GameStorage.MaxLevels + 1, store.GetInt("CURRENTSTAGE"));
        Assert.Equal(GameStorage.MaxCurrency + 5000, store.GetInt("MONEYAMOUNT"));
    }

    [Fact]
    public void The_game_starts_and_plays_on_over_a_save_full_of_bad_values()
    {
        var store = new RecordingStore();
        // A flag stored as a number other than 0 or 1 still counts as set: the assert on
        // WasTutorial below expects true for this 7.
        store.SetInt("WASTUTORIAL", 7);
        store.SetInt("CURRENTSTAGE", int.MaxValue);
        store.SetInt("CURRENTWINNUMBER", -40);
        store.SetInt("MONEYAMOUNT", -5);
        store.SetInt("CRYSTALLAMOUNT", int.MinValue);
        store.SetString("OPENEDITEMS", "[1, 2, 3]");
        store.SetString("BUYZONEPRICES", "{\"D\":");
        store.SetString("OPENEDPORTALS", "x,,-3,99999999999,");
        // Begun before the fixture is built, since the storage is loaded while the scene starts
        // and its warnings would be missed otherwise.
        using var log = Logger.BeginCapture();

        using var game = new SceneFixture(store);
        game.Host.RunFrames(120);

        Assert.Equal(MainStateMachine.State.PlayerHQ, game.Scene.MainStateMachine.CurrentState);
        Assert.Equal(0, game.World.Failures.Count);
        var storage = game.Scene.Storage;
        Assert.True(storage.WasTutorial.Value);
        Assert.Equal((GameStorage.MaxLevels, 0, 0, 0), (storage.CurrentStage.Value, storage.CurrentWinNumber.Value, storage.MoneyAmount.Value, storage.CrystallAmount.Value));
        foreach (var key in new[] { "CURRENTSTAGE", "CURRENTWINNUMBER", "MONEYAMOUNT", "CRYSTALLAMOUNT" })
            Assert.Contains(log.Warnings, w => w.Contains(key));
        // The owned items read their text when first asked, and start as in a new game with the text kept.
        var items = game.Scene.Container.Resolve<Roomrise.Progress.OpenItemsRepository>();
        // This question makes the repository read its text, so it has to come before the asserts
        // on the backup and the warning for OPENEDITEMS.
        Assert.True(items.HasItem(Roomrise.Level.Element.Type.ItemFists));
        Assert.Equal("[1, 2, 3]", store.GetString("OPENEDITEMS.BACKUP"));
        Assert.Contains(log.Warnings, w => w.Contains("OPENEDITEMS"));
    }

    /// <summary>
    /// Besides numbers out of range, these are texts and floats, which are refused even when they
    /// look like a number: the text "102" and the float 0 are as unreadable as "abc". The text of a
    /// million digits is there for the limit on the length of a warning.
    /// </summary>
    public static TheoryData<object> UnreadableStages => new()
    {
        -1, int.MinValue, int.MaxValue, -102,
        "abc", "\0", "", " ", "102", "102 ", "1e3", "٣", new string('9', 1_000_000),
        102.5f, -0.5f, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, 0f,
    };

    [Theory]
    [MemberData(nameof(UnreadableStages))]
    public void A_stage_that_cannot_be_read_never_costs_the_wins_and_the_value_found_is_kept(object stored)
    {
        var store = new RecordingStore();
        store.SetInt("CURRENTWINNUMBER", 92);
        store.SetInt("MONEYAMOUNT", 300);
        switch (stored)
        {
            case int n: store.SetInt("CURRENTSTAGE", n); break;
            case float f: store.SetFloat("CURRENTSTAGE", f); break;
            default: store.SetString("CURRENTSTAGE", (string)stored); break;
        }
        // Taken before loading, because the load overwrites the key. This is the text the backup
        // has to match.
        var raw = Roomrise.Framework.StoredValueText.Raw(store, "CURRENTSTAGE");
        using var world = new World();
        using var log = Logger.BeginCapture();

        var storage = Load(store, world);

        // A stage past the limit comes down to it; anything else is raised to the wins, which are never cut.
        var expected = stored is int.MaxValue ? GameStorage.MaxLevels : 92;
        // Only the integer int.MaxValue counts as past the limit. float.MaxValue is of the wrong
        // type, so it ends at the 92 wins like the texts do.
        Assert.Equal(expected, storage.CurrentStage.Value);
        Assert.Equal(expected, store.GetInt("CURRENTSTAGE"));
        Assert.Equal(92, store.GetInt("CURRENTWINNUMBER"));
        Assert.Equal(300, store.GetInt("MONEYAMOUNT"));
        Assert.Equal(raw, store.GetString("CURRENTSTAGE.BACKUP"));
        // A stage such as -1 is corrected for being negative and again for lying below the wins. A
        // second backup key would mean that the half-corrected value had been kept as well.
        Assert.False(store.HasKey("CURRENTSTAGE.BACKUP2"));
        Assert.NotEmpty(log.Warnings);
        Assert.All(log.Warnings, w => Assert.Contains("CURRENTSTAGE", w));
        Assert.All(log.Warnings, w => Assert.True(w.Length < 400, "a warning shows a long value cut short"));
    }
}
