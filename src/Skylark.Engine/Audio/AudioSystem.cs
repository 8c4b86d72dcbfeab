using Skylark.Engine.Rendering;
using System.Numerics;

namespace Skylark.Engine.Audio;

/// <summary>
/// The runtime's audio: the backend, the listener, the global volume and the pause of all
/// sound. The runtime calls <see cref="Update"/> once a frame, after the frame's callbacks,
/// to push every live <see cref="SoundPlayer"/>'s volume, pitch and pan to the backend.
/// </summary>
/// <remarks>
/// The listener is <see cref="Listener"/> when set and alive, otherwise the first live
/// <see cref="Camera"/>. Main thread only.
/// </remarks>
public sealed class AudioSystem : IDisposable
{
    private readonly List<SoundPlayer> _players = new();
    private readonly List<AudioBus> _buses = new();
    private readonly Runtime? _runtime;
    private Camera? _camera;
    private Transform? _listenerUsed;
    private VelocityTracker _listenerVelocity;
    private long _lastStepCount = -1;

    internal AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        // The runtime makes itself current before it builds its parts.
        _runtime = Runtime.Current;
    }

    public IAudioBackend Backend { get; }
    public bool IsSilent => Backend.IsSilent;

    /// <summary>Set by <see cref="PauseAll"/>, cleared by <see cref="ResumeAll"/>.</summary>
    public bool Paused { get; private set; }

    /// <summary>Global volume 0..1, over every player.</summary>
    public float Volume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = Vectors.Clamp01(float.IsNaN(value) ? 0 : value);
    }

    /// <summary>An explicit listener; null (or destroyed) means the first live camera.</summary>
    public Transform? Listener { get; set; }

    public float SpeedOfSound { get; set; } = 343f;
    /// <summary>Scales every player's doppler; 0 turns doppler off everywhere.</summary>
    public float DopplerFactor { get; set; } = 1f;
    /// <summary>Time constant of the velocity estimates the doppler uses, seconds.</summary>
    public float VelocitySmoothing { get; set; } = 0.05f;
    /// <summary>A move faster than this (m/s) between frames is a jump, not motion, and gives no doppler.</summary>
    public float TeleportSpeed { get; set; } = 1500f;

    public bool HasListener { get; private set; }
    public Vector3 ListenerPosition { get; private set; }
    public Vector3 ListenerRight { get; private set; } = Vector3.UnitX;
    public Vector3 ListenerVelocity => _listenerVelocity.Velocity;

    /// <summary>The buses made so far, in the order they were first asked for.</summary>
    public IReadOnlyList<AudioBus> Buses => _buses;

    /// <summary>The bus of that name (matched without regard to case), made at level 1 the first time it is asked for.</summary>
    public AudioBus Bus(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        for (int i = 0; i < _buses.Count; i++)
            if (string.Equals(_buses[i].Name, name, StringComparison.OrdinalIgnoreCase)) return _buses[i];
        var bus = new AudioBus(name);
        _buses.Add(bus);
        return bus;
    }

    /// <summary>Live players, in the order they were switched on.</summary>
    public ListView<SoundPlayer> Players => new(_players);

    /// <summary>Pauses every sound (except players that ignore the pause); sounds started meanwhile wait too.</summary>
    public void PauseAll()
    {
        if (Paused) return;
        Paused = true;
        for (int i = 0; i < _players.Count; i++) _players[i].ApplyPause();
    }

    public void ResumeAll()
    {
        if (!Paused) return;
        Paused = false;
        for (int i = 0; i < _players.Count; i++) _players[i].ApplyPause();
    }

    internal void Register(SoundPlayer p)
    {
        if (!_players.Contains(p)) _players.Add(p);
    }

    internal void Unregister(SoundPlayer p) => _players.Remove(p);

    internal void Update()
    {
        var rt = _runtime ?? Runtime.Current;
        float dt = 0f, unscaled = 0f;
        if (rt != null)
        {
            // Velocities are measured over the physics time that passed, because that is what
            // moves the bodies; see VelocityTracker.
            var c = rt.Clock;
            long steps = c.StepCount;
            if (_lastStepCount >= 0) dt = (steps - _lastStepCount) * c.FixedDeltaTime;
            _lastStepCount = steps;
            unscaled = c.UnscaledDeltaTime;
        }
        UpdateListener(rt, dt);
        for (int i = 0; i < _players.Count; i++) _players[i].Sync(dt);
        // The ducks follow what was heard this frame and apply from the next push on.
        for (int i = 0; i < _buses.Count; i++) _buses[i].EndFrame();
        for (int i = 0; i < _buses.Count; i++) _buses[i].EaseDuck(unscaled);
        Backend.Update(unscaled);
    }

    private void UpdateListener(Runtime? rt, float dt)
    {
        Transform? t = null;
        if (Listener != null && !Listener.Owner.IsDestroyed) t = Listener;
        else
        {
            // PERF: look the camera up again only when the one we had is gone.
            if (_camera == null || !_camera.IsActiveAndEnabled) _camera = rt?.FindFirst<Camera>();
            t = _camera?.Transform;
        }
        if (!ReferenceEquals(t, _listenerUsed))
        {
            _listenerUsed = t;
            _listenerVelocity.Reset();
        }
        HasListener = t != null;
        if (t == null) return;
        ListenerPosition = t.Position;
        ListenerRight = t.Right;
        _listenerVelocity.Update(ListenerPosition, dt, VelocitySmoothing, TeleportSpeed);
    }

    public void Dispose()
    {
        _players.Clear();
        Backend.Dispose();
    }
}
