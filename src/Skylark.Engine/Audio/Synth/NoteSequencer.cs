namespace Skylark.Engine.Audio;

/// <summary>
/// A tiny sequencer: notes on a beat grid at a tempo, played by instruments, rendered into
/// one clip. A looping render folds the tails of notes that ring past the end back onto the
/// start, so the loop's seam sounds like any other bar line.
/// </summary>
/// <example>
/// <code>
/// var seq = new NoteSequencer(bpm: 110);
/// var bass = new SynthInstrument { Waveform = Waveform.Saw, Octave = -1, Cutoff = 600 };
/// seq.AddPattern(bass, "C3 - . C3  G2 - . G2  A2 - . A2  F2 - E2 -", stepBeats: 0.5f);
/// seq.AddPattern(new DrumInstrument(DrumKind.Kick), "X . . . x . . .", stepBeats: 0.5f, repeats: 4);
/// AudioClip loop = seq.RenderClip("menu", lengthBeats: 16);
/// </code>
/// </example>
public sealed class NoteSequencer
{
    private readonly List<Entry> _notes = new();
    private float _bpm;

    private readonly record struct Entry(Instrument Instrument, float Beat, float Length, float Frequency, float Velocity);

    public NoteSequencer(float bpm, int sampleRate = 44100)
    {
        Bpm = bpm;
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a sample rate below 1000 Hz is not audio");
        SampleRate = sampleRate;
    }

    public float Bpm
    {
        get => _bpm;
        set => _bpm = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "tempo must be above 0 beats a minute");
    }

    public int SampleRate { get; }
    public float BeatSeconds => 60f / Bpm;
    public int NoteCount => _notes.Count;
    /// <summary>Peak level the render is scaled down to if it would go above it.</summary>
    public float Headroom { get; set; } = 0.9f;

    /// <summary>Adds a note of <paramref name="frequency"/> hertz (0 for an unpitched hit).</summary>
    public void Add(Instrument instrument, float beat, float lengthBeats, float frequency, float velocity = 1f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        if (beat < 0 || lengthBeats <= 0) throw new ArgumentOutOfRangeException(nameof(beat), "a note needs a start at or after beat 0 and a length above 0");
        _notes.Add(new Entry(instrument, beat, lengthBeats, frequency, velocity));
    }

    public void Add(Instrument instrument, float beat, float lengthBeats, string note, float velocity = 1f) =>
        Add(instrument, beat, lengthBeats, Pitch.Frequency(note), velocity);

    public void AddChord(Instrument instrument, float beat, float lengthBeats, float velocity, params string[] notes)
    {
        foreach (var n in notes) Add(instrument, beat, lengthBeats, n, velocity);
    }

    /// <summary>
    /// Adds a row of steps written as text, one step of <paramref name="stepBeats"/> per token:
    /// a note name ("C4", "F#3") starts a note, "x" a soft and "X" a full unpitched hit,
    /// "-" holds the previous note one step longer, "." is a rest; "|" may separate bars.
    /// Returns the beat after the last step, to chain patterns.
    /// </summary>
    public float AddPattern(Instrument instrument, string pattern, float stepBeats = 0.25f, float startBeat = 0, float velocity = 1f, int repeats = 1)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(pattern);
        var tokens = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        float beat = startBeat;
        for (int r = 0; r < Math.Max(1, repeats); r++)
        {
            int open = -1;
            foreach (var tok in tokens)
            {
                if (tok == "|") continue;
                if (tok == "-")
                {
                    if (open >= 0) _notes[open] = _notes[open] with { Length = _notes[open].Length + stepBeats };
                }
                else if (tok == ".")
                {
                    open = -1;
                }
                else if (tok == "x" || tok == "X")
                {
                    Add(instrument, beat, stepBeats, 0f, tok == "X" ? velocity : velocity * 0.6f);
                    open = _notes.Count - 1;
                }
                else
                {
                    if (!Pitch.TryMidi(tok, out int midi))
                        throw new FormatException($"pattern step '{tok}' is not a note name, x, X, '-' or '.'");
                    Add(instrument, beat, stepBeats, Pitch.Frequency(midi), velocity);
                    open = _notes.Count - 1;
                }
                beat += stepBeats;
            }
        }
        return beat;
    }

    public void Clear() => _notes.Clear();

    /// <summary>Renders <paramref name="lengthBeats"/> beats. With <paramref name="loop"/>, tails past the end wrap to the start; without, they are cut.</summary>
    public float[] Render(float lengthBeats, bool loop = true)
    {
        if (lengthBeats <= 0) throw new ArgumentOutOfRangeException(nameof(lengthBeats), "a render needs at least part of a beat");
        int total = (int)Math.Round(lengthBeats * BeatSeconds * SampleRate);
        var output = new float[Math.Max(1, total)];
        total = output.Length;
        float[] scratch = Array.Empty<float>();
        foreach (var n in _notes)
        {
            int start = (int)Math.Round(n.Beat * BeatSeconds * SampleRate);
            if (!loop && start >= total) continue;
            float held = n.Length * BeatSeconds;
            int len = (int)Math.Ceiling(n.Instrument.SoundingLength(held) * SampleRate);
            if (len <= 0) continue;
            if (scratch.Length < len) scratch = new float[len];
            var span = scratch.AsSpan(0, len);
            span.Clear();
            n.Instrument.Render(span, n.Frequency, held, n.Velocity, SampleRate);
            for (int j = 0; j < len; j++)
            {
                int idx = start + j;
                if (idx >= total)
                {
                    if (!loop) break;
                    idx %= total;
                }
                output[idx] += span[j];
            }
        }
        float peak = ClipSynth.Peak(output);
        if (peak > Headroom && peak > 0) ClipSynth.Gain(output, Headroom / peak);
        return output;
    }

    public AudioClip RenderClip(string name, float lengthBeats, bool loop = true) => new(name, Render(lengthBeats, loop), SampleRate);
}
