/*
 * Checks how the player's owned items and carried weapons are kept as one JSON text under
 * OPENEDITEMS. Start plays a launch of the game: it loads a new storage over the shared store and
 * wraps it in a new repository, so a second Start in a test reads what the first one left. The
 * repository reads the text on first use, not when it is constructed. The recording store lists
 * the writes, which lets the tests show both what is saved and when nothing is.
 */
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Progress;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Progress;

public sealed class OpenItemsRepositoryTests : IDisposable
{
    /// <summary>
    /// Items are stored by their number, and 36 is ItemFists. RangeWeaponType also holds 36 here,
    /// but HasRangeWeapon is false, so no ranged weapon is carried.
    /// </summary>
    private const string FirstRunText = """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36}]}""";

    private readonly World _world = new();
    private readonly RecordingStore _store = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A fresh start of the game over the same store: storage loaded, repository not yet used.</summary>
    private OpenItemsRepository Start()
    {
        var storage = new GameObject(_world, "storage").AddComponent<GameStorage>();
        storage.Construct(_store);
        storage.Load();
        // Clearing the list after loading leaves in Writes only what the repository itself writes
        // from here on.
        _store.Writes.Clear();
        return new OpenItemsRepository(storage, _store);
    }

    private string StoredText => _store.GetString("OPENEDITEMS");

    [Theory]
    // Both carried weapons unowned: the fists, no ranged weapon; the owned knife and pistol stay owned.
    [InlineData((int)ItemAxe, (int)ItemRifle01, true, ItemFists, false)]
    // Only the ranged one unowned.
    [InlineData((int)ItemKnife01, (int)ItemRifle01, true, ItemKnife01, false)]
    // Both owned: unchanged.
    [InlineData((int)ItemKnife01, (int)ItemPistol01, true, ItemKnife01, true)]
    public void A_stored_carried_weapon_that_is_not_owned_falls_back_for_its_slot_and_every_owned_weapon_stays(
        int melee, int ranged, bool hasRanged, Roomrise.Level.Element.Type expectedMelee, bool expectedHasRanged)
    {
        // The stored items are the fists at level 0, the knife at level 2 and the pistol at level
        // 1. The axe and the rifle have no entry, so carrying them is what triggers the fallback.
        _store.SetString("OPENEDITEMS", $$"""{"MeleeWeaponType":{{melee}},"RangeWeaponType":{{ranged}},"HasRangeWeapon":{{(hasRanged ? "true" : "false")}},"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36},{"IsOpen":true,"ItemLevel":2,"ItemType":{{(int)ItemKnife01}}},{"IsOpen":true,"ItemLevel":1,"ItemType":{{(int)ItemPistol01}}}]}""");
        var repository = Start();

        // The two slots are judged separately: an unowned ranged weapon clears HasRangeWeapon and
        // leaves an owned melee weapon in hand.
        Assert.Equal(expectedMelee, repository.OpenItems.MeleeWeaponType);
        Assert.Equal(expectedHasRanged, repository.OpenItems.HasRangeWeapon);
        Assert.Equal(2, repository.GetItemData(ItemKnife01).ItemLevel);
        Assert.Equal(1, repository.GetItemData(ItemPistol01).ItemLevel);
        Assert.Equal(3, repository.OpenItems.I.Count);
    }

    [Fact]
    public void A_new_game_owns_only_the_fists_and_writes_nothing_until_the_first_change()
    {
        var repository = Start();

        Assert.True(repository.HasItem(ItemFists));
        Assert.False(repository.HasItem(ItemKnife01));
        Assert.Equal(new OpenItemsRepository.ItemData(true, 0, ItemFists), repository.GetItemData(ItemFists));
        Assert.False(repository.OpenItems.HasRangeWeapon);
        // Reading a new game's defaults must not create a save; the store stays untouched until
        // something changes.
        Assert.Empty(_store.Writes);

        // Raising the weapons already carried (every player's start) is no change.
        repository.SaveCurrentMeleeWeapon(ItemFists);
        Assert.Empty(_store.Writes);

        // Going to the knife and back makes two changes and so two writes, although the final text
        // equals a first run. The knife has no entry here: saving a carried weapon does not add it
        // to the items.
        repository.SaveCurrentMeleeWeapon(ItemKnife01);
        repository.SaveCurrentMeleeWeapon(ItemFists);
        Assert.Equal(2, _store.Writes.Count);
        Assert.Equal(FirstRunText, StoredText);
    }

    [Fact]
    public void Raising_the_carried_ranged_weapon_again_writes_nothing_but_a_first_ranged_weapon_does()
    {
        var repository = Start();
        // The type is already 36, but HasRangeWeapon turns from false to true, so this counts as a
        // change and is written. The repeat changes neither value.
        repository.SaveCurrentRangeWeapon(ItemFists);
        Assert.Single(_store.Writes);
        Assert.True(repository.OpenItems.HasRangeWeapon);

        repository.SaveCurrentRangeWeapon(ItemFists);
        Assert.Single(_store.Writes);
        repository.SaveCurrentRangeWeapon(ItemPistol01);
        Assert.Equal(2, _store.Writes.Count);
    }

