using Skylark.Engine.Audio;
using Skylark.Engine.Input;
using Skylark.Engine.Physics;
using Skylark.Engine.RemoteConfig;
using Skylark.Engine.Services;
using Skylark.Engine.Ui;

namespace Skylark.Engine;

/// <summary>
/// One running game: clock, scenes, physics, input, UI, audio, services and the trace. The
/// host creates it, feeds input and calls <see cref="Tick"/> once per frame on the main thread.
/// Game code reaches it through <see cref="Current"/>.
/// </summary>
/// <remarks>The order of one <see cref="Tick"/> is written down once, on <see cref="Component"/>.</remarks>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    private readonly List<Component> _frame = new();
    private readonly List<Component> _step = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _starts = new();
    private readonly List<Component> _all = new();
    private bool _registryDirty;
    // Bumped whenever the registry gains or sheds components, so the per-type lists of FindAll know to refresh.
    private int _registryVersion;
    private readonly Dictionary<Type, TypeIndex> _byType = new();
    private double _stepAccumulator;

    /// <summary>The registered components of one type (live or not), in registry order, as of a registry version.</summary>
    private sealed class TypeIndex
    {
        public int Version = -1;
        public readonly List<Component> Items = new();
    }

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        var previous = _current;
        _current = this;
        Clock = new GameClock();
        Routines = new Routines(Clock);
        EndOfFrame = new MainThreadQueue();
        Trace = new Trace(this, Options.TracePath);
        Random = new RandomSource(Options.Seed);
        Scenes = new SceneLoader(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Rig = new TouchRig(Input);
        Rig.Acted = (kind, name, a, b) => InputObserver?.Acted(this, kind, name, a, b);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(Options.AudioBackend ?? new SilentAudioBackend());
        Log = new GameLog(Options.DataDir, Trace, Options.App);
        Prefs = new PreferenceStore(Options.DataDir == null ? null : Path.Combine(Options.DataDir, PreferenceStore.FileName), this, Log.Write, Options.App);
        Device = new DeviceServices(this, Log.Write);
        Render = new RenderSettings();
        // Device toasts show on the canvas; the device service already writes the trace line.
        Device.ToastRequested += Ui.ShowToast;
        RemoteConfig = new RemoteConfigService(this);
        _ = previous;
    }

    public static Runtime? Current => _current;
    public static Runtime RequireCurrent => _current ?? throw new InvalidOperationException("no runtime is running on this thread");

    /// <summary>Makes this the runtime that game code on this thread sees.</summary>
    public void MakeCurrent() => _current = this;

    public RuntimeOptions Options { get; }
    public GameClock Clock { get; }
    public Routines Routines { get; }
    public MainThreadQueue EndOfFrame { get; }
    public Trace Trace { get; }
    public RandomSource Random { get; }
    public SceneLoader Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public TouchRig Rig { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public GameLog Log { get; }
    public PreferenceStore Prefs { get; }
    public DeviceServices Device { get; }
    public RenderSettings Render { get; }
    public RemoteConfigService RemoteConfig { get; }

    /// <summary>Every live component, for presenters and dumps.</summary>
    public ListView<Component> AllComponents => new(_all);

    /// <summary>Set when the game asks to quit; hosts stop after this frame. A signal handler may set it from another thread.</summary>
    public bool QuitRequested { get => Volatile.Read(ref _quitRequested); internal set => Volatile.Write(ref _quitRequested, value); }
    private bool _quitRequested;
    public void RequestQuit() => QuitRequested = true;

    internal void Register(Component c)
    {
        c.RegistryIndex = _all.Count;
        _all.Add(c);
        _registryVersion++;
        var m = c.Callbacks;
        if ((m & CallbackMask.Frame) != 0) _frame.Add(c);
        if ((m & CallbackMask.PhysicsStep) != 0) _step.Add(c);
        if ((m & CallbackMask.LateFrame) != 0) _late.Add(c);
    }

    internal void Unregister(Component c) => _registryDirty = true;

    internal void QueueStart(Component c) => _starts.Add(c);

    /// <summary>Finds the first active object with that name in any open scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var s in Scenes.OpenScenes)
        {
            var o = s.Find(name);
            if (o != null && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>Finds the first object with that name in any open scene, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var s in Scenes.OpenScenes)
        {
            var o = s.Find(name);
            if (o != null) return o;
        }
        return null;
    }

    /// <summary>Every live component of type T in open scenes.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>
    /// Every live component of type T in open scenes, in <paramref name="results"/> (cleared
    /// first): for code that looks every frame and keeps its list, so the look allocates nothing.
    /// </summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        results.Clear();
        var items = OfType<T>();
        for (int i = 0; i < items.Count; i++)
            if (items[i].IsLive) results.Add((T)(object)items[i]);
    }

    public T? FindFirst<T>() where T : class
    {
        var items = OfType<T>();
        for (int i = 0; i < items.Count; i++)
            if (items[i].IsLive) return (T)(object)items[i];
        return null;
    }

    /// <summary>
    /// The registered components that are a T, in registry order: scanned once per change of the
    /// registry, not on every look (a scene holds a couple of thousand components; a look for one
    /// kind each frame would test them all).
    /// </summary>
    private List<Component> OfType<T>() where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var index))
        {
            index = new TypeIndex();
            _byType.Add(typeof(T), index);
        }
        if (index.Version != _registryVersion)
        {
            index.Items.Clear();
            for (int i = 0; i < _all.Count; i++)
                if (_all[i] is T) index.Items.Add(_all[i]);
            index.Version = _registryVersion;
        }
        return index.Items;
    }

    /// <summary>Longest frame the game runs; a longer one is a stall (a debugger, a window drag), not time to catch up.</summary>
    public const float MaxFrameSeconds = 0.25f;

    /// <summary>The one frame-length rule: negative or NaN counts as 0, a stall as <see cref="MaxFrameSeconds"/>.</summary>
    public static float ClampFrameSeconds(float seconds) =>
        seconds > 0 ? MathF.Min(seconds, MaxFrameSeconds) : 0f;

    /// <summary>
    /// Sees each frame's input and every direct action on the controls (a recording), or null.
    /// Nothing is recorded while a <see cref="FrameDriver"/> plays.
    /// </summary>
    public IInputObserver? InputObserver { get; set; }

    /// <summary>
    /// Takes over the frames the host asks for, or null: a replay, which feeds recorded frames
    /// (one, two, or many at once) through <see cref="TickFrame"/> in place of the host's.
    /// </summary>
    public IFrameDriver? FrameDriver { get; set; }

    /// <summary>The recording being played back, for the driver that acted inside the ticks when it was made; null otherwise.</summary>
    public InputPlayback? Playback { get; set; }

    /// <summary>True while a tick runs (false between ticks, where the host and scripts act).</summary>
    public bool InTick { get; private set; }

    /// <summary>
    /// The host's frame of <paramref name="unscaledDelta"/> seconds: one <see cref="TickFrame"/>,
    /// or whatever the <see cref="FrameDriver"/> makes of it.
    /// </summary>
    public void Tick(float unscaledDelta)
    {
        MakeCurrent();
        if (FrameDriver is { } driver)
        {
            driver.HostFrame(this, ClampFrameSeconds(unscaledDelta));
            return;
        }
        TickFrame(unscaledDelta);
    }

    /// <summary>Advances the game by one frame of <paramref name="unscaledDelta"/> seconds (see <see cref="ClampFrameSeconds"/>).</summary>
    public void TickFrame(float unscaledDelta)
    {
        MakeCurrent();
        unscaledDelta = ClampFrameSeconds(unscaledDelta);
        InputObserver?.FrameStarting(this, unscaledDelta);
        InTick = true;
        try { RunFrame(unscaledDelta); }
        finally { InTick = false; }
    }

    private void RunFrame(float unscaledDelta)
    {
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaledDelta;
        clock.UnscaledTime += unscaledDelta;
        clock.DeltaTime = unscaledDelta * clock.TimeScale;

        Rig.BeginFrame();
        RunStarts();
        if (_afterStarts != null)
        {
            var once = _afterStarts;
            _afterStarts = null;
            once();
            RunStarts(); // what those callbacks made starts in this frame too
        }

        _stepAccumulator += clock.DeltaTime;
        int steps = 0;
        double fixedDt = clock.FixedDeltaTime;
        double frameEndTime = clock.Time + clock.DeltaTime;
        while (_stepAccumulator >= fixedDt - 1e-9 && steps < clock.MaxStepsPerFrame)
        {
            _stepAccumulator -= fixedDt;
            steps++;
            clock.InPhysicsStep = true;
            clock.Time += fixedDt;
            try
            {
                CallAll(_step, CallbackMask.PhysicsStep);
                Physics.Step(clock.FixedDeltaTime);
                clock.StepCount++;
            }
            finally { clock.InPhysicsStep = false; }
            Rig.AfterPhysicsStep();
            RunStarts();
        }
        if (steps == clock.MaxStepsPerFrame && _stepAccumulator > fixedDt) _stepAccumulator = 0;
        clock.Time = frameEndTime;

        Ui.Update();
        CallAll(_frame, CallbackMask.Frame);
        Routines.Tick();
        CallAll(_late, CallbackMask.LateFrame);
        Scenes.Tick();
        EndOfFrame.Drain();
        Audio.Update();
        Ui.EndFrame();
        Input.EndFrame();
        Compact();
        Prefs.FlushIfDirty();
    }

    /// <summary>The clock as it stands between ticks, with the part of a physics step not yet run.</summary>
    public ClockState CaptureClock() => new(Clock.Time, Clock.UnscaledTime, Clock.FrameCount, Clock.StepCount, Clock.TimeScale, _stepAccumulator);

    /// <summary>Sets the clock back (or on) to a captured state, between ticks: a replay starts where its recording did.</summary>
    public void RestoreClock(in ClockState c)
    {
        if (InTick) throw new InvalidOperationException("the clock can be set only between ticks");
        Clock.Time = c.Time;
        Clock.UnscaledTime = c.UnscaledTime;
        Clock.FrameCount = c.FrameCount;
        Clock.StepCount = c.StepCount;
        Clock.TimeScale = c.TimeScale;
        _stepAccumulator = c.StepAccumulator;
    }

    private Action? _afterStarts;

    /// <summary>
    /// Runs <paramref name="action"/> once, in the next tick, right after the pending starts:
    /// for a host that must act on a scene as the player first sees it (a script's first lines).
    /// </summary>
    public void AfterFirstStarts(Action action) => _afterStarts += action;

    private void RunStarts()
    {
        for (int i = 0; i < _starts.Count; i++) _starts[i].RunStart();
        _starts.Clear();
    }

    private void CallAll(List<Component> list, CallbackMask which)
    {
        // Components added during the pass get their first call next time.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.IsLive || !c.Started) continue;
            switch (which)
            {
                case CallbackMask.Frame: c.OnFrame(); break;
                case CallbackMask.PhysicsStep: c.OnPhysicsStep(); break;
                case CallbackMask.LateFrame: c.OnLateFrame(); break;
            }
        }
    }

    private void Compact()
    {
        if (!_registryDirty) return;
        _registryDirty = false;
        _registryVersion++;
        _all.RemoveAll(static c => c.IsDestroyed);
        _frame.RemoveAll(static c => c.IsDestroyed);
        _step.RemoveAll(static c => c.IsDestroyed);
        _late.RemoveAll(static c => c.IsDestroyed);
    }

    public void Dispose()
    {
        Prefs.Save();
        Audio.Dispose();
        Physics.Dispose();
        Trace.Dispose();
        if (_current == this) _current = null;
    }
}
