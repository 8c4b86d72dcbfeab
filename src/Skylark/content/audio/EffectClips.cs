using Skylark.Engine.Audio;

namespace Skylark.Content.Audio;

/// <summary>
/// The six effects of the sound player's table, each made in code: a button click, a
/// purchase jingle, a checkpoint chime, the level-complete and level-failed stings and the
/// smoke burst of a popped balloon, the blast of a crash and the ground and stall warning. One-shots: they start and end at silence.
/// </summary>
internal static class EffectClips
{
    private static int Rate => SoundLibrary.SampleRate;

    /// <summary>A soft, short "tock": a falling sine blip over a tiny filtered tick.</summary>
    public static AudioClip Click(string name)
    {
        int n = ClipSynth.SampleCount(0.07f, Rate);
        var s = new float[n];
        var noise = new NoiseSource(101);
        var band = new StateVariableFilter(FilterMode.BandPass, 3500f, Rate, 1.2f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 650f + 900f * MathF.Exp(-t * 90f);
            phase += f / Rate;
            float blip = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 60f);
            float tick = band.Process(noise.Next()) * MathF.Exp(-t * 400f);
            s[i] = blip * 0.8f + tick * 0.6f;
        }
        return Finish(name, s, 0.7f, 0.0008f, 0.01f);
    }

    /// <summary>A happy coin jingle: a two-note "ka-ching", a bright arpeggio up to the octave, and a sparkle.</summary>
    public static AudioClip Purchased(string name)
    {
        var seq = new NoteSequencer(150, Rate) { Headroom = float.MaxValue };
        var coin = new SynthInstrument { Waveform = Waveform.Square, Gain = 0.22f, Cutoff = 5000f, Envelope = new Adsr(0.002f, 0.12f, 0.4f, 0.08f) };
        seq.Add(coin, 0f, 0.18f, "B5");
        seq.Add(coin, 0.2f, 0.5f, "E6");
        var bell = new BellInstrument { Gain = 0.35f, Ring = 0.9f };
        string[] up = ["C6", "E6", "G6", "C7"];
        for (int k = 0; k < up.Length; k++) seq.Add(bell, 0.6f + k * 0.22f, 0.2f, up[k], 0.8f + k * 0.07f);
        var sparkle = new BellInstrument { Gain = 0.16f, Ring = 0.6f, Brightness = 0.4f };
        string[] top = ["G7", "E7", "C7", "G7"];
        for (int k = 0; k < top.Length; k++) seq.Add(sparkle, 1.5f + k * 0.11f, 0.1f, top[k], 0.8f - k * 0.12f);
        var s = seq.Render(4.2f, loop: false);
        return Finish(name, s, 0.8f, 0.001f, 0.12f);
    }

    /// <summary>A two-note bell chime rising a fifth, as a ring is passed.</summary>
    public static AudioClip Checkpoint(string name)
    {
        var seq = new NoteSequencer(120, Rate) { Headroom = float.MaxValue };
        var bell = new BellInstrument { Gain = 0.4f, Ring = 0.7f };
        seq.Add(bell, 0f, 0.2f, "E6");
        seq.Add(bell, 0.16f, 0.4f, "B6");
        var body = new SynthInstrument { Waveform = Waveform.Sine, Gain = 0.25f, Cutoff = 0, Envelope = new Adsr(0.005f, 0.35f, 0f, 0.05f) };
        seq.Add(body, 0.16f, 0.4f, "B5");
        var s = seq.Render(1.6f, loop: false);
        return Finish(name, s, 0.8f, 0.001f, 0.08f);
    }

    /// <summary>A short brass fanfare: a triplet pick-up into a held major chord, with a cymbal.</summary>
    public static AudioClip LevelComplete(string name)
    {
        var seq = new NoteSequencer(132, Rate) { Headroom = float.MaxValue };
        var brass = new SynthInstrument
        {
            Waveform = Waveform.Saw, DetuneCents = 8f, Gain = 0.25f, Cutoff = 900f, CutoffEnvelope = 2200f, Resonance = 0.9f,
            Envelope = new Adsr(0.03f, 0.25f, 0.7f, 0.35f), VibratoHz = 5f, VibratoCents = 8f,
        };
        float third = 1f / 3f;
        seq.Add(brass, 0f, third * 0.9f, "G4");
        seq.Add(brass, third, third * 0.9f, "C5");
        seq.Add(brass, 2 * third, third * 0.9f, "E5");
        seq.AddChord(brass, 1f, 2.2f, 1f, "C4", "G4", "C5", "E5", "G5");
        var bell = new BellInstrument { Gain = 0.25f, Ring = 1.4f };
        seq.Add(bell, 1f, 0.5f, "C7", 0.8f);
        seq.Add(bell, 1.5f, 0.5f, "G6", 0.6f);
        seq.Add(new DrumInstrument(DrumKind.OpenHat, 43) { Gain = 0.35f }, 1f, 0.5f, 0f);
        seq.Add(new DrumInstrument(DrumKind.Kick, 47) { Gain = 0.7f }, 1f, 0.5f, 0f);
        seq.Add(new DrumInstrument(DrumKind.Snare, 53) { Gain = 0.3f }, 2 * third, third, 0f);
        var s = seq.Render(4.1f, loop: false);
        return Finish(name, s, 0.85f, 0.002f, 0.3f);
    }

    /// <summary>The "wah wah wah waah" of a lost level: three falling notes and a last one that droops.</summary>
    public static AudioClip LevelFailed(string name)
    {
        int n = ClipSynth.SampleCount(1.6f, Rate);
        var s = new float[n];
        (float Start, float Length, float Midi, float Droop)[] notes =
        [
            (0f, 0.3f, 67, 0), (0.32f, 0.3f, 66, 0), (0.64f, 0.3f, 65, 0), (0.96f, 0.6f, 64, 1.5f),
        ];
        var env = new Adsr(0.02f, 0.1f, 0.8f, 0.08f);
        foreach (var note in notes)
        {
            var osc = new Oscillator(Waveform.Square, 0);
            var filter = new StateVariableFilter(FilterMode.LowPass, 600f, Rate, 1.4f);
            int start = (int)(note.Start * Rate);
            int len = (int)((note.Length + env.Release) * Rate);
            for (int i = 0; i < len && start + i < n; i++)
            {
                float t = i / (float)Rate;
                float bend = note.Droop * MathF.Max(0, t - 0.2f) / note.Length;
                float midi = note.Midi - bend + 0.12f * MathF.Sin(2 * MathF.PI * 5.5f * t) * MathF.Min(1, t * 4);
                osc.Frequency = Pitch.Frequency(midi) * 0.5f;
                // A muted trumpet: the filter opens and closes with each note, "wah".
                float wah = MathF.Sin(MathF.PI * Math.Clamp(t / note.Length, 0f, 1f));
                if ((i & 15) == 0) filter.SetCutoff(350f + 1500f * wah);
                s[start + i] += filter.Process(osc.Next(Rate)) * env.Evaluate(t, note.Length) * 0.5f;
            }
        }
        return Finish(name, s, 0.8f, 0.002f, 0.15f);
    }

    /// <summary>A balloon's pop and the puff of smoke after it: a sharp crack, then noise that darkens as it spreads.</summary>
    public static AudioClip SmokeBurst(string name)
    {
        int n = ClipSynth.SampleCount(0.7f, Rate);
        var s = new float[n];
        var noise = new NoiseSource(211);
        var low = new StateVariableFilter(FilterMode.LowPass, 4000f, Rate, 0.8f);
        var crackBand = new StateVariableFilter(FilterMode.BandPass, 1800f, Rate, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = noise.Next();
            if ((i & 15) == 0) low.SetCutoff(300f + 3800f * MathF.Exp(-t * 7f));
            float puff = low.Process(x) * MathF.Min(1f, t / 0.015f) * MathF.Exp(-t * 5.5f);
            float crack = crackBand.Process(x) * MathF.Exp(-t * 70f);
            float thump = MathF.Sin(2 * MathF.PI * (90f + 80f * MathF.Exp(-t * 40f)) * t) * MathF.Exp(-t * 25f);
            s[i] = puff * 1.2f + crack * 1.4f + thump * 0.6f;
        }
        return Finish(name, s, 0.8f, 0.0005f, 0.1f);
    }

    /// <summary>
    /// A crash: the thump of the impact, a blast of noise that darkens as the fireball rolls
    /// out, crackles of debris and a low rumble that dies away.
    /// </summary>
    public static AudioClip Crash(string name)
    {
        int n = ClipSynth.SampleCount(2f, Rate);
        var s = new float[n];
        var noise = new NoiseSource(307);
        var crackNoise = new NoiseSource(311);
        var blast = new StateVariableFilter(FilterMode.LowPass, 6000f, Rate, 0.7f);
        var rumble = new StateVariableFilter(FilterMode.LowPass, 140f, Rate, 0.9f);
        var crackBand = new StateVariableFilter(FilterMode.BandPass, 2500f, Rate, 1.5f);
        double boomPhase = 0;
        float crackEnv = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = noise.Next();
            if ((i & 15) == 0) blast.SetCutoff(250f + 5500f * MathF.Exp(-t * 5f));
            float attack = MathF.Min(1f, t / 0.004f);
            float body = blast.Process(x) * attack * MathF.Exp(-t * 1.9f);
            boomPhase += (38f + 70f * MathF.Exp(-t * 9f)) / Rate;
            float boom = MathF.Sin((float)(boomPhase * 2 * Math.PI)) * attack * MathF.Exp(-t * 3.2f);
            float low = rumble.Process(x) * MathF.Min(1f, t / 0.05f) * MathF.Exp(-t * 1.6f);
            // Debris: sparse sharp ticks, thinning out over the first second.
            float c = crackNoise.Next();
            if (c > 0.9985f - 0.004f * MathF.Exp(-t * 2.5f)) crackEnv = 1f;
            crackEnv *= 0.993f;
            float crackle = crackBand.Process(x) * crackEnv * MathF.Exp(-t * 1.8f);
            s[i] = body * 1.1f + boom * 0.9f + low * 2.2f + crackle * 1.6f;
        }
        // Saturated like a blast through a small speaker: the crackles' spikes come down, the body up.
        ClipSynth.Normalize(s, 1f);
        ClipSynth.SoftClip(s, 3f);
        // A lower peak than the others, since it comes over a full engine, but a louder body:
        // a crash is the one effect meant to fill the speakers.
        return Finish(name, s, 0.7f, 0.0005f, 0.4f, maxRms: 0.2f);
    }

    /// <summary>
    /// The ground and stall warning: two bright, hard-edged tones stepping down a fourth, the
    /// second one wavering, each falling away, over in under half a second so it can repeat
    /// every second without running into itself. Square-ish and high, it cuts through the engine.
    /// </summary>
    public static AudioClip Warning(string name)
    {
        int n = ClipSynth.SampleCount(0.46f, Rate);
        var s = new float[n];
        (float Start, float Length, float Hz, float Wobble)[] tones = [(0f, 0.16f, 1175f, 0f), (0.2f, 0.22f, 880f, 18f)];
        foreach (var tone in tones)
        {
            var osc = new Oscillator(Waveform.Square, 0);
            var filter = new StateVariableFilter(FilterMode.LowPass, 3200f, Rate, 0.8f);
            int start = (int)(tone.Start * Rate);
            int len = (int)(tone.Length * Rate);
            for (int i = 0; i < len && start + i < n; i++)
            {
                float t = i / (float)Rate;
                osc.Frequency = tone.Hz + tone.Wobble * MathF.Sin(2 * MathF.PI * 24f * t);
                // A quick edge and a fall through the tone: a beep, not a chime, with room between the two.
                float env = MathF.Min(1f, t / 0.006f) * MathF.Min(1f, (tone.Length - t) / 0.02f) * MathF.Exp(-t * 9f);
                s[start + i] += filter.Process(osc.Next(Rate)) * env * 0.5f;
            }
        }
        // As loud as a crash may be: it has to be heard over the engine it warns about.
        return Finish(name, s, 0.75f, 0.001f, 0.02f, maxRms: 0.2f);
    }

    /// <summary>Loudness (RMS) the effects are levelled to, so none jumps out over the others.</summary>
    private const float EffectRms = 0.13f;

    // Every one-shot ends the same way: trimmed of silence at the end, faded so it never
    // clicks at either end, and levelled to a common loudness without its peak passing
    // <paramref name="peak"/>.
    private static AudioClip Finish(string name, float[] s, float peak, float fadeIn, float fadeOut, float maxRms = EffectRms)
    {
        int end = s.Length;
        float floor = ClipSynth.Peak(s) * 0.0005f;
        while (end > 1 && MathF.Abs(s[end - 1]) <= floor) end--;
        var trimmed = s.AsSpan(0, end).ToArray();
        ClipSynth.Fade(trimmed, fadeIn, fadeOut, Rate);
        ClipSynth.Normalize(trimmed, peak);
        float rms = MusicKit.Rms(trimmed);
        if (rms > maxRms) ClipSynth.Gain(trimmed, maxRms / rms);
        // Only played, never mixed: kept as 16-bit PCM, the same bytes played at half the memory.
        return AudioClip.Pcm16(name, trimmed, Rate);
    }
}
