namespace Skylark.Engine.Audio;

/// <summary>
/// A subtractive synth voice: one or two oscillators (the second detuned for width), an
/// amplitude envelope, a low-pass filter whose cutoff opens with the envelope, and vibrato.
/// </summary>
public sealed class SynthInstrument : Instrument
{
    public Waveform Waveform { get; set; } = Waveform.Saw;
    /// <summary>Second oscillator detune in cents; 0 leaves it out.</summary>
    public float DetuneCents { get; set; }
    /// <summary>Octave offset of every note (−1 plays an octave down).</summary>
    public int Octave { get; set; }
    public Adsr Envelope { get; set; } = Adsr.Gate;
    /// <summary>Low-pass cutoff at rest in hertz; 0 means no filter.</summary>
    public float Cutoff { get; set; } = 2500f;
    /// <summary>How far the envelope opens the filter, in hertz above <see cref="Cutoff"/>.</summary>
    public float CutoffEnvelope { get; set; }
    public float Resonance { get; set; } = 0.8f;
    public float VibratoHz { get; set; }
    /// <summary>Vibrato depth in cents.</summary>
    public float VibratoCents { get; set; }

    public override float SoundingLength(float noteSeconds) => Envelope.TotalLength(noteSeconds);

    public override void Render(Span<float> dest, float frequency, float noteSeconds, float velocity, int sampleRate)
    {
        if (frequency <= 0) frequency = 261.63f;
        frequency *= MathF.Pow(2f, Octave);
        var a = new Oscillator(Waveform, frequency, seed: 7);
        var b = new Oscillator(Waveform, frequency, seed: 11, phase: 0.25f);
        float detune = MathF.Pow(2f, DetuneCents / 1200f);
        bool two = DetuneCents != 0;
        var filter = new StateVariableFilter(FilterMode.LowPass, Cutoff > 0 ? Cutoff : 1000f, sampleRate, Resonance);
        float gain = Gain * velocity * (two ? 0.6f : 1f);
        float inv = 1f / sampleRate;
        for (int i = 0; i < dest.Length; i++)
        {
            float t = i * inv;
            float env = Envelope.Evaluate(t, noteSeconds);
            float f = frequency;
            if (VibratoCents != 0 && VibratoHz > 0)
                f *= MathF.Pow(2f, VibratoCents / 1200f * MathF.Sin(2 * MathF.PI * VibratoHz * t));
            a.Frequency = f;
            float v = a.Next(sampleRate);
            if (two)
            {
                b.Frequency = f * detune;
                v += b.Next(sampleRate);
            }
            if (Cutoff > 0)
            {
                // PERF: retuning the filter costs a tangent, so only every 16th sample.
                if (CutoffEnvelope != 0 && (i & 15) == 0) filter.SetCutoff(Cutoff + CutoffEnvelope * env);
                v = filter.Process(v);
            }
            dest[i] += v * env * gain;
        }
    }
}
