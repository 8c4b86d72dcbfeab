namespace Skylark.Engine;

/// <summary>
/// Runs the game's frames in place of the host's (a replay): given the frame the host would
/// have run, it calls <see cref="Runtime.TickFrame"/> as many times as it likes, with lengths
/// of its own. Set as <see cref="Runtime.FrameDriver"/>; it clears itself when done.
/// </summary>
/// <remarks>Main thread only; called from <see cref="Runtime.Tick"/>, after the host wrote this frame's devices.</remarks>
public interface IFrameDriver
{
    void HostFrame(Runtime rt, float hostSeconds);
}
