using System.Numerics;

namespace Skylark.Engine;

/// <summary>Scene-wide look: sky, fog, ambient light, quality. Presenters read it every frame.</summary>
public sealed class RenderSettings
{
    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.92f);
    public bool Fog { get; set; } = true;
    public float FogStart { get; set; } = 400f;
    public float FogEnd { get; set; } = 2500f;
    /// <summary>Above 0, fog thickens exponentially (1 - e^-(density·distance)²) instead of linearly from FogStart to FogEnd.</summary>
    public float FogDensity { get; set; }
    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public float AmbientIntensity { get; set; } = 1f;
    /// <summary>The sky drawn behind everything; swap it to change the weather's look.</summary>
    public SkyMaterial Sky { get; set; } = SkyMaterial.Day;
    public Color ClearColor { get; set; } = new(0.45f, 0.65f, 0.9f);
    /// <summary>Index into <see cref="QualityPresets"/>.</summary>
    public int QualityLevel { get; set; } = 1;
    public static readonly string[] QualityPresets = { "Low", "Medium", "High" };
    /// <summary>Whether the window draws with multisampling; fixed when it opens, so a change of preset takes it up only at the next start.</summary>
    public bool MsaaActive { get; set; }

    /// <summary>The picture of the 3D view the game asked for and no presenter has taken yet; null when none waits.</summary>
    public Rendering.ViewCapture? PendingCapture { get; private set; }

    /// <summary>
    /// Asks for the next drawn frame's 3D view, without the canvases, as a PNG at <paramref name="path"/>.
    /// A request still waiting is replaced (and fails, saying so); watch the returned request for the outcome.
    /// </summary>
    public Rendering.ViewCapture RequestViewCapture(string path)
    {
        PendingCapture?.Finish("another picture was asked for before this one was taken");
        return PendingCapture = new Rendering.ViewCapture(path);
    }

    /// <summary>Presenters: the waiting request, handed over once (null when none waits).</summary>
    public Rendering.ViewCapture? TakeCapture()
    {
        var c = PendingCapture;
        PendingCapture = null;
        return c;
    }

    /// <summary>
    /// The whole 3D view is hidden under an opaque screen of the UI (a loading screen): the
    /// presenter draws the canvases alone. A loading frame then costs its bar, not a world no one
    /// sees, whose light may be changing under it as the next scene is built.
    /// </summary>
    public bool SceneCovered { get; set; }

    private bool _prepareFirst;

    /// <summary>
    /// Asks the window to hold its loading screen over the next frame until the presenter has made
    /// what that frame draws (<see cref="Rendering.IPresenter.Prepare"/>), the game not ticked
    /// meanwhile: for a scene set up anew as a loading screen goes (the flight after the garage),
    /// whose first frame would otherwise make its GPU copies and bakes. Nothing draws headless.
    /// </summary>
    public void RequestPrepareBeforeDraw() => _prepareFirst = true;

    /// <summary>Hosts: whether <see cref="RequestPrepareBeforeDraw"/> was asked since last taken (once).</summary>
    public bool TakePrepareRequest()
    {
        bool asked = _prepareFirst;
        _prepareFirst = false;
        return asked;
    }
}

/// <summary>A vertical gradient sky.</summary>
public sealed record SkyMaterial(string Name, Color Zenith, Color Horizon, Color Ground)
{
    public static readonly SkyMaterial Day = new("Day", new(0.22f, 0.45f, 0.85f), new(0.72f, 0.84f, 0.95f), new(0.45f, 0.5f, 0.45f));
    public static readonly SkyMaterial Overcast = new("Overcast", new(0.45f, 0.48f, 0.52f), new(0.7f, 0.72f, 0.74f), new(0.35f, 0.37f, 0.38f));
    public static readonly SkyMaterial Snow = new("Snow", new(0.6f, 0.66f, 0.74f), new(0.88f, 0.9f, 0.93f), new(0.8f, 0.82f, 0.85f));
}
