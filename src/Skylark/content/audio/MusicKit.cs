using Skylark.Engine.Audio;

namespace Skylark.Content.Audio;

/// <summary>
/// The small studio the music loops are made in: chord symbols and voicings, layer sequencers
/// that keep their own level, and the loop-safe effects (an echo and a beat-synced duck) that
/// wrap round the end of the loop so the seam sounds like any other bar line.
/// </summary>
internal static class MusicKit
{
    /// <summary>A sequencer for one layer of a mix: never rescaled on its own, the master does that.</summary>
    public static NoteSequencer Layer(float bpm) => new(bpm, SoundLibrary.SampleRate) { Headroom = float.MaxValue };

    /// <summary>
    /// Renders every layer as a loop of <paramref name="lengthBeats"/> and runs its own effect
    /// on it (or none), the layers side by side on the thread pool. Instruments keep no state
    /// between notes and each effect touches only its layer, so the samples are the same as
    /// one layer after another.
    /// </summary>
    public static float[][] RenderAll(float lengthBeats, params (NoteSequencer Layer, Action<float[]>? Effect)[] layers)
    {
        var result = new float[layers.Length][];
        Parallel.For(0, layers.Length, i =>
        {
            var samples = layers[i].Layer.Render(lengthBeats);
            layers[i].Effect?.Invoke(samples);
            result[i] = samples;
        });
        return result;
    }

    /// <summary>
    /// Pitch classes of a chord symbol: a root letter with an optional # or b, then nothing
    /// (major), "m", "7", "m7", "maj7", "sus4" or "add9". Returns the root's pitch class (0 = C)
    /// and the intervals above it.
    /// </summary>
    public static (int Root, int[] Intervals) Chord(string symbol)
    {
        int root = symbol[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException($"chord '{symbol}'") };
        int i = 1;
        if (i < symbol.Length && (symbol[i] == '#' || symbol[i] == 'b')) { root += symbol[i] == '#' ? 1 : -1; i++; }
        int[] intervals = symbol[i..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus4" => [0, 5, 7],
            "add9" => [0, 4, 7, 14],
            _ => throw new FormatException($"chord '{symbol}'"),
        };
        return ((root + 12) % 12, intervals);
    }

    /// <summary>MIDI note of the chord's root in the octave starting at <paramref name="lowest"/>.</summary>
    public static int RootIn(string symbol, int lowest)
    {
        int pc = Chord(symbol).Root;
        int m = lowest + ((pc - lowest) % 12 + 12) % 12;
        return m;
    }

    /// <summary>
    /// A close voicing: every chord tone placed in the octave from <paramref name="lowest"/>, so
    /// successive chords move by small steps, as a keyboard player's hands would.
    /// </summary>
    public static int[] Voicing(string symbol, int lowest)
    {
        var (root, intervals) = Chord(symbol);
        var notes = new int[intervals.Length];
        for (int k = 0; k < intervals.Length; k++)
        {
            int pc = (root + intervals[k]) % 12;
            notes[k] = lowest + ((pc - lowest) % 12 + 12) % 12;
        }
        Array.Sort(notes);
        return notes;
    }

    public static void Chord(NoteSequencer seq, Instrument inst, float beat, float lengthBeats, int[] notes, float velocity = 1f)
    {
        foreach (int m in notes) seq.Add(inst, beat, lengthBeats, Pitch.Frequency(m), velocity);
    }

    public static void Note(NoteSequencer seq, Instrument inst, float beat, float lengthBeats, int midi, float velocity = 1f) =>
        seq.Add(inst, beat, lengthBeats, Pitch.Frequency(midi), velocity);

    /// <summary>
    /// Several patterns written one after another (one string a bar, say); each continues where
    /// the one before ended.
    /// </summary>
    public static void Bars(NoteSequencer seq, Instrument inst, float stepBeats, float velocity, params string[] bars)
    {
        float beat = 0;
        foreach (var bar in bars) beat = seq.AddPattern(inst, bar, stepBeats, beat, velocity);
    }

    /// <summary>
    /// A tempo-synced echo of a looping buffer: repeats every <paramref name="delayBeats"/>,
    /// each <paramref name="feedback"/> times the last, darkened by a low-pass. Repeats that fall
    /// past the end come back in at the start, as they would in the loop played twice.
    /// </summary>
    public static void Echo(float[] loop, float bpm, float delayBeats, float feedback, float wet, float darkenHz = 2500f)
    {
        int n = loop.Length;
        int d = (int)Math.Round(delayBeats * 60f / bpm * SoundLibrary.SampleRate);
        if (d <= 0 || d >= n || wet <= 0) return;
        var echoes = new float[n];
        float g = 1f;
        for (int k = 1; k <= 12 && g > 0.01f; k++)
        {
            int shift = (int)((long)k * d % n);
            for (int i = 0; i < n; i++)
            {
                int j = i - shift;
                if (j < 0) j += n;
                echoes[i] += loop[j] * g;
            }
            g *= feedback;
        }
        ClipSynth.FilterLoop(echoes, FilterMode.LowPass, darkenHz, SoundLibrary.SampleRate);
        for (int i = 0; i < n; i++) loop[i] += echoes[i] * wet;
    }

    /// <summary>
    /// Ducks the buffer on every beat, the breathing "pump" of dance music: the level dips by
    /// <paramref name="depth"/> just after each beat and recovers over <paramref name="recoverSeconds"/>.
    /// </summary>
    public static void Pump(float[] loop, float bpm, float depth, float recoverSeconds)
    {
        float beat = 60f / bpm;
        float inv = 1f / SoundLibrary.SampleRate;
        for (int i = 0; i < loop.Length; i++)
        {
            float t = i * inv % beat;
            float attack = Math.Clamp(t / 0.006f, 0f, 1f);
            loop[i] *= 1f - depth * attack * MathF.Exp(-t / recoverSeconds);
        }
    }

    /// <summary>
    /// The master bus. Each layer is first brought to a loudness (RMS) of its
    /// <c>Level</c>, so the balance is written down as levels rather than left to how loud
    /// each synth happens to come out; then the sum gets a touch of saturation to glue it, a
    /// gentle low-pass round the loop, and is brought to <paramref name="peak"/>.
    /// </summary>
    public static float[] Master(float peak, params (float[] Layer, float Level)[] layers)
    {
        int n = 0;
        foreach (var l in layers) n = Math.Max(n, l.Layer.Length);
        var mix = new float[n];
        foreach (var l in layers)
        {
            float rms = Rms(l.Layer);
            if (rms > 1e-6f) ClipSynth.MixInto(mix, l.Layer, l.Level / rms);
        }
        ClipSynth.Normalize(mix, 1f);
        ClipSynth.SoftClip(mix, 1.3f);
        ClipSynth.FilterLoop(mix, FilterMode.LowPass, 9000f, SoundLibrary.SampleRate);
        ClipSynth.FilterLoop(mix, FilterMode.HighPass, 30f, SoundLibrary.SampleRate);
        ClipSynth.Normalize(mix, peak);
        return mix;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        for (int i = 0; i < s.Length; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / s.Length);
    }
}
