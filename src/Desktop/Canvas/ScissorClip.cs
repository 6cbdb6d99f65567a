using Raylib_cs;
using Roomrise.Engine.Ui;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// Keeps drawing inside the canvas's area of the window (so panels sliding in from off-canvas stay out of the
/// letterbox bars), and narrows it for a moment for fills that cut a shape.
/// </summary>
internal sealed class ScissorClip
{
    private Rect _base;
    private bool _active;

    public void Begin(Rect windowRect)
    {
        _base = Snap(windowRect);
        _active = true;
        Apply(_base);
    }

    public void Narrow(Rect windowRect) => Apply(_base.Intersect(Snap(windowRect)));

    public void Restore() => Apply(_base);

    public void End()
    {
        if (!_active) return;
        _active = false;
        Raylib.EndScissorMode();
    }

    private static void Apply(Rect r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    /// <summary>The whole pixels a scissor over <paramref name="r"/> lets through.</summary>
    public static Rect Snap(Rect r)
    {
        var x0 = MathF.Round(r.Left);
        var y0 = MathF.Round(r.Top);
        return new Rect(x0, y0, MathF.Max(0f, MathF.Round(r.Right) - x0), MathF.Max(0f, MathF.Round(r.Bottom) - y0));
    }
}
