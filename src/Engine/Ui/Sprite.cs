namespace Roomrise.Engine.Ui;

/// <summary>The built-in pictures the desktop program draws with shapes; each has its own colours, tinted by the image.</summary>
public enum SpriteIcon
{
    None,
    Coin,
    Crystal,
    Heart,
    Lock,
    ArrowUp,
    ArrowDown,
    ArrowLeft,
    ArrowRight,
    Skull,
    Star,
}

public enum SpriteKind
{
    /// <summary>A plain rectangle filled with the image's colour.</summary>
    Rectangle,
    RoundedRectangle,
    /// <summary>The largest circle that fits the rectangle, centred.</summary>
    Circle,
    /// <summary>A circle with a hole; <see cref="Sprite.RingThickness"/> is the band's share of the radius.</summary>
    Ring,
    /// <summary>One of the <see cref="SpriteIcon"/> pictures, kept square and centred in the rectangle.</summary>
    Icon,
    /// <summary>A picture loaded from an image file, stretched over the rectangle.</summary>
    Texture,
}

/// <summary>
/// What an <see cref="Image"/> shows: a shape, a built-in icon, or an image file. Sprites are immutable values;
/// the built-ins can be named in configuration ("circle", "coin", ...) and found with <see cref="TryParse"/>.
/// </summary>
public sealed record Sprite
{
    private Sprite(string name, SpriteKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public SpriteKind Kind { get; }
    public SpriteIcon Icon { get; private init; }

    /// <summary>For rounded rectangles: the corner radius as a share (0..1) of half the shorter side.</summary>
    public float Roundness { get; private init; }

    /// <summary>For rings: the band's width as a share (0..1) of the radius.</summary>
    public float RingThickness { get; private init; }

    /// <summary>For textures: the image file, absolute or relative to the program's folder.</summary>
    public string? TexturePath { get; private init; }

    public static Sprite Rectangle { get; } = new("rectangle", SpriteKind.Rectangle);
    public static Sprite RoundedRectangle { get; } = Rounded(0.35f);
    public static Sprite Circle { get; } = new("circle", SpriteKind.Circle);
    public static Sprite Ring { get; } = RingOf(0.25f);
    public static Sprite Coin { get; } = IconOf(SpriteIcon.Coin);
    public static Sprite Crystal { get; } = IconOf(SpriteIcon.Crystal);
    public static Sprite Heart { get; } = IconOf(SpriteIcon.Heart);
    public static Sprite Lock { get; } = IconOf(SpriteIcon.Lock);
    public static Sprite ArrowUp { get; } = IconOf(SpriteIcon.ArrowUp);
    public static Sprite ArrowDown { get; } = IconOf(SpriteIcon.ArrowDown);
    public static Sprite ArrowLeft { get; } = IconOf(SpriteIcon.ArrowLeft);
    public static Sprite ArrowRight { get; } = IconOf(SpriteIcon.ArrowRight);
    public static Sprite Skull { get; } = IconOf(SpriteIcon.Skull);
    public static Sprite Star { get; } = IconOf(SpriteIcon.Star);

    private static readonly Sprite[] BuiltIns =
        [Rectangle, RoundedRectangle, Circle, Ring, Coin, Crystal, Heart, Lock, ArrowUp, ArrowDown, ArrowLeft, ArrowRight, Skull, Star];

    public static Sprite Rounded(float roundness) =>
        new("rounded-rectangle", SpriteKind.RoundedRectangle) { Roundness = Share(roundness, nameof(roundness)) };

    public static Sprite RingOf(float thickness) =>
        new("ring", SpriteKind.Ring) { RingThickness = Share(thickness, nameof(thickness)) };

    public static Sprite IconOf(SpriteIcon icon) =>
        icon == SpriteIcon.None || !Enum.IsDefined(icon)
            ? throw new ArgumentOutOfRangeException(nameof(icon), icon, "Not a built-in icon.")
            : new Sprite(IconName(icon), SpriteKind.Icon) { Icon = icon };

    public static Sprite FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return new Sprite(path, SpriteKind.Texture) { TexturePath = path };
    }

    /// <summary>A built-in by name ("circle", "coin", "arrow-up", ...), or an image file for a name ending in ".png".</summary>
    public static bool TryParse(string name, out Sprite sprite)
    {
        foreach (var builtIn in BuiltIns)
        {
            if (string.Equals(builtIn.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                sprite = builtIn;
                return true;
            }
        }
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            sprite = FromFile(name);
            return true;
        }
        sprite = Rectangle;
        return false;
    }

    private static string IconName(SpriteIcon icon) => icon switch
    {
        SpriteIcon.ArrowUp => "arrow-up",
        SpriteIcon.ArrowDown => "arrow-down",
        SpriteIcon.ArrowLeft => "arrow-left",
        SpriteIcon.ArrowRight => "arrow-right",
        _ => icon.ToString().ToLowerInvariant(),
    };

    private static float Share(float value, string name) =>
        float.IsFinite(value) && value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(name, value, "Must lie in 0..1.");
}
