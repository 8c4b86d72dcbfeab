namespace Skylark.Engine;

/// <summary>
/// Scene loading by name or build position. Builders are functions that create the scene's
/// objects; loading runs the builder into a fresh scene. Single loads close every open scene.
/// </summary>
public sealed class SceneLoader
{
    private readonly Runtime _runtime;
    private readonly List<(string Name, Action<Scene> Build)> _builders = new();
    private readonly List<Scene> _open = new();
    private readonly List<SceneLoad> _pending = new();
    private Scene? _active;

    internal SceneLoader(Runtime runtime) => _runtime = runtime;

    /// <summary>Fired when a scene has been opened (after its objects' OnCreated ran).</summary>
    public event Action<Scene, SceneLoadMode>? Loaded;
    public event Action<Scene>? Unloaded;

    public ListView<Scene> OpenScenes => new(_open);

    /// <summary>The scene new root objects land in: the last one loaded single, or set explicitly.</summary>
    public Scene? ActiveScene => _active;

    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene '{name}' is registered twice");
        _builders.Add((name, build));
    }

    public bool IsRegistered(string name) => IndexOf(name) >= 0;
    public string NameAt(int buildIndex) => buildIndex >= 0 && buildIndex < _builders.Count
        ? _builders[buildIndex].Name
        : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build position {buildIndex}");
    public IEnumerable<string> Names => _builders.Select(b => b.Name);

    public bool IsLoaded(string name)
    {
        foreach (var s in _open) if (s.Name == name && s.IsLoaded) return true;
        return false;
    }

    public Scene? GetScene(string name)
    {
        foreach (var s in _open) if (s.Name == name) return s;
        return null;
    }

    public void SetActive(Scene scene)
    {
        _active = scene;
        _runtime.Trace.Scene("active", scene.Name, null);
    }

    public Scene Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => Load(NameAt(buildIndex), mode);

    /// <summary>Loads at once: the scene is open and live when this returns.</summary>
    public Scene Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var scene = Build(name, mode);
        Open(scene, mode);
        return scene;
    }

    public SceneLoad LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => LoadAsync(NameAt(buildIndex), mode);

    public SceneLoad LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (IndexOf(name) < 0) throw new InvalidOperationException($"no scene named '{name}'");
        var op = new SceneLoad(name, mode);
        _pending.Add(op);
        return op;
    }

    public void Unload(string name)
    {
        var s = GetScene(name);
        if (s == null || s == _kept) return;
        _open.Remove(s);
        s.IsLoaded = false;
        s.DestroyAll();
        if (_active == s) _active = LastLoadedScene();
        _runtime.Trace.Scene("unload", name, null);
        Unloaded?.Invoke(s);
    }

    /// <summary>
    /// Runs the build of a scene loaded with <see cref="LoadAsync(string, SceneLoadMode)"/>
    /// when it is due, returning once it is done and throwing what it threw: the window host runs
    /// it on a thread of its own while it keeps drawing a loading screen, so a build of 50 ms is
    /// no 50 ms frame. It still runs inside this tick, at the same point and in the same order, so
    /// the game goes on (its random draws, its clock) exactly as if it were built in place.
    /// Null builds in place.
    /// </summary>
    public Func<Func<Scene>, Scene>? BuildAside { get; set; }

    /// <summary>
    /// A scene a load has built that waits to be let in (<see cref="SceneLoad.AllowActivation"/>),
    /// or null: what a presenter can make its GPU copies of while the loading screen shows.
    /// </summary>
    public Scene? Waiting
    {
        get
        {
            foreach (var op in _pending)
                if (op.Scene != null) return op.Scene;
            return null;
        }
    }

    /// <summary>Drops cached assets that no open scene uses; asset caches subscribe to this.</summary>
    public event Action? ReleasingUnusedAssets;
    public void ReleaseUnusedAssets() => ReleasingUnusedAssets?.Invoke();

    internal void Tick()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Scene == null)
            {
                if (--op.FramesLeft > 0) { op.Progress = 0.9f * (1f - op.FramesLeft / 3f); continue; }
                op.Scene = BuildAside is { } aside
                    ? aside(() => Build(op.SceneName, op.Mode, live: false))
                    : Build(op.SceneName, op.Mode, live: false);
                op.Progress = 0.9f;
            }
            if (!op.AllowActivation) continue;
            _pending.RemoveAt(i--);
            Open(op.Scene, op.Mode);
            op.Finish();
        }
    }

    private Scene Build(string name, SceneLoadMode mode, bool live = true)
    {
        int idx = IndexOf(name);
        if (idx < 0) throw new InvalidOperationException($"no scene named '{name}'");
        var scene = new Scene(name, idx) { IsLive = false };
        var prev = Scene.CurrentBuild;
        Scene.CurrentBuild = scene;
        try { _builders[idx].Build(scene); }
        finally { Scene.CurrentBuild = prev; }
        return scene;
    }

    private void Open(Scene scene, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Single)
        {
            foreach (var s in _open.ToArray()) if (s != _kept) Unload(s.Name);
        }
        _open.Add(scene);
        scene.IsLoaded = true;
        if (mode == SceneLoadMode.Single || _active == null) _active = scene;
        _runtime.Trace.Scene("load", scene.Name, mode == SceneLoadMode.Single ? "single" : "additive");
        scene.SetLive(true);
        Loaded?.Invoke(scene, mode);
    }

    /// <summary>
    /// The scene of objects that live for the whole run (shared single instances). It is made
    /// on first use, stays open through single loads and is never the active scene.
    /// </summary>
    public Scene KeptScene
    {
        get
        {
            if (_kept != null) return _kept;
            _kept = new Scene(KeptSceneName, -1) { IsLive = true, IsLoaded = true };
            _open.Add(_kept);
            return _kept;
        }
    }

    public const string KeptSceneName = "(kept across loads)";

    private Scene? _kept;

    private Scene? LastLoadedScene()
    {
        for (int i = _open.Count - 1; i >= 0; i--) if (_open[i] != _kept) return _open[i];
        return null;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _builders.Count; i++) if (_builders[i].Name == name) return i;
        return -1;
    }
}
