namespace Skylark.Engine.Audio;

/// <summary>
/// One running oscillator. Square and saw use a polynomial band-limit step at their edges, so a
/// high note does not turn into a hiss of aliases. Values are in -1..1.
/// </summary>
public struct Oscillator
{
    private double _phase; // 0..1
    private NoiseSource _noise;

    public Oscillator(Waveform waveform, float frequency, int seed = 1, float phase = 0)
    {
        Waveform = waveform;
        Frequency = frequency;
        _phase = phase - Math.Floor(phase);
        _noise = new NoiseSource(seed);
    }

    public Waveform Waveform { get; set; }
    /// <summary>Hertz; may change between samples for sweeps and vibrato.</summary>
    public float Frequency { get; set; }
    /// <summary>Where in its cycle the oscillator is, 0..1.</summary>
    public readonly double Phase => _phase;

    public float Next(int sampleRate)
    {
        double dt = Frequency / (double)sampleRate;
        double p = _phase;
        float v;
        switch (Waveform)
        {
            case Waveform.Sine:
                v = MathF.Sin((float)(p * 2 * Math.PI));
                break;
            case Waveform.Square:
                v = p < 0.5 ? 1f : -1f;
                v += PolyBlep(p, dt);
                v -= PolyBlep(Frac(p + 0.5), dt);
                break;
            case Waveform.Saw:
                v = (float)(2 * p - 1);
                v -= PolyBlep(p, dt);
                break;
            case Waveform.Triangle:
                v = (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
                break;
            default:
                v = _noise.Next();
                break;
        }
        _phase = Frac(p + dt);
        return v;
    }

    private static double Frac(double x) => x - Math.Floor(x);

    // Smooths the jump of a discontinuity that falls within one sample of the edge.
    private static float PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - t * t - 1);
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (float)(t * t + t + t + 1);
        }
        return 0;
    }
}
