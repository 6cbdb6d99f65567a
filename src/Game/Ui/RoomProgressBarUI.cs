using System.Globalization;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// How much of the level the player has revealed: each room entered for the first time adds one step, so the bar
/// reaches 100% in the last room. The label counts up in whole percents while the slider glides.
/// </summary>
public sealed class RoomProgressBarUI : Component
{
    // PERF: the labels of 0..100 percent made once, so a counting tween writes no new strings.
    private static readonly string[] PercentLabels = [.. Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%")];

    private Text _procentText = null!;
    private Slider _procentSlider = null!;
    private float _percentStep;
    private float _currentPercent;
    private Action _render = null!;

    public float CurrentPercent => _currentPercent;
    public float PercentStep => _percentStep;
    public Text ProcentText => _procentText;
    public Slider ProcentSlider => _procentSlider;

    public void Assign(Text procentText, Slider procentSlider)
    {
        _procentText = procentText;
        _procentSlider = procentSlider;
        _render = Render;
    }

    public void Init(int roomsNumber)
    {
        if (roomsNumber > 1)
        {
            _percentStep = 100f / (roomsNumber - 1);
            _currentPercent = 0f;
        }
        else
        {
            // A level of one room is wholly revealed from the start.
            _percentStep = 0f;
            _currentPercent = 100f;
        }
        Render();
        GameObject.SetActive(true);
    }

    public void IncreasePercentValue()
    {
        var end = _currentPercent + _percentStep;
        World.Tweens.To(() => _currentPercent, v => _currentPercent = v, end, 0.25f, this)
            .OnUpdate(_render)
            .SetLink(GameObject);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The label for a percent: the nearest whole number, halves to the even one (12.5 → 12, 37.5 → 38).</summary>
    public static string FormatPercent(float percent)
    {
        var whole = Math.Round(percent, MidpointRounding.ToEven);
        return whole is >= 0 and <= 100 ? PercentLabels[(int)whole] : whole.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Render()
    {
        _procentText.Value = FormatPercent(_currentPercent);
        _procentSlider.Value = _currentPercent;
    }
}
