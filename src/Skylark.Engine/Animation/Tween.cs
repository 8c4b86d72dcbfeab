namespace Skylark.Engine.Animation;

/// <summary>
/// A value animated over time on its object: the timing half that every tween shares.
/// Concrete tweens say what the eased progress moves (a position, a scale, a colour, any
/// setter). Tweens advance in their object's frame callback, on the game clock unless
/// <see cref="IgnoreTimeScale"/> (menus that animate while the game is paused).
/// </summary>
/// <remarks>
/// Playing forward runs from wherever the tween is towards its end, playing backwards towards
/// its start; playing forward a tween already at its end changes nothing. Pause keeps the
/// position. <see cref="OnComplete"/> runs once each time a forward play reaches the end and
/// <see cref="OnRewound"/> each time a backward play reaches the start; either may start
/// another play of this same tween.
/// </remarks>
public abstract class Tween : Component
{
    private double _elapsed;
    private int _direction = 1;
    private bool _playing;
    private float _delayLeft;
    private float _duration = 1f;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Seconds waited before a play from the start moves anything.</summary>
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.Linear;
    public TweenLoop Loop { get; set; } = TweenLoop.None;
    /// <summary>Cycles when looping; −1 forever.</summary>
    public int Loops { get; set; } = -1;
    /// <summary>Runs on unscaled time, so it moves while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }
    /// <summary>Plays forward at the object's first frame.</summary>
    public bool PlayOnStart { get; set; }
    /// <summary>Takes the start value from the target each time a play begins at the start, instead of the set start value.</summary>
    public bool FromCurrent { get; set; }

    public Action? OnComplete { get; set; }
    public Action? OnRewound { get; set; }

    /// <summary>Moving now (not paused, not finished).</summary>
    public bool IsPlaying => _playing;
    public bool IsBackwards => _direction < 0;
    /// <summary>At the end of its last cycle.</summary>
    public bool IsComplete => _elapsed >= TotalDuration;
    /// <summary>At its start.</summary>
    public bool IsAtStart => _elapsed <= 0;

    /// <summary>Seconds into the whole run (all cycles).</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Length of the whole run; infinite for endless loops.</summary>
    public float TotalDuration => Loop == TweenLoop.None || Loops == 0 ? CycleLength
        : Loops < 0 ? float.PositiveInfinity : CycleLength * Loops;

    // A zero-length tween still takes one frame, so its callbacks behave like any other's.
    private float CycleLength => Math.Max(1e-4f, _duration);

    /// <summary>Eased progress that was applied last, usually 0..1.</summary>
    public float Value { get; private set; }

    public void PlayForward()
    {
        if (_elapsed >= TotalDuration) { _direction = 1; return; }
        if (_elapsed <= 0 && !(_playing && _direction > 0)) BeginFromStart();
        _direction = 1;
        _playing = true;
    }

    public void PlayBackwards()
    {
        _direction = -1;
        _delayLeft = 0;
        if (_elapsed <= 0) { _playing = false; return; }
        _playing = true;
    }

    /// <summary>Goes on in the direction it last had, unless already at that end.</summary>
    public void Play()
    {
        if (_direction > 0) PlayForward(); else PlayBackwards();
    }

    public void Pause() => _playing = false;
    public void Resume() => Play();

    public void TogglePause()
    {
        if (_playing) Pause(); else Play();
    }

    /// <summary>Back to the start and playing forward again.</summary>
    public void Restart()
    {
        _elapsed = 0;
        _direction = 1;
        BeginFromStart();
        _playing = true;
    }

    /// <summary>Back to the start, stopped.</summary>
    public void Rewind()
    {
        _elapsed = 0;
        _playing = false;
        _delayLeft = 0;
        ApplyAt(0);
    }

    /// <summary>Jumps to the end and runs the completion callback (not for endless loops).</summary>
    public void Complete()
    {
        if (float.IsPositiveInfinity(TotalDuration)) return;
        _elapsed = TotalDuration;
        _playing = false;
        _direction = 1;
        ApplyAt(_elapsed);
        OnComplete?.Invoke();
    }

    /// <summary>Moves to <paramref name="seconds"/> into the run and applies it.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        _elapsed = Math.Clamp(seconds, 0, TotalDuration);
        ApplyAt(_elapsed);
        _playing = andPlay;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) PlayForward();
    }

    protected internal override void OnFrame()
    {
        if (!_playing) return;
        var clock = Runtime.Clock;
        Advance(IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Steps the tween by <paramref name="dt"/> seconds; the frame callback calls it.</summary>
    public void Advance(float dt)
    {
        if (!_playing || dt <= 0) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        double total = TotalDuration;
        _elapsed += _direction * (double)dt;
        bool finished = false;
        if (_direction > 0 && _elapsed >= total) { _elapsed = total; finished = true; }
        else if (_direction < 0 && _elapsed <= 0) { _elapsed = 0; finished = true; }
        else if (double.IsPositiveInfinity(total))
        {
            // Endless: keep the clock small (an even number of cycles keeps ping-pong's phase).
            double span = 2.0 * CycleLength;
            if (_elapsed > span * 1000) _elapsed -= Math.Floor(_elapsed / span) * span - span;
        }
        ApplyAt(_elapsed);
        if (!finished) return;
        _playing = false;
        // Last thing: the callback may start this tween again.
        if (_direction > 0) OnComplete?.Invoke(); else OnRewound?.Invoke();
    }

    private void BeginFromStart()
    {
        _delayLeft = Delay;
        if (FromCurrent) CaptureFrom();
        ApplyAt(0);
    }

    private void ApplyAt(double elapsed)
    {
        double cycle = CycleLength;
        double total = TotalDuration;
        double local;
        long index;
        if (elapsed >= total)
        {
            index = (long)Math.Round(total / cycle) - 1;
            local = cycle;
        }
        else
        {
            index = (long)Math.Floor(elapsed / cycle);
            local = elapsed - index * cycle;
        }
        float raw = (float)(local / cycle);
        if (Loop == TweenLoop.PingPong && (index & 1) == 1) raw = 1 - raw;
        Value = Easing.Evaluate(Ease, raw);
        Apply(Value);
    }

    /// <summary>Applies eased progress <paramref name="t"/> (0 at the start value, 1 at the end value, beyond for overshooting eases).</summary>
    protected abstract void Apply(float t);

    /// <summary>Reads the target's present value as the start value (for <see cref="FromCurrent"/>).</summary>
    protected virtual void CaptureFrom() { }
}
