using System.Numerics;
using Raylib_cs;
using Roomrise.Engine.Ui;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// Everything an outlined or shadowed label's picture depends on, in window pixels: the same look anywhere on the
/// screen, at any fade, shares one picture. A new window size or interface size gives new sizes, so new pictures.
/// </summary>
internal readonly record struct LabelLook(
    string Value, bool Bold, float Size, float LineSpacing, float? WrapWidth, float Align,
    uint Fill, uint Outline, float OutlineWidth, uint Shadow, Vector2 ShadowOffset);

/// <summary>
/// A label's letters, outline and shadow drawn once into a texture, whose top left lies <see cref="Offset"/> whole
/// pixels from the pixel holding the letters' block's top left. Without a texture the label is drawn letter by letter.
/// </summary>
internal readonly record struct LabelPicture(Texture2D Texture, Vector2 Offset, float BlockWidth, float BlockHeight)
{
    public bool IsEmpty => Texture.Id == 0;
}

/// <summary>
/// Outlined and shadowed labels kept as pictures: written once, letter by letter and copy by copy, into an
/// off-screen target, then laid over the frame as one quad each frame they stay the same, faded as a whole. An
/// outline is nine drawings of every letter; a kept label is one. Labels that change every frame are drawn directly.
/// Pictures are made after the frame's canvas is drawn (<see cref="MakeWaiting"/>): reading one back waits for the
/// frame drawn so far, which is cheap once all of it has been sent and dear in the middle of it.
/// </summary>
internal sealed class LabelPictures : IDisposable
{
    /// <summary>More distinct labels than a screen shows, so that counters going up do not push out the still ones.</summary>
    private const int Capacity = 256;

    /// <summary>A screen of new labels is pictured over a few frames.</summary>
    private const int MakesPerFrame = 8;

    /// <summary>Larger labels (a page of wrapped text at a huge size) are drawn directly.</summary>
    private const int LargestSide = 4096;

    private static readonly Color Clear = new(0, 0, 0, 0);

    private readonly StillPictureCache<LabelLook, LabelPicture> _cache = new(Capacity, MakesPerFrame, Release);
    private readonly LetterLayout _layout;
    private readonly Waiting[] _waiting = new Waiting[MakesPerFrame];
    private int _waitingCount;
    private RenderTexture2D _drawing;

    public LabelPictures(LetterLayout layout) => _layout = layout;

    /// <summary>A label to picture once the frame's canvas is drawn, where it stands this frame.</summary>
    private readonly record struct Waiting(LabelLook Look, LabelInk Ink, Rect Rect, float VerticalAlign);

    public void NextFrame()
    {
        // Left from a frame whose canvas was not finished: asked for again when seen again.
        Array.Clear(_waiting, 0, _waitingCount);
        _waitingCount = 0;
        _cache.NextFrame();
    }

