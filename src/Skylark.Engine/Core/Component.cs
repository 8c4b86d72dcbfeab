using Skylark.Engine.Physics;
using System.Collections;

namespace Skylark.Engine;

/// <summary>
/// Base of everything attached to a scene object. Lifecycle, in the order the runtime calls it:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the component is first active in the hierarchy (at once if added to an active object).</item>
/// <item><see cref="OnEnabled"/>: each time it becomes enabled and active in the hierarchy, right after OnCreated the first time.</item>
/// <item><see cref="OnStart"/>: once, at the start of the next frame (before that frame's physics steps) after it is first enabled.</item>
/// <item>Each physics step: <see cref="OnPhysicsStep"/>, the world step, then trigger and contact callbacks.</item>
/// <item>Each frame: <see cref="OnFrame"/>, routines, animation, then <see cref="OnLateFrame"/>.</item>
/// <item><see cref="OnDisabled"/>: when disabled or deactivated; <see cref="OnDestroyed"/>: once, when destroyed.</item>
/// </list>
/// Every call runs on the main thread.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool IsLive; // enabled and active in hierarchy, callbacks flowing
    internal int RegistryIndex = -1;

    public SceneObject SceneObject { get; private set; } = null!;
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

    internal void Attach(SceneObject owner) => SceneObject = owner;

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
        if (!Started) Runtime.Current?.QueueStart(this);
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
        Runtime.Current?.Routines.StopOwnedBy(SceneObject);
        if (Created) OnDestroyed();
        Runtime.Current?.Unregister(this);
    }

    /// <summary>Removes just this component.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (IsLive) { IsLive = false; OnDisabled(); }
        IsDestroyed = true;
        if (Created) OnDestroyed();
        Runtime.Current?.Unregister(this);
        SceneObject.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component's object.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Runtime.RequireCurrent.Routines.Start(SceneObject, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Runtime.Current?.Routines.StopOwnedBy(SceneObject);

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
