namespace Skylark.Engine.Audio;

/// <summary>The basic shapes an <see cref="Oscillator"/> can make.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>White noise from the oscillator's own seeded source; frequency is ignored.</summary>
    Noise,
}
