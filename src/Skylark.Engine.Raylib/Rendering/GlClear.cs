using Raylib_cs;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Clears colour, depth and stencil in one call. raylib's clear leaves the stencil out, and a
/// software rasteriser keeps a packed depth-stencil buffer's stencil bits by reading and
/// rewriting every pixel, one at a time; clearing all three is a plain fill, several times
/// cheaper. Main thread, window open; without the entry point it falls back to raylib's clear.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _resolved;

    public static void All(Raylib_cs.Color color)
    {
        if (!_resolved)
        {
            _resolved = true;
            _clear = (delegate* unmanaged<uint, void>)GlEntryPoints.Find("glClear");
        }
        if (_clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        // Anything raylib still holds in its batch belongs before the clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clear(ColorBit | DepthBit | StencilBit);
    }
}
