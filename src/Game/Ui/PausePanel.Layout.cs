using System.Globalization;
using System.Numerics;
using R3;
using Roomrise.Engine.Input;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Ui;
using Roomrise.Framework;
using Roomrise.Settings;

namespace Roomrise.Ui;

// The panel's widgets, laid out on a card of 460 × 850 units (positions from its centre, y down) that is shown a
// quarter larger where that fits (575 × 1063 on a portrait canvas), else as large as the canvas's height allows. On a
// landscape canvas the card is 850 × 450 units in two columns, the settings on the left and the keys on the right,
// so it keeps the portrait card's quarter larger text at every interface size on windows from 4:3 to 21:9.
public sealed partial class PausePanel
{
    public static readonly Vector2 CardSize = new(460f, 850f);
    public const float CardScale = 1.25f;

    private const float RowWidth = 400f;
    private const float HalfWidth = 196f;
    private const float Half = HalfWidth / 2 + 4;
    private static readonly Vector2 LandscapeCardSize = new(850f, 450f);
    private const float SettingsColumn = -210f;
    private const float KeysColumn = 210f;
    // The rows of keys sit this much higher in the landscape card's right column than on the portrait card.
    private const float KeysTop = -276f;
    private const float SwitchHeight = 52f;
    private const float KeyHeight = 46f;
    private const float VolumeStep = 0.05f;
    private const float VolumeStepsPerUnit = 20f;

    private static readonly Color Soft = new(0.88f, 0.87f, 0.84f);
    private static readonly Color Track = new(0.8f, 0.79f, 0.76f);

    private readonly Dictionary<InputAction, (Button Button, Text Label)> _bindingButtons = [];
    private Text _masterValue = null!;
    private Text _musicValue = null!;
    private Text _effectsValue = null!;
    private Text _hapticsLabel = null!;
    private Text _autoPauseLabel = null!;
    private Text _fullscreenLabel = null!;
    private Text _sizeLabel = null!;
    private Text _frameCapLabel = null!;
    private Text _hint = null!;

    public Button ResumeButton { get; private set; } = null!;
    public Slider MasterSlider { get; private set; } = null!;
    public Slider MusicSlider { get; private set; } = null!;
    public Slider EffectsSlider { get; private set; } = null!;
    public Button HapticsButton { get; private set; } = null!;
    public Button AutoPauseButton { get; private set; } = null!;
    public Button FullscreenButton { get; private set; } = null!;
    public Button SizeButton { get; private set; } = null!;
    public Button FrameCapButton { get; private set; } = null!;
    public Button ResetKeysButton { get; private set; } = null!;
    public Button QuitButton { get; private set; } = null!;

    /// <summary>The small version line in the card's lower corner.</summary>
    public Text VersionLabel { get; private set; } = null!;

    /// <summary>The button that rebinds <paramref name="action"/>; its label lists the control's keys.</summary>
    public Button BindingButton(InputAction action) => _bindingButtons[action].Button;

    public string BindingLabel(InputAction action) => _bindingButtons[action].Label.Value;

    /// <summary>The line under the keys: the gamepad's controls, or what to do while a key is awaited.</summary>
    public string Hint => _hint.Value;

