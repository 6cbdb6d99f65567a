using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Level;

namespace Roomrise.Ui;

/// <summary>
/// The designer's list of what keeps a saved level from building, over the top of the screen while the last good
/// build plays on: each problem with its file and pixel. It goes away with the next good build.
/// </summary>
public sealed class LevelProblemsPanel : Component
{
    /// <summary>Problems past this many are counted, not listed: the panel must leave the level visible.</summary>
    public const int MaxListed = 8;

    private GameObject _card = null!;

    public Text Label { get; private set; } = null!;

    public bool IsShown => _card.ActiveSelf;

    /// <summary>Builds the hidden panel as the last child of <paramref name="canvas"/>, so it draws over the rest.</summary>
    public static LevelProblemsPanel Create(RectTransform canvas)
    {
        var holder = canvas.CreateChild("LevelProblems");
        holder.StretchFull();
        var panel = holder.GameObject.AddComponent<LevelProblemsPanel>();
        var card = UiFactory.Card(holder, "Card", Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.08f, 0.14f, 0.82f));
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(680, 240));
        panel._card = card.GameObject;
        panel.Label = UiFactory.Label(card.RectTransform, "Text", "", 20, UiFactory.Paper, Vector2.Zero, new Vector2(650, 224));
        panel.Label.WordWrap = true;
        panel.Label.Alignment = TextAlignment.TopLeft;
        panel._card.SetActive(false);
        return panel;
    }

    public void Show(IReadOnlyList<LevelProblem> problems)
    {
        Label.Value = TextOf(problems);
        _card.SetActive(true);
    }

    public void Hide() => _card.SetActive(false);

    /// <summary>The panel's text: a heading, then one line per problem.</summary>
    public static string TextOf(IReadOnlyList<LevelProblem> problems)
    {
        var lines = new List<string> { $"The saved level cannot be built ({problems.Count} {(problems.Count == 1 ? "problem" : "problems")}); the last good build plays on:" };
        lines.AddRange(problems.Take(MaxListed).Select(p => "• " + Path.GetFileName(p.File) + (p.X is { } x && p.Y is { } y ? $" pixel ({x}, {y})" : "") + ": " + p.Reason));
        if (problems.Count > MaxListed) lines.Add($"… and {problems.Count - MaxListed} more.");
        return string.Join("\n", lines);
    }
}
