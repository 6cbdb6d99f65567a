using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Rendering;

/// <summary>
/// How a surface is coloured: a main colour for the lit side and a shadow colour for the side turned away from the
/// light. A material may be shared by many renderers (recolouring it recolours all of them) or copied so that one
/// renderer owns its colours (<see cref="Copy"/>, <see cref="MeshRenderer.CopyMaterial"/>).
/// A main colour with alpha below 1 is drawn see-through, after the solid geometry.
/// </summary>
public sealed class Material
{
    /// <summary>Colour property names as content and game code write them.</summary>
    public const string ColorProperty = "_Color";
    public const string ShadowColorProperty = "_ShadowColor";

    /// <summary>Without an explicit shadow colour, the shadow side is the main colour darkened by this factor.</summary>
    public const float DefaultShadowFactor = 0.72f;

    private Color _color;
    private Color? _shadowColor;
    private bool _unlit;

    public Material(Color color, string name = "Material")
    {
        _color = color;
        Name = name;
    }

    public Material(Color color, Color shadowColor, string name = "Material")
        : this(color, name) => _shadowColor = shadowColor;

    /// <summary>A copy with the same colours and settings, owned by nobody yet.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _color = source._color;
        _shadowColor = source._shadowColor;
        _unlit = source._unlit;
    }

    public string Name { get; set; }

    /// <summary>Grows on every change, so the renderer can tell when to refresh colours it has uploaded.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Version++; } }
    }

    /// <summary>The colour of the side away from the light; derived from <see cref="Color"/> until set.</summary>
    public Color ShadowColor
    {
        get => _shadowColor ?? DefaultShadow(_color);
        set { if (_shadowColor != value) { _shadowColor = value; Version++; } }
    }

    public bool HasShadowColor => _shadowColor.HasValue;

    /// <summary>Drawn in its main colour with no lighting (markers, flashes).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { if (_unlit != value) { _unlit = value; Version++; } }
    }

    public bool IsTransparent => _color.A < 0.999f;

    public Material Copy() => new(this);

    /// <summary>Takes the colours and settings of <paramref name="source"/>, keeping this object (a reused copy).</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        if (_color == source._color && _shadowColor == source._shadowColor && _unlit == source._unlit) return;
        _color = source._color;
        _shadowColor = source._shadowColor;
        _unlit = source._unlit;
        Version++;
    }

    /// <summary>Sets a colour by property name: <see cref="ColorProperty"/> or <see cref="ShadowColorProperty"/>.</summary>
    public void SetColor(string property, Color color)
    {
        switch (property)
        {
            case ColorProperty:
                Color = color;
                break;
            case ShadowColorProperty:
                ShadowColor = color;
                break;
            default:
                throw new ArgumentException($"Material '{Name}' has no colour property '{property}' (it has {ColorProperty} and {ShadowColorProperty}).", nameof(property));
        }
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => Color,
        ShadowColorProperty => ShadowColor,
        _ => throw new ArgumentException($"Material '{Name}' has no colour property '{property}' (it has {ColorProperty} and {ShadowColorProperty}).", nameof(property)),
    };

    public override string ToString() => $"Material '{Name}' {_color.ToHex()}";

    private static Color DefaultShadow(Color color) =>
        new(color.R * DefaultShadowFactor, color.G * DefaultShadowFactor, color.B * DefaultShadowFactor, color.A);
}