    /// <summary>Builds the panel's widgets under the canvas; it starts closed.</summary>
    public void Build(RectTransform canvas)
    {
        var backdrop = UiFactory.Backdrop(canvas, "Pause", UiFactory.Shade);
        _panel = backdrop.GameObject;
        var card = UiFactory.Card(backdrop.RectTransform, "Card", Vector2.Zero, CardSize, UiFactory.Paper).RectTransform;
        Landscape(card, Vector2.Zero, LandscapeCardSize);
        // A quarter larger where the canvas has room (portrait, even at the largest interface size, with 2 units to
        // spare, and the wide landscape card on every window from 4:3 to 21:9), smaller only on a shorter canvas.
        FitInCanvas.Add(card, CardSize, CardScale, margin: 2f).LandscapeBand = (LandscapeCardSize, Vector2.Zero);
        // In landscape the title shares the first row with Resume, so the settings' column stays short.
        var title = UiFactory.Label(card, "Title", "Paused", 52, UiFactory.Ink, new Vector2(0, -372), new Vector2(RowWidth, 60));
        Landscape(title.RectTransform, new Vector2(SettingsColumn - Half, -172), new Vector2(HalfWidth, 60));
        (ResumeButton, var resumeLabel) = UiFactory.TextButton(card, "Resume", "Resume", new Vector2(0, -298), new Vector2(RowWidth, 68), UiFactory.Accent);
        // The label follows the button, which is half as wide in landscape.
        resumeLabel.RectTransform.StretchFull();
        Landscape(ResumeButton.RectTransform, new Vector2(SettingsColumn + Half, -172), new Vector2(HalfWidth, 60));

        (MasterSlider, _masterValue) = VolumeRow(card, "Master", -230, -106);
        (MusicSlider, _musicValue) = VolumeRow(card, "Music", -180, -56);
        (EffectsSlider, _effectsValue) = VolumeRow(card, "Effects", -130, -6);

        (HapticsButton, _hapticsLabel) = HalfButton(card, "Haptics", -1, -72, 52);
        (AutoPauseButton, _autoPauseLabel) = HalfButton(card, "AutoPause", 1, -72, 52);
        (FullscreenButton, _fullscreenLabel) = HalfButton(card, "Fullscreen", -1, -14, 110);
        (SizeButton, _sizeLabel) = HalfButton(card, "Size", 1, -14, 110);
        (FrameCapButton, _frameCapLabel) = SmallButton(card, "FrameCap", "", new Vector2(0, 44), new Vector2(RowWidth, SwitchHeight));
        Landscape(FrameCapButton.RectTransform, new Vector2(SettingsColumn, 172), new Vector2(RowWidth, SwitchHeight));

        // The title shares its row with the weapon key, so the directions below stay in their pairs.
        var keys = UiFactory.Label(card, "Controls", "Keys", 26, UiFactory.Ink, new Vector2(-Half, 96), new Vector2(HalfWidth, 34));
        Landscape(keys.RectTransform, new Vector2(KeysColumn - Half, KeysTop + 96), new Vector2(HalfWidth, 34));
        BindingCell(card, InputAction.SwitchWeapon, "Weapon", 1, 96, labelWidth: 90, height: 40);
        BindingCell(card, InputAction.MoveUp, "Up", -1, 140);
        BindingCell(card, InputAction.MoveDown, "Down", 1, 140);
        BindingCell(card, InputAction.MoveLeft, "Left", -1, 192);
        BindingCell(card, InputAction.MoveRight, "Right", 1, 192);
        BindingCell(card, InputAction.Pause, "Pause", -1, 244);
        ResetKeysButton = SmallButton(card, "ResetKeys", "Default keys", new Vector2(Half, 244), new Vector2(HalfWidth, KeyHeight)).Button;
        Landscape(ResetKeysButton.RectTransform, new Vector2(KeysColumn + Half, KeysTop + 244), new Vector2(HalfWidth, KeyHeight));

        _hint = UiFactory.Label(card, "Hint", GamepadHint, 19, UiFactory.Ink with { A = 0.75f }, new Vector2(0, 300), new Vector2(RowWidth + 20, 64));
        _hint.Bold = false;
        Landscape(_hint.RectTransform, new Vector2(KeysColumn, 66), new Vector2(RowWidth + 20, 64));
        QuitButton = UiFactory.TextButton(card, "Quit", "Quit", new Vector2(0, 364), new Vector2(RowWidth, 60), new Color(0.93f, 0.45f, 0.4f)).Button;
        Landscape(QuitButton.RectTransform, new Vector2(KeysColumn, 160), new Vector2(RowWidth, 60));
        VersionLabel = UiFactory.Label(card, "Version", "v" + GameVersion.Number, 15, UiFactory.Ink with { A = 0.55f }, new Vector2(0, 409), new Vector2(RowWidth, 20));
        // Kept clear of the card's rounded corner.
        Landscape(VersionLabel.RectTransform, new Vector2(KeysColumn - 15, 204), new Vector2(RowWidth - 30, 20));
        VersionLabel.Alignment = TextAlignment.Right;
        VersionLabel.Bold = false;

        Navigation = backdrop.GameObject.AddComponent<ButtonNavigation>();
        Navigation.FirstFocus = ResumeButton;
        Navigation.SliderStep = VolumeStep;
        _panel.SetActive(false);
    }