    [Fact]
    public void The_stored_text_follows_every_change_byte_for_byte_and_reads_back_the_same()
    {
        var repository = Start();
        repository.SaveItemToContainer(repository.CreateItemData(ItemKnife01, 0, true));
        repository.SaveItemToContainer(repository.CreateItemData(ItemPistol01, 0, true));
        repository.SaveItemLevelToContainer(ItemKnife01);
        repository.SaveCurrentMeleeWeapon(ItemKnife01);
        repository.SaveCurrentRangeWeapon(ItemPistol01);

        const string expected =
            """{"MeleeWeaponType":38,"RangeWeaponType":53,"HasRangeWeapon":true,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36},{"IsOpen":true,"ItemLevel":0,"ItemType":53},{"IsOpen":true,"ItemLevel":1,"ItemType":38}]}""";
        // The five calls each change something, so there are five writes. The knife (38) was added
        // before the pistol (53) but comes last, because raising its level removes its entry and
        // appends the new one.
        Assert.Equal(expected, StoredText);
        Assert.Equal(5, _store.Writes.Count);

        var again = Start();
        Assert.Equal(repository.OpenItems.I, again.OpenItems.I);
        Assert.Equal((ItemKnife01, ItemPistol01, true), (again.OpenItems.MeleeWeaponType, again.OpenItems.RangeWeaponType, again.OpenItems.HasRangeWeapon));
        // Saving the weapon already carried after a reload must leave the text as it was, byte for
        // byte.
        again.SaveCurrentMeleeWeapon(ItemKnife01);
        Assert.Equal(expected, StoredText);
    }

    [Fact]
    public void Two_upgrades_leave_one_entry_at_level_two_at_the_end_of_the_list()
    {
        var repository = Start();
        repository.SaveItemToContainer(new(true, 0, ItemAxe));
        repository.SaveItemToContainer(new(true, 0, ItemRifle01));

        repository.SaveItemLevelToContainer(ItemAxe);
        repository.SaveItemLevelToContainer(ItemAxe);

        // The axe was added before the rifle, but each upgrade replaces its entry with one at the
        // end of the list. The rifle therefore moves up and a single axe entry is left.
        Assert.Equal([new(true, 0, ItemFists), new(true, 0, ItemRifle01), new(true, 2, ItemAxe)], repository.OpenItems.I);
        Assert.Equal(2, repository.GetItemData(ItemAxe).ItemLevel);
    }

    [Fact]
    public void Saving_an_equal_entry_writes_nothing_but_another_level_of_the_same_item_is_appended()
    {
        var repository = Start();
        repository.SaveItemToContainer(new(true, 0, ItemKatana));
        _store.Writes.Clear();

        // Entries are compared as a whole: open flag, level and type. An identical one is skipped,
        // while a different level makes it a new entry even though the item is the same.
        repository.SaveItemToContainer(new(true, 0, ItemKatana));
        Assert.Empty(_store.Writes);

        repository.SaveItemToContainer(new(true, 1, ItemKatana));
        Assert.Single(_store.Writes);
        Assert.Equal(3, repository.OpenItems.I.Count);
        // The list now holds the fists and the katana at levels 0 and 1. The lookup returns the
        // first match, so the appended level 1 is not seen; SaveItemLevelToContainer is the call
        // that replaces an entry.
        Assert.Equal(0, repository.GetItemData(ItemKatana).ItemLevel);
    }

    [Fact]
    public void A_closed_entry_is_found_but_not_owned()
    {
        _store.SetString("OPENEDITEMS", """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36},{"IsOpen":false,"ItemLevel":3,"ItemType":50}]}""");
        var repository = Start();
        // HasItem needs an entry that is open, while GetItemData looks at the item type alone. The
        // crossbow (50) is stored closed at level 3, so it is not owned but its level can still be
        // read.
        Assert.False(repository.HasItem(ItemCrossbow));
        Assert.Equal(3, repository.GetItemData(ItemCrossbow).ItemLevel);
    }

    [Fact]
    public void Carrying_a_ranged_weapon_once_is_remembered_for_good()
    {
        var repository = Start();
        repository.SaveItemToContainer(new(true, 0, ItemShotgun01));
        repository.SaveCurrentRangeWeapon(ItemShotgun01);
        repository.SaveCurrentMeleeWeapon(ItemFists);
        // The flag must outlive both a later change of melee weapon and a restart, so it is read
        // through a second Start.
        Assert.True(Start().OpenItems.HasRangeWeapon);
    }

    [Fact]
    public void Asking_for_an_item_without_an_entry_fails_and_changes_nothing()
    {
        var repository = Start();
        Assert.Throws<KeyNotFoundException>(() => repository.GetItemData(ItemHarpoon));
        // The upgrade fails before the list or the store is touched, so a caller that catches the
        // exception still has a consistent save.
        Assert.Throws<KeyNotFoundException>(() => repository.SaveItemLevelToContainer(ItemHarpoon));
        Assert.Single(repository.OpenItems.I);
        Assert.Empty(_store.Writes);
    }

