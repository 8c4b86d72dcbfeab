using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Tests.Frontend;

/// <summary>
/// One game runtime with every scene registered, for driving the front end by hand: set the
/// stored progress, open a scene, tap its buttons by name and tick the clock. Statics are reset
/// first and after. Art is painted (no window is needed for that), so sprites can be compared.
/// </summary>
internal sealed class FrontendRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public FrontendRig(int seed = 7, Action<Runtime>? prefs = null)
    {
        GameStatics.Reset();
        Rt = new Runtime(new RuntimeOptions { Seed = seed, Headless = false });
        Rt.Trace.Captured = Lines;
        Rt.Log.EchoToConsole = false;
        GameSetup.Configure(Rt);
        prefs?.Invoke(Rt);
    }

    public Runtime Rt { get; }
    public List<string> Lines { get; } = new();

    public void Open(string scene, int frames = 2)
    {
        Rt.Scenes.Load(scene);
        Tick(frames);
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick(Frame);
    }

    public void Run(float seconds) => Tick((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public void Tap(string name) => UiScripting.Tap(Rt, name);

    public T Find<T>(string name) where T : class =>
        Rt.FindIncludingInactive(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} named '{name}'");

    public bool Active(string name) => Rt.Find(name) != null;

    public string Text(string name) => Find<Label>(name).PlainText;

    public T Controller<T>() where T : class => Rt.FindFirst<T>() ?? throw new InvalidOperationException($"no live {typeof(T).Name}");

    public int Pref(string key) => Rt.Prefs.GetInt(key, 0);

    public string? ActiveScene => Rt.Scenes.ActiveScene?.Name;

    public bool IsOpen(string scene) => Rt.Scenes.IsLoaded(scene);

    public List<string> Sounds => Lines.Where(l => l.Contains("\"ev\":\"sound\"")).ToList();

    public void Dispose()
    {
        try { Rt.Dispose(); }
        finally { GameStatics.Reset(); }
    }
}
