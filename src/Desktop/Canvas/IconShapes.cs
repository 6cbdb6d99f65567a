/*
 * Paints one built-in icon onto a canvas that the caller supplies. Draw picks the painter for the
 * icon, and the painter stacks flat shapes, passing the same canvas by reference from call to
 * call. Order matters, because a later shape replaces the pixels under it; Lock depends on this to
 * cut a hole and then cover its lower end. No state is kept between calls, and the result is left
 * in the canvas's image.
 */
using System.Numerics;
using Raylib_cs;
using Roomrise.Engine.Ui;

namespace Roomrise.Desktop.Canvas;

/// <summary>How each built-in icon is drawn, in unit coordinates. White parts take the image's tint best.</summary>
internal static class IconShapes
{
    private static readonly Color Gold = new(255, 200, 61, 255);
    private static readonly Color GoldRim = new(201, 138, 11, 255);
    private static readonly Color GoldDeep = new(176, 116, 0, 255);
    private static readonly Color Bone = new(242, 239, 230, 255);
    private static readonly Color Ink = new(43, 43, 43, 255);
    private static readonly Color White = new(255, 255, 255, 255);

    /// <summary>
    /// The canvas is a struct, so it must come by reference for the caller to read the finished
    /// image from it. An icon without a case leaves the image as it was handed in.
    /// </summary>
    public static void Draw(SpriteIcon icon, ref IconCanvas c, Font font)
    {
        switch (icon)
        {
            case SpriteIcon.Coin: Coin(ref c, font); break;
            case SpriteIcon.Crystal: Crystal(ref c); break;
            case SpriteIcon.Heart: Heart(ref c); break;
            case SpriteIcon.Lock: Lock(ref c); break;
            case SpriteIcon.ArrowUp: Arrow(ref c, new Vector2(0, -1)); break;
            case SpriteIcon.ArrowDown: Arrow(ref c, new Vector2(0, 1)); break;
            case SpriteIcon.ArrowLeft: Arrow(ref c, new Vector2(-1, 0)); break;
            case SpriteIcon.ArrowRight: Arrow(ref c, new Vector2(1, 0)); break;
            case SpriteIcon.Skull: Skull(ref c); break;
            case SpriteIcon.Star: Star(ref c); break;
        }
    }

    private static void Coin(ref IconCanvas c, Font font)
    {
        c.Circle(0.5f, 0.5f, 0.47f, GoldRim);
        c.Circle(0.5f, 0.5f, 0.41f, Gold);
        c.Circle(0.5f, 0.5f, 0.34f, GoldRim);
        c.Circle(0.5f, 0.5f, 0.31f, Gold);
        c.Text(font, "$", 0.5f, 0.5f, 0.5f, GoldDeep);
    }

    private static void Crystal(ref IconCanvas c)
    {
        var crownLeft = new Vector2(0.3f, 0.14f);
        var crownRight = new Vector2(0.7f, 0.14f);
        var left = new Vector2(0.08f, 0.38f);
        var right = new Vector2(0.92f, 0.38f);
        var tip = new Vector2(0.5f, 0.92f);
        var middleLeft = new Vector2(0.36f, 0.38f);
        var middleRight = new Vector2(0.64f, 0.38f);
        // The whole crown goes down first in the lightest blue. The next two triangles recolour
        // its outer facets, leaving the middle light; the last three share the edge at y 0.38 and
        // meet in the tip.
        c.Polygon([crownLeft, crownRight, right, left], new Color(184, 241, 255, 255));
        c.Triangle(crownLeft, middleLeft, left, new Color(127, 227, 255, 255));
        c.Triangle(crownRight, right, middleRight, new Color(61, 178, 240, 255));
        c.Triangle(left, middleLeft, tip, new Color(90, 200, 250, 255));
        c.Triangle(middleLeft, middleRight, tip, new Color(127, 227, 255, 255));
        c.Triangle(middleRight, right, tip, new Color(40, 140, 220, 255));
    }

