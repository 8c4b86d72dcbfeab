/*
 * Renders a looping clip from chord, melody and drum patterns when SoundLibrary first needs its
 * music. Create fills six sequencers on a common beat grid, with the chord table driving bass,
 * stabs and pad while the melody table drives the lead alone. RenderAll produces a buffer for each
 * sequencer and applies its echo or ducking, and Master mixes the buffers by measured loudness.
 * Those effects work on rendered samples, so they need the same Bpm as the sequencers to stay on
 * the beat.
 */
using Skylark.Engine.Audio;

namespace Skylark.Content.Audio;

/// <summary>
/// The main menu's loop: bright and upbeat, C major at 124 beats a minute, sixteen bars. A
/// four-on-the-floor beat, a bouncing octave bass, off-beat chord stabs over a pumping pad, and
/// a square-wave lead with an echo. The last bar's G leads back into the first bar's C.
/// </summary>
internal static class MainMenuMusic
{
    public const float Bpm = 124f;
    public const int Bars = 16;

    /// <summary>
    /// Needs an entry for each of the Bars bars, spelled with a suffix that MusicKit.Chord accepts,
    /// or building the clip throws.
    /// </summary>
    private static readonly string[] Chords =
    [
        "C", "G", "Am", "F", "C", "G", "F", "G",
        "Am", "F", "C", "G", "Am", "F", "G", "G",
    ];

    // Eight steps of an eighth note a bar.
    private static readonly string[] Melody =
    [
        "E5 - G5 - C6 - G5 -", "D5 - G5 - B5 - A5 G5", "A5 - - - E5 - C5 -", "F5 - E5 - D5 - C5 -",
        "E5 - G5 - C6 - D6 -", "B5 - - - G5 - - -", "A5 - G5 - F5 - E5 -", "D5 - - - . . G4 -",
        "C5 - E5 - A5 - - -", "A5 G5 F5 - C5 - F5 -", "G5 - E5 - C5 - E5 -", "D5 - B4 - D5 - G5 -",
        "E5 - A5 - C6 - B5 -", "A5 - F5 - C6 - A5 -", "B5 - D6 - B5 - G5 -", "G5 - - - F5 - D5 -",
    ];

