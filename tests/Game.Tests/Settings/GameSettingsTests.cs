/*
 * Checks GameSettings: defaults, saving and reading back, recovery from damaged values, key
 * bindings, and the links from settings to the input, the sound player and the window. A change
 * goes through a setting to the store at once, and a second GameSettings built on the same store
 * plays the part of the next start. Loading only reads: a damaged value is warned about and
 * replaced by its default in memory, while an assignment a setting cannot hold throws. Tests on
 * loading therefore prepare the store before creating the settings and compare write counts
 * afterwards.
 */
using R3;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Settings;

namespace Roomrise.Game.Tests.Settings;

public sealed class GameSettingsTests
{
    /// <summary>
    /// The keys that belong to the game's progress. Settings share the store with them, so the
    /// tests use this list to show that the two sets do not overlap and to pick the progress writes
    /// out of all writes.
    /// </summary>
    private static readonly string[] ProgressKeys =
        ["WASTUTORIAL", "HAPTIC", "CURRENTSTAGE", "CURRENTWINNUMBER", "MONEYAMOUNT", "CRYSTALLAMOUNT", "BUYZONEPRICES", "OPENEDITEMS", "OPENEDPORTALS"];

    [Fact]
    public void A_new_store_gives_every_default_and_loading_writes_nothing()
    {
        var store = new RecordingStore();
        using var log = Logger.BeginCapture();

        var settings = new GameSettings(store);

        // Defaults are held in memory only; a key appears in the store once its setting is
        // changed.
        Assert.Empty(store.Writes);
        Assert.Empty(log.Warnings);
        Assert.Equal(0.8f, settings.MasterVolume.Value);
        Assert.Equal(0.6f, settings.MusicVolume.Value);
        Assert.Equal(0.8f, settings.EffectsVolume.Value);
        Assert.True(settings.PauseOnFocusLoss.Value);
        Assert.False(settings.Fullscreen.Value);
        Assert.Null(settings.Window.Value);
        Assert.Equal(1f, settings.UiScale.Value);
        Assert.Equal(FrameCap.Fps60, settings.FrameCap.Value);
        var input = KeyBindings.CreateDefault();
        // Runs over the whole enum, so an action added later is checked here without changing the
        // test.
        Assert.All(Enum.GetValues<InputAction>(), action => Assert.Equal(input.KeysOf(action), settings.Keys.KeysOf(action)));
    }

