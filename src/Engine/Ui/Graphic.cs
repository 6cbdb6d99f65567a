using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>
/// Something the canvas draws in its widget's rectangle: an <see cref="Image"/> or a <see cref="Text"/>. Graphics are
/// drawn in hierarchy order (parents before children, siblings in order), so later ones cover earlier ones.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The colour and alpha it is drawn with (white: the sprite's own colours).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha alone, for fades that keep the colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>
    /// A graphic that is a pointer target takes presses on its rectangle: they go to the nearest pointer handler on
    /// its object or above it (a button's label), or nowhere, which keeps them from the joystick beneath.
    /// </summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The widget's rectangle, added to the object if it has none yet.</summary>
    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour a press or hover of a button gives it, set by the button each frame.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The product of the alphas of the canvas groups above it, set by the layout.</summary>
    internal float InheritedAlpha { get; set; } = 1f;

    /// <summary>What the screen shows: the colour tinted by its button's state and faded by its groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * StateTint;
            return c.WithAlpha(c.A * InheritedAlpha);
        }
    }

    protected override void Awake() => _ = RectTransform;
}
