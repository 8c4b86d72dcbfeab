using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// The one mapping between window pixels and canvas (reference) pixels. The canvas is laid out
/// for a phone held sideways, 1280x720, and scaled to match the window's height: a wider window
/// sees more canvas width, never a squashed one. A window narrower than it is tall is scaled to
/// its width instead, so the canvas is never less than 720 wide and it sees more height: corner
/// and edge controls laid out for a square never meet. Hosts divide mouse pixels through here
/// before writing <see cref="Input.InputState.Pointer"/>; the painter multiplies back.
/// </summary>
public static class CanvasScale
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Window pixels per canvas pixel, for a window at least as wide as it is tall.</summary>
    public static float Factor(int screenHeight) => screenHeight <= 0 ? 1f : screenHeight / ReferenceHeight;

    /// <summary>Window pixels per canvas pixel: by the height, or by the width where that is the shorter side.</summary>
    public static float Factor(int screenWidth, int screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? 1f : Math.Min(screenWidth, screenHeight) / ReferenceHeight;

    /// <summary>The canvas a window of this size shows: 720 on its shorter side, as long as the aspect allows on the other.</summary>
    public static Vector2 CanvasSize(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return new Vector2(ReferenceWidth, ReferenceHeight);
        // Multiply before dividing, so that the shorter side comes out at exactly 720.
        float shorter = Math.Min(screenWidth, screenHeight);
        return new Vector2(screenWidth * ReferenceHeight / shorter, screenHeight * ReferenceHeight / shorter);
    }

    public static Vector2 ScreenToCanvas(Vector2 screenPixels, int screenHeight) => screenPixels / Factor(screenHeight);

    public static Vector2 ScreenToCanvas(Vector2 screenPixels, int screenWidth, int screenHeight) => screenPixels / Factor(screenWidth, screenHeight);

    public static Vector2 CanvasToScreen(Vector2 canvasPixels, int screenHeight) => canvasPixels * Factor(screenHeight);
}
