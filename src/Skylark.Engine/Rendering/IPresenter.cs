namespace Skylark.Engine.Rendering;

/// <summary>Turns the runtime's scene into pixels once per frame, after the tick.</summary>
public interface IPresenter
{
    /// <summary>Window host: called between BeginDrawing and EndDrawing on the main thread.</summary>
    void Present(Runtime rt);
}
