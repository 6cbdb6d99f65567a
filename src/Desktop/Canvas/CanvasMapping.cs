/*
 * Fits a canvas into the window and turns its points, rectangles and colours into what raylib
 * draws with. For builds the mapping, and both ToWindow overloads then apply it.
 */
using System.Numerics;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Ui;

namespace Roomrise.Desktop.Canvas;

/// <summary>Canvas units to window pixels for one canvas: letterboxed, centred, uniformly scaled.</summary>
internal readonly record struct CanvasMapping(float Scale, Vector2 Offset)
{
    /// <summary>
    /// Takes just the window size from screen; scale and offsets are worked out anew for
    /// canvasSize.
    /// </summary>
    public static CanvasMapping For(in ScreenMapping screen, Vector2 canvasSize)
    {
        var fitted = new ScreenMapping(screen.WindowWidth, screen.WindowHeight, canvasSize.X, canvasSize.Y);
        return new CanvasMapping(fitted.Scale, new Vector2(fitted.OffsetX, fitted.OffsetY));
    }

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale + Offset;

    public Rect ToWindow(Rect canvasRect) =>
        new(canvasRect.X * Scale + Offset.X, canvasRect.Y * Scale + Offset.Y, canvasRect.Width * Scale, canvasRect.Height * Scale);
}

internal static class RaylibConversions
{
    public static Raylib_cs.Color ToRaylib(this Roomrise.Engine.Mathematics.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Raylib_cs.Rectangle ToRaylib(this Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Clamps before scaling, so 1.2 gives 255 instead of overflowing the byte; 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
