using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>Fits its rectangle to the screen's safe area on creation, so nothing it holds hides under a notch.</summary>
public sealed class SafeZone : Component
{
    protected override void Awake()
    {
        var rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        var canvas = rect.Canvas;
        if (canvas is null) return;
        var safe = canvas.SafeArea;
        var size = canvas.Size;
        // The canvas runs y down from the top, so the safe area's top edge gives the minimum anchor.
        rect.SetAnchors(new Vector2(safe.Left / size.X, safe.Top / size.Y), new Vector2(safe.Right / size.X, safe.Bottom / size.Y));
        rect.Pivot = UiFactory.Centre;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }
}
