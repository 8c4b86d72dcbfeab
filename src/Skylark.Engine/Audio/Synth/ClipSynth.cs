namespace Skylark.Engine.Audio;

/// <summary>
/// Sounds made in code: tones, noise, envelopes, filters, mixing and the plane's seamless
/// engine and wind loops. Nothing ships as a sound file; every clip is built at start-up from
/// a fixed seed. All results stay within −1..1.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 44100;

    public static int SampleCount(float seconds, int sampleRate) => Math.Max(1, (int)Math.Round(seconds * sampleRate));

    /// <summary>A steady tone (or noise) of <paramref name="seconds"/> at <paramref name="amplitude"/>.</summary>
    public static float[] Tone(Waveform waveform, float frequency, float seconds, float amplitude = 0.8f, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        var s = new float[SampleCount(seconds, sampleRate)];
        var osc = new Oscillator(waveform, frequency, seed);
        amplitude = Math.Clamp(amplitude, 0f, 1f);
        for (int i = 0; i < s.Length; i++) s[i] = osc.Next(sampleRate) * amplitude;
        return s;
    }

    /// <summary>A tone that glides from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static float[] Sweep(Waveform waveform, float fromHz, float toHz, float seconds, float amplitude = 0.8f, int sampleRate = DefaultSampleRate)
    {
        var s = new float[SampleCount(seconds, sampleRate)];
        var osc = new Oscillator(waveform, fromHz);
        float ratio = toHz / Math.Max(1e-3f, fromHz);
        for (int i = 0; i < s.Length; i++)
        {
            osc.Frequency = fromHz * MathF.Pow(ratio, i / (float)s.Length);
            s[i] = osc.Next(sampleRate) * amplitude;
        }
        return s;
    }

    /// <summary>Shapes the buffer by an envelope for a note held <paramref name="noteSeconds"/>.</summary>
    public static void ApplyEnvelope(Span<float> samples, Adsr envelope, float noteSeconds, int sampleRate = DefaultSampleRate)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= envelope.Evaluate(i / (float)sampleRate, noteSeconds);
    }

    /// <summary>Linear fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static void Fade(Span<float> samples, float fadeInSeconds, float fadeOutSeconds, int sampleRate = DefaultSampleRate)
    {
        int fi = Math.Min(samples.Length, (int)(fadeInSeconds * sampleRate));
        int fo = Math.Min(samples.Length, (int)(fadeOutSeconds * sampleRate));
        for (int i = 0; i < fi; i++) samples[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) samples[samples.Length - 1 - i] *= i / (float)fo;
    }

    public static void Filter(Span<float> samples, FilterMode mode, float cutoffHz, int sampleRate = DefaultSampleRate, float q = 0.7071f)
    {
        var f = new StateVariableFilter(mode, cutoffHz, sampleRate, q);
        f.Process(samples);
    }

    /// <summary>Like <see cref="Filter"/>, for a buffer that will loop: the seam stays smooth.</summary>
    public static void FilterLoop(Span<float> samples, FilterMode mode, float cutoffHz, int sampleRate = DefaultSampleRate, float q = 0.7071f)
    {
        var f = new StateVariableFilter(mode, cutoffHz, sampleRate, q);
        f.ProcessLoop(samples);
    }

    public static void LowPass(Span<float> samples, float cutoffHz, int sampleRate = DefaultSampleRate) => Filter(samples, FilterMode.LowPass, cutoffHz, sampleRate);
    public static void HighPass(Span<float> samples, float cutoffHz, int sampleRate = DefaultSampleRate) => Filter(samples, FilterMode.HighPass, cutoffHz, sampleRate);

    public static void Gain(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float p = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a > p) p = a;
        }
        return p;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak = 0.9f)
    {
        float p = Peak(samples);
        if (p > 1e-9f) Gain(samples, Math.Clamp(peak, 0f, 1f) / p);
    }

    /// <summary>Gentle saturation into −1..1 (tanh), which also keeps a hot mix from clipping hard.</summary>
    public static void SoftClip(Span<float> samples, float drive = 1f)
    {
        float norm = 1f / MathF.Tanh(Math.Max(1e-3f, drive));
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(MathF.Tanh(samples[i] * drive) * norm, -1f, 1f);
    }

    /// <summary>Adds <paramref name="source"/>×<paramref name="gain"/> into <paramref name="dest"/> from <paramref name="offset"/>; with <paramref name="wrap"/> the overflow continues at the start.</summary>
    public static void MixInto(Span<float> dest, ReadOnlySpan<float> source, float gain = 1f, int offset = 0, bool wrap = false)
    {
        if (dest.Length == 0) return;
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j >= dest.Length)
            {
                if (!wrap) break;
                j %= dest.Length;
            }
            if (j < 0) continue;
            dest[j] += source[i] * gain;
        }
    }

    /// <summary>Sums buffers with their gains into a new buffer as long as the longest, then limits it to −1..1.</summary>
    public static float[] Mix(params (float[] Samples, float Gain)[] layers)
    {
        int n = 0;
        foreach (var l in layers) n = Math.Max(n, l.Samples.Length);
        var outp = new float[n];
        foreach (var l in layers) MixInto(outp, l.Samples, l.Gain);
        Limit(outp);
        return outp;
    }

    /// <summary>Scales the buffer down only if it goes past ±1.</summary>
    public static void Limit(Span<float> samples, float ceiling = 1f)
    {
        float p = Peak(samples);
        if (p > ceiling) Gain(samples, ceiling / p);
    }

    /// <summary>
    /// Makes any buffer loop without a click: the last <paramref name="crossfadeSeconds"/> are
    /// faded into the first and dropped, so the sample after the loop's end is the one that
    /// naturally followed it. Equal-power fades suit noise; linear ones suit tones.
    /// </summary>
    public static float[] MakeSeamless(ReadOnlySpan<float> samples, float crossfadeSeconds, int sampleRate = DefaultSampleRate, bool equalPower = true)
    {
        int c = Math.Clamp((int)(crossfadeSeconds * sampleRate), 1, samples.Length / 2);
        int n = samples.Length - c;
        var o = samples[..n].ToArray();
        for (int i = 0; i < c; i++)
        {
            float w = i / (float)c; // weight of the head
            float head, tail;
            if (equalPower)
            {
                head = MathF.Sin(w * MathF.PI / 2);
                tail = MathF.Cos(w * MathF.PI / 2);
            }
            else
            {
                head = w;
                tail = 1 - w;
            }
            o[i] = samples[i] * head + samples[n + i] * tail;
        }
        Limit(o);
        return o;
    }

    /// <summary>
    /// A looping piston-engine drone: a firing note with its harmonics and half-order rumble,
    /// an exhaust noise that pulses with the firing, and a propeller beat. Every periodic part
    /// makes whole cycles in the loop and the noise is filtered round the loop, so it repeats
    /// without a seam. Play it with the pitch following the throttle.
    /// </summary>
    public static AudioClip EngineLoop(float seconds = 2f, float firingHz = 42f, int seed = 11, int sampleRate = DefaultSampleRate, string name = "engine")
    {
        int n = SampleCount(seconds, sampleRate);
        float loopLen = n / (float)sampleRate;
        // Round the firing rate so its half-order (and so every harmonic) fits the loop exactly.
        float half = MathF.Max(1, MathF.Round(firingHz * 0.5f * loopLen)) / loopLen;
        float fire = half * 2;
        var rng = new NoiseSource(seed);
        var tone = new float[n];
        const int harmonics = 14;
        Span<float> phase = stackalloc float[harmonics + 1];
        for (int h = 0; h <= harmonics; h++) phase[h] = (rng.Next() + 1) * MathF.PI;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float v = 0.35f * MathF.Sin(2 * MathF.PI * half * t + phase[0]);
            for (int h = 1; h <= harmonics; h++)
                v += MathF.Sin(2 * MathF.PI * fire * h * t + phase[h]) / MathF.Pow(h, 0.9f) * (h % 2 == 0 ? 0.7f : 1f);
            tone[i] = v;
        }
        ClipSynth.FilterLoop(tone, FilterMode.LowPass, 1400f, sampleRate);

        var exhaust = new float[n];
        var blade = half * 3; // a three-blade propeller at half the firing order
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float pulse = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * fire * t);
            float beat = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * blade * t);
            exhaust[i] = rng.Next() * pulse * pulse * beat;
        }
        ClipSynth.FilterLoop(exhaust, FilterMode.LowPass, 900f, sampleRate, 0.9f);
        ClipSynth.FilterLoop(exhaust, FilterMode.HighPass, 60f, sampleRate);

        Normalize(tone, 1f);
        Normalize(exhaust, 1f);
        var mix = new float[n];
        MixInto(mix, tone, 0.7f);
        MixInto(mix, exhaust, 0.45f);
        SoftClip(mix, 1.2f);
        Normalize(mix, 0.85f);
        return new AudioClip(name, mix, sampleRate);
    }

    /// <summary>
    /// A looping rush of air: a low roar and a whistling band whose pitch and loudness rise and
    /// fall in slow gusts. The gusts make whole cycles in the loop and both noise layers are
    /// filtered round the loop, so it repeats without a seam. Pitch it up with airspeed.
    /// </summary>
    public static AudioClip WindLoop(float seconds = 4f, int seed = 23, int sampleRate = DefaultSampleRate, string name = "wind")
    {
        int n = SampleCount(seconds, sampleRate);
        float loopLen = n / (float)sampleRate;
        var rng = new NoiseSource(seed);
        var roar = new float[n];
        var whistle = new float[n];
        for (int i = 0; i < n; i++) { roar[i] = rng.Next(); whistle[i] = rng.Next(); }
        ClipSynth.FilterLoop(roar, FilterMode.LowPass, 380f, sampleRate, 0.6f);

        // Gust curve: a few slow sines of whole cycles per loop, 0..1.
        float p1 = (rng.Next() + 1) * MathF.PI, p2 = (rng.Next() + 1) * MathF.PI;
        float Gust(float t) => 0.5f + 0.3f * MathF.Sin(2 * MathF.PI * t / loopLen + p1) + 0.2f * MathF.Sin(2 * MathF.PI * 3 * t / loopLen + p2);

        // The moving band-pass has a changing cutoff, so warm it over the whole loop first.
        var band = new StateVariableFilter(FilterMode.BandPass, 900f, sampleRate, 2.2f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)sampleRate;
                if ((i & 15) == 0) band.SetCutoff(650f + 900f * Gust(t));
                float y = band.Process(whistle[i]);
                if (pass == 1) whistle[i] = y;
            }
        }
        Normalize(roar, 1f);
        Normalize(whistle, 1f);
        var mix = new float[n];
        for (int i = 0; i < n; i++)
        {
            float g = Gust(i / (float)sampleRate);
            mix[i] = roar[i] * (0.55f + 0.45f * g) + whistle[i] * 0.35f * g * g;
        }
        SoftClip(mix, 1.1f);
        Normalize(mix, 0.8f);
        return new AudioClip(name, mix, sampleRate);
    }
}
