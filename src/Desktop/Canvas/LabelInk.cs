using System.Numerics;
using Raylib_cs;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// The colours a label is written in, in window pixels: its letters, an outline round them (drawn as eight copies
/// moved <see cref="OutlineWidth"/> in every direction) and a shadow behind, each left out when clear.
/// </summary>
internal readonly record struct LabelInk(Color Fill, Color Outline, float OutlineWidth, Color Shadow, Vector2 ShadowOffset)
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    public bool HasOutline => OutlineWidth > 0f && Outline.A > 0;
    public bool HasShadow => Shadow.A > 0;

    /// <summary>How far the outline and shadow reach past the letters.</summary>
    public float Reach => (HasOutline ? OutlineWidth : 0f) + (HasShadow ? MathF.Max(MathF.Abs(ShadowOffset.X), MathF.Abs(ShadowOffset.Y)) : 0f);

    /// <summary>Draws the label with its block at <paramref name="topLeft"/>, moved <paramref name="by"/> whole pixels once placed.</summary>
    public void Draw(in LetterBlock block, Vector2 topLeft, Vector2 by = default)
    {
        if (HasShadow) block.Draw(topLeft + ShadowOffset, Shadow, by);
        if (HasOutline)
        {
            foreach (var direction in OutlineDirections) block.Draw(topLeft + direction * OutlineWidth, Outline, by);
        }
        block.Draw(topLeft, Fill, by);
    }
}
