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
    /// <summary>Window host: called once each frame is on the screen, the stand-in's frames too (the start-up bench times the first).</summary>
    public Action? Drawn { get; set; }
    /// <summary>Window host: true while the frames it draws are <see cref="StandIn"/>'s (the start-up bench tells the loading screen's first frame from the level's).</summary>
    public bool StandInShowing { get; set; }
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
    /// <summary>
    /// Window host: a runtime of its own (a loading screen) that the host ticks and draws while
    /// <see cref="WhileWindowOpens"/> runs, so the window shows something at once and keeps
    /// moving however long the work takes. With it, the work's thread also ticks the first frame
    /// of the real runtime (this hook's <see cref="BeforeTick"/> first), so what that frame
    /// starts is built there too; the host then draws that frame and goes on as usual.
    /// </summary>
    public Runtime? StandIn { get; set; }
    /// <summary>
    /// Window host: asked when a scene load is about to build its scene (<see cref="SceneLoader.BuildAside"/>)
    /// for a runtime of its own to show meanwhile (the loading screen as it stands); with one, the
    /// build runs on a thread of its own and the host ticks and draws that runtime until it is done,
    /// so the bar keeps moving however long the build takes. Null, or a null answer: built in the frame.
    /// </summary>
    public Func<Runtime?>? AsideStandIn { get; set; }
    /// <summary>
    /// Window host: asked when a scene built beside <see cref="AsideStandIn"/>'s runtime is let in,
    /// for that runtime again as the load ends (its bar full). The host then draws it instead of the
    /// scene, ticks the scene once more (its starts run: the level sets itself up) and keeps drawing
    /// it until the presenter has made what the scene's first frame draws (<see cref="Rendering.IPresenter.Prepare"/>),
    /// without ticking the scene meanwhile: that frame then costs no more than any other, and the
    /// game's clock and physics stand still until it is drawn.
    /// </summary>
    public Func<Runtime?>? OpeningStandIn { get; set; }
    /// <summary>
    /// Window host: the runtime's first frame was ticked already, where its first scene was
    /// built while the window opened (<see cref="BeforeTick"/> first, at the window's size); the
    /// host draws that frame first and goes on as usual.
    /// </summary>
    public bool FirstFrameTicked { get; set; }
    /// <summary>Set by the window host when the screenshot could not be written: why, in one line.</summary>
    public string? ScreenshotError { get; set; }
}