    // Where a widget goes on the wide landscape card; where it was built is its place on the tall portrait one.
    private static void Landscape(RectTransform rect, Vector2 position, Vector2 size) =>
        ShapePlacement.Add(rect, Placement.At(new Vector2(0.5f, 0.5f), position, size));

    private const string GamepadHint = "Gamepad: left stick moves \u2022 Y switches weapon\nStart pauses \u2022 D-pad picks\nA presses \u2022 B goes back";

    // Hooked up once the panel has its settings (they are injected after the widgets are built).
    private void Bind()
    {
        ResumeButton.OnClick.Subscribe(_ => Close()).AddTo(_subscriptions);
        QuitButton.OnClick.Subscribe(_ => _quitRequested.OnNext(Unit.Default)).AddTo(_subscriptions);
        Navigation.OnBack.Subscribe(_ => Back()).AddTo(_subscriptions);

        BindVolume(MasterSlider, _masterValue, _settings.MasterVolume);
        BindVolume(MusicSlider, _musicValue, _settings.MusicVolume);
        BindVolume(EffectsSlider, _effectsValue, _settings.EffectsVolume);

        HapticsButton.OnClick.Subscribe(_ => _storage.Haptic.Value = !_storage.Haptic.Value).AddTo(_subscriptions);
        _storage.Haptic.AsObservable().Subscribe(on => _hapticsLabel.Value = on ? "Haptics: on" : "Haptics: off").AddTo(_subscriptions);
        BindSwitch(AutoPauseButton, _autoPauseLabel, _settings.PauseOnFocusLoss, "Auto-pause");
        BindSwitch(FullscreenButton, _fullscreenLabel, _settings.Fullscreen, "Fullscreen");
        SizeButton.OnClick.Subscribe(_ => _settings.UiScale.Value = _settings.NextUiScale()).AddTo(_subscriptions);
        _settings.UiScale.AsObservable()
            .Subscribe(scale => _sizeLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Size: {scale * 100f:0}%"))
            .AddTo(_subscriptions);
        FrameCapButton.OnClick.Subscribe(_ => _settings.FrameCap.Value = _settings.NextFrameCap()).AddTo(_subscriptions);
        _settings.FrameCap.AsObservable().Subscribe(cap => _frameCapLabel.Value = FrameCapLabel(cap)).AddTo(_subscriptions);

        foreach (var (action, (button, label)) in _bindingButtons)
        {
            button.OnClick.Subscribe(_ => BeginRebind(action)).AddTo(_subscriptions);
            _settings.Keys[action].AsObservable().Subscribe(keys => label.Value = KeyNames.Describe(keys)).AddTo(_subscriptions);
        }
        ResetKeysButton.OnClick.Subscribe(_ => ResetKeys()).AddTo(_subscriptions);
    }

    private static string FrameCapLabel(FrameCap cap) => cap == FrameCap.Uncapped
        ? "Frame rate: uncapped (vsync)"
        : string.Create(CultureInfo.InvariantCulture, $"Frame rate: capped at {cap.TargetFps()}");

    private void BindVolume(Slider slider, Text value, RangeSetting setting)
    {
        // Steps of 5 %: a drag writes the store only when the shown value changes.
        // Dividing by the count of steps gives the same float as the literal (0.35f), so a value read back is not rewritten.
        slider.OnValueChanged.Subscribe(v => setting.Value = MathF.Round(v * VolumeStepsPerUnit) / VolumeStepsPerUnit).AddTo(_subscriptions);
        setting.AsObservable().Subscribe(v =>
        {
            slider.Value = v;
            value.Value = string.Create(CultureInfo.InvariantCulture, $"{v * 100f:0}%");
        }).AddTo(_subscriptions);
    }

    private void BindSwitch(Button button, Text label, SwitchSetting setting, string name)
    {
        button.OnClick.Subscribe(_ => setting.Value = !setting.Value).AddTo(_subscriptions);
        setting.AsObservable().Subscribe(on => label.Value = on ? name + ": on" : name + ": off").AddTo(_subscriptions);
    }

    private static (Slider Slider, Text Value) VolumeRow(RectTransform card, string name, float y, float landscapeY)
    {
        var row = card.CreateChild(name + "Volume");
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(RowWidth, 48));
        Landscape(row, new Vector2(SettingsColumn, landscapeY), new Vector2(RowWidth, 48));
        var label = UiFactory.Label(row, "Label", name, 24, UiFactory.Ink, new Vector2(-140, 0), new Vector2(120, 48));
        label.Alignment = TextAlignment.Left;
        var value = UiFactory.Label(row, "Value", "", 22, UiFactory.Ink, new Vector2(170, 0), new Vector2(60, 48));
        value.Alignment = TextAlignment.Right;
        value.Bold = false;

        // The slider's own rectangle takes the presses; the track inside it is thinner than a finger.
        var area = row.CreateChild("Slider");
        area.Place(new Vector2(0.5f, 0.5f), new Vector2(25, 0), new Vector2(210, 44));
        var track = area.CreateChild("Track");
        track.StretchFull(0f, 16f, 0f, 16f);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Sprite = Sprite.Rounded(1f);
        trackImage.Color = Track;
        var fill = track.CreateChild("Fill");
        fill.StretchFull();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = Sprite.Rounded(1f);
        fillImage.Color = UiFactory.Accent;
        var handle = area.CreateChild("Handle");
        handle.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        handle.SizeDelta = new Vector2(30, 30);
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Sprite = Sprite.Circle;
        handleImage.Color = UiFactory.Ink;

        var slider = area.GameObject.AddComponent<Slider>();
        slider.Interactable = true;
        slider.FillRect = fill;
        slider.Handle = handle;
        return (slider, value);
    }

