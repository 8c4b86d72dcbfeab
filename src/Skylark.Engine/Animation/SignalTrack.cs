namespace Skylark.Engine.Animation;

/// <summary>
/// Calls bound operations at given times. Each signal fires once when the timeline passes it,
/// even when a long frame jumps right over it; signals before a play's start time do not fire.
/// </summary>
public sealed class SignalTrack : TimelineTrack
{
    private readonly List<(double Time, Action Action)> _signals = new();

    public IReadOnlyList<(double Time, Action Action)> Signals => _signals;

    public SignalTrack At(double time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (time < 0 || !double.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), "a signal needs a time at or after 0");
        int i = _signals.Count;
        while (i > 0 && _signals[i - 1].Time > time) i--;
        _signals.Insert(i, (time, action));
        return this;
    }

    public override double End => _signals.Count == 0 ? 0 : _signals[^1].Time;

    protected internal override void Evaluate(double from, double to, bool fromInclusive)
    {
        for (int i = 0; i < _signals.Count; i++)
        {
            double t = _signals[i].Time;
            if (t > to) break;
            if (t > from || (fromInclusive && t == from)) _signals[i].Action();
        }
    }
}
