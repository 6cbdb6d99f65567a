using Raylib_cs;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// The TrueType fonts the canvas writes with, a regular and a bold face, loaded once the window exists. The first
/// file found wins: a font shipped in content/fonts, then common system fonts (DejaVu Sans on Debian comes with the
/// fonts-dejavu-core package); without any, raylib's own small font.
/// </summary>
internal sealed class CanvasFonts : IDisposable
{
    /// <summary>Glyphs are rasterised at this height and scaled; large enough for the biggest titles.</summary>
    public const int BaseSize = 96;

    private static readonly string[] RegularCandidates =
    [
        Path.Combine(AppContext.BaseDirectory, "content", "fonts", "ui.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        Path.Combine(AppContext.BaseDirectory, "content", "fonts", "ui-bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
    ];

    private readonly List<Font> _loaded = [];

    public CanvasFonts()
    {
        var regular = Load(RegularCandidates, out var regularPath);
        Regular = regular ?? Raylib.GetFontDefault();
        Bold = Load(BoldCandidates, out var boldPath) ?? Regular;
        RegularPath = regularPath;
        BoldPath = boldPath;
        if (regular is null) Logger.LogWarning("No TrueType font found (install fonts-dejavu-core); the canvas writes with raylib's built-in font.");
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>The file of the regular face, or null for raylib's built-in font.</summary>
    public string? RegularPath { get; }
    public string? BoldPath { get; }

    public bool IsTrueType => RegularPath is not null;

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Space added between letters: raylib's built-in font needs some, TrueType faces carry their own.</summary>
    public float Spacing(Font font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    public void Dispose()
    {
        foreach (var font in _loaded) Raylib.UnloadFont(font);
        _loaded.Clear();
    }

    private Font? Load(string[] candidates, out string? path)
    {
        foreach (var candidate in candidates)
        {
            if (!File.Exists(candidate)) continue;
            var font = Raylib.LoadFontEx(candidate, BaseSize, Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                Logger.LogWarning($"Font '{candidate}' could not be loaded; trying the next one.");
                continue;
            }
            // Mipmaps keep small labels smooth when the big glyphs are scaled down.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _loaded.Add(font);
            path = candidate;
            return font;
        }
        path = null;
        return null;
    }

    /// <summary>Latin-1 plus the few typographic signs the game's texts use.</summary>
    private static readonly int[] Codepoints =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(160, 96),
        0x2212, 0x2013, 0x2014, 0x2026, 0x2022, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
    ];
}
