/*
 * Turns an object on or off from a list of time windows. OnPlay notes the target's state, Evaluate
 * sets it from the windows, and OnStop applies the Post choice, so OnPlay must run before a Revert
 * can restore anything. Windows may overlap and come in any order.
 */
namespace Skylark.Engine.Animation;

/// <summary>Switches a target on inside its windows and off outside them, while the timeline plays.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly List<(double Start, double End)> _windows = new();
    private bool _startedActive;

    public ActivationTrack(SceneObject? target, PostPlayback post = PostPlayback.LeaveAsIs)
    {
        Target = target;
        Post = post;
    }

    public SceneObject? Target { get; set; }
    public PostPlayback Post { get; set; }
    public IReadOnlyList<(double Start, double End)> Windows => _windows;

    /// <summary>Active from <paramref name="start"/> (included) to <paramref name="end"/> (excluded).</summary>
    public ActivationTrack Window(double start, double end)
    {
        // Written as a negated test so that NaN at either end is refused too.
        if (!(end > start) || start < 0) throw new ArgumentOutOfRangeException(nameof(end), $"an activation window needs 0 <= start < end, got {start}..{end}");
        _windows.Add((start, end));
        return this;
    }

    public override double End
    {
        get
        {
            double e = 0;
            foreach (var w in _windows) e = Math.Max(e, w.End);
            return e;
        }
    }

    public bool ActiveAt(double time)
    {
        // The end is excluded, so windows 1..2 and 2..3 join without a gap at 2.
        foreach (var w in _windows)
            if (time >= w.Start && time < w.End) return true;
        return false;
    }

    protected internal override void OnPlay()
    {
        if (Target != null) _startedActive = Target.ActiveSelf;
    }

    protected internal override void Evaluate(double from, double to, bool fromInclusive)
    {
        if (Target == null || Target.IsDestroyed) return;
        // Looks at the time reached and not the span crossed, so a window skipped within one step
        // never shows.
        Target.SetActive(ActiveAt(to));
    }

    protected internal override void OnStop()
    {
        if (Target == null || Target.IsDestroyed) return;
        // LeaveAsIs has no case: the target keeps its last evaluated state.
        switch (Post)
        {
            case PostPlayback.Active: Target.SetActive(true); break;
            case PostPlayback.Inactive: Target.SetActive(false); break;
            case PostPlayback.Revert: Target.SetActive(_startedActive); break;
        }
    }
}
