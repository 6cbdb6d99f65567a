using System.Numerics;
using Raylib_cs;
using Roomrise.Engine.Ui;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// Writes <see cref="Text"/> labels with the canvas fonts: line breaks, word wrapping (<see cref="WrappedLines"/>),
/// alignment, shadow and outline. Outlined and shadowed labels that stay the same are laid down from kept pictures
/// (<see cref="LabelPictures"/>); the rest letter by letter. PERF: a frame of labels allocates nothing.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    private readonly LetterLayout _layout;
    private readonly LabelPictures _pictures;

    public TextPainter(CanvasFonts fonts)
    {
        _layout = new LetterLayout(fonts);
        _pictures = new LabelPictures(_layout);
    }

    /// <summary>Call once before each frame's labels: pictures unused for a while may then make room for new ones.</summary>
    public void NextFrame() => _pictures.NextFrame();

    /// <summary>Call once after each frame's labels, outside any clip: pictures the labels that stayed the same.</summary>
    public void EndFrame() => _pictures.MakeWaiting();

    public void Paint(Text text, in CanvasMapping map)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        var color = text.DrawColor;
        if (color.A <= 0f) return;

        var rect = map.ToWindow(text.RectTransform.CanvasRect);
        var scale = map.Scale * MathF.Abs(text.RectTransform.CanvasScale.Y);
        var size = text.FontSize * scale;
        float? wrapWidth = text.WordWrap ? rect.Width : null;
        var fade = color.A;
        // The picture is of the label at full strength; a fading label lays it down fainter.
        var full = Ink(text, scale, 1f);
        if (full.HasOutline || full.HasShadow)
        {
            var look = new LabelLook(value, text.Bold, size, text.LineSpacing, wrapWidth, text.HorizontalAlignment,
                Pack(full.Fill), Pack(full.Outline), full.OutlineWidth, Pack(full.Shadow), full.ShadowOffset);
            if (_pictures.TryDraw(look, full, rect, text.VerticalAlignment, fade)) return;
        }
        var ink = fade >= 1f ? full : Ink(text, scale, fade);

        var block = _layout.Lay(value, text.Bold, size, text.LineSpacing, wrapWidth, text.HorizontalAlignment);
        if (block.Size < 1f) return;
        var topLeft = new Vector2(rect.X + (rect.Width - block.Width) * text.HorizontalAlignment, rect.Y + (rect.Height - block.Height) * text.VerticalAlignment);
        ink.Draw(block, topLeft);
    }

    public void Dispose() => _pictures.Dispose();

    /// <summary>The label's colours at <paramref name="fade"/> of their strength, its outline and shadow in window pixels.</summary>
    private static LabelInk Ink(Text text, float scale, float fade)
    {
        var fill = text.DrawColor.WithAlpha(fade).ToRaylib();
        var outline = text.Outline is { } o ? o.Color.WithAlpha(o.Color.A * fade).ToRaylib() : default;
        var outlineWidth = text.Outline is { } w ? w.Width * scale : 0f;
        var shadow = text.Shadow is { } s ? s.Color.WithAlpha(s.Color.A * fade).ToRaylib() : default;
        var shadowOffset = text.Shadow is { } d ? d.Offset * scale : Vector2.Zero;
        return new LabelInk(fill, outline, outlineWidth, shadow, shadowOffset);
    }

    private static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
}
