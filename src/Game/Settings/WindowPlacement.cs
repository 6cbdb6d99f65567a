using System.Globalization;

namespace Roomrise.Settings;

/// <summary>The window's top-left corner on the desktop and its size, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Smaller than this nobody can play; larger than <see cref="LargestSize"/> no screen is.</summary>
    public const int SmallestSize = 240;

    public const int LargestSize = 16384;

    /// <summary>Corners further out than this lie on no arrangement of monitors.</summary>
    public const int FarthestCorner = 65536;

    /// <summary>Why this cannot be a window, or null.</summary>
    public string? Problem =>
        Width is < SmallestSize or > LargestSize || Height is < SmallestSize or > LargestSize
            ? $"a size of {Width} × {Height} is outside {SmallestSize}..{LargestSize}"
            : Math.Abs(X) > FarthestCorner || Math.Abs(Y) > FarthestCorner
                ? $"a corner at {X}, {Y} lies on no screen"
                : null;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");

    public static bool TryParse(string text, out WindowPlacement placement)
    {
        placement = default;
        var parts = text.Split(',');
        if (parts.Length != 4) return false;
        var numbers = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i])) return false;
        }
        placement = new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3]);
        return placement.Problem is null;
    }
}
