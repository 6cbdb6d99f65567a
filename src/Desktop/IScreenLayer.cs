using System.Numerics;

namespace Roomrise.Desktop;

/// <summary>
/// A piece of the desktop program that reads the window's input before a frame or draws over the world after it:
/// the canvas, the pause panel, debug overlays. The window host calls its layers in the order they were given.
/// </summary>
public interface IScreenLayer
{
    /// <summary>Before the world's frame: read raylib input and feed it to the engine.</summary>
    void ReadInput(in ScreenMapping screen);

    /// <summary>After the world is drawn, inside the frame's drawing; coordinates come from <paramref name="screen"/>.</summary>
    void Draw(in ScreenMapping screen);
}

/// <summary>
/// How the portrait design canvas (720 × 1280 by default) sits in the window: letterboxed, centred, uniformly scaled.
/// A larger <see cref="UiScale"/> gives the canvas fewer units over the same pixels (720 / scale by 1280 / scale), so
/// its widgets come out larger against the world.
/// </summary>
public readonly record struct ScreenMapping(int WindowWidth, int WindowHeight, float DesignWidth, float DesignHeight)
{
    /// <summary>The player's interface size that the design size was divided by; 1 for the plain design.</summary>
    public float UiScale { get; init; } = 1f;

    public float Scale => MathF.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);
    public float OffsetX => (WindowWidth - DesignWidth * Scale) / 2f;
    public float OffsetY => (WindowHeight - DesignHeight * Scale) / 2f;

    /// <summary>A window pixel as a point of the design canvas (y down, origin top-left).</summary>
    public Vector2 WindowToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 DesignToWindow(Vector2 design) => new(design.X * Scale + OffsetX, design.Y * Scale + OffsetY);

    public static ScreenMapping Portrait(int windowWidth, int windowHeight, float uiScale = 1f) =>
        new(windowWidth, windowHeight, 720f / uiScale, 1280f / uiScale) { UiScale = uiScale };
}
