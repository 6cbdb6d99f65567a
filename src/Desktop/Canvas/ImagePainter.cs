/*
 * Draws one image widget per call to Paint, which maps its rectangle to the window, finds a
 * texture if the sprite needs one and then chooses a route by fill. Whole images and straight
 * fills go through DrawWhole, or DrawCutRounded for a partly filled rounded rectangle, while
 * radial fills go through DrawRadial. Textured radial fills are sent to rlgl vertex by vertex. The
 * scissor is narrowed just for shapes that cannot be cut by geometry, and is restored straight
 * after.
 */
using System.Numerics;
using Raylib_cs;
using Roomrise.Engine.Ui;
using Image = Roomrise.Engine.Ui.Image;

namespace Roomrise.Desktop.Canvas;

/// <summary>Draws <see cref="Image"/> widgets: shapes, icons and pictures, whole or partly filled.</summary>
internal sealed class ImagePainter(IconAtlas icons, TextureCache textures, ScissorClip clip)
{
    public void Paint(Image image, in CanvasMapping map)
    {
        var tint = image.DrawColor;
        if (tint.A <= 0f) return;
        var color = tint.ToRaylib();
        var rect = map.ToWindow(image.RectTransform.CanvasRect);
        // Later steps divide by the width and height, so an empty rectangle must stop here.
        if (rect.Width <= 0f || rect.Height <= 0f) return;

        var sprite = image.Sprite ?? Sprite.Rectangle;
        Texture2D? texture = sprite.Kind switch
        {
            SpriteKind.Icon => icons.Get(sprite.Icon),
            SpriteKind.Texture => textures.Get(sprite.TexturePath!),
            _ => null,
        };
        // Icons keep their proportions whatever the widget says; pictures do so on request. This
        // comes before any filling, so that a fill is measured along the picture as drawn and not
        // along the widget.
        if (texture is { } t && (sprite.Kind == SpriteKind.Icon || image.PreserveAspect)) rect = FitAspect(rect, (float)t.Width / t.Height);
        // An icon or picture that has no texture is drawn as a plain rectangle in the tint.
        var shape = texture is null && sprite.Kind is SpriteKind.Icon or SpriteKind.Texture ? SpriteKind.Rectangle : sprite.Kind;

        if (!image.IsPartlyFilled)
        {
            DrawWhole(sprite, shape, texture, rect, rect, color);
            return;
        }
        if (image.FillAmount <= 0f) return;

        if (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var part = ImageFill.LinearFillRect(rect, image.FillMethod, image.FillOrigin, image.FillAmount);
            // Textures and plain rectangles can be cut by drawing a smaller rectangle, which
            // leaves the scissor alone.
            if (texture is not null || shape == SpriteKind.Rectangle)
            {
                DrawWhole(sprite, shape, texture, rect, part, color);
            }
            else if (shape != SpriteKind.RoundedRectangle || !DrawCutRounded(rect, part, sprite.Roundness, color))
            {
                // Reached by circles, rings and rounded rectangles that DrawCutRounded declined;
                // when it returns true it has already done the drawing. The full shape is drawn
                // under the narrowed clip, which must be restored or it would cut later widgets
                // too.
                clip.Narrow(part);
                DrawWhole(sprite, shape, null, rect, rect, color);
                clip.Restore();
            }
            return;
        }

        var (start, sweep) = ImageFill.RadialSweep(image.FillOrigin, image.FillClockwise, image.FillAmount);
        DrawRadial(sprite, shape, texture, rect, start, sweep, color);
    }

    /// <summary>Draws the part <paramref name="part"/> of a sprite laid over <paramref name="rect"/>.</summary>
    private static void DrawWhole(Sprite sprite, SpriteKind shape, Texture2D? texture, Rect rect, Rect part, Color color)
    {
        if (texture is { } t)
        {
            // Takes the same share of the texture as part takes of rect, so a fill uncovers the
            // picture without squeezing it. With a 256 pixel texture over a width of 100, the left
            // 50 read texels 0 to 128.
            var source = new Rectangle(
                (part.X - rect.X) / rect.Width * t.Width, (part.Y - rect.Y) / rect.Height * t.Height,
                part.Width / rect.Width * t.Width, part.Height / rect.Height * t.Height);
            Raylib.DrawTexturePro(t, source, part.ToRaylib(), Vector2.Zero, 0f, color);
            return;
        }
        // Of these shapes, just the default rectangle honours part. The others draw all of rect,
        // so a caller wanting less must set the clip first.
        switch (shape)
        {
            case SpriteKind.RoundedRectangle:
                Raylib.DrawRectangleRounded(rect.ToRaylib(), sprite.Roundness, 0, color);
                break;
            case SpriteKind.Circle:
                Raylib.DrawCircleV(rect.Center, MathF.Min(rect.Width, rect.Height) / 2f, color);
                break;
            case SpriteKind.Ring:
                var outer = MathF.Min(rect.Width, rect.Height) / 2f;
                // A thickness of 0.25 on an outer radius of 40 leaves an inner radius of 30.
                Raylib.DrawRing(rect.Center, outer * (1f - sprite.RingThickness), outer, 0f, 360f, 0, color);
                break;
            default:
                Raylib.DrawRectangleRec(part.ToRaylib(), color);
                break;
        }
    }