    /// <summary>
    /// Draws the label from its picture; false when it must be drawn letter by letter this frame (a label that has
    /// stayed the same since the last frame is then pictured after this frame's canvas).
    /// </summary>
    public bool TryDraw(in LabelLook look, in LabelInk ink, Rect rect, float verticalAlign, float fade)
    {
        switch (_cache.Find(look, out var picture))
        {
            case PictureLookup.Found when !picture.IsEmpty:
                break;
            case PictureLookup.Make:
                _waiting[_waitingCount++] = new Waiting(look, ink, rect, verticalAlign);
                return false;
            default:
                return false;
        }
        var alpha = (byte)MathF.Round(Math.Clamp(fade, 0f, 1f) * 255f);
        if (alpha == 0) return true;
        var at = PictureCorner(picture, rect, look.Align, verticalAlign);
        var texture = picture.Texture;
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, texture.Height), at, new Color((byte)255, (byte)255, (byte)255, alpha));
        return true;
    }

    /// <summary>Pictures the labels found unchanged this frame; call after the frame's canvas, outside any clip.</summary>
    public void MakeWaiting()
    {
        for (var i = 0; i < _waitingCount; i++)
        {
            ref readonly var waiting = ref _waiting[i];
            var look = waiting.Look;
            var block = _layout.Lay(look.Value, look.Bold, look.Size, look.LineSpacing, look.WrapWidth, look.Align);
            _cache.Keep(look, Make(block, waiting.Ink, waiting.Rect, look.Align, waiting.VerticalAlign));
            _waiting[i] = default;
        }
        _waitingCount = 0;
    }

    public void Dispose()
    {
        _cache.Clear();
        if (_drawing.Id != 0) Raylib.UnloadRenderTexture(_drawing);
        _drawing = default;
    }

    private static Vector2 PictureCorner(in LabelPicture picture, Rect rect, float align, float verticalAlign)
    {
        var block = BlockCorner(rect, picture.BlockWidth, picture.BlockHeight, align, verticalAlign);
        return new Vector2(MathF.Floor(block.X), MathF.Floor(block.Y)) + picture.Offset;
    }

    private static Vector2 BlockCorner(Rect rect, float width, float height, float align, float verticalAlign) =>
        new(rect.X + (rect.Width - width) * align, rect.Y + (rect.Height - height) * verticalAlign);

    private unsafe LabelPicture Make(in LetterBlock block, in LabelInk ink, Rect rect, float align, float verticalAlign)
    {
        if (block.Size < 1f) return default;
        // Room for the outline, the shadow and letters that reach past their advance (accents, tails); only the
        // pixels drawn on are kept, so room to spare costs nothing once the picture is made.
        var margin = (int)MathF.Ceiling(ink.Reach + block.Size * 0.5f) + 2;
        var width = (int)MathF.Ceiling(block.Width) + 2 * margin + 1;
        var height = (int)MathF.Ceiling(block.Height) + 2 * margin + 1;
        if (width > LargestSide || height > LargestSide) return default;
        EnsureDrawing(width, height);

        // Each letter is put on the pixel it has on the screen now, then the whole label is moved into the picture: a
        // label that stays put is drawn from its picture exactly as it was letter by letter.
        var corner = BlockCorner(rect, block.Width, block.Height, align, verticalAlign);
        var into = new Vector2(margin - MathF.Floor(corner.X), margin - MathF.Floor(corner.Y));
        Raylib.BeginTextureMode(_drawing);
        Raylib.ClearBackground(Clear);
        // Colours multiplied by coverage, coverage added up as the screen would see it, whatever lies beneath.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        ink.Draw(block, corner, into);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var drawn = Raylib.LoadImageFromTexture(_drawing.Texture);
        var pixels = new ReadOnlySpan<byte>(drawn.Data, drawn.Width * drawn.Height * 4);
        var box = StraightAlpha.Covered(pixels, drawn.Width, drawn.Height, width, height);
        // Nothing drawn, or letters reaching the edge, which may have been cut: such a label is drawn directly.
        if (box.IsEmpty || box.X == 0 || box.Y == 0 || box.X + box.Width == width || box.Y + box.Height == height)
        {
            Raylib.UnloadImage(drawn);
            return default;
        }
        var upright = Raylib.GenImageColor(box.Width, box.Height, Clear);
        StraightAlpha.CopyUpright(pixels, drawn.Width, drawn.Height, box, new Span<byte>(upright.Data, box.Width * box.Height * 4));
        var texture = Raylib.LoadTextureFromImage(upright);
        Raylib.UnloadImage(drawn);
        Raylib.UnloadImage(upright);
        // Drawn pixel for pixel: no filtering, so the letters stay as sharp as drawn.
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return new LabelPicture(texture, new Vector2(box.X - margin, box.Y - margin), block.Width, block.Height);
    }

    private void EnsureDrawing(int width, int height)
    {
        if (_drawing.Id != 0 && _drawing.Texture.Width >= width && _drawing.Texture.Height >= height) return;
        var newWidth = Math.Max(width, _drawing.Texture.Width);
        var newHeight = Math.Max(height, _drawing.Texture.Height);
        if (_drawing.Id != 0) Raylib.UnloadRenderTexture(_drawing);
        _drawing = Raylib.LoadRenderTexture(RoundUp(newWidth, 256), RoundUp(newHeight, 64));
    }

    private static int RoundUp(int value, int step) => (value + step - 1) / step * step;

    private static void Release(LabelPicture picture)
    {
        if (!picture.IsEmpty) Raylib.UnloadTexture(picture.Texture);
    }
}
