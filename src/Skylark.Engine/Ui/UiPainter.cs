namespace Skylark.Engine.Ui;

// STUB: the UI owner replaces this file.
/// <summary>Draws the canvas with raylib's 2D calls; the window presenter calls it after the 3D pass.</summary>
public static class UiPainter
{
    /// <summary>Window host only: called between BeginDrawing and EndDrawing, after the 3D scene.</summary>
    public static void Paint(Runtime runtime, int screenWidth, int screenHeight) { _ = runtime; _ = screenWidth; _ = screenHeight; }
}