    /// <summary>
    /// Draws the part of a rounded rectangle inside <paramref name="part"/> as one polygon in the batch, cut on the
    /// same whole pixels the scissor would keep; false when the shape needs the scissor after all.
    /// </summary>
    private static unsafe bool DrawCutRounded(Rect rect, Rect part, float roundness, Color color)
    {
        Span<Vector2> outline = stackalloc Vector2[RoundedOutline.MaxPoints];
        var count = RoundedOutline.Write(rect, roundness, outline);
        // No outline was written, so the caller falls back to the scissor.
        if (count == 0) return false;
        // Cutting a convex outline by a rectangle's four sides adds at most one point per side,
        // hence the four extra places.
        Span<Vector2> cut = stackalloc Vector2[RoundedOutline.MaxPoints + 4];
        Span<Vector2> scratch = stackalloc Vector2[RoundedOutline.MaxPoints + 4];
        count = RoundedOutline.Cut(outline[..count], ScissorClip.Snap(part), cut, scratch);
        // Nothing is left inside the part. That still counts as handled, so the caller does not go
        // on to the scissor.
        if (count < 3) return true;
        fixed (Vector2* points = cut) Raylib.DrawTriangleFan(points, count, color);
        return true;
    }

    private static void DrawRadial(Sprite sprite, SpriteKind shape, Texture2D? texture, Rect rect, float start, float sweep, Color color)
    {
        // A sweep may be negative, so the ends are put in rising order: start 90 with sweep -90
        // gives 0 to 90.
        var from = MathF.Min(start, start + sweep);
        var to = MathF.Max(start, start + sweep);
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        if (texture is null && shape == SpriteKind.Circle)
        {
            Raylib.DrawCircleSector(rect.Center, radius, from, to, 0, color);
            return;
        }
        if (texture is null && shape == SpriteKind.Ring)
        {
            Raylib.DrawRing(rect.Center, radius * (1f - sprite.RingThickness), radius, from, to, 0, color);
            return;
        }

        // Rectangles (rounded ones lose their corners here) and pictures: the swept polygon as a fan of triangles.
        Span<Vector2> fan = stackalloc Vector2[ImageFill.MaxRadialPoints];
        var count = ImageFill.RadialPolygon(rect, start, sweep, fan);
        if (count < 3) return;
        if (texture is { } t)
        {
            TexturedFan(t, fan[..count], rect, color);
            return;
        }
        // Fans out from the first point, giving count - 2 triangles: five points make (0,1,2),
        // (0,2,3) and (0,3,4).
        for (var i = 1; i + 1 < count; i++)
        {
            var (a, b, c) = OnScreenCounterClockwise(fan[0], fan[i], fan[i + 1]);
            Raylib.DrawTriangle(a, b, c, color);
        }
    }

    private static void TexturedFan(Texture2D texture, ReadOnlySpan<Vector2> fan, Rect rect, Color color)
    {
        // Quads with a repeated corner, not triangles: switching the batch to triangles would drop the texture.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var (a, b, c) = OnScreenCounterClockwise(fan[0], fan[i], fan[i + 1]);
            Vertex(a, rect);
            Vertex(b, rect);
            Vertex(c, rect);
            Vertex(c, rect);
        }
        Rlgl.End();
        // Unbinds the picture so that later drawing does not pick it up.
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect rect)
    {
        // Texture coordinates follow the point's place in the full rectangle, 0 to 1 each way, so
        // the picture stays still while the sweep changes.
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>raylib keeps only triangles that turn counter-clockwise as seen on the screen (y down).</summary>
    private static (Vector2, Vector2, Vector2) OnScreenCounterClockwise(Vector2 a, Vector2 b, Vector2 c)
    {
        // With y down, a positive cross product means clockwise on the screen: (0,0), (1,0), (0,1)
        // gives 1, so the last two corners are swapped.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        return cross > 0f ? (a, c, b) : (a, b, c);
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        // The rectangle is too wide for the aspect, so the height is kept and the width shrinks:
        // 200 by 100 at aspect 1 becomes 100 by 100, moved 50 right. Otherwise the width is kept
        // and the spare height is split above and below.
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - width) / 2f, rect.Y, width, rect.Height);
        }
        var height = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - height) / 2f, rect.Width, height);
    }
}
