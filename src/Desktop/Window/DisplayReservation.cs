using System.Runtime.InteropServices;

namespace Roomrise.Desktop.Window;

/// <summary>
/// Makes a window that cannot be opened on Linux an error instead of a crash. raylib's InitWindow goes on into its
/// OpenGL set-up even when GLFW could not connect to the X display, and then calls OpenGL through function pointers
/// that are empty in a fresh process, or left from an earlier window whose OpenGL library GLFW has unloaded since:
/// the process dies of a segmentation fault before <c>IsWindowReady</c> can say anything. So the display is opened
/// here first (a few tries, a moment apart) and held until raylib has its own connection, and the OpenGL library is
/// kept loaded for the life of the process, so that pointers from an earlier window stay callable (without a context
/// they do nothing) should raylib's connection fail all the same.
/// </summary>
/// <remarks>
/// Holding the display matters most under an X server that resets itself when its last client leaves (Xvfb, as
/// xvfb-run starts it): a window closed and a new one opened at once can land in the reset, which drops the new
/// connection. With this connection held across raylib's, the server never has no client at that moment, and a
/// reservation that itself lands in a reset is simply tried again.
/// </remarks>
internal sealed partial class DisplayReservation : IDisposable
{
    private const int Tries = 10;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);
    private static readonly Lock PinGate = new();
    private static bool _openGlPinned;

    private nint _display;

    private DisplayReservation(nint display) => _display = display;

    /// <summary>Opens the display for the time raylib takes to open its window; nothing to do outside Linux.</summary>
    /// <exception cref="WindowUnavailableException">No display is set, or it cannot be reached.</exception>
    public static DisplayReservation Take()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayReservation(0);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new WindowUnavailableException("No display to open a window on: DISPLAY is not set. Run under a desktop session or xvfb-run.");
        PinOpenGl();
        for (var attempt = 1; ; attempt++)
        {
            nint display;
            try
            {
                display = XOpenDisplay(0);
            }
            catch (DllNotFoundException e)
            {
                throw new WindowUnavailableException($"No window can be opened: the X library libX11.so.6 cannot be loaded ({e.Message}).", e);
            }
            if (display != 0) return new DisplayReservation(display);
            if (attempt == Tries)
                throw new WindowUnavailableException($"The display {name} cannot be opened (tried {Tries} times). Run under a desktop session or xvfb-run.");
            Thread.Sleep(Pause);
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    private static void PinOpenGl()
    {
        lock (PinGate)
        {
            // The handle is never freed: holding it is the point.
            if (!_openGlPinned) _openGlPinned = NativeLibrary.TryLoad("libGL.so.1", out _);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

/// <summary>No window can be opened here (no display, or it cannot be reached); the message says what to do.</summary>
public sealed class WindowUnavailableException(string message, Exception? inner = null) : InvalidOperationException(message, inner);
