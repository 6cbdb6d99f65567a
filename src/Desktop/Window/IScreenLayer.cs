using System.Numerics;

namespace Roomrise.Desktop.Window;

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
/// How the canvas covers the window: uniformly scaled, from the window's top-left corner, edge to edge. The canvas
/// takes the window's shape; its shorter side has at least the design's 720 units and its longer side at least 1280
/// (the portrait design turned on its side for a landscape window), so a 9:16 window gets exactly the portrait design
/// and a 16:9 one 1280 × 720. A larger <see cref="UiScale"/> gives the canvas fewer units over the same pixels, so its
/// widgets come out larger against the world.
/// </summary>
public readonly record struct ScreenMapping(int WindowWidth, int WindowHeight, float DesignWidth, float DesignHeight)
{
    /// <summary>The design's shorter and longer sides, in canvas units.</summary>
    public const float DesignShortSide = 720f, DesignLongSide = 1280f;

    /// <summary>The player's interface size that the design size was divided by; 1 for the plain design.</summary>
    public float UiScale { get; init; } = 1f;

    public float Scale => MathF.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);
    public float OffsetX => (WindowWidth - DesignWidth * Scale) / 2f;
    public float OffsetY => (WindowHeight - DesignHeight * Scale) / 2f;

    /// <summary>A window pixel as a point of the design canvas (y down, origin top-left).</summary>
    public Vector2 WindowToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 DesignToWindow(Vector2 design) => new(design.X * Scale + OffsetX, design.Y * Scale + OffsetY);

    /// <summary>The canvas for a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels, in its shape.</summary>
    public static ScreenMapping Fill(int windowWidth, int windowHeight, float uiScale = 1f)
    {
        var (width, height) = (Math.Max(windowWidth, 1), Math.Max(windowHeight, 1));
        var landscape = width > height;
        var (designWidth, designHeight) = landscape ? (DesignLongSide, DesignShortSide) : (DesignShortSide, DesignLongSide);
        var pixelsPerUnit = MathF.Min(width / designWidth, height / designHeight) * uiScale;
        return new ScreenMapping(width, height, width / pixelsPerUnit, height / pixelsPerUnit) { UiScale = uiScale };
    }
}
