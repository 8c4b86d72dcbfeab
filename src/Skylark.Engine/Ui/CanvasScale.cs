using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// The one mapping between window pixels and canvas (reference) pixels. The canvas is laid out
/// for a phone held sideways, 1280x720, and scaled to match the window's height: a wider window
/// sees more canvas width, never a squashed one. Hosts divide mouse pixels through here before
/// writing <see cref="Input.InputState.Pointer"/>; the painter multiplies back.
/// </summary>
public static class CanvasScale
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Window pixels per canvas pixel.</summary>
    public static float Factor(int screenHeight) => screenHeight <= 0 ? 1f : screenHeight / ReferenceHeight;

    /// <summary>The canvas a window of this size shows: always 720 high, as wide as the aspect allows.</summary>
    public static Vector2 CanvasSize(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return new Vector2(ReferenceWidth, ReferenceHeight);
        return new Vector2(screenWidth / Factor(screenHeight), ReferenceHeight);
    }

    public static Vector2 ScreenToCanvas(Vector2 screenPixels, int screenHeight) => screenPixels / Factor(screenHeight);

    public static Vector2 CanvasToScreen(Vector2 canvasPixels, int screenHeight) => canvasPixels * Factor(screenHeight);
}
