namespace Skylark.Engine.Input;

/// <summary>
/// Sees what goes into the game: each frame's devices and length as the tick begins, and each
/// direct action a script or a driver takes on the controls. A recording is one.
/// </summary>
/// <remarks>Main thread only; called from inside <see cref="Runtime.Tick"/> and from the script commands around it.</remarks>
public interface IInputObserver
{
    /// <summary>A frame of <paramref name="seconds"/> (already clamped) begins; the devices are as the host wrote them.</summary>
    void FrameStarting(Runtime rt, float seconds);

    /// <summary>A script or driver acted on the controls directly.</summary>
    void Acted(Runtime rt, InputActionKind kind, string name, float a, float b);
}