    [Fact]
    public void Every_change_is_written_at_once_under_a_settings_key_and_read_back_at_the_next_start()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);
        // Each change differs from the default, since an equal value would not be written. The
        // rebinds use keys that are free or already belong to the same control; taking a key from
        // another control would write that control too and break the count of one.
        var changes = new Action[]
        {
            () => settings.MasterVolume.Value = 0.5f,
            () => settings.MusicVolume.Value = 0f,
            () => settings.EffectsVolume.Value = 1f,
            () => settings.PauseOnFocusLoss.Value = false,
            () => settings.Fullscreen.Value = true,
            () => settings.Window.Value = new WindowPlacement(-1280, 40, 720, 1000),
            () => settings.UiScale.Value = 1.1f,
            () => settings.FrameCap.Value = FrameCap.Uncapped,
            () => settings.Keys.Rebind(InputAction.MoveUp, Key.I),
            () => settings.Keys.Rebind(InputAction.Pause, Key.P, Key.Backspace),
        };

        foreach (var change in changes)
        {
            var before = store.Writes.Count;
            change();
            Assert.Equal(before + 1, store.Writes.Count);
        }
        // Built on the same store, so what it shows can only have come from the stored values.
        var again = new GameSettings(store);

        Assert.All(store.Writes, w => Assert.StartsWith(GameSettings.KeyPrefix, w.Key));
        Assert.Empty(store.Keys.Intersect(ProgressKeys));
        Assert.Equal(0.5f, again.MasterVolume.Value);
        Assert.Equal(0f, again.MusicVolume.Value);
        Assert.Equal(1f, again.EffectsVolume.Value);
        Assert.False(again.PauseOnFocusLoss.Value);
        Assert.True(again.Fullscreen.Value);
        Assert.Equal(new WindowPlacement(-1280, 40, 720, 1000), again.Window.Value);
        Assert.Equal(1.1f, again.UiScale.Value);
        Assert.Equal(FrameCap.Uncapped, again.FrameCap.Value);
        Assert.Equal([Key.I], again.Keys.KeysOf(InputAction.MoveUp));
        Assert.Equal([Key.P, Key.Backspace], again.Keys.KeysOf(InputAction.Pause));
        // Keys are stored by name, separated by commas, in the order they were given.
        Assert.Equal("P,Backspace", store.GetString("SETTINGS.KEY.PAUSE"));
    }

    [Fact]
    public void Settings_live_beside_progress_and_the_haptics_switch_is_progress_own()
    {
        var store = new RecordingStore();
        using var world = new World();
        var storage = new GameObject(world, "storage").AddComponent<GameStorage>();
        storage.Construct(store);
        storage.Load();
        storage.MoneyAmount.Value = 40;
        var settings = new GameSettings(store);

        foreach (var setting in settings.All) Assert.StartsWith(GameSettings.KeyPrefix, setting.Key);
        // Two settings sharing a key would overwrite each other in the store, so the number of
        // distinct keys has to equal the number of settings.
        Assert.Equal(settings.All.Count, settings.All.Select(s => s.Key).Distinct().Count());
        Assert.Empty(settings.All.Select(s => s.Key).Intersect(storage.Properties.Select(p => p.Key)));
        Assert.DoesNotContain(settings.All, s => s.Key.Contains("HAPTIC", StringComparison.Ordinal));

        settings.MasterVolume.Value = 0.1f;
        settings.Keys.Rebind(InputAction.MoveLeft, Key.Left);
        storage.Haptic.Value = false;
        // Resetting the settings must leave progress alone, including the haptics switch, which a
        // player might take for a setting.
        foreach (var setting in settings.All) setting.ResetToDefault();

        Assert.Equal(40, store.GetInt("MONEYAMOUNT"));
        // The fallback of 1 shows that the 0 was really stored and is not merely what a missing
        // key returns.
        Assert.Equal(0, store.GetInt("HAPTIC", 1));
        Assert.Equal([("MONEYAMOUNT", (object)40), ("HAPTIC", 0)], store.Writes.Where(w => ProgressKeys.Contains(w.Key)));
    }

    /// <summary>
    /// The columns are the key, how to damage it, how to read the setting and the default expected.
    /// One bad name spoils a whole key list: "W,Flux" gives "W,Up", not "W" alone. Names have to
    /// match exactly, so "a" is refused, and so are a number, an empty list, a repeated key and
    /// None. A window is refused for a piece that is no number, for being too small and for a wrong
    /// type.
    /// </summary>
    public static TheoryData<string, Action<IKeyValueStore>, Func<GameSettings, object?>, object?> Corruptions => new()
    {
        { "SETTINGS.MASTERVOLUME", s => s.SetFloat("SETTINGS.MASTERVOLUME", 1.5f), g => g.MasterVolume.Value, 0.8f },
        { "SETTINGS.MUSICVOLUME", s => s.SetFloat("SETTINGS.MUSICVOLUME", -0.2f), g => g.MusicVolume.Value, 0.6f },
        { "SETTINGS.EFFECTSVOLUME", s => s.SetString("SETTINGS.EFFECTSVOLUME", "loud"), g => g.EffectsVolume.Value, 0.8f },
        { "SETTINGS.UISCALE", s => s.SetFloat("SETTINGS.UISCALE", float.PositiveInfinity), g => g.UiScale.Value, 1f },
        { "SETTINGS.PAUSEONFOCUSLOSS", s => s.SetInt("SETTINGS.PAUSEONFOCUSLOSS", 2), g => g.PauseOnFocusLoss.Value, true },
        { "SETTINGS.FULLSCREEN", s => s.SetString("SETTINGS.FULLSCREEN", "yes"), g => g.Fullscreen.Value, false },
        { "SETTINGS.FRAMECAP", s => s.SetInt("SETTINGS.FRAMECAP", 75), g => g.FrameCap.Value, FrameCap.Fps60 },
        { "SETTINGS.WINDOW", s => s.SetString("SETTINGS.WINDOW", "100,100,abc,900"), g => g.Window.Value, null },
        { "SETTINGS.WINDOW", s => s.SetString("SETTINGS.WINDOW", "100,100,50,50"), g => g.Window.Value, null },
        { "SETTINGS.WINDOW", s => s.SetInt("SETTINGS.WINDOW", 7), g => g.Window.Value, null },
        { "SETTINGS.KEY.UP", s => s.SetString("SETTINGS.KEY.UP", "W,Flux"), g => Keys(g, InputAction.MoveUp), "W,Up" },
        { "SETTINGS.KEY.PAUSE", s => s.SetString("SETTINGS.KEY.PAUSE", "3"), g => Keys(g, InputAction.Pause), "Escape,P" },
        { "SETTINGS.KEY.LEFT", s => s.SetString("SETTINGS.KEY.LEFT", "a"), g => Keys(g, InputAction.MoveLeft), "A,Left" },
        { "SETTINGS.KEY.DOWN", s => s.SetString("SETTINGS.KEY.DOWN", ""), g => Keys(g, InputAction.MoveDown), "S,Down" },
        { "SETTINGS.KEY.RIGHT", s => s.SetString("SETTINGS.KEY.RIGHT", "D,D"), g => Keys(g, InputAction.MoveRight), "D,Right" },
        { "SETTINGS.KEY.RIGHT", s => s.SetString("SETTINGS.KEY.RIGHT", "None"), g => Keys(g, InputAction.MoveRight), "D,Right" },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupted_or_out_of_range_value_falls_back_to_its_default_with_a_warning_naming_the_key(
        string key, Action<IKeyValueStore> corrupt, Func<GameSettings, object?> read, object? expected)
    {
        var store = new RecordingStore();
        // Stores one healthy value first, to show at the end that damage under one key does not
        // reset another. The damage comes second, so in the MUSICVOLUME case it replaces the 0.3.
        new GameSettings(store).MusicVolume.Value = 0.3f;
        corrupt(store);
        var writes = store.Writes.Count;
        using var log = Logger.BeginCapture();

        var settings = new GameSettings(store);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(key, warning);
        Assert.Equal(expected, read(settings));
        // The damaged value stays in the store until the setting is changed; loading neither
        // corrects nor removes it.
        Assert.Equal(writes, store.Writes.Count);
        if (key != "SETTINGS.MUSICVOLUME") Assert.Equal(0.3f, settings.MusicVolume.Value);
    }

    /// <summary>
    /// Gives the keys of a control as one text in their order, the same form in which they are
    /// stored.
    /// </summary>
    private static string Keys(GameSettings settings, InputAction action) => string.Join(',', settings.Keys.KeysOf(action));

    [Fact]
    public void Two_controls_stored_on_one_key_give_the_default_keys_with_a_warning()
    {
        var store = new RecordingStore();
        store.SetString("SETTINGS.KEY.UP", "Q");
        store.SetString("SETTINGS.KEY.RIGHT", "Q");
        using var log = Logger.BeginCapture();

        var settings = new GameSettings(store);

        // The clash is reported once, in a warning naming both controls. Neither of them keeps Q,
        // as there is no telling which choice was meant.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("SETTINGS.KEY.UP", warning);
        Assert.Contains("SETTINGS.KEY.RIGHT", warning);
        Assert.Equal("W,Up", Keys(settings, InputAction.MoveUp));
        Assert.Equal("D,Right", Keys(settings, InputAction.MoveRight));
    }

    // Keys saved before the weapon switch key existed: the player's choices stay, the new control takes what is free.
    [Theory]
    [InlineData("Q", "W", "Tab")]
    [InlineData("Q", "Tab", "B")]
    [InlineData("W", "S", "Q,Tab")]
    public void A_control_with_no_stored_keys_gives_way_to_the_keys_the_player_chose(string up, string down, string weapon)
    {
        // Nothing is stored for the weapon switch. When W and S are chosen, its own keys Q and Tab
        // are both free and it gets both; when Q is taken, Tab is left; when Q and Tab are both
        // taken, it gets B, because a control may not be without a key.
        var store = new RecordingStore();
        store.SetString("SETTINGS.KEY.UP", up);
        store.SetString("SETTINGS.KEY.DOWN", down);
        var writes = store.Writes.Count;
        using var log = Logger.BeginCapture();

        var settings = new GameSettings(store);

        Assert.Empty(log.Warnings);
        // The keys found for the weapon switch are not stored by loading, so they are worked out
        // anew at each start until one is chosen.
        Assert.Equal(writes, store.Writes.Count);
        Assert.Equal(up, Keys(settings, InputAction.MoveUp));
        Assert.Equal(down, Keys(settings, InputAction.MoveDown));
        Assert.Equal(weapon, Keys(settings, InputAction.SwitchWeapon));
        Assert.Equal("A,Left", Keys(settings, InputAction.MoveLeft));
    }

    [Fact]
    public void Taking_keys_from_other_controls_leaves_them_the_rest_or_else_the_keys_given_up()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);

        // S belonged to Down, which had S and Down and so keeps Down. Both controls changed, so
        // there are two writes, that of the control being rebound first.
        settings.Keys.Rebind(InputAction.MoveUp, Key.S);
        Assert.Equal("S", Keys(settings, InputAction.MoveUp));
        Assert.Equal("Down", Keys(settings, InputAction.MoveDown));
        Assert.Equal([("SETTINGS.KEY.UP", (object)"S"), ("SETTINGS.KEY.DOWN", "Down")], store.Writes);

        // Down now has one key; taking it hands Down the keys Up gave up: a swap.
        settings.Keys.Rebind(InputAction.MoveUp, Key.Down);
        Assert.Equal("Down", Keys(settings, InputAction.MoveUp));
        Assert.Equal("S", Keys(settings, InputAction.MoveDown));
        Assert.Equal(InputAction.MoveDown, settings.Keys.ActionOf(Key.S));
        // W was given up in the first rebind, when Down still had a key of its own and needed no
        // replacement. It stays free and is not handed out later.
        Assert.Null(settings.Keys.ActionOf(Key.W));

        // Asking for the keys a control already has changes nothing, so the count stays at two
        // writes for each of the two earlier rebinds.
        settings.Keys.Rebind(InputAction.MoveUp, Key.Down);
        Assert.Equal(4, store.Writes.Count);
    }

    [Fact]
    public void Any_sequence_of_changes_keeps_every_control_bound_and_no_key_shared()
    {
        var settings = new GameSettings(new RecordingStore());
        // The changes take keys from each other on purpose. In the fifth, Down takes W, by then
        // the only key of Pause, so Pause has to be given the key that Down gives up. The third,
        // in contrast, asks for Escape and Up, which the two changes before it have set free.
        var changes = new (InputAction Action, Key[] Keys)[]
        {
            (InputAction.MoveUp, [Key.S, Key.A]), (InputAction.Pause, [Key.W]), (InputAction.MoveLeft, [Key.Escape, Key.Up]),
            (InputAction.MoveRight, [Key.A, Key.Left, Key.P]), (InputAction.MoveDown, [Key.D, Key.Right, Key.W]),
            (InputAction.MoveUp, [Key.Digit1]), (InputAction.Pause, [Key.Space]),
        };

        foreach (var (action, keys) in changes)
        {
            settings.Keys.Rebind(action, keys);
            Assert.Equal(keys, settings.Keys.KeysOf(action));
            // All keys of all controls in one list; a key held twice would make it longer than its
            // distinct keys.
            var all = settings.Keys.All.SelectMany(b => b.Value).ToList();
            Assert.All(settings.Keys.All, b => Assert.NotEmpty(b.Value));
            Assert.Equal(all.Count, all.Distinct().Count());
        }
        // The controls are reset one after another, so a default key may still be held elsewhere
        // at that moment: W belongs to Down when Up wants it back. In the end each control must
        // still have its own defaults.
        foreach (var binding in settings.Keys.All) binding.ResetToDefault();
        Assert.All(Enum.GetValues<InputAction>(), a => Assert.Equal(KeyBindings.CreateDefault().KeysOf(a), settings.Keys.KeysOf(a)));
    }

    [Fact]
    public void A_binding_that_would_leave_a_control_without_keys_or_names_no_key_is_refused()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);
        // Leaves Down with S alone, so that losing it would strand the control.
        settings.Keys.Rebind(InputAction.MoveDown, Key.S);
        var writes = store.Writes.Count;

        // Up asks for S while keeping both W and Up, so it gives up nothing that Down could be
        // handed in return. That is what sets this apart from a swap, and why it is refused.
        var stranding = Assert.Throws<ArgumentOutOfRangeException>(() => settings.Keys.Rebind(InputAction.MoveUp, Key.W, Key.Up, Key.S));
        var empty = Assert.Throws<ArgumentOutOfRangeException>(() => settings.Keys.Rebind(InputAction.Pause));
        var none = Assert.Throws<ArgumentOutOfRangeException>(() => settings.Keys.Rebind(InputAction.Pause, Key.None));
        var twice = Assert.Throws<ArgumentOutOfRangeException>(() => settings.Keys.Rebind(InputAction.Pause, Key.Q, Key.Q));

        Assert.Contains("SETTINGS.KEY.DOWN would be left without a key", stranding.Message);
        Assert.Contains("SETTINGS.KEY.PAUSE", empty.Message);
        Assert.Contains("SETTINGS.KEY.PAUSE", none.Message);
        Assert.Contains("twice", twice.Message);
        // A refused binding must leave no trace, so the check has to come before the first write:
        // a change to Up saved before the throw would show up here.
        Assert.Equal(writes, store.Writes.Count);
        Assert.Equal("S", Keys(settings, InputAction.MoveDown));
    }

    [Fact]
    public void The_input_follows_the_key_settings_until_let_go()
    {
        var settings = new GameSettings(new RecordingStore());
        settings.Keys.Rebind(InputAction.MoveLeft, Key.J);
        var input = new KeyBindings();

        // Copies the present keys at once and passes on later changes until the returned binding
        // is disposed. The input starts out as a plain new KeyBindings, so its keys for MoveUp
        // come from the settings as well.
        var binding = settings.Keys.ApplyTo(input);
        Assert.Equal([Key.J], input.KeysOf(InputAction.MoveLeft));
        Assert.Equal([Key.W, Key.Up], input.KeysOf(InputAction.MoveUp));

        settings.Keys.Rebind(InputAction.MoveUp, Key.I, Key.Up);
        Assert.Equal([Key.I, Key.Up], input.KeysOf(InputAction.MoveUp));

        // Letting go does not take keys back: the input keeps the last ones it was given, so Pause
        // stays on Escape and P although the setting moves to Tab.
        binding.Dispose();
        settings.Keys.Rebind(InputAction.Pause, Key.Tab);
        Assert.Equal([Key.Escape, Key.P], input.KeysOf(InputAction.Pause));
    }

    [Fact]
    public void A_value_a_setting_cannot_hold_is_refused_and_nothing_is_written()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);

        // An assignment out of range throws, whereas the same value found in the store would only
        // give a warning and the default. The messages name the key, so the setting at fault can
        // be found.
        var volume = Assert.Throws<ArgumentOutOfRangeException>(() => settings.EffectsVolume.Value = 1.01f);
        // Comparisons with NaN are false, so a check written as "below the minimum or above the
        // maximum" would let it through.
        var scale = Assert.Throws<ArgumentOutOfRangeException>(() => settings.UiScale.Value = float.NaN);
        var large = Assert.Throws<ArgumentOutOfRangeException>(() => settings.UiScale.Value = 2f);
        // A cast turns any integer into the enum, so the setting has to check that the value is
        // one of the defined caps.
        var cap = Assert.Throws<ArgumentOutOfRangeException>(() => settings.FrameCap.Value = (FrameCap)30);
        var window = Assert.Throws<ArgumentOutOfRangeException>(() => settings.Window.Value = new WindowPlacement(0, 0, 100, 20000));

        Assert.Contains("SETTINGS.EFFECTSVOLUME", volume.Message);
        Assert.Contains("SETTINGS.UISCALE", scale.Message);
        Assert.Contains("outside 0.8..1.2", large.Message);
        Assert.Contains("SETTINGS.FRAMECAP", cap.Message);
        Assert.Contains("SETTINGS.WINDOW", window.Message);
        Assert.Empty(store.Writes);
        Assert.Equal(0.8f, settings.EffectsVolume.Value);
    }

    [Fact]
    public void An_unchanged_value_is_not_written_again_and_forgetting_the_window_removes_its_key()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);

        // These equal the defaults, and nothing is written although their keys are not in the
        // store yet: the comparison is with the current value, not with the stored one.
        settings.MasterVolume.Value = 0.8f;
        settings.Fullscreen.Value = false;
        Assert.Empty(store.Writes);

        settings.Window.Value = new WindowPlacement(10, 20, 800, 600);
        Assert.Equal("10,20,800,600", store.GetString("SETTINGS.WINDOW"));
        // No placement is expressed by a missing key, not by an empty text, so the next start
        // finds nothing to read and gives null without a warning.
        settings.Window.Value = null;
        Assert.False(store.HasKey("SETTINGS.WINDOW"));
        Assert.Null(new GameSettings(store).Window.Value);
    }

    [Fact]
    public void The_sound_player_follows_the_volume_settings_until_let_go()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);
        var player = new RecordingSoundPlayer();
        var seen = new List<float>();
        // The subscription delivers the current value straight away, so the list begins with the
        // default 0.6 before anything has changed.
        using var watch = settings.MusicVolume.AsObservable().Subscribe(seen.Add);

        var binding = settings.ApplyVolumesTo(player);
        // The player has the volumes as soon as the binding is made, without waiting for a first
        // change.
        Assert.Equal(new SoundVolumes(0.8f, 0.6f, 0.8f), player.Volumes);

        settings.EffectsVolume.Value = 0.25f;
        settings.MusicVolume.Value = 0.1f;
        Assert.Equal(new SoundVolumes(0.8f, 0.1f, 0.25f), player.Volumes);
        Assert.Equal(settings.Volumes, player.Volumes);

        binding.Dispose();
        settings.MasterVolume.Value = 0f;
        // The player keeps its last volumes after the binding is disposed, so the 0 set on the
        // setting does not reach it.
        Assert.Equal(0.8f, player.Volumes.Master);
        Assert.Equal([0.6f, 0.1f], seen);
    }

    [Fact]
    public void On_the_engine_memory_store_a_value_of_the_wrong_type_is_a_corruption_too()
    {
        using var store = new MemoryKeyValueStore();
        // A text that reads as a number is still a text and is not converted, and a float under a
        // flag is not taken for true.
        store.SetString("SETTINGS.MASTERVOLUME", "0.5");
        store.SetFloat("SETTINGS.FULLSCREEN", 1f);
        using var log = Logger.BeginCapture();

        var settings = new GameSettings(store);
        settings.UiScale.Value = 1.2f;
        settings.Keys.Rebind(InputAction.MoveRight, Key.L);

        // Counted before the settings are created again below, because the two damaged values are
        // still stored and a further load would report them again.
        Assert.Equal(2, log.Warnings.Count());
        Assert.Contains(log.Warnings, w => w.Contains("SETTINGS.MASTERVOLUME", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("SETTINGS.FULLSCREEN", StringComparison.Ordinal));
        var again = new GameSettings(store);
        Assert.Equal(1.2f, again.UiScale.Value);
        Assert.Equal([Key.L], again.Keys.KeysOf(InputAction.MoveRight));
    }

    [Theory]
    [InlineData(FrameCap.Fps60, 60, false)]
    [InlineData(FrameCap.Fps120, 120, false)]
    [InlineData(FrameCap.Uncapped, 0, true)]
    public void A_frame_cap_tells_the_window_its_target_and_whether_to_wait_for_the_display(FrameCap cap, int fps, bool vsync)
    {
        // Uncapped has a target of 0 frames per second and is the only one of the three that uses
        // vertical sync.
        Assert.Equal(fps, cap.TargetFps());
        Assert.Equal(vsync, cap.UsesVSync());
    }

    /// <summary>
    /// The new key takes the first place and the rest stay: S for Up turns "W,Up" into "S,Up" and
    /// leaves Down with "Down". Choosing a key the control already has in second place moves it to
    /// the front without a double, so "W,Up" becomes "Up" and W is dropped.
    /// </summary>
    public static TheoryData<InputAction, Key, string, string> PrimaryRebinds => new()
    {
        // action, new key, its keys after, what the control that held the key is left with (or "-")
        { InputAction.MoveUp, Key.I, "I,Up", "-" },
        { InputAction.MoveUp, Key.W, "W,Up", "-" },
        { InputAction.MoveUp, Key.Up, "Up", "-" },
        { InputAction.MoveUp, Key.S, "S,Up", "Down" },
        { InputAction.MoveUp, Key.Down, "Down,Up", "S" },
        { InputAction.Pause, Key.W, "W,P", "Up" },
    };

    [Theory]
    [MemberData(nameof(PrimaryRebinds))]
    public void Rebinding_the_first_key_keeps_the_others_and_takes_the_key_from_the_control_that_had_it(
        InputAction action, Key key, string expected, string other)
    {
        var settings = new GameSettings(new RecordingStore());
        // Asked before rebinding, because afterwards the key belongs to the new control. It is
        // null for a free key such as I, and may be the same control, as for W on MoveUp; the last
        // column is "-" for those.
        var holder = settings.Keys.ActionOf(key);

        settings.Keys.RebindPrimary(action, key);

        Assert.Equal(expected, Keys(settings, action));
        if (holder is { } held && held != action) Assert.Equal(other, Keys(settings, held));
        var all = settings.Keys.All.SelectMany(b => b.Value).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void The_interface_sizes_offered_step_by_a_tenth_and_wrap_round_and_read_back_equal()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);
        var seen = new List<float>();
        // Six steps from 1 pass the largest size, 1.2, and wrap to 0.8, then go past the start
        // once more to show that the round repeats.
        for (var i = 0; i < 6; i++)
        {
            settings.UiScale.Value = settings.NextUiScale();
            seen.Add(settings.UiScale.Value);
            Assert.Equal(settings.UiScale.Value, new GameSettings(store).UiScale.Value);
        }
        // Compared without a tolerance, so the sizes offered have to be exactly these floats; an
        // error building up from repeated steps of a tenth would fail here.
        Assert.Equal([1.1f, 1.2f, 0.8f, 0.9f, 1f, 1.1f], seen);
    }

    [Fact]
    public void The_frame_caps_offered_run_from_60_to_120_to_uncapped_and_round_and_each_reads_back()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);
        var seen = new List<FrameCap>();
        for (var i = 0; i < 4; i++)
        {
            settings.FrameCap.Value = settings.NextFrameCap();
            // Read through new settings, so each cap is shown to have been stored and understood
            // again, not just held in memory.
            seen.Add(new GameSettings(store).FrameCap.Value);
        }
        Assert.Equal([FrameCap.Fps120, FrameCap.Uncapped, FrameCap.Fps60, FrameCap.Fps120], seen);
        // The cap is stored as an integer, the frames per second, with 0 for uncapped.
        Assert.Equal([120, 0, 60, 120], store.Writes.Select(w => (int)w.Value!));
    }

    [Fact]
    public void The_window_placement_is_written_once_the_player_stops_moving_it_or_at_exit_and_not_during_a_drag()
    {
        var store = new RecordingStore();
        var settings = new GameSettings(store);
        // A new place is written only once the window has been still for this long. Time comes in
        // through Observe, so the test moves it by hand and does not have to wait.
        var recorder = new WindowPlacementRecorder(settings.Window) { SettleSeconds = 0.5 };
        var start = new WindowPlacement(100, 100, 540, 960);
        settings.Window.Value = start;
        var writes = store.Writes.Count;

        // Opened where it was left: nothing to write.
        for (var frame = 0; frame < 60; frame++) recorder.Observe(start, frame / 60.0);
        Assert.Equal(writes, store.Writes.Count);

        // A drag over a second, one new place each frame, then still.
        var t = 1.0;
        // The window moves 5 units every sixtieth of a second, so it is never still for the half
        // second needed. The last of the 60 places has X at 100 + 59 * 5 = 395.
        for (var frame = 0; frame < 60; frame++, t += 1 / 60.0) recorder.Observe(start with { X = 100 + frame * 5 }, t);
        Assert.Equal(writes, store.Writes.Count);
        var dropped = start with { X = 100 + 59 * 5 };
        // 40 frames last about 0.67 seconds, which is longer than the 0.5 needed, so this stretch
        // gives exactly one write.
        for (var frame = 0; frame < 40; frame++, t += 1 / 60.0) recorder.Observe(dropped, t);
        Assert.Equal(writes + 1, store.Writes.Count);
        Assert.Equal(dropped, new GameSettings(store).Window.Value);
        // Another second at the same place must not write again, since that placement is already
        // stored.
        for (var frame = 0; frame < 60; frame++, t += 1 / 60.0) recorder.Observe(dropped, t);
        Assert.Equal(writes + 1, store.Writes.Count);

        // Resized and closed at once: the exit writes it; a minimised window's size is never kept.
        recorder.Observe(dropped with { Width = 720, Height = 1280 }, t);
        // Comes right after the resize, before that could settle. It must be ignored without
        // replacing the waiting 720 by 1280, which is what the exit has to write.
        recorder.Observe(new WindowPlacement(0, 0, 0, 0), t + 0.01);
        // Writes the waiting placement without the settling time; only 0.01 seconds have passed
        // since the resize.
        recorder.Flush();
        Assert.Equal(writes + 2, store.Writes.Count);
        Assert.Equal(dropped with { Width = 720, Height = 1280 }, new GameSettings(store).Window.Value);
    }
}
