/*
 * Loads an image file the first time its path is asked for and answers later calls from a
 * dictionary, where a null entry remembers a file that could not be used. The cache owns the
 * textures it hands out: Dispose unloads them, so a caller must not draw with one afterwards.
 */
using Raylib_cs;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Desktop.Canvas;

/// <summary>Pictures from image files, loaded on first use. A missing or broken file is reported once and drawn as a plain rectangle.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        // A relative path is resolved against the program's own folder, so the working directory
        // it was started from does not matter.
        var full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        Texture2D? texture = null;
        if (!File.Exists(full))
        {
            Logger.LogWarning($"Sprite image '{full}' does not exist; drawing a plain rectangle instead.");
        }
        else
        {
            var loaded = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(loaded))
            {
                // Trilinear filtering blends between mipmap levels, so these are generated first;
                // the call updates the struct by ref, and that updated copy is the one kept.
                Raylib.GenTextureMipmaps(ref loaded);
                Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                texture = loaded;
            }
            else
            {
                Logger.LogWarning($"Sprite image '{full}' could not be read as a picture; drawing a plain rectangle instead.");
            }
        }
        // A failure is stored as null too, which is what stops a second file check and a second
        // warning for the same path.
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t) Raylib.UnloadTexture(t);
        }
        _textures.Clear();
    }
}
