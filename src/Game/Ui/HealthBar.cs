using System.Globalization;
using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// The bar floating over a fighter: the foreground shows the health fraction at once, a lighter bar behind it catches
/// up over a short tween so a hit reads as a chunk taken away, and the label shows the hit points.
/// </summary>
public sealed class HealthBar : Component
{
    /// <summary>Hit points below this many tenths have their texts kept for reuse.</summary>
    private const double MaxCachedTenths = 100_000.0;

    [ThreadStatic]
    private static Dictionary<int, string>? _hitPointTexts;

    private readonly CompositeDisposable _composite = new();
    private Image _foregroundImage = null!;
    private Image _preBackgroundImage = null!;
    private Text _healthText = null!;
    private float _updateSeconds = 0.2f;
    private float _positionOffset = 1f;
    private WorldAnchor _anchor = null!;

    /// <summary>What keeps the bar over its target; the bars' spacing moves it on the screen.</summary>
    internal WorldAnchor Anchor => _anchor;
    private IWorldToViewport? _mainCamera;
    private Health? _health;
    private Transform? _targetTransform;
    private float _catchUpFrom;
    private float _catchUpTo;
    private float _catchUpSeconds = float.MaxValue;

    public Health? Health => _health;
    public Image ForegroundImage => _foregroundImage;
    public Image PreBackgroundImage => _preBackgroundImage;
    public Text HealthText => _healthText;

    /// <summary>Sets the widget references and the authored values, as the bar's template does.</summary>
    public void Assign(Image foregroundImage, Image preBackgroundImage, Text healthText, WorldAnchor anchor, float positionOffset = 1f, float updateSeconds = 0.2f)
    {
        _foregroundImage = foregroundImage;
        _preBackgroundImage = preBackgroundImage;
        _healthText = healthText;
        _anchor = anchor;
        _positionOffset = positionOffset;
        _updateSeconds = updateSeconds;
    }

    public void SetHealth(Health health)
    {
        _mainCamera = CanvasSystem.Of(World).MainCamera;
        _targetTransform = health.Transform;
        _health = health;
        _healthText.Value = FormatHitPoints(health.MaxHealth);
        health.OnHealthPctChanged.Subscribe(UpdateHealth).AddTo(_composite);

        // The anchor places the bar every frame after movement; a destroyed target leaves it where it was.
        _anchor.Camera = _mainCamera;
        _anchor.Target = _targetTransform;
        _anchor.WorldOffset = Vector3.Up * _positionOffset;
        _anchor.PlaceNow();
    }

    /// <summary>
    /// Hit points as the bar writes them: one decimal at most, no trailing zeros (100, 37.5); float arithmetic would
    /// otherwise show 90.4 as 90.39999.
    /// </summary>
    public static string FormatHitPoints(float value)
    {
        // PERF: a fight goes through the same few hundred tenths again and again; each is written once per thread (a
        // world runs on one thread) and handed out again after that, so a hit allocates no text. The key rounds the
        // way the text does, half away from zero.
        var tenths = Math.Round(value * 10.0, MidpointRounding.AwayFromZero);
        if (!(tenths >= 0.0 && tenths < MaxCachedTenths)) return value.ToString("0.#", CultureInfo.InvariantCulture);
        var texts = _hitPointTexts ??= new Dictionary<int, string>(1024);
        var key = (int)tenths;
        if (!texts.TryGetValue(key, out var text))
        {
            text = value.ToString("0.#", CultureInfo.InvariantCulture);
            texts.Add(key, text);
        }
        return text;
    }

    private void UpdateHealth(float percent)
    {
        _healthText.Value = FormatHitPoints(_health!.Currenthealth);
        _foregroundImage.FillAmount = percent;
        // The newest hit wins over a catch-up still running.
        _catchUpFrom = _preBackgroundImage.FillAmount;
        _catchUpTo = percent;
        _catchUpSeconds = 0f;
    }

    // PERF: the catch-up runs here, not as a tween made per hit, so a hit allocates nothing.
    protected override void Update()
    {
        if (_catchUpSeconds >= _updateSeconds) return;
        _catchUpSeconds += World.Clock.DeltaTime;
        var t = Easing.Evaluate(Ease.OutQuad, Math.Min(1f, _catchUpSeconds / _updateSeconds));
        _preBackgroundImage.FillAmount = _catchUpFrom + (_catchUpTo - _catchUpFrom) * t;
    }

    protected override void OnDestroy() => _composite.Clear();
}

/// <summary>Builds a health bar: trough, catch-up bar, foreground in the kind's colour and the hit-point label.</summary>
public sealed class HealthBarTemplate(Color foreground, Vector2 size, float positionOffset = 1f) : Engine.Injection.ITemplate<HealthBar>
{
    /// <summary>The player's bar: green, a little larger than the enemies'.</summary>
    public static HealthBarTemplate Player { get; } = new(UiFactory.Good, new Vector2(132f, 26f), 2.1f);

    /// <summary>An enemy's bar: red.</summary>
    public static HealthBarTemplate Enemy { get; } = new(UiFactory.Danger, new Vector2(112f, 22f), 2.1f);

    public HealthBar Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Place(UiFactory.Centre, Vector2.Zero, size);
        var trough = UiFactory.Card(rect, "Trough", Vector2.Zero, size, UiFactory.Plate);
        trough.Sprite = Sprite.Rounded(1f);
        trough.RectTransform.StretchFull();
        // Drawn in order: the catch-up bar lies under the foreground.
        var preBackground = UiFactory.Filler(trough.RectTransform, "CatchUp", new Color(1f, 0.95f, 0.8f), 3f);
        var foregroundImage = UiFactory.Filler(trough.RectTransform, "Fill", foreground, 3f);
        var label = UiFactory.OutlinedLabel(rect, "HitPoints", "", size.Y * 0.85f, Vector2.Zero, size);
        var anchor = root.AddComponent<WorldAnchor>();
        var bar = root.AddComponent<HealthBar>();
        bar.Assign(foregroundImage, preBackground, label, anchor, positionOffset);
        return bar;
    }
}

/// <summary>Which health bar the heads-up display floats over which kind of body.</summary>
public sealed record VariantHealthBar(HealthBarVariations.Variant Type, Engine.Injection.ITemplate<HealthBar> HealthBar);
