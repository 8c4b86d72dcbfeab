namespace Skylark.Engine.Animation;

/// <summary>
/// Plays a cut scene: tracks that move objects, switch them on and off and call bound
/// operations, over a time line that runs on the game clock in its object's frame callback.
/// </summary>
/// <remarks>
/// <see cref="Play"/> starts at <see cref="InitialTime"/> and applies that moment at once;
/// changing the initial time while it plays changes nothing until the next play. Pause keeps
/// the time; <see cref="Stop"/> ends the play and raises <see cref="Stopped"/>, as does the
/// end of a timeline whose wrap is <see cref="TimelineWrap.None"/>, and switching its object
/// off. Main thread only.
/// </remarks>
public sealed class TimelinePlayer : Component
{
    private readonly List<TimelineTrack> _tracks = new();
    private double _duration;
    private bool _playing;
    private bool _paused;
    private int _generation; // bumped by every play, so a span that a signal restarted is not played on

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>Seconds; when not set (0) it is the end of the latest track.</summary>
    public double Duration
    {
        get
        {
            if (_duration > 0) return _duration;
            double e = 0;
            for (int i = 0; i < _tracks.Count; i++) e = Math.Max(e, _tracks[i].End);
            return e;
        }
        set => _duration = double.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Where a play starts, seconds (the "start time").</summary>
    public double InitialTime { get; set; }
    /// <summary>Where the play is, seconds.</summary>
    public double Time { get; private set; }
    public TimelineWrap Wrap { get; set; } = TimelineWrap.None;
    public bool PlayOnEnable { get; set; }
    /// <summary>Runs on unscaled time, so it plays on while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;

    /// <summary>Raised once each time a play ends, by <see cref="Stop"/>, by reaching the end, or by the object switching off.</summary>
    public event Action<TimelinePlayer>? Stopped;

    public T Add<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    public void Play()
    {
        if (_playing)
        {
            _paused = false;
            return;
        }
        _playing = true;
        _paused = false;
        _generation++;
        Time = Math.Clamp(InitialTime, 0, Math.Max(0, Duration));
        for (int i = 0; i < _tracks.Count; i++) if (!_tracks[i].Muted) _tracks[i].OnPlay();
        EvaluateSpan(Time, Time, fromInclusive: true);
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void Resume()
    {
        if (_playing) _paused = false;
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        for (int i = 0; i < _tracks.Count; i++) if (!_tracks[i].Muted) _tracks[i].OnStop();
        Stopped?.Invoke(this);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnFrame()
    {
        if (!_playing || _paused) return;
        var clock = Runtime.Clock;
        Advance(IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Moves the play on by <paramref name="dt"/> seconds; the frame callback calls it.</summary>
    public void Advance(double dt)
    {
        if (!_playing || _paused || dt <= 0) return;
        double dur = Duration;
        double from = Time;
        double to = from + dt;
        if (to < dur)
        {
            Time = to;
            EvaluateSpan(from, to, false);
            return;
        }
        switch (Wrap)
        {
            case TimelineWrap.Hold:
                Time = dur;
                if (from < dur) EvaluateSpan(from, dur, false);
                break;
            case TimelineWrap.Loop when dur > 0:
                int lap = _generation;
                EvaluateSpan(from, dur, false);
                if (lap != _generation || !_playing) break;
                to -= dur;
                // A frame longer than the whole timeline only plays the last lap through.
                if (to >= dur) to %= dur;
                Time = to;
                EvaluateSpan(0, to, true);
                break;
            default:
            {
                int gen = _generation;
                Time = dur;
                EvaluateSpan(from, dur, false);
                if (gen == _generation) Stop();
                break;
            }
        }
    }

    private void EvaluateSpan(double from, double to, bool fromInclusive)
    {
        // A signal may stop (or stop and replay) the timeline; the rest of this span is then not played.
        int gen = _generation;
        for (int i = 0; i < _tracks.Count && _playing && gen == _generation; i++)
            if (!_tracks[i].Muted) _tracks[i].Evaluate(from, to, fromInclusive);
    }
}
