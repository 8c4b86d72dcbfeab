/*
 * Synthesizes one looping clip in a single pass through Create, which SoundLibrary runs once and
 * caches. Create writes drums, hats, bass, power chords, pad and lead into separate sequencers,
 * with positions counted in beats from the start of the loop. RenderAll then turns the sequencers
 * into sample buffers and applies their effects, Master balances and sums them, and
 * AudioClip.Pcm16 wraps the mix. Only constants and read-only tables are shared, so the tables
 * must agree with Bars, and the tempo given to the effects with that of the layers.
 */
using Skylark.Engine.Audio;

namespace Skylark.Content.Audio;

/// <summary>
/// The flying loop: driving and heroic, A minor at 140 beats a minute, sixteen bars. A
/// galloping sixteenth-note bass with a snapping filter, eighth-note power-chord chugs, a
/// rock beat with sixteenth hats and tom fills, and a wide saw lead. Bar sixteen's E pulls
/// back into bar one's A minor.
/// </summary>
internal static class GameplayMusic
{
    public const float Bpm = 140f;
    public const int Bars = 16;

    /// <summary>
    /// One symbol a bar, read by index for the bass, chugs and pad; fewer than Bars entries would
    /// throw.
    /// </summary>
    private static readonly string[] Chords =
    [
        "Am", "F", "C", "G", "Am", "F", "G", "E",
        "F", "G", "Am", "C", "F", "G", "E", "E",
    ];

    /// <summary>
    /// Eight half-beat steps a string make four beats. MusicKit.Bars starts each string where the
    /// last one ended, so a missing step would pull all later bars early.
    /// </summary>
    private static readonly string[] Melody =
    [
        "A4 - C5 - E5 - A5 -", "F5 - A5 - C6 - A5 -", "G5 - E5 - C5 - E5 -", "D5 - G5 - B5 - D6 -",
        "C6 - - - B5 A5 - -", "A5 - - - G5 F5 - -", "G5 - - - F5 E5 D5 -", "E5 - - - G#5 - B5 -",
        "C6 - A5 - F5 - A5 -", "B5 - G5 - D5 - G5 -", "C6 - B5 - A5 - E5 -", "G5 - - - E5 - G5 -",
        "A5 - C6 - F6 - E6 -", "D6 - B5 - G5 - D6 -", "E6 - - - D6 - B5 -", "G#5 - E5 - D5 - B4 -",
    ];