    private static void Heart(ref IconCanvas c)
    {
        var red = new Color(232, 57, 74, 255);
        c.Circle(0.3f, 0.36f, 0.22f, red);
        c.Circle(0.7f, 0.36f, 0.22f, red);
        c.Polygon([new Vector2(0.09f, 0.43f), new Vector2(0.91f, 0.43f), new Vector2(0.5f, 0.9f)], red);
        // Starts at y 0.3, just below the point near 0.27 where the two circles cross, so the
        // notch at the top stays open.
        c.Rectangle(0.3f, 0.3f, 0.4f, 0.2f, red);
        c.Circle(0.27f, 0.3f, 0.07f, new Color(255, 140, 150, 255));
    }

    private static void Lock(ref IconCanvas c)
    {
        var steel = new Color(154, 165, 177, 255);
        var body = new Color(240, 190, 60, 255);
        c.Circle(0.5f, 0.36f, 0.26f, steel);
        // Turns the disc into a ring. Its radius of 0.16 leaves an opening from x 0.34 to 0.66,
        // the same span as the gap between the legs below.
        c.Circle(0.5f, 0.36f, 0.16f, IconCanvas.Hole);
        c.Rectangle(0.24f, 0.36f, 0.1f, 0.14f, steel);
        c.Rectangle(0.66f, 0.36f, 0.1f, 0.14f, steel);
        // Clears the ring's lower curve from between the legs. It reaches down to y 0.5 while the
        // body starts at 0.46, so it must come before the body or it would cut a slot in it.
        c.Rectangle(0.34f, 0.36f, 0.32f, 0.14f, IconCanvas.Hole);
        c.Rectangle(0.16f, 0.46f, 0.68f, 0.46f, body);
        c.Circle(0.5f, 0.63f, 0.07f, Ink);
        c.Rectangle(0.47f, 0.63f, 0.06f, 0.16f, Ink);
    }

    private static void Arrow(ref IconCanvas c, Vector2 direction)
    {
        // Drawn pointing along +direction: a head and a shaft, turned by swapping axes.
        var side = new Vector2(-direction.Y, direction.X);
        var center = new Vector2(0.5f, 0.5f);
        // Expects direction to have length 1. Pointing up, (0, -1), side is (1, 0), so the head's
        // tip P(0.44, 0) lands on (0.5, 0.06) and its corner P(0.02, 0.4) on (0.9, 0.48).
        Vector2 P(float along, float across) => center + direction * along + side * across;
        c.Triangle(P(0.44f, 0f), P(0.02f, 0.4f), P(0.02f, -0.4f), White);
        // The shaft begins at 0.04, inside the head's base at 0.02, so no seam shows between them.
        c.Polygon([P(0.04f, 0.16f), P(0.04f, -0.16f), P(-0.44f, -0.16f), P(-0.44f, 0.16f)], White);
    }

    private static void Skull(ref IconCanvas c)
    {
        c.Circle(0.5f, 0.42f, 0.34f, Bone);
        c.Rectangle(0.3f, 0.58f, 0.4f, 0.28f, Bone);
        c.Circle(0.36f, 0.45f, 0.1f, Ink);
        c.Circle(0.64f, 0.45f, 0.1f, Ink);
        c.Triangle(new Vector2(0.5f, 0.56f), new Vector2(0.45f, 0.65f), new Vector2(0.55f, 0.65f), Ink);
        // Three slits at x 0.395, 0.485 and 0.575, ending at y 0.86 exactly where the jaw ends.
        for (var i = 0; i < 3; i++) c.Rectangle(0.395f + i * 0.09f, 0.75f, 0.02f, 0.11f, Ink);
    }

    private static void Star(ref IconCanvas c)
    {
        // The centre comes first, then the ten rim points. A star is not convex, so it is fanned
        // from its centre here and not passed to Polygon.
        Span<Vector2> points = stackalloc Vector2[11];
        points[0] = new Vector2(0.5f, 0.53f);
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, as y runs down, and steps 36 degrees. Even points lie on the
            // outer radius and odd ones on the inner; point 0 is (0.5, 0.06).
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.47f : 0.2f;
            points[i + 1] = new Vector2(0.5f + MathF.Cos(angle) * radius, 0.53f + MathF.Sin(angle) * radius);
        }
        var yellow = new Color(255, 210, 63, 255);
        // The remainder closes the star: for i = 9 the triangle joins points[10] back to
        // points[1].
        for (var i = 0; i < 10; i++) c.Triangle(points[0], points[1 + i], points[1 + (i + 1) % 10], yellow);
    }
}
