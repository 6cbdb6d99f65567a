using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// A short note at the top of the screen (where a screenshot went): it fades in, stays a few seconds and fades
/// out. It runs on real time, so it also comes and goes while the game is paused. A new note replaces the one showing.
/// It takes no presses.
/// </summary>
public sealed class Toast : Component
{
    public const float FadeInSeconds = 0.15f;
    public const float FadeOutSeconds = 0.4f;
    public const float DefaultSeconds = 3f;

    private GameObject _note = null!;
    private CanvasGroup _group = null!;
    private Text _text = null!;
    private double _shownAt;
    private float _seconds;

    public bool IsShowing => _note.ActiveSelf;

    /// <summary>What the note says while it shows.</summary>
    public string Message => _text.Value;

    /// <summary>Builds the note under the canvas; it starts hidden.</summary>
    public void Build(RectTransform canvas)
    {
        var rect = canvas.CreateChild("Toast");
        // Stretched across the top with margins, so that it fits every interface size. At the top it covers the
        // counters or the pause panel's title for a moment, never a button the player may be about to press (the
        // weapon buttons, or the pause panel's Quit, which reaches the bottom at the largest interface size).
        rect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(-48f, 104f);
        rect.AnchoredPosition = new Vector2(0f, 12f);
        _note = rect.GameObject;
        _group = _note.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        var background = _note.AddComponent<Image>();
        background.Sprite = Sprite.Rounded(0.5f);
        background.Color = new Color(0.1f, 0.11f, 0.16f, 0.88f);
        var label = rect.CreateChild("Message");
        label.StretchFull(20f, 8f, 20f, 8f);
        _text = label.GameObject.AddComponent<Text>();
        _text.FontSize = 24f;
        _text.Color = Color.White;
        _text.WordWrap = true;
        _note.SetActive(false);
    }

    /// <summary>Shows <paramref name="message"/> (lines split by '\n') for <paramref name="seconds"/> of real time.</summary>
    public void Show(string message, float seconds = DefaultSeconds)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A note shows for a positive time.");
        _text.Value = message;
        _seconds = seconds;
        _shownAt = World.Clock.UnscaledTimeAsDouble;
        _group.Alpha = 0f;
        _note.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        var elapsed = (float)(World.Clock.UnscaledTimeAsDouble - _shownAt);
        if (elapsed >= _seconds)
        {
            _note.SetActive(false);
            return;
        }
        var fadeIn = Mathf.Clamp01(elapsed / FadeInSeconds);
        var fadeOut = Mathf.Clamp01((_seconds - elapsed) / FadeOutSeconds);
        _group.Alpha = MathF.Min(fadeIn, fadeOut);
    }
}
