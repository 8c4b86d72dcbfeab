/*
 * Renders one drum hit by adding it into the caller's buffer, so overlapping hits can sum. Kind,
 * set at construction, picks the default Gain, the Decay and the branch of Render. Callers size
 * the buffer from SoundingLength, then Render shapes the hit with an exponential decay times the
 * Attack ramp. Noise restarts from Seed on every call, so repeated hits of one instrument are
 * identical.
 */
namespace Skylark.Engine.Audio;

/// <summary>Synthesized drums: a pitch-swept sine kick, a noisy snare, hats of high-passed noise and a tom.</summary>
public sealed class DrumInstrument : Instrument
{
    public DrumInstrument(DrumKind kind, int seed = 1)
    {
        Kind = kind;
        Seed = seed;
        Gain = kind switch { DrumKind.Kick => 0.9f, DrumKind.Snare => 0.5f, DrumKind.Tom => 0.6f, _ => 0.25f };
    }

    public DrumKind Kind { get; }
    public int Seed { get; }

    /// <summary>How long the hit rings, seconds; drums ignore how long the step is held.</summary>
    public float Decay => Kind switch
    {
        DrumKind.Kick => 0.35f,
        DrumKind.Snare => 0.2f,
        DrumKind.ClosedHat => 0.05f,
        DrumKind.OpenHat => 0.3f,
        _ => 0.3f,
    };

    /// <summary>
    /// At Decay the envelope is down to exp(-4.6), about 1%; the extra half takes it to about 0.1%,
    /// so the cut-off end is inaudible.
    /// </summary>
    public override float SoundingLength(float noteSeconds) => Decay * 1.5f;

    public override void Render(Span<float> dest, float frequency, float noteSeconds, float velocity, int sampleRate)
    {
        var noise = new NoiseSource(Seed);
        float gain = Gain * velocity;
        float inv = 1f / sampleRate;
        float decay = Decay;
        switch (Kind)
        {
            case DrumKind.Kick:
            case DrumKind.Tom:
            {
                // A tom follows the note: 100 Hz sweeps from 160 down to 100. An unpitched step
                // passes 0 and gets 220 to 140.
                float top = Kind == DrumKind.Kick ? 160f : (frequency > 0 ? frequency * 1.6f : 220f);
                float bottom = Kind == DrumKind.Kick ? 45f : (frequency > 0 ? frequency : 140f);
                double phase = 0;
                for (int i = 0; i < dest.Length; i++)
                {
                    float t = i * inv;
                    float f = bottom + (top - bottom) * MathF.Exp(-t * 30f);
                    // Phase is accumulated because f changes each sample; computing sin(2πft)
                    // directly would bend the sweep. A kick falls from 160 Hz to about 51 Hz after
                    // 0.1 s.
                    phase += f * inv;
                    float env = MathF.Exp(-t * 4.6f / decay) * Attack(t);
                    dest[i] += MathF.Sin((float)(phase * 2 * Math.PI)) * env * gain;
                }
                break;
            }
            case DrumKind.Snare:
            {
                var band = new StateVariableFilter(FilterMode.BandPass, 3000f, sampleRate, 0.6f);
                double phase = 0;
                for (int i = 0; i < dest.Length; i++)
                {
                    float t = i * inv;
                    phase += 185f * inv;
                    // This body fades faster than the noise, leaving mostly rattle in the tail.
                    float tone = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 30f) * 0.5f;
                    float n = band.Process(noise.Next()) * 1.6f;
                    float env = MathF.Exp(-t * 4.6f / decay) * Attack(t);
                    dest[i] += (n + tone) * env * gain;
                }
                break;
            }
            default:
            {
                var high = new StateVariableFilter(FilterMode.HighPass, 7000f, sampleRate, 0.7f);
                for (int i = 0; i < dest.Length; i++)
                {
                    float t = i * inv;
                    float env = MathF.Exp(-t * 4.6f / decay) * Attack(t);
                    dest[i] += high.Process(noise.Next()) * env * gain;
                }
                break;
            }
        }
    }

    // A one-millisecond ramp keeps the first sample of a hit from clicking.
    private static float Attack(float t) => t < 0.001f ? t / 0.001f : 1f;
}
