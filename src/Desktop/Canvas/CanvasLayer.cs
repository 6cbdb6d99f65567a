using System.Numerics;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Image = Roomrise.Engine.Ui.Image;
using UiCanvas = Roomrise.Engine.Ui.Canvas;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// Draws the world's canvases over the 3D view, each covering the window, in the order and with the rectangles the
/// engine's layout computed. It reads the scene and changes nothing in it, apart from giving each canvas the window's
/// shape in canvas units (<see cref="ScreenMapping.Fill"/>, which also carries the player's interface size) and how
/// many window pixels a canvas unit spans; the widgets' anchors do the rest.
/// </summary>
public sealed class CanvasLayer(World world) : IScreenLayer, IDisposable
{
    private readonly ScissorClip _clip = new();
    private CanvasFonts? _fonts;
    private IconAtlas? _icons;
    private TextureCache? _textures;
    private ImagePainter? _images;
    private TextPainter? _texts;

    /// <summary>Whether a TrueType font was found (false: raylib's built-in font). Known after the first draw.</summary>
    public bool HasTrueTypeFont => _fonts?.IsTrueType ?? false;

    /// <summary>The font file in use, once drawing has begun.</summary>
    public string? FontPath => _fonts?.RegularPath;

    public void ReadInput(in ScreenMapping screen)
    {
        var system = world.GetSystem<CanvasSystem>();
        if (system is null) return;
        foreach (var canvas in system.Canvases)
        {
            var size = new Vector2(screen.DesignWidth, screen.DesignHeight);
            if (canvas.Size != size) canvas.Size = size;
            canvas.ScaleFactor = CanvasMapping.For(screen, size).Scale;
        }
    }

    public void Draw(in ScreenMapping screen)
    {
        var system = world.GetSystem<CanvasSystem>();
        if (system is null || system.Canvases.Count == 0) return;
        EnsureResources();
        _texts!.NextFrame();
        var canvases = system.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var map = CanvasMapping.For(screen, canvas.Size);
            _clip.Begin(map.ToWindow(canvas.WholeRect));
            var graphics = canvas.Graphics;
            for (var i = 0; i < graphics.Count; i++) Paint(graphics[i], map);
            _clip.End();
        }
        _texts.EndFrame();
    }

    /// <summary>Frees fonts and textures; call before the window closes.</summary>
    public void Dispose()
    {
        _texts?.Dispose();
        _icons?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _texts = null;
        _icons = null;
        _textures = null;
        _fonts = null;
    }

    private void Paint(Graphic graphic, in CanvasMapping map)
    {
        // Destroyed or hidden after the layout ran (at the end of the same frame).
        if (!graphic.IsActiveAndEnabled) return;
        switch (graphic)
        {
            case Image image: _images!.Paint(image, map); break;
            case Text text: _texts!.Paint(text, map); break;
        }
    }

    /// <summary>Loads the fonts and textures now rather than at the first draw (the window must be open).</summary>
    public void LoadResources() => EnsureResources();

    private void EnsureResources()
    {
        if (_fonts is not null) return;
        _fonts = new CanvasFonts();
        _icons = new IconAtlas(_fonts);
        _textures = new TextureCache();
        _images = new ImagePainter(_icons, _textures, _clip);
        _texts = new TextPainter(_fonts);
    }
}