    private static (Button Button, Text Label) HalfButton(RectTransform card, string name, int side, float y, float landscapeY)
    {
        var size = new Vector2(HalfWidth, SwitchHeight);
        var half = SmallButton(card, name, "", new Vector2(side * Half, y), size);
        Landscape(half.Button.RectTransform, new Vector2(SettingsColumn + side * Half, landscapeY), size);
        return half;
    }

    private static (Button Button, Text Label) SmallButton(RectTransform card, string name, string label, Vector2 position, Vector2 size)
    {
        var (button, text) = UiFactory.TextButton(card, name, label, position, size, Soft);
        text.FontSize = 22;
        return (button, text);
    }

    private void BindingCell(RectTransform card, InputAction action, string name, int side, float y, float labelWidth = 68, float height = KeyHeight)
    {
        var cell = card.CreateChild(name + "Keys");
        cell.Place(new Vector2(0.5f, 0.5f), new Vector2(side * Half, y), new Vector2(HalfWidth, height));
        Landscape(cell, new Vector2(KeysColumn + side * Half, KeysTop + y), new Vector2(HalfWidth, height));
        var label = UiFactory.Label(cell, "Name", name, 22, UiFactory.Ink, new Vector2((labelWidth - HalfWidth) / 2, 0), new Vector2(labelWidth, height));
        label.Alignment = TextAlignment.Left;
        _bindingButtons[action] = SmallButton(cell, "Rebind", "", new Vector2(labelWidth / 2, 0), new Vector2(HalfWidth - labelWidth, height));
    }
}
