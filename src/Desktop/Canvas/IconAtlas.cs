using System.Numerics;
using Raylib_cs;
using Roomrise.Engine.Ui;
using Image = Raylib_cs.Image;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// The built-in icons as textures, each drawn once with shapes on a large image and scaled down (which smooths the
/// edges), so that they can be stretched, tinted and partly filled like any picture.
/// </summary>
internal sealed class IconAtlas(CanvasFonts fonts) : IDisposable
{
    private const int DrawSize = 1024;
    private const int TextureSize = 256;

    private readonly Dictionary<SpriteIcon, Texture2D> _textures = [];

    public Texture2D Get(SpriteIcon icon)
    {
        if (_textures.TryGetValue(icon, out var texture)) return texture;
        var image = Raylib.GenImageColor(DrawSize, DrawSize, new Color(0, 0, 0, 0));
        var canvas = new IconCanvas(image, DrawSize);
        IconShapes.Draw(icon, ref canvas, fonts.Bold);
        image = canvas.Image;
        Raylib.ImageResize(ref image, TextureSize, TextureSize);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _textures[icon] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}

/// <summary>
/// Shape drawing on an icon image in unit coordinates (0..1 across, y down). Each shape replaces the pixels it
/// covers, so later shapes sit on earlier ones and the colour <see cref="Hole"/> cuts holes.
/// </summary>
internal struct IconCanvas(Image image, int size)
{
    public static readonly Color Hole = new(0, 0, 0, 0);

    public Image Image = image;
    private readonly float _size = size;

    public void Circle(float x, float y, float radius, Color color) =>
        Raylib.ImageDrawCircleV(ref Image, new Vector2(x, y) * _size, (int)(radius * _size), color);

    public void Rectangle(float x, float y, float width, float height, Color color) =>
        Raylib.ImageDrawRectangleRec(ref Image, new Rectangle(x * _size, y * _size, width * _size, height * _size), color);

    /// <summary>A filled triangle; the corners may come in either turning order.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The image rasteriser fills only one turning order.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.ImageDrawTriangle(ref Image, a * _size, b * _size, c * _size, color);
    }

    /// <summary>A convex polygon as a fan from its first point.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        for (var i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], color);
    }

    public void Text(Font font, string text, float centerX, float centerY, float height, Color color)
    {
        var px = (int)(height * _size);
        var measured = Raylib.MeasureTextEx(font, text, px, 0f);
        var at = new Vector2(centerX * _size - measured.X / 2f, centerY * _size - measured.Y / 2f);
        Raylib.ImageDrawTextEx(ref Image, font, text, at, px, 0f, color);
    }
}
