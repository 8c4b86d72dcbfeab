/*
 * Checks the synthesized audio from raw samples up to the encoded WAV image. Make turns a
 * generator's name into samples for the shared range check, and AssertSeamless judges whether a
 * loop would click where it wraps. Other tests work out by hand where notes, tails and envelope
 * corners must fall, then compare. The last ones hold 16-bit clips to the bytes that the same clip
 * gives as floats. The tests share no mutable state, so their order doesn't matter.
 */
using Skylark.Engine.Audio;

namespace Skylark.Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// These names are the cases of Make; one without a case there ends in its ArgumentException.
    /// </summary>
    public static TheoryData<string> Generators => new() { "engine", "wind", "square", "sweep", "sequence", "seamless-noise" };

    /// <summary>
    /// Reduces clips, tones and rendered sequences to plain sample arrays, so one test can judge
    /// them alike. Tone and sweep run at amplitude 1, where the smallest overshoot would leave the
    /// range.
    /// </summary>
    private static float[] Make(string which) => which switch
    {
        "engine" => ClipSynth.EngineLoop(seconds: 1f).Samples,
        "wind" => ClipSynth.WindLoop(seconds: 1f).Samples,
        "square" => ClipSynth.Tone(Waveform.Square, 3000f, 0.2f, amplitude: 1f),
        "sweep" => ClipSynth.Sweep(Waveform.Saw, 100f, 4000f, 0.3f, amplitude: 1f),
        "sequence" => LoudSequence().Render(8),
        "seamless-noise" => ClipSynth.MakeSeamless(ClipSynth.Tone(Waveform.Noise, 0, 0.5f, 1f), 0.05f),
        _ => throw new ArgumentException(which),
    };

    // Many notes stacked on one beat: the raw sum goes far past 1 and must be brought back.
    private static NoteSequencer LoudSequence()
    {
        // At 120 beats a minute a beat lasts half a second. The six lead notes start together at
        // gain 1, so their squares alone can add up to 6 before the drums join.
        var seq = new NoteSequencer(120);
        var lead = new SynthInstrument { Waveform = Waveform.Square, Gain = 1f, Envelope = Adsr.Gate };
        foreach (var n in new[] { "C4", "E4", "G4", "C5", "E5", "G5" }) seq.Add(lead, 0, 2, n);
        // Eight steps of half a beat, played twice, fill the 8 beats that Make renders; the snare
        // and hat patterns come to the same length.
        seq.AddPattern(new DrumInstrument(DrumKind.Kick), "X . x . X . x .", stepBeats: 0.5f, repeats: 2);
        seq.AddPattern(new DrumInstrument(DrumKind.Snare), ". X . X", stepBeats: 1f, repeats: 2);
        seq.AddPattern(new DrumInstrument(DrumKind.ClosedHat), "x x x x x x x x", stepBeats: 0.5f, repeats: 2);
        return seq;
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void Every_generator_stays_within_full_scale(string which)
    {
        var s = Make(which);
        Assert.NotEmpty(s);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f, $"sample {v} out of range"));
        // Silence would pass the range check above, so a minimum peak is needed as well.
        Assert.True(ClipSynth.Peak(s) > 0.05f, "generator made silence");
    }

    /// <summary>
    /// The sample count is seconds times rate: 2.5 s at 22050 Hz must give 55125 samples.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100)]
    [InlineData(2.5f, 22050)]
    public void Loops_are_as_long_as_asked(float seconds, int rate)
    {
        Assert.Equal((int)Math.Round(seconds * rate), ClipSynth.EngineLoop(seconds, sampleRate: rate).SampleCount);
        Assert.Equal((int)Math.Round(seconds * rate), ClipSynth.WindLoop(seconds, sampleRate: rate).SampleCount);
        Assert.Equal(rate, ClipSynth.WindLoop(seconds, sampleRate: rate).SampleRate);
    }

    /// <summary>
    /// A loop is seamless when the step from its last sample back to its first is no bigger than
    /// the steps inside it: the 99.9th percentile, so a seam would stand out as a click.
    /// </summary>
    private static void AssertSeamless(float[] s)
    {
        // Holds the steps between neighbours, one fewer than the samples. The clip needs at least
        // two samples, or there is no step to pick below.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // A clip of 44100 samples has 44099 steps, and index 44054 is taken, which leaves the 44
        // largest out of the yardstick.
        float typical = steps[(int)(steps.Length * 0.999)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"seam step {seam} is larger than the clip's own steps ({typical})");
    }

    [Theory]
    [InlineData("engine", 2f, 7)]
    [InlineData("engine", 1.37f, 3)]
    [InlineData("wind", 4f, 23)]
    [InlineData("wind", 0.9f, 5)]
    public void Engine_and_wind_loops_continue_across_their_seam(string which, float seconds, int seed)
    {
        var clip = which == "engine" ? ClipSynth.EngineLoop(seconds, seed: seed) : ClipSynth.WindLoop(seconds, seed: seed);
        AssertSeamless(clip.Samples);
    }

    [Fact]
    public void MakeSeamless_removes_the_click_of_a_tone_cut_mid_cycle()
    {
        // 440 Hz for 0.0123 s ends about 5.4 cycles in: a plain loop of it clicks.
        var raw = ClipSynth.Tone(Waveform.Sine, 440f, 0.0123f + 0.004f, 0.9f);
        // The raw tone must fail first, which proves that AssertSeamless can hear a click. It
        // lasts 0.0163 s, about 7.2 cycles, so it ends far from the zero it starts at.
        Assert.Throws<Xunit.Sdk.TrueException>(() => AssertSeamless(raw));
        AssertSeamless(ClipSynth.MakeSeamless(raw, 0.004f, equalPower: false));
    }

    [Fact]
    public void Same_seed_gives_the_same_samples()
    {
        Assert.Equal(ClipSynth.WindLoop(0.5f, seed: 4).Samples, ClipSynth.WindLoop(0.5f, seed: 4).Samples);
        // Without this second check, a generator that ignored its seed would pass.
        Assert.NotEqual(ClipSynth.WindLoop(0.5f, seed: 4).Samples, ClipSynth.WindLoop(0.5f, seed: 5).Samples);
    }

    [Fact]
    public void Looping_render_wraps_a_ringing_tail_onto_the_start()
    {
        // At 60 beats a minute and 8000 samples a second, one beat is one second and 8000 samples,
        // so sample offsets below read as beats.
        var seq = new NoteSequencer(bpm: 60, sampleRate: 8000);
        var pad = new SynthInstrument { Waveform = Waveform.Sine, Cutoff = 0, Envelope = new Adsr(0.01f, 0f, 1f, 1.5f) };
        seq.Add(pad, beat: 3.5f, lengthBeats: 0.5f, note: "A4"); // lets go at the loop's end, rings 1.5 s more
        var looped = seq.Render(4, loop: true);
        var cut = seq.Render(4, loop: false);
        Assert.Equal(4 * 8000, looped.Length);
        Assert.Equal(4 * 8000, cut.Length);
        // The note sounds from 3.5 to 4 s and its 1.5 s release runs to 5.5 s. Wrapped round a 4 s
        // loop, that tail covers 0 to 1.5 s, so the first second must be loud and the third
        // silent.
        Assert.True(ClipSynth.Peak(looped.AsSpan(0, 8000)) > 0.1f, "the tail did not come round to the start");
        Assert.Equal(0f, ClipSynth.Peak(cut.AsSpan(0, 8000)));
        Assert.Equal(0f, ClipSynth.Peak(looped.AsSpan(2 * 8000, 8000))); // past the tail's end, before the note
    }

    [Fact]
    public void Pattern_holds_rests_and_hits_become_notes()
    {
        var seq = new NoteSequencer(120);
        var inst = new SynthInstrument();
        // The bar line takes no time, which leaves eight steps of half a beat: 2 + 4 = 6. A dash
        // holds the note before it and a dot rests, so only C4, E4, x and X count as notes.
        float end = seq.AddPattern(inst, "C4 - - . | E4 x . X", stepBeats: 0.5f, startBeat: 2f);
        Assert.Equal(2f + 8 * 0.5f, end);
        Assert.Equal(4, seq.NoteCount);
        var bad = Assert.Throws<FormatException>(() => seq.AddPattern(inst, "C4 H9"));
        Assert.Contains("H9", bad.Message);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4: C4 lies nine below, 440 * 2^(-9/12) = 261.63.
    /// A#3 and Bb3 are the same key, and the letter's case must not matter.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("A#3", 233.0819f)]
    [InlineData("Bb3", 233.0819f)]
    [InlineData("c5", 523.2511f)]
    public void Note_names_give_equal_tempered_hertz(string name, float hz) => Assert.Equal(hz, Pitch.Frequency(name), 2);

    /// <summary>
    /// Covers an empty name, a letter outside A to G, a missing octave and an octave that is no
    /// number. TryMidi answers false for them and doesn't throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string name) => Assert.False(Pitch.TryMidi(name, out _));

    /// <summary>
    /// The note is let go at 1 s and falls from the sustain level over 0.5 s, so at 1.25 s half is
    /// left: 0.6 * 0.5 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // half way up the attack
    [InlineData(0.1f, 1f)]      // top of the attack
    [InlineData(0.3f, 0.6f)]    // end of decay: sustain
    [InlineData(1.0f, 0.6f)]    // let go: sustain
    [InlineData(1.25f, 0.3f)]   // half way through release
    [InlineData(1.5f, 0f)]
    public void Envelope_passes_its_corners(float t, float level) =>
        Assert.Equal(level, new Adsr(0.1f, 0.2f, 0.6f, 0.5f).Evaluate(t, noteLength: 1f), 3);

    [Fact]
    public void Wav_image_has_a_pcm_header_and_clamped_samples()
    {
        var clip = new AudioClip("t", new[] { 0f, 1f, -1f, 2f, float.NaN, 0.5f }, 22050);
        var b = WavEncoder.Encode(clip);
        // Six samples of two bytes make the 12 bytes after the header.
        Assert.Equal(WavEncoder.HeaderSize + 12, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(22050, BitConverter.ToInt32(b, 24));
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        Assert.Equal(12, BitConverter.ToInt32(b, 40));
        short S(int i) => BitConverter.ToInt16(b, WavEncoder.HeaderSize + 2 * i);
        // Full scale is 32767 both ways, so -1 gives -32767, not -32768. The 2 is clamped, NaN
        // turns into silence, and 0.5 scales to 16383.5 and rounds to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0, 16384 }, Enumerable.Range(0, 6).Select(S).ToArray());
    }
    /// <summary>
    /// A clip kept as 16-bit PCM plays exactly as its float clip would: the same WAV image, byte
    /// for byte, over full scale, past it, NaN, the rounding edges and a synthesized loop.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f, -0.5f })]
    [InlineData(new[] { 1.5f / 32767f, -1.5f / 32767f, 0.49f / 32767f, -0.51f / 32767f, 32766.5f / 32767f })]
    [InlineData(new[] { float.PositiveInfinity, float.NegativeInfinity, 1e-30f, -0f })]
    [InlineData(new float[0])]
    public void A_16_bit_clip_has_the_float_clips_wav_image(float[] samples)
    {
        var asFloat = new AudioClip("f", samples, 32000);
        var asPcm = AudioClip.Pcm16("p", samples, 32000);
        Assert.True(asPcm.Is16Bit);
        Assert.Equal(asFloat.SampleCount, asPcm.SampleCount);
        Assert.Equal(asFloat.Length, asPcm.Length);
        // The rounding inputs sit on or near half steps: 1.5 / 32767 scales to about 1.5, and 0.49
        // and -0.51 fall on either side of a half. Both routes must settle them alike, or the
        // bytes differ.
        Assert.Equal(WavEncoder.Encode(asFloat), WavEncoder.Encode(asPcm));
    }

    [Fact]
    public void A_16_bit_synthesized_loop_has_the_float_loops_wav_image_and_reads_back_within_a_step()
    {
        var loop = ClipSynth.EngineLoop(1f, 46f, 11);
        var pcm = AudioClip.Pcm16(loop.Name, loop.Samples, loop.SampleRate);
        Assert.Equal(WavEncoder.Encode(loop), WavEncoder.Encode(pcm));
        // Rounding to the nearest 16-bit step moves a sample by at most half a step, 0.5 / 32767;
        // the extra 1e-7 leaves room for float error. The source is clamped first because the PCM
        // clip can't hold more than full scale.
        var back = pcm.Samples;
        for (int i = 0; i < back.Length; i++)
            Assert.True(MathF.Abs(back[i] - Math.Clamp(loop.Samples[i], -1f, 1f)) <= 0.5f / 32767f + 1e-7f, $"sample {i}");
    }

    [Fact]
    public void A_wav_image_written_into_a_span_matches_the_array_and_a_short_span_is_refused()
    {
        var clip = AudioClip.Pcm16("t", new[] { 0.25f, -0.75f, 1f }, 22050);
        // Three spare bytes show that a longer span is accepted. They are cut off before the
        // comparison, and a span one byte too short must throw.
        var span = new byte[WavEncoder.EncodedLength(clip) + 3];
        WavEncoder.Encode(clip, span);
        Assert.Equal(WavEncoder.Encode(clip), span[..^3]);
        Assert.Throws<ArgumentException>(() => WavEncoder.Encode(clip, new byte[WavEncoder.EncodedLength(clip) - 1]));
    }
}
