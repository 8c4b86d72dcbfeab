namespace Skylark.Engine.Rendering;

/// <summary>Draws nothing: for headless runs and for tests, where there is no window to draw in.</summary>
public sealed class NullPresenter : IPresenter
{
    /// <summary>How many frames were "presented", so tests can see the host called it.</summary>
    public long Frames { get; private set; }

    public void Present(Runtime rt) => Frames++;
}