    /// <summary>
    /// Being valid JSON is not enough to be readable. Several texts are the first-run save with a
    /// single fault: a missing bracket, a missing or null list, a missing level, an item number
    /// that does not exist (99, 360), a name in place of a number, 1 in place of a boolean, or a
    /// negative level.
    /// </summary>
    public static TheoryData<string> UnreadableTexts => new()
    {
        "not json at all",
        """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36}]""",
        "{}",
        """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":false}""",
        """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":false,"I":null}""",
        """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemType":36}]}""",
        """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":99}]}""",
        """{"MeleeWeaponType":360,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36}]}""",
        """{"MeleeWeaponType":"ItemFists","RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36}]}""",
        """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":1,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36}]}""",
        """{"MeleeWeaponType":36,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":-1,"ItemType":36}]}""",
        "[]",
        "null",
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void An_unreadable_text_is_kept_under_a_backup_key_and_the_game_starts_as_new(string text)
    {
        _store.SetString("OPENEDITEMS", text);
        _store.SetInt("MONEYAMOUNT", 120);
        _store.SetString("OPENEDPORTALS", "0,1,");
        var repository = Start();
        // The capture may begin after Start because the text is read, and the warning given, at
        // the first use of the repository below.
        using var log = Logger.BeginCapture();

        Assert.True(repository.HasItem(ItemFists));
        Assert.Single(repository.OpenItems.I);

        Assert.Equal(text, _store.GetString("OPENEDITEMS.BACKUP"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("OPENEDITEMS.BACKUP", warning);
        Assert.Equal("", StoredText);
        // The damage is confined to the items: money and portals live under their own keys and
        // must survive.
        Assert.Equal(120, _store.GetInt("MONEYAMOUNT"));
        Assert.Equal("0,1,", _store.GetString("OPENEDPORTALS"));
        // The backup is written before the original key is replaced, so stopping between the two
        // writes cannot lose the player's text.
        Assert.Equal(["OPENEDITEMS.BACKUP", "OPENEDITEMS"], _store.Writes.Select(w => w.Key));

        // The next start finds a new game, not the damaged text again.
        using var nextLog = Logger.BeginCapture();
        Assert.Single(Start().OpenItems.I);
        Assert.Empty(nextLog.Warnings);
    }

    [Fact]
    public void A_second_damaged_text_does_not_overwrite_the_first_backup()
    {
        _store.SetString("OPENEDITEMS.BACKUP", "older");
        _store.SetString("OPENEDITEMS", "{broken");
        using var log = Logger.BeginCapture();
        // The value is not needed; reading the property makes the repository load and rescue the
        // text.
        _ = Start().OpenItems;
        Assert.Equal("older", _store.GetString("OPENEDITEMS.BACKUP"));
        // The first backup key is taken, so the text goes to the next one, and the warning names
        // the key that was really used.
        Assert.Equal("{broken", _store.GetString("OPENEDITEMS.BACKUP2"));
        Assert.Contains("OPENEDITEMS.BACKUP2", Assert.Single(log.Warnings));
    }

    [Theory]
    // Pistol (53) carried in both hands, owned at level 2 with the knife (38); once without the fists among the items.
    [InlineData("""{"MeleeWeaponType":53,"RangeWeaponType":53,"HasRangeWeapon":true,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36},{"IsOpen":true,"ItemLevel":0,"ItemType":38},{"IsOpen":true,"ItemLevel":2,"ItemType":53}]}""")]
    [InlineData("""{"MeleeWeaponType":53,"RangeWeaponType":53,"HasRangeWeapon":true,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":38},{"IsOpen":true,"ItemLevel":2,"ItemType":53}]}""")]
    public void One_item_carried_as_both_weapons_puts_both_hands_back_to_the_fists_and_keeps_everything_owned(string text)
    {
        _store.SetString("OPENEDITEMS", text);
        using var log = Logger.BeginCapture();

        var items = Start().OpenItems;

        // This text can be read, so only the hands are reset, unlike an unreadable one, which
        // loses the items too. The pistol keeps level 2 and stays owned though it is no longer
        // carried.
        Assert.Equal(ItemFists, items.MeleeWeaponType);
        Assert.False(items.HasRangeWeapon);
        Assert.Equal(2, items.I.Single(i => i.ItemType == ItemPistol01).ItemLevel);
        Assert.Contains(items.I, i => i.ItemType == ItemKnife01);
        // The second text has no entry for the fists, so the repair has to add one; otherwise the
        // player would carry a weapon that is not owned.
        Assert.Contains(items.I, i => i.ItemType == ItemFists);
        Assert.Equal(text, _store.GetString("OPENEDITEMS.BACKUP"));
        Assert.Contains("OPENEDITEMS.BACKUP", Assert.Single(log.Warnings));
        // The text written back reads again without a word.
        using var quiet = Logger.BeginCapture();
        // A second Start without a warning shows that the repaired text was saved, not just used
        // in memory.
        Assert.Equal(ItemFists, Start().OpenItems.MeleeWeaponType);
        Assert.Empty(quiet.Warnings);
    }
}
