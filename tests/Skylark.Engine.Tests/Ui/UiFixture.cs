/*
 * Gives the UI tests a running engine: the constructor starts a Runtime, opens an empty scene and
 * puts a canvas in it, whose object is the Root that tests build under. The finger methods write
 * the pointer state and then run one frame, since a change has to be in place before the frame
 * that reads it. Disposing the fixture disposes the runtime.
 */
using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

/// <summary>A runtime with one open scene holding a canvas, and a finger to poke it with.</summary>
internal sealed class UiFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public UiFixture()
    {
        Rt = new Runtime();
        // The scene's builder adds nothing, so a test starts with the canvas alone. Loading comes
        // first so that a scene is open when the canvas is made.
        Rt.Scenes.Register("UiTest", _ => { });
        Rt.Scenes.Load("UiTest");
        Canvas = UiFactory.Canvas();
        Root = Canvas.SceneObject;
    }

    public Runtime Rt { get; }
    public Canvas Canvas { get; }
    public SceneObject Root { get; }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick(Dt);
    }

    public void Down(Vector2 p) { Rt.Input.Pointer = p; Rt.Input.PointerDown = true; Tick(); }
    public void Move(Vector2 p) { Rt.Input.Pointer = p; Tick(); }
    /// <summary>
    /// Position and release go in together, so a finger let go at a new place moves and lifts in
    /// one frame.
    /// </summary>
    public void Up(Vector2 p) { Rt.Input.Pointer = p; Rt.Input.PointerDown = false; Tick(); }
    public void Click(Vector2 p) { Down(p); Up(p); }

    /// <summary>A button that logs its events into <paramref name="log"/> as "name:event".</summary>
    public Button LoggedButton(SceneObject parent, string name, Vector2 pos, Vector2 size, List<string> log)
    {
        // The position counts from the parent's top-left corner, down and to the right.
        var b = UiFactory.Button(parent, name, null, AnchorPreset.TopLeft, pos, size, Color.White);
        b.PointerPressed += () => log.Add(name + ":pressed");
        b.PointerReleased += () => log.Add(name + ":released");
        b.Clicked += () => log.Add(name + ":clicked");
        return b;
    }

    public void Dispose() => Rt.Dispose();
}
