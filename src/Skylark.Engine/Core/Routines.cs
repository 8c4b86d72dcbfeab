namespace Skylark.Engine;

/// <summary>Runs timed routines once a frame, after the components' frame callbacks.</summary>
public sealed class Routines
{
    private readonly List<RoutineHandle> _running = new();
    private readonly GameClock _clock;

    internal Routines(GameClock clock)
    {
        _clock = clock;
        // A few timers made ahead, for the first ones a flight asks for.
        for (int i = 0; i < 4; i++) _freeTimers.Push(new TimedAction());
    }

    public int Count => _running.Count;

    public RoutineHandle Start(SceneObject? owner, IEnumerator<Wait> body)
    {
        var h = new RoutineHandle { Body = body, Owner = owner };
        // A routine runs up to its first wait at once, as a caller would expect.
        if (Advance(h)) _running.Add(h);
        return h;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once, <paramref name="seconds"/> of game clock from now,
    /// exactly as a routine owned by <paramref name="owner"/> that waits and then acts would
    /// (in its turn among the routines, dropped if the owner is switched off first), but with
    /// no handle to stop it. PERF: its book-keeping is reused, so an effect timed at every ring
    /// a plane flies through makes no garbage, given a delegate made once.
    /// </summary>
    public void After(SceneObject? owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var timer = _freeTimers.Count > 0 ? _freeTimers.Pop() : new TimedAction();
        timer.Seconds = seconds;
        timer.Action = action;
        timer.Step = 0;
        timer.Handle.Owner = owner;
        timer.Handle.Body = timer;
        if (Advance(timer.Handle)) _running.Add(timer.Handle);
    }

    private readonly Stack<TimedAction> _freeTimers = new(16);

    /// <summary>The body of <see cref="After"/>: wait, act, done; it and its handle go back to the pool once it is off the list.</summary>
    private sealed class TimedAction : IEnumerator<Wait>
    {
        public readonly RoutineHandle Handle;
        public TimedAction() => Handle = new RoutineHandle { PooledBody = this };
        public float Seconds;
        public Action? Action;
        public int Step;
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    Current = Wait.Seconds(Seconds);
                    return true;
                case 1:
                    var a = Action;
                    Action = null;
                    a?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Step = 0;
        public void Dispose() => Action = null;
    }

    public static IEnumerator<Wait> Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    internal void StopOwnedBy(SceneObject owner)
    {
        // Stops handles but leaves them listed, because this can run inside Tick's loop, where
        // removal would shift the indices.
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    internal void Tick()
    {
        // Routines started during this pass wait for the next frame.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _running[i];
            if (h.Body == null) continue;
            if (h.Owner != null && !h.Owner.ActiveInHierarchy) { h.Stop(); continue; }
            if (!Ready(h)) continue;
            Advance(h);
        }
        // Finished and stopped routines leave the list in order; a pooled timer goes back for reuse.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.Body != null) _running[kept++] = h;
            else if (h.PooledBody is TimedAction) Recycle(h);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Recycle(RoutineHandle h)
    {
        h.Owner = null;
        h.Current = default;
        _freeTimers.Push((TimedAction)h.PooledBody!);
    }

    /// <summary>
    /// At time scale 0, Seconds waits hold while UnscaledSeconds waits still run out.
    /// </summary>
    private bool Ready(RoutineHandle h) => h.Current.What switch
    {
        Wait.Kind.Frames => _clock.FrameCount >= h.WakeFrame,
        Wait.Kind.Seconds => _clock.Time >= h.WakeAt,
        Wait.Kind.UnscaledSeconds => _clock.UnscaledTime >= h.WakeAt,
        Wait.Kind.Until => h.Current.Condition!(),
        _ => true,
    };

    private bool Advance(RoutineHandle h)
    {
        var body = h.Body;
        if (body == null) return false;
        if (!body.MoveNext())
        {
            h.Body = null;
            return false;
        }
        if (h.Body == null) return false; // stopped itself
        var w = body.Current;
        if (w.What == Wait.Kind.Frames && w.Amount == 0) w = Wait.NextFrame; // default(Wait)
        h.Current = w;
        h.WakeFrame = _clock.FrameCount + (long)w.Amount;
        // Counts from the moment of resuming, so lateness is not made up: 0.5 s set at Time 2.0
        // ends in the first Tick with Time at least 2.5.
        h.WakeAt = w.What == Wait.Kind.UnscaledSeconds ? _clock.UnscaledTime + w.Amount : _clock.Time + w.Amount;
        return true;
    }
}
