using Skylark.Engine.Physics;
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Skylark.Engine;

/// <summary>
/// Base of everything attached to a scene object.
/// <para>When it joins: <see cref="OnCreated"/> once, when it is first active in the hierarchy
/// (at once if added to an active object); <see cref="OnEnabled"/> each time it becomes enabled
/// and active, right after OnCreated the first time; <see cref="OnStart"/> once, in the next
/// tick, after it was first enabled.</para>
/// <para>One <see cref="Runtime.Tick"/>, in this order:</para>
/// <list type="number">
/// <item>The frame length is clamped (<see cref="Runtime.ClampFrameSeconds"/>) and the clock advances.</item>
/// <item>The touch rig samples this frame's devices; pending <see cref="OnStart"/> calls run.</item>
/// <item>As many fixed physics steps as the scaled time calls for, each: <see cref="OnPhysicsStep"/>
/// of every started component, the world step, trigger and contact callbacks, then the starts of
/// components those callbacks made.</item>
/// <item>UI pointer handling (button clicks, slider and joystick drags).</item>
/// <item><see cref="OnFrame"/> of every started component, in the order they were added. Tweens,
/// timelines, spline followers and animation controllers are components and advance here.</item>
/// <item>Timed routines (<see cref="StartRoutine"/>, <see cref="InvokeAfter"/>).</item>
/// <item><see cref="OnLateFrame"/> (the camera brain places the camera here, after everything moved).</item>
/// <item>Asynchronous scene loads, then the end-of-frame queue (work posted from other threads).</item>
/// <item>Audio, the UI's and the input's end of frame, removal of destroyed components, and the
/// save of preferences changed this frame.</item>
/// </list>
/// <para>When it leaves: <see cref="OnDisabled"/> when disabled or deactivated;
/// <see cref="OnDestroyed"/> once, when destroyed. Drawing is the host's, after the tick.
/// Every call runs on the main thread.</para>
/// </summary>
[DynamicallyAccessedMembers(KeptMembers)]
public abstract class Component
{
    /// <summary>What a trimmed build keeps of every component type: its methods, which the runtime looks through for the callbacks it overrides.</summary>
    internal const DynamicallyAccessedMemberTypes KeptMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool IsLive; // enabled and active in hierarchy, callbacks flowing
    internal int RegistryIndex = -1;

    private Runtime? _runtime;

    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The runtime it was attached in, or null for one attached with none running (engine code that must not throw).</summary>
    internal Runtime? AttachedRuntime => _runtime;

    /// <summary>
    /// The runtime this component belongs to, set when it is attached. Component code asks this
    /// rather than <see cref="Runtime.Current"/>, which is only for code with no component at hand.
    /// </summary>
    public Runtime Runtime => _runtime ?? throw new InvalidOperationException($"'{GetType().Name}' was attached while no runtime was running");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; private set; }

    /// <summary>Switching a component off stops its callbacks but not its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject == null || !SceneObject.ActiveInHierarchy) return;
            if (value) Activate(); else Deactivate();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        _runtime = Runtime.Current;
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Created)
        {
            Created = true;
            OnCreated();
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (!_enabled || IsLive) return;
        IsLive = true;
        OnEnabled();
        if (!Started) _runtime?.QueueStart(this);
    }

    internal void Deactivate()
    {
        if (!IsLive) return;
        IsLive = false;
        OnDisabled();
    }

    internal void RunStart()
    {
        if (Started || !IsLive) return;
        Started = true;
        OnStart();
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        IsLive = false;
        IsDestroyed = true;
        _runtime?.Routines.StopOwnedBy(SceneObject);
        if (Created) OnDestroyed();
        _runtime?.Unregister(this);
    }

    /// <summary>Removes just this component.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (IsLive) { IsLive = false; OnDisabled(); }
        IsDestroyed = true;
        if (Created) OnDestroyed();
        _runtime?.Unregister(this);
        SceneObject.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component's object.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(SceneObject, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => _runtime?.Routines.StopOwnedBy(SceneObject);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game clock.</summary>
    public RoutineHandle InvokeAfter(float seconds, Action action) => StartRoutine(Routines.Delayed(seconds, action));

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerStaying(Collider other) { }
    protected internal virtual void OnTriggerExited(Collider other) { }
    protected internal virtual void OnCollided(Collision collision) { }

    /// <summary>Which per-tick callbacks this type overrides; the runtime skips the rest.</summary>
    internal CallbackMask Callbacks => CallbackMaskCache.For(GetType());
}
