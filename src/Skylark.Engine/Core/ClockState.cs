namespace Skylark.Engine;

/// <summary>The game clock between two ticks, and the part of a physics step the last frame left over.</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, long FrameCount, long StepCount, float TimeScale, double StepAccumulator);
