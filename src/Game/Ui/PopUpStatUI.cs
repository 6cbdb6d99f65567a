/*
 * Shows one stat of a weapon as three texts side by side: name, value at the current level, and
 * the change the next level brings. The template builds the texts and hands them over through
 * Assign, which must run before InitStats writes to them. The weapon card keeps its lines for
 * reuse: it hides them all, then calls InitStats for each stat it needs, and that call fills the
 * line and shows it again.
 */
using System.Globalization;
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Weapons;

namespace Roomrise.Ui;

/// <summary>One stat line of the weapon pop-up: its name, its value at the item's level and what the next level adds.</summary>
public sealed class PopUpStatUI : Component
{
    private static readonly Engine.Mathematics.Color Rise = UiFactory.Good;
    private static readonly Engine.Mathematics.Color Steady = UiFactory.Muted;
    private static readonly Engine.Mathematics.Color Top = UiFactory.Accent;

    private Text _statName = null!;
    private Text _currentValue = null!;
    private Text _increaseValue = null!;

    public Text StatName => _statName;
    public Text CurrentValue => _currentValue;
    public Text IncreaseValue => _increaseValue;

    public void Assign(Text statName, Text currentValue, Text increaseValue)
    {
        _statName = statName;
        _currentValue = currentValue;
        _increaseValue = increaseValue;
    }

    /// <summary>
    /// The level counts from zero and indexes LevelValues directly, so level 0 reads the first
    /// value. A level outside the list throws before any text changes.
    /// </summary>
    public void InitStats(int itemLevel, ItemStat stat)
    {
        var values = stat.LevelValues;
        if (itemLevel < 0 || itemLevel >= values.Count)
            throw new InvalidOperationException($"Stat {stat.NameStat} has no value for item level {itemLevel} (it has {values.Count}).");
        _statName.Value = stat.NameStat;
        var current = values[itemLevel];
        _currentValue.Value = current.ToString("G7", CultureInfo.InvariantCulture);
        if (itemLevel + 1 < values.Count)
        {
            // Going from 10 to 12.5 gives " (+2.5)" in the Rise colour; 1.5 to 1.25 gives "
            // (-0.25)" in Steady, the minus coming from the number itself. A rise of 0.004 rounds
            // to 0 and reads " (0)", also Steady.
            var diff = Increase(current, values[itemLevel + 1]);
            _increaseValue.Value = diff > 0 ? " (+" + Format(diff) + ")" : " (" + Format(diff) + ")";
            _increaseValue.Color = diff > 0 ? Rise : Steady;
        }
        else
        {
            _increaseValue.Value = " (Max)";
            _increaseValue.Color = Top;
        }
        GameObject.SetActive(true);
    }

    /// <summary>The step to the next level: taken in single precision, then rounded to 2 decimals, halves to even.</summary>
    public static double Increase(float current, float next) => Math.Round((double)(next - current), 2, MidpointRounding.ToEven);

    private static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Builds a stat line: the name on the left, the value and its increase on the right.</summary>
public sealed class PopUpStatTemplate : ITemplate<PopUpStatUI>
{
    /// <summary>
    /// At 38 units high, lines the card stacks 40 apart keep a gap of 2.
    /// </summary>
    public static readonly Vector2 Size = new(340f, 38f);

    public PopUpStatUI Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0f), Vector2.Zero, Size);
        var name = Column(rect, "Name", 0f, 0.45f, TextAlignment.Left, UiFactory.Muted);
        // Right-aligned up to 0.68, where the left-aligned increase starts, so the two read as one
        // phrase, parted by the increase's leading space.
        var current = Column(rect, "Value", 0.45f, 0.68f, TextAlignment.Right, UiFactory.Paper);
        var increase = Column(rect, "Increase", 0.68f, 1f, TextAlignment.Left, UiFactory.Good);
        var line = root.AddComponent<PopUpStatUI>();
        line.Assign(name, current, increase);
        return line;
    }

    private static Text Column(RectTransform line, string name, float from, float to, TextAlignment alignment, Engine.Mathematics.Color color)
    {
        var rect = line.CreateChild(name);
        rect.Stretch(new Vector2(from, 0f), new Vector2(to, 1f));
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = 26f;
        text.Bold = true;
        text.Alignment = alignment;
        text.Color = color;
        return text;
    }
}
