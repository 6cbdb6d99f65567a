using Raylib_cs;
using Roomrise.Engine.Diagnostics;
using StbImageSharp;

namespace Roomrise.Desktop.Window;

/// <summary>The game's icon on the open window (the title bar, the task bar); the picture ships in the content folder.</summary>
public static class WindowIcon
{
    public const string FileName = "icon.png";

    /// <summary>Sets the window's icon from the PNG at <paramref name="path"/>; a missing or unreadable file is only a warning.</summary>
    public static unsafe void Apply(string path)
    {
        ImageResult picture;
        try
        {
            using var file = File.OpenRead(path);
            picture = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Logger.LogWarning($"The window icon {path} could not be read ({e.Message.TrimEnd('.')}); the window keeps the system's icon.");
            return;
        }
        fixed (byte* data = picture.Data)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
