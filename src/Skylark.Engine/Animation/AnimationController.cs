namespace Skylark.Engine.Animation;

/// <summary>
/// A small animation controller: named boolean parameters and states with actions. Each frame
/// it takes the first transition whose parameter has the wanted value, from the current state
/// or from any state, and enters its target (one transition a frame). Game code only sets and
/// reads parameters ("ChangeState" true makes a picked-up figure wave); what a state does is
/// set up by the scene builder.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly List<AnimationState> _states = new();
    private readonly List<Transition> _transitions = new();
    private AnimationState? _current;
    private float _timeInState;

    private readonly record struct Transition(AnimationState? From, AnimationState To, string Parameter, bool Value);

    /// <summary>The state the controller enters at its first frame: the first one added, unless set.</summary>
    public AnimationState? DefaultState { get; set; }
    public AnimationState? CurrentState => _current;
    public string? CurrentStateName => _current?.Name;
    public float TimeInState => _timeInState;
    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>Raised after a state's enter action.</summary>
    public event Action<AnimationState>? StateEntered;

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    /// <summary>Sets (or creates) a parameter; transitions that read it are taken at the next frame.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _bools[name] = value;
    }

    public bool HasParameter(string name) => _bools.ContainsKey(name);

    public AnimationState AddState(string name, Action? onEnter = null, Action? onExit = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FindState(name) != null) throw new InvalidOperationException($"animation controller on '{SceneObject?.Name}' already has a state '{name}'");
        var s = new AnimationState(name, onEnter, onExit);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimationState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    /// <summary>
    /// From state <paramref name="from"/> (null: from any state) to <paramref name="to"/> when
    /// <paramref name="parameter"/> is <paramref name="value"/>. Transitions are tried in the order added.
    /// </summary>
    public void AddTransition(string? from, string to, string parameter, bool value = true)
    {
        var f = from == null ? null : FindState(from) ?? throw new InvalidOperationException($"no state '{from}' to leave from");
        var t = FindState(to) ?? throw new InvalidOperationException($"no state '{to}' to go to");
        if (!_bools.ContainsKey(parameter)) _bools[parameter] = false;
        _transitions.Add(new Transition(f, t, parameter, value));
    }

    /// <summary>Enters a state now, whatever the parameters say.</summary>
    public void Play(string state)
    {
        var s = FindState(state) ?? throw new InvalidOperationException($"animation controller on '{SceneObject?.Name}' has no state '{state}'");
        Enter(s);
    }

    protected internal override void OnStart()
    {
        if (_current == null && DefaultState != null) Enter(DefaultState);
    }

    protected internal override void OnFrame()
    {
        float dt = Runtime.Clock.DeltaTime;
        for (int i = 0; i < _transitions.Count; i++)
        {
            var tr = _transitions[i];
            if (tr.From != null && tr.From != _current) continue;
            if (tr.To == _current) continue;
            if (GetBool(tr.Parameter) != tr.Value) continue;
            Enter(tr.To);
            break;
        }
        if (_current != null)
        {
            _timeInState += dt;
            _current.WhileIn?.Invoke(dt, _timeInState);
        }
    }

    private void Enter(AnimationState s)
    {
        _current?.OnExit?.Invoke();
        _current = s;
        _timeInState = 0;
        s.OnEnter?.Invoke();
        StateEntered?.Invoke(s);
    }
}
