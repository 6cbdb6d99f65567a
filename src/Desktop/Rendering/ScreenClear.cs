using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// Clears colour, depth and stencil in one call. raylib's own clear leaves the stencil, so a software renderer must keep
/// the stencil bits of every packed depth-stencil pixel while it writes the depth: a read and a masked write per pixel,
/// which at 1920 × 1080 was the largest single cost of a frame. Clearing the stencil too (we never use it) lets the
/// driver fill the buffer outright. Where raylib's GL entry point cannot be found, raylib's own clear is used.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;
    private const uint ColorBufferBit = 0x4000;

    private static delegate* unmanaged<uint, void>* _slot;
    private static bool _looked;

    /// <summary>Clears the whole framebuffer (or the scissor rectangle, when one is set) to <paramref name="color"/>.</summary>
    public static void Clear(Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        var slot = Find();
        // Read each time: a window opened again loads the functions again.
        var glClear = slot is null ? null : *slot;
        if (glClear is null)
        {
            Rlgl.ClearScreenBuffers();
            return;
        }
        glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    // raylib loads the GL functions when its window opens and keeps each in an exported pointer: the same function it
    // calls itself, for the context it made.
    private static delegate* unmanaged<uint, void>* Find()
    {
        if (_looked) return _slot;
        _looked = true;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) && NativeLibrary.TryGetExport(raylib, "glad_glClear", out var slot))
            _slot = (delegate* unmanaged<uint, void>*)slot;
        return _slot;
    }
}
