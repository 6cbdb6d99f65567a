using System.Globalization;
using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>Beside the crystals won, after a victory: the dollars picked up, the enemies defeated and the time in the level.</summary>
public sealed class ResultStatsPanelUI : Component
{
    private Text _dollarsText = null!;
    private Text _enemiesText = null!;
    private Text _timeText = null!;
    private ILevelPlayFigures? _stats;

    public Text DollarsText => _dollarsText;
    public Text EnemiesText => _enemiesText;
    public Text TimeText => _timeText;

    /// <summary>Scenes without the game's flow (a single level on its own) have no figures: the row stays hidden.</summary>
    public void Construct(ILevelPlayFigures? stats) => _stats = stats;

    public void Assign(Text dollarsText, Text enemiesText, Text timeText)
    {
        _dollarsText = dollarsText;
        _enemiesText = enemiesText;
        _timeText = timeText;
    }

    /// <summary>Shown, growing in as the crystals do, only after a victory.</summary>
    public Tween Show(bool isComplete)
    {
        GameObject.SetActive(isComplete && _stats is not null);
        if (!isComplete || _stats is null) return World.Tweens.Sequence();
        var data = _stats.Current();
        _dollarsText.Value = data.Dollars.ToString(CultureInfo.InvariantCulture);
        _enemiesText.Value = data.EnemiesDefeated.ToString(CultureInfo.InvariantCulture);
        _timeText.Value = Duration(data.Seconds);
        Transform.LocalScale = Vector3.Zero;
        return World.Tweens.Sequence(Transform).Append(Transform.ScaleTo(1f, 0.5f));
    }

    /// <summary>Minutes and seconds, "1:05"; a level past an hour keeps counting minutes ("75:00").</summary>
    public static string Duration(float seconds)
    {
        var whole = (int)MathF.Floor(float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    /// <summary>
    /// Builds the row under the crystals won, above the result screen's button: three figures with their captions,
    /// on <paramref name="column"/> at <paramref name="centre"/> from its middle.
    /// </summary>
    public static ResultStatsPanelUI Build(RectTransform column, Vector2 centre, UiConfig.ResultTexts texts)
    {
        var size = new Vector2(600f, 96f);
        var card = UiFactory.Card(column, "Stats", centre, size, UiFactory.Paper);
        card.Sprite = Sprite.Rounded(0.4f);
        var dollars = Figure(card.RectTransform, "Dollars", texts.DollarsCaption, -200f);
        var enemies = Figure(card.RectTransform, "Enemies", texts.EnemiesCaption, 0f);
        var time = Figure(card.RectTransform, "Time", texts.TimeCaption, 200f);
        var panel = card.GameObject.AddComponent<ResultStatsPanelUI>();
        panel.Assign(dollars, enemies, time);
        return panel;
    }

    private static Text Figure(RectTransform card, string name, string caption, float x)
    {
        var value = UiFactory.Label(card, name, "", 40f, UiFactory.Ink, new Vector2(x, -14f), new Vector2(190f, 50f));
        UiFactory.Label(card, name + "Caption", caption, 20f, UiFactory.Muted with { R = 0.4f, G = 0.42f, B = 0.5f }, new Vector2(x, 28f), new Vector2(190f, 28f));
        return value;
    }
}
