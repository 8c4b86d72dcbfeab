namespace Skylark.Engine;

/// <summary>
/// The game clock: scaled time (paused at time scale 0) and unscaled time, frame count and
/// the fixed physics step. Only the runtime advances it.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long StepCount { get; internal set; }

    /// <summary>True while physics steps run, so DeltaTime reads the fixed step.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>The delta that game code should use right now: the fixed step inside a physics step.</summary>
    public float Delta => InPhysicsStep ? FixedDeltaTime : DeltaTime;
}
