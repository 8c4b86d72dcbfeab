using Skylark.Engine.Audio;

namespace Skylark.Content.Audio;

/// <summary>
/// A struck bell or glockenspiel: a few sine partials at the slightly stretched ratios of a
/// metal bar, the higher ones dying away first. The chimes and the shimmer of the jingles.
/// </summary>
internal sealed class BellInstrument : Instrument
{
    // Partial ratios and levels of a small bell; the 2.76 and 5.4 give the metallic colour.
    private static readonly float[] Ratios = [1f, 2f, 2.76f, 4.07f, 5.4f];
    private static readonly float[] Levels = [1f, 0.45f, 0.35f, 0.18f, 0.1f];

    /// <summary>Seconds for the fundamental to fall by about 60 dB.</summary>
    public float Ring { get; set; } = 1.2f;

    /// <summary>How much brighter than a pure sine: 0 keeps only the fundamental.</summary>
    public float Brightness { get; set; } = 1f;

    public override float SoundingLength(float noteSeconds) => Ring;

    public override void Render(Span<float> dest, float frequency, float noteSeconds, float velocity, int sampleRate)
    {
        if (frequency <= 0) frequency = 1046.5f;
        float inv = 1f / sampleRate;
        float nyquist = sampleRate * 0.45f;
        float gain = Gain * velocity;
        for (int p = 0; p < Ratios.Length; p++)
        {
            float f = frequency * Ratios[p];
            if (f >= nyquist) break;
            float level = p == 0 ? Levels[0] : Levels[p] * Brightness;
            if (level <= 0) continue;
            // Higher partials ring shorter, as they do on a real bar.
            float decay = 6.9f / (Ring / (1f + 0.8f * p));
            double w = 2 * Math.PI * f * inv;
            for (int i = 0; i < dest.Length; i++)
            {
                float t = i * inv;
                float env = MathF.Exp(-decay * t) * (t < 0.002f ? t / 0.002f : 1f);
                // The tail fades to exactly zero at the end of the sounding length.
                float end = Math.Clamp((dest.Length - i) / (0.01f * sampleRate), 0f, 1f);
                dest[i] += MathF.Sin((float)(w * i)) * env * end * level * gain;
            }
        }
    }
}
