using Roomrise.Engine.Ui;
using Roomrise.Framework;

namespace Roomrise.Ui;

/// <summary>Where the counters and the weapon buttons stand on the window, as laid out for its current shape.</summary>
public sealed class HudPanels(Canvas screen, params RectTransform[] panels) : IScreenPanels
{
    public int Count => panels.Length;

    public Rect this[int index]
    {
        get
        {
            var panel = panels[index];
            if (!panel.GameObject.ActiveInHierarchy) return default;
            var (rect, size) = (panel.CanvasRect, screen.Size);
            return new Rect(rect.X / size.X, rect.Y / size.Y, rect.Width / size.X, rect.Height / size.Y);
        }
    }
}
