namespace Skylark.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release envelope. Times in seconds, sustain as a level 0..1. The
/// release starts when the note is let go (at its length) from whatever level it had reached.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short pluck: no sustain, so it dies away on its own.</summary>
    public static readonly Adsr Pluck = new(0.005f, 0.25f, 0f, 0.05f);
    /// <summary>An organ-like gate: quick on, held, quick off.</summary>
    public static readonly Adsr Gate = new(0.01f, 0.05f, 0.85f, 0.08f);
    /// <summary>A soft swell for pads.</summary>
    public static readonly Adsr Pad = new(0.3f, 0.4f, 0.7f, 0.6f);

    /// <summary>Level at <paramref name="t"/> seconds after the note began, for a note held <paramref name="noteLength"/> seconds.</summary>
    public float Evaluate(float t, float noteLength)
    {
        if (t < 0) return 0;
        if (t < noteLength) return Held(t);
        float r = t - noteLength;
        if (Release <= 0 || r >= Release) return 0;
        return Held(noteLength) * (1f - r / Release);
    }

    /// <summary>Seconds until the note is silent.</summary>
    public float TotalLength(float noteLength) => noteLength + Math.Max(0, Release);

    private float Held(float t)
    {
        if (Attack > 0 && t < Attack) return t / Attack;
        t -= Math.Max(0, Attack);
        if (Decay > 0 && t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}
