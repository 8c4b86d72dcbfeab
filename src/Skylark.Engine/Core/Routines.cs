/*
 * Drives iterator routines, each of which yields a Wait and resumes once that wait is over. Start
 * runs a body to its first wait; Tick then tests each handle with Ready and resumes it through
 * Advance, which records the next wake point. A null Body marks a routine as ended, and Tick drops
 * such handles after its pass.
 */
namespace Skylark.Engine;

/// <summary>Runs timed routines once a frame, after the components' frame callbacks.</summary>
public sealed class Routines
{
    private readonly List<RoutineHandle> _running = new();
    private readonly GameClock _clock;

    internal Routines(GameClock clock) => _clock = clock;

    public int Count => _running.Count;

    public RoutineHandle Start(SceneObject? owner, IEnumerator<Wait> body)
    {
        var h = new RoutineHandle { Body = body, Owner = owner };
        // A routine runs up to its first wait at once, as a caller would expect.
        if (Advance(h)) _running.Add(h);
        return h;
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
        _running.RemoveAll(static h => h.Body == null);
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
