using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>Where a widget sits in its parent: its anchors, pivot, position and size, as an editor would show them.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta)
{
    /// <summary>A widget of <paramref name="size"/> pinned by its own <paramref name="anchor"/> point to the parent's.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, anchor, position, size);

    /// <summary>Stretched between two anchors, no margins.</summary>
    public static Placement Between(Vector2 anchorMin, Vector2 anchorMax) => new(anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static Placement Of(RectTransform rect) => new(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);

    public void ApplyTo(RectTransform rect)
    {
        rect.SetAnchors(AnchorMin, AnchorMax);
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = SizeDelta;
    }
}

/// <summary>
/// Moves its widget between a portrait and a landscape place as the canvas changes shape (the canvas takes the
/// window's): the weapon buttons go from the bottom centre to a bottom corner, the movement zone from the lower part
/// of the screen to all of it. The portrait place is the one the widget had when this was added.
/// </summary>
public sealed class ShapePlacement : Component
{
    private RectTransform _rect = null!;
    private Placement _portrait;
    private bool? _landscapeApplied;

    public Placement Landscape { get; set; }

    /// <summary>Adds the component to <paramref name="rect"/>, keeping its present place for portrait canvases.</summary>
    public static ShapePlacement Add(RectTransform rect, Placement landscape)
    {
        var placement = rect.GameObject.AddComponent<ShapePlacement>();
        placement._rect = rect;
        placement._portrait = Placement.Of(rect);
        placement.Landscape = landscape;
        placement.Follow();
        return placement;
    }

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the widget in the place for the canvas's shape now, if it has changed.</summary>
    public void Follow()
    {
        if (_rect?.Canvas is not { } canvas) return;
        var landscape = canvas.Size.X > canvas.Size.Y;
        if (_landscapeApplied == landscape) return;
        _landscapeApplied = landscape;
        (landscape ? Landscape : _portrait).ApplyTo(_rect);
    }
}

/// <summary>
/// Scales its widget down, never up past <see cref="MaxScale"/>, until a band of its content (<see cref="Band"/>,
/// centred <see cref="BandCentre"/> from the widget's pivot, in its own units) fits inside the canvas with
/// <see cref="Margin"/> to spare, and keeps that band inside the canvas: the pause panel's card and the result
/// screen's column fit a short landscape canvas as they fit a tall portrait one. A widget whose content is laid out
/// tighter on a landscape canvas gives that band as <see cref="LandscapeBand"/>.
/// </summary>
public sealed class FitInCanvas : Component
{
    private RectTransform _rect = null!;
    private Vector2 _fittedFor;

    public Vector2 Band { get; set; }
    public Vector2 BandCentre { get; set; }
    public float MaxScale { get; set; } = 1f;
    public float Margin { get; set; } = 16f;

    /// <summary>The band and its centre on a landscape canvas, when they differ from the portrait ones.</summary>
    public (Vector2 Band, Vector2 Centre)? LandscapeBand { get; set; }

    public static FitInCanvas Add(RectTransform rect, Vector2 band, float maxScale = 1f, Vector2 bandCentre = default, float margin = 16f)
    {
        var fit = rect.GameObject.AddComponent<FitInCanvas>();
        fit.Margin = margin;
        fit._rect = rect;
        fit.Band = band;
        fit.BandCentre = bandCentre;
        fit.MaxScale = maxScale;
        fit.Follow();
        return fit;
    }

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (_rect?.Canvas is not { } canvas || canvas.Size == _fittedFor) return;
        _fittedFor = canvas.Size;
        var (band, bandCentre) = canvas.Size.X > canvas.Size.Y && LandscapeBand is { } landscape ? landscape : (Band, BandCentre);
        var room = canvas.Size - new Vector2(2f * Margin);
        var scale = MathF.Min(MaxScale, MathF.Min(room.X / band.X, room.Y / band.Y));
        _rect.LocalScale = new Vector2(scale, scale);
        // The band stays where it was authored while that keeps it inside, else it slides in.
        var half = band * scale / 2f;
        var centre = canvas.Size / 2f + bandCentre * scale;
        var inside = Vector2.Clamp(centre, half + new Vector2(Margin), canvas.Size - half - new Vector2(Margin));
        _rect.AnchoredPosition = inside - centre;
    }
}
