using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Ui;

public enum FillMethod
{
    /// <summary>The whole sprite, whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A sweep around the centre, like a clock hand.</summary>
    Radial,
}

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (Top and Bottom act as Left); vertical fills use Top or
/// Bottom (Left and Right act as Bottom); radial fills start pointing at that side.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>A widget that shows a <see cref="Sprite"/> (a plain rectangle when none), possibly only part of it.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>What it shows; null is a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps a texture's proportions inside the rectangle instead of stretching it (icons always keep theirs).</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>How much of the sprite shows, 0..1 (kept in range).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>True when the fill shows only part of the sprite.</summary>
    public bool IsPartlyFilled => FillMethod != FillMethod.None && _fillAmount < 1f;
}
