namespace Skylark.Engine.Hosting;

/// <summary>
/// Runs the game with no window, no GPU and no audio device: fixed frames of 1/60 s, as fast
/// as the CPU allows, until the hooks say stop or the game quits.
/// </summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs frames; returns the number run.</summary>
    public static long Run(Runtime rt, HostHooks hooks, long maxFrames = long.MaxValue)
    {
        long frames = 0;
        while (frames < maxFrames)
        {
            if (hooks.ShouldStop?.Invoke(rt) == true || rt.QuitRequested) break;
            hooks.BeforeTick?.Invoke(rt, FrameSeconds);
            rt.Tick(FrameSeconds);
            hooks.AfterTick?.Invoke(rt);
            frames++;
        }
        return frames;
    }
}