    public static AudioClip Create(string name)
    {
        // Counted in beats, not seconds: 16 * 4 = 64 beats, about 27.4 seconds at this tempo.
        float length = Bars * 4;

        var drums = MusicKit.Layer(Bpm);
        // Hats get their own layer because Master sets loudness per layer, 0.28 for them against
        // 0.9 for the drums.
        var hats = MusicKit.Layer(Bpm);
        var kick = new DrumInstrument(DrumKind.Kick, 23) { Gain = 1f };
        var snare = new DrumInstrument(DrumKind.Snare, 29) { Gain = 0.65f };
        var hat = new DrumInstrument(DrumKind.ClosedHat, 31) { Gain = 0.28f };
        var open = new DrumInstrument(DrumKind.OpenHat, 37) { Gain = 0.2f };
        var tom = new DrumInstrument(DrumKind.Tom, 41) { Gain = 0.6f };
        for (int bar = 0; bar < Bars; bar++)
        {
            float b0 = bar * 4;
            // True for bars 7 and 15 counted from zero, the end of each eight-bar half.
            bool fill = bar % 8 == 7;
            // Sixteen steps a bar.
            drums.AddPattern(kick, fill ? "X . . . . . X . X . . . . . . ." : "X . . . . . X . X . X . . . . .", 0.25f, b0);
            drums.AddPattern(snare, fill ? ". . . . X . . . . . . . . . . ." : ". . . . X . . . . . . . X . . x", 0.25f, b0);
            hats.AddPattern(hat, fill ? "X x x x X x x x . . . . . . . ." : "X x x x X x x x X x x x X x x x", 0.25f, b0, 0.8f);
            if (!fill) hats.Add(open, b0 + 1.5f, 0.5f, 0f, 0.8f);
            if (fill)
            {
                // Toms down the kit across the last two beats.
                string[] toms = ["A3", "A3", "F3", "F3", "D3", "D3", "A2", "A2"];
                // Eight sixteenths run from beat 2 to beat 3.75, filling the half bar that the hat
                // pattern leaves empty.
                for (int s = 0; s < toms.Length; s++) drums.Add(tom, b0 + 2 + s * 0.25f, 0.25f, toms[s], s % 2 == 0 ? 1f : 0.7f);
            }
        }

        var bass = MusicKit.Layer(Bpm);
        var bassSynth = new SynthInstrument
        {
            Waveform = Waveform.Saw, Gain = 0.7f, Cutoff = 300f, CutoffEnvelope = 1400f, Resonance = 1.3f,
            Envelope = new Adsr(0.003f, 0.09f, 0.35f, 0.03f),
        };
        var chug = MusicKit.Layer(Bpm);
        var chugSynth = new SynthInstrument
        {
            Waveform = Waveform.Saw, DetuneCents = 11f, Gain = 0.25f, Cutoff = 900f, CutoffEnvelope = 1600f,
            Envelope = new Adsr(0.003f, 0.15f, 0.3f, 0.05f),
        };
        for (int bar = 0; bar < Bars; bar++)
        {
            float b0 = bar * 4;
            // The root lands between 33 and 44: "Am" gives 33, "E" gives 40, "G" gives 43.
            int r = MusicKit.RootIn(Chords[bar], 33);
            // The gallop: one-and-two of every four sixteenths, the octave on the last of the bar.
            for (int s = 0; s < 16; s++)
            {
                if (s % 4 == 1) continue;
                int m = s == 14 ? r + 12 : r;
                MusicKit.Note(bass, bassSynth, b0 + s * 0.25f, 0.2f, m, s % 4 == 0 ? 1f : 0.75f);
            }
            // Power chord: root, fifth, octave.
            int p = MusicKit.RootIn(Chords[bar], 45);
            // With no third the shape is the same for major and minor chords; the pad supplies the
            // third.
            int[] power = [p, p + 7, p + 12];
            for (int s = 0; s < 8; s++)
                if (s != 3) MusicKit.Chord(chug, chugSynth, b0 + s * 0.5f, s == 7 ? 0.45f : 0.3f, power, s % 2 == 0 ? 1f : 0.7f);
        }

        var pad = MusicKit.Layer(Bpm);
        var padSynth = new SynthInstrument
        {
            Waveform = Waveform.Saw, DetuneCents = 15f, Gain = 0.1f, Cutoff = 1200f, Resonance = 0.6f,
            Envelope = new Adsr(0.15f, 0.4f, 0.8f, 0.3f),
        };
        // Keeping the tones within 57 to 68 makes the changes small: Am is 57, 60, 64 and F is 57,
        // 60, 65, so one note moves.
        for (int bar = 0; bar < Bars; bar++) MusicKit.Chord(pad, padSynth, bar * 4, 3.9f, MusicKit.Voicing(Chords[bar], 57));

        var lead = MusicKit.Layer(Bpm);
        var leadSynth = new SynthInstrument
        {
            Waveform = Waveform.Saw, DetuneCents = 10f, Gain = 0.3f, Cutoff = 2400f, CutoffEnvelope = 1200f, Resonance = 0.9f,
            Envelope = new Adsr(0.008f, 0.2f, 0.7f, 0.1f), VibratoHz = 6f, VibratoCents = 10f,
        };
        MusicKit.Bars(lead, leadSynth, 0.5f, 1f, Melody);

        var layers = MusicKit.RenderAll(length,
            (drums, null),
            (hats, null),
            (bass, null),
            (chug, c => MusicKit.Pump(c, Bpm, 0.3f, 0.12f)),
            (pad, pd => MusicKit.Pump(pd, Bpm, 0.4f, 0.15f)),
            (lead, l => MusicKit.Echo(l, Bpm, 0.75f, 0.3f, 0.3f)));
        // Results come back in argument order, whichever layer finishes first. All are float
        // arrays, so a swapped index would compile and quietly give a layer another's level.
        var (d, h, b, c, pd, l) = (layers[0], layers[1], layers[2], layers[3], layers[4], layers[5]);
        var mix = MusicKit.Master(0.85f, (d, 0.9f), (h, 0.28f), (b, 0.6f), (c, 0.45f), (pd, 0.25f), (l, 0.7f));
        return AudioClip.Pcm16(name, mix, SoundLibrary.SampleRate);
    }
}
