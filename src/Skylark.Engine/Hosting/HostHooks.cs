namespace Skylark.Engine.Hosting;

/// <summary>
/// What a host asks of the program around it each frame. The input-script runner and the
/// trace's dump live behind these hooks so both hosts run scripts the same way.
/// </summary>
public sealed class HostHooks
{
    /// <summary>Called before each tick with the frame length the host is about to use.</summary>
    public Action<Runtime, float>? BeforeTick { get; set; }
    /// <summary>Called after each tick (and, in the window, after presenting).</summary>
    public Action<Runtime>? AfterTick { get; set; }
    /// <summary>The host stops once this returns true (script finished, quit requested).</summary>
    public Func<Runtime, bool>? ShouldStop { get; set; }
    /// <summary>Window host: PNG of the last frame goes here when it stops.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Window host: the window's size when it opens; null takes the 1280×720 default.</summary>
    public (int Width, int Height)? WindowSize { get; set; }
    /// <summary>
    /// Window host: work that runs on a thread of its own while the window opens (the first
    /// scene's build), with the runtime current there; the first frame waits for it, and what it
    /// throws is thrown again on the host's thread once the window is open. It must not touch
    /// what the window reads before opening (<see cref="Runtime.Render"/>'s quality level).
    /// </summary>
    public Action? WhileWindowOpens { get; set; }
    /// <summary>Set by the window host when the screenshot could not be written: why, in one line.</summary>
    public string? ScreenshotError { get; set; }
}
