using Skylark.Engine.Audio;

namespace Skylark.Content.Audio;

/// <summary>
/// The level-selection loop: calm and warm while the player looks over the map, F major at
/// 92 beats a minute, eight bars of seventh chords. A slow pad, a plucked arpeggio with a
/// dotted echo, a round bass, a soft laid-back beat and a sung-sounding triangle melody. The
/// last bar's C7 leads back into the first bar's Fmaj7.
/// </summary>
internal static class LevelSelectionMusic
{
    public const float Bpm = 92f;
    public const int Bars = 8;

    private static readonly string[] Chords = ["Fmaj7", "Am7", "Dm7", "Bbmaj7", "Gm7", "C", "Fmaj7", "C7"];

    private static readonly string[] Melody =
    [
        "E5 - - - C5 - A4 -", "G4 - - - - - C5 -", "F5 - - - E5 - D5 -", "D5 - - - - - . .",
        "Bb4 - - - D5 - F5 -", "E5 - - - D5 - C5 -", "A5 - - - G5 - E5 -", "G5 - - - - - . .",
    ];

    public static AudioClip Create(string name)
    {
        float length = Bars * 4;

        var pad = MusicKit.Layer(Bpm);
        var padSynth = new SynthInstrument
        {
            Waveform = Waveform.Saw, DetuneCents = 12f, Gain = 0.12f, Cutoff = 700f, CutoffEnvelope = 500f, Resonance = 0.6f,
            Envelope = new Adsr(0.6f, 0.8f, 0.75f, 0.9f),
        };
        var arp = MusicKit.Layer(Bpm);
        var pluck = new SynthInstrument
        {
            Waveform = Waveform.Triangle, Gain = 0.3f, Cutoff = 3200f,
            Envelope = new Adsr(0.004f, 0.35f, 0.05f, 0.2f),
        };
        var bass = MusicKit.Layer(Bpm);
        var bassSynth = new SynthInstrument
        {
            Waveform = Waveform.Triangle, Gain = 0.7f, Cutoff = 500f,
            Envelope = new Adsr(0.01f, 0.4f, 0.7f, 0.2f),
        };
        for (int bar = 0; bar < Bars; bar++)
        {
            float b0 = bar * 4;
            MusicKit.Chord(pad, padSynth, b0, 3.8f, MusicKit.Voicing(Chords[bar], 53));

            // Up and back down the chord an octave higher, one eighth at a time.
            var up = MusicKit.Voicing(Chords[bar], 62);
            int[] order = up.Length >= 4 ? [0, 1, 2, 3, 2, 1, 2, 1] : [0, 1, 2, 1, 0, 1, 2, 1];
            for (int s = 0; s < 8; s++)
            {
                int m = up[order[s] % up.Length] + (s == 3 && up.Length < 4 ? 12 : 0);
                MusicKit.Note(arp, pluck, b0 + s * 0.5f, 0.45f, m, s % 2 == 0 ? 1f : 0.75f);
            }

            int r = MusicKit.RootIn(Chords[bar], 36);
            MusicKit.Note(bass, bassSynth, b0, 2.8f, r);
            MusicKit.Note(bass, bassSynth, b0 + 3f, 0.9f, r + 7, 0.8f);
        }

        var drums = MusicKit.Layer(Bpm);
        var hats = MusicKit.Layer(Bpm);
        var kick = new DrumInstrument(DrumKind.Kick, 13) { Gain = 0.7f };
        var snare = new DrumInstrument(DrumKind.Snare, 17) { Gain = 0.3f };
        var hat = new DrumInstrument(DrumKind.ClosedHat, 19) { Gain = 0.16f };
        for (int bar = 0; bar < Bars; bar++)
        {
            float b0 = bar * 4;
            // Kick on one and the "and" of two, a soft snare on three: an easy, laid-back beat.
            drums.AddPattern(kick, "X . . x . . . .", 0.5f, b0);
            drums.AddPattern(snare, ". . . . X . . .", 0.5f, b0, 0.8f);
            hats.AddPattern(hat, "x x X x x x X x", 0.5f, b0, 0.7f);
        }

        var lead = MusicKit.Layer(Bpm);
        var leadSynth = new SynthInstrument
        {
            Waveform = Waveform.Triangle, DetuneCents = 4f, Gain = 0.35f, Cutoff = 2600f,
            Envelope = new Adsr(0.05f, 0.3f, 0.7f, 0.4f), VibratoHz = 4.8f, VibratoCents = 14f,
        };
        MusicKit.Bars(lead, leadSynth, 0.5f, 1f, Melody);

        var layers = MusicKit.RenderAll(length,
            (pad, null),
            (arp, a => MusicKit.Echo(a, Bpm, 0.75f, 0.4f, 0.45f, 1800f)),
            (bass, null),
            (drums, null),
            (hats, null),
            (lead, l => MusicKit.Echo(l, Bpm, 1f, 0.35f, 0.3f, 2000f)));
        var (p, a, b, d, h, l) = (layers[0], layers[1], layers[2], layers[3], layers[4], layers[5]);
        var mix = MusicKit.Master(0.8f, (p, 0.4f), (a, 0.45f), (b, 0.5f), (d, 0.4f), (h, 0.14f), (l, 0.55f));
        return AudioClip.Pcm16(name, mix, SoundLibrary.SampleRate);
    }
}
