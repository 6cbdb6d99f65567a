using Roomrise.Engine.Devices;
using Roomrise.Engine.Storage;

namespace Roomrise.Settings;

/// <summary>
/// The player's settings, kept in the same store as progress but under keys of their own, all starting with
/// <see cref="KeyPrefix"/>. They are read when this is created (before the window opens, which needs some of them)
/// and each change is written at once. The haptics switch is not repeated here: it is progress's
/// <c>GameStorage.Haptic</c>, which a settings panel shows beside these.
/// </summary>
public sealed class GameSettings
{
    public const string KeyPrefix = "SETTINGS.";

    /// <summary>
    /// The interface's size runs from 0.8 to 1.2 times its design: the canvas then spans 720 / scale by 1280 / scale
    /// units, and the panels are built to fit the smallest of those canvases (600 × 1067).
    /// </summary>
    public const float MinimumUiScale = 0.8f;

    public const float MaximumUiScale = 1.2f;

    /// <summary>Tenths: the sizes a settings panel offers are 80 %, 90 %, ... 120 %.</summary>
    private const int UiScaleStepsPerUnit = 10;

    public GameSettings(IKeyValueStore store)
    {
        MasterVolume = new RangeSetting(store, KeyPrefix + "MASTERVOLUME", 0.8f, 0f, 1f);
        MusicVolume = new RangeSetting(store, KeyPrefix + "MUSICVOLUME", 0.6f, 0f, 1f);
        EffectsVolume = new RangeSetting(store, KeyPrefix + "EFFECTSVOLUME", 0.8f, 0f, 1f);
        PauseOnFocusLoss = new SwitchSetting(store, KeyPrefix + "PAUSEONFOCUSLOSS", true);
        Fullscreen = new SwitchSetting(store, KeyPrefix + "FULLSCREEN", false);
        Window = new WindowPlacementSetting(store, KeyPrefix + "WINDOW");
        UiScale = new RangeSetting(store, KeyPrefix + "UISCALE", 1f, MinimumUiScale, MaximumUiScale);
        FrameCap = new FrameCapSetting(store, KeyPrefix + "FRAMECAP", Settings.FrameCap.Fps60);
        Keys = new KeyBindingSettings(store, KeyPrefix + "KEY.");
        ISetting[] own = [MasterVolume, MusicVolume, EffectsVolume, PauseOnFocusLoss, Fullscreen, Window, UiScale, FrameCap];
        All = [.. own, .. Keys.All];

        foreach (var setting in own) setting.Load();
        Keys.Load();
    }

    /// <summary>The gain over all sound, 0..1.</summary>
    public RangeSetting MasterVolume { get; }

    public RangeSetting MusicVolume { get; }
    public RangeSetting EffectsVolume { get; }

    /// <summary>Pause the game when its window loses the focus; on unless the player turns it off.</summary>
    public SwitchSetting PauseOnFocusLoss { get; }

    public SwitchSetting Fullscreen { get; }

    /// <summary>The window's last place and size, to restore at the next start; none before the first exit.</summary>
    public WindowPlacementSetting Window { get; }

    /// <summary>A factor on the size of the interface against the world, for screens with many pixels to the inch.</summary>
    public RangeSetting UiScale { get; }

    /// <summary>The next size a settings panel offers after the current one, wrapping from the largest to the smallest.</summary>
    public float NextUiScale()
    {
        // Whole steps divided once, so that each size is the same float as its literal (1.1f) and reads back equal.
        var next = (MathF.Round(UiScale.Value * UiScaleStepsPerUnit) + 1f) / UiScaleStepsPerUnit;
        return next > MaximumUiScale + 0.001f ? MinimumUiScale : next;
    }

    public FrameCapSetting FrameCap { get; }

    /// <summary>The frame cap a settings panel offers after the current one: 60, 120, uncapped, then 60 again.</summary>
    public FrameCap NextFrameCap() => FrameCap.Value switch
    {
        Settings.FrameCap.Fps60 => Settings.FrameCap.Fps120,
        Settings.FrameCap.Fps120 => Settings.FrameCap.Uncapped,
        _ => Settings.FrameCap.Fps60,
    };

    public KeyBindingSettings Keys { get; }

    /// <summary>Every setting, each with its store key.</summary>
    public IReadOnlyList<ISetting> All { get; }

    public SoundVolumes Volumes => new(MasterVolume.Value, MusicVolume.Value, EffectsVolume.Value);
}