    public static AudioClip Create(string name)
    {
        float length = Bars * 4;

        var drums = MusicKit.Layer(Bpm);
        var hats = MusicKit.Layer(Bpm);
        var kick = new DrumInstrument(DrumKind.Kick, 3) { Gain = 0.95f };
        var snare = new DrumInstrument(DrumKind.Snare, 5) { Gain = 0.55f };
        var hat = new DrumInstrument(DrumKind.ClosedHat, 7) { Gain = 0.3f };
        var open = new DrumInstrument(DrumKind.OpenHat, 9) { Gain = 0.22f };
        var tom = new DrumInstrument(DrumKind.Tom, 11) { Gain = 0.55f };
        for (int bar = 0; bar < Bars; bar++)
        {
            float b0 = bar * 4;
            // Picks the last bar of each eight-bar half, so changing Bars to a number that is not
            // a multiple of 8 would leave the loop's end without a fill.
            bool fill = bar % 8 == 7;
            drums.AddPattern(kick, "X X X X", 1f, b0);
            // The fill bar drops the hit on beat 3, counted from zero, because the roll below
            // starts there and would double it.
            drums.AddPattern(snare, fill ? ". X . ." : ". X . X", 1f, b0);
            hats.AddPattern(hat, "x X x X x X x X", 0.5f, b0, 0.8f);
            // Falls on the last eighth of every second bar, except in fill bars, where the roll
            // occupies that spot.
            if (bar % 2 == 1 && !fill) hats.Add(open, b0 + 3.5f, 0.5f, 0f, 0.9f);
            if (fill)
            {
                // A snare-and-tom roll on the last beat turns the phrase over.
                drums.AddPattern(snare, "x x X x", 0.25f, b0 + 3, 0.8f);
                // The two toms at 2.5 and 2.75 lead straight into the snare roll at 3.
                drums.Add(tom, b0 + 2.5f, 0.25f, "G3", 0.8f);
                drums.Add(tom, b0 + 2.75f, 0.25f, "E3", 0.8f);
            }
        }

        var bass = MusicKit.Layer(Bpm);
        var bassSynth = new SynthInstrument
        {
            Waveform = Waveform.Saw, Gain = 0.7f, Cutoff = 380f, CutoffEnvelope = 900f, Resonance = 1.1f,
            Envelope = new Adsr(0.004f, 0.16f, 0.45f, 0.05f),
        };
        for (int bar = 0; bar < Bars; bar++)
        {
            int r = MusicKit.RootIn(Chords[bar], 36);
            // Root, octave, and a push into the next bar: the bounce of a pop bass.
            int[] steps = [r, -1, r, r + 12, -1, r, r + 12, r];
            // The -1 entries are rests, which the test for a positive note skips. Roots lie
            // between 36 and 47, so real notes pass: a C bar plays 36, rest, 36, 48, rest, 36, 48,
            // 36.
            for (int s = 0; s < 8; s++)
                if (steps[s] > 0) MusicKit.Note(bass, bassSynth, bar * 4 + s * 0.5f, 0.42f, steps[s], s % 2 == 0 ? 1f : 0.8f);
        }

        var stabs = MusicKit.Layer(Bpm);
        var stab = new SynthInstrument
        {
            Waveform = Waveform.Saw, DetuneCents = 9f, Gain = 0.22f, Cutoff = 1400f, CutoffEnvelope = 1800f,
            Envelope = new Adsr(0.003f, 0.12f, 0.15f, 0.06f),
        };
        var pad = MusicKit.Layer(Bpm);
        var padSynth = new SynthInstrument
        {
            Waveform = Waveform.Saw, DetuneCents = 14f, Gain = 0.12f, Cutoff = 900f, Resonance = 0.6f,
            Envelope = new Adsr(0.08f, 0.3f, 0.8f, 0.25f),
        };
        for (int bar = 0; bar < Bars; bar++)
        {
            var v = MusicKit.Voicing(Chords[bar], 60);
            // Each stab sits half a beat after the kick, with the second and fourth louder. The
            // half-beat echo given to this layer below puts its first repeat on the next beat.
            for (int beat = 0; beat < 4; beat++) MusicKit.Chord(stabs, stab, bar * 4 + beat + 0.5f, 0.3f, v, beat % 2 == 1 ? 1f : 0.8f);
            // Starting at 55 rather than 60 gives the pad a different inversion from the stabs: C
            // becomes 55, 60, 64 instead of 60, 64, 67.
            MusicKit.Chord(pad, padSynth, bar * 4, 3.9f, MusicKit.Voicing(Chords[bar], 55));
        }

        var lead = MusicKit.Layer(Bpm);
        var leadSynth = new SynthInstrument
        {
            Waveform = Waveform.Square, DetuneCents = 6f, Gain = 0.3f, Cutoff = 2600f, CutoffEnvelope = 1500f,
            Envelope = new Adsr(0.01f, 0.18f, 0.6f, 0.12f), VibratoHz = 5.5f, VibratoCents = 12f,
        };
        // Sixteen strings of eight half-beat steps fill exactly the 64 beats rendered below.
        MusicKit.Bars(lead, leadSynth, 0.5f, 1f, Melody);

        // Pump leaves the pad at about 0.47 of its level 6 ms after a beat and about 0.86 halfway
        // to the next, while the bass dips only to about 0.77. The lead's echo gets five repeats
        // before its gain, multiplied by 0.35 each time, falls under Echo's 0.01 cutoff.
        var layers = MusicKit.RenderAll(length,
            (drums, null),
            (hats, null),
            (bass, b => MusicKit.Pump(b, Bpm, 0.25f, 0.1f)),
            (stabs, st => MusicKit.Echo(st, Bpm, 0.5f, 0.25f, 0.2f)),
            (pad, p => MusicKit.Pump(p, Bpm, 0.55f, 0.18f)),
            (lead, l => MusicKit.Echo(l, Bpm, 0.75f, 0.35f, 0.35f)));
        // The indices follow the argument order of RenderAll, so a layer added or moved there must
        // be matched here and in the levels below.
        var (d, h, b, st, p, l) = (layers[0], layers[1], layers[2], layers[3], layers[4], layers[5]);
        var mix = MusicKit.Master(0.85f, (d, 0.9f), (h, 0.3f), (b, 0.6f), (st, 0.35f), (p, 0.3f), (l, 0.75f));
        return AudioClip.Pcm16(name, mix, SoundLibrary.SampleRate);
    }
}
