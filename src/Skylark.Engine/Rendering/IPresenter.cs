namespace Skylark.Engine.Rendering;

/// <summary>Turns the runtime's scene into pixels once per frame, after the tick.</summary>
public interface IPresenter
{
    /// <summary>Window host: called between BeginDrawing and EndDrawing on the main thread.</summary>
    void Present(Runtime rt);

    /// <summary>
    /// Makes ahead, a slice a call, what the next <see cref="Present"/> of <paramref name="rt"/>
    /// needs (GPU copies, light bakes) without drawing it; true once nothing is left. A host
    /// showing a loading screen over <paramref name="rt"/> calls it once a frame.
    /// </summary>
    bool Prepare(Runtime rt) => true;
}
