namespace Skylark.Engine.Animation;

/// <summary>One row of a <see cref="TimelinePlayer"/>: something that happens over the timeline's time.</summary>
public abstract class TimelineTrack
{
    /// <summary>A muted track is skipped.</summary>
    public bool Muted { get; set; }

    /// <summary>The last time at which this track has content, seconds.</summary>
    public abstract double End { get; }

    /// <summary>
    /// The timeline went from <paramref name="from"/> to <paramref name="to"/> this frame (a
    /// forward span): apply the state at <paramref name="to"/> and act on anything in between.
    /// <paramref name="from"/> itself belongs to the span only when <paramref name="fromInclusive"/>
    /// (the first span after a play starts).
    /// </summary>
    protected internal abstract void Evaluate(double from, double to, bool fromInclusive);

    protected internal virtual void OnPlay() { }
    protected internal virtual void OnStop() { }
}
