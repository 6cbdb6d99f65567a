using System.Numerics;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// Keeps the bars that follow the world off each other: each bar in turn keeps its place unless it would cover one
/// placed before it, in which case it moves up the screen, just clear of it. The hero's health bar goes first and never
/// moves, so a chest's or pad's bar and the enemies' bars make room for it and every number reads.
/// Works on the rectangles of the last layout (a bar that has just appeared settles a frame later).
/// PERF: one list kept between frames; a frame's work is a few rectangle tests per pair of bars in view.
/// </summary>
internal sealed class WorldBarSpacing
{
    private const float Gap = 4f;
    private readonly List<Rect> _placed = [];

    public void Begin() => _placed.Clear();

    /// <summary>
    /// Places the bar of <paramref name="anchor"/> clear of those placed so far this frame; one that does not
    /// <paramref name="blocksLaterOnes"/> is left out of what later bars keep clear of.
    /// </summary>
    public void Place(WorldAnchor anchor, bool blocksLaterOnes = true)
    {
        if (anchor.IsOffView || anchor.Target is { } target && !target.GameObject.ActiveInHierarchy || !anchor.GameObject.ActiveInHierarchy) return;
        var shown = anchor.RectTransform.CanvasRect;
        if (shown.Width <= 0f) return;
        var natural = shown with { Y = shown.Y - anchor.CanvasOffset.Y };
        var candidate = natural;
        // Each step clears one bar, so as many steps as bars placed settle it.
        for (var step = 0; step <= _placed.Count; step++)
        {
            var blocker = FirstOverlap(candidate);
            if (blocker is not { } over) break;
            candidate = candidate with { Y = over.Top - Gap - candidate.Height };
        }
        anchor.CanvasOffset = anchor.CanvasOffset with { Y = candidate.Y - natural.Y };
        if (blocksLaterOnes) _placed.Add(candidate);
    }

    private Rect? FirstOverlap(Rect r)
    {
        foreach (var placed in _placed)
        {
            if (r.Left < placed.Right && placed.Left < r.Right && r.Top < placed.Bottom + Gap && placed.Top < r.Bottom + Gap) return placed;
        }
        return null;
    }
}
