using Skylark;
using Skylark.Content.Ui;
using Skylark.Monetisation;
using Skylark.Content.Audio;
using Skylark.Engine.Audio;
using Skylark.Frontend;

namespace Skylark.Tests.Frontend;

/// <summary>The synthesized clips of the sound player's tables, checked by the numbers since nobody listens here.</summary>
public sealed class SoundLibraryTests
{
    public static TheoryData<string> EffectNames => new(SoundManager.SfxNames);
    public static TheoryData<string> MusicNames => new(SoundManager.MusicNames);

    private static AudioClip Effect(string name) => SoundLibrary.CreateEffects()[SoundManager.SfxNames.ToList().IndexOf(name)]!;
    private static AudioClip Music(string name) => SoundLibrary.CreateMusics()[SoundManager.MusicNames.ToList().IndexOf(name)]!;

    private static float Rms(float[] s) => (float)Math.Sqrt(s.Sum(v => (double)v * v) / s.Length);

    private static void AssertAudible(AudioClip clip)
    {
        var s = clip.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"{clip.Name}: sample {v} is past full scale"));
        float peak = ClipSynth.Peak(s);
        Assert.True(peak is > 0.25f and < 0.99f, $"{clip.Name}: peak {peak} (a clip should be clearly heard and never reach full scale)");
        Assert.True(Rms(s) > 0.04f, $"{clip.Name}: RMS {Rms(s)} is too quiet");
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_a_short_audible_one_shot_that_starts_and_ends_at_silence(string name)
    {
        var clip = Effect(name);
        Assert.Equal(name, clip.Name);
        AssertAudible(clip);
        Assert.InRange(clip.Length, 0.03f, 2.5f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f && MathF.Abs(clip.Samples[^1]) < 1e-3f, $"{name} would click at an end");
    }

    /// <summary>The game's clips are only played, never mixed, so they are kept as 16-bit PCM: half the memory of floats, the same bytes played.</summary>
    [Theory]
    [MemberData(nameof(MusicNames))]
    [MemberData(nameof(EffectNames))]
    public void Every_music_loop_and_effect_is_kept_as_16_bit_pcm(string name)
    {
        var clip = SoundManager.MusicNames.Contains(name) ? Music(name) : Effect(name);
        Assert.True(clip.Is16Bit, $"{name} is kept as floats");
        Assert.Equal(clip.SampleCount, clip.Pcm.Length);
    }

    [Theory]
    [InlineData("engine_piston")]
    [InlineData("engine_big")]
    [InlineData("engine_jet")]
    [InlineData("wind")]
    public void Every_plane_loop_is_kept_as_16_bit_pcm(string name)
    {
        var clip = name switch
        {
            "engine_piston" => Skylark.Content.Planes.PlaneSounds.Piston,
            "engine_big" => Skylark.Content.Planes.PlaneSounds.BigPiston,
            "engine_jet" => Skylark.Content.Planes.PlaneSounds.Jet,
            _ => Skylark.Content.Planes.PlaneSounds.Wind,
        };
        Assert.Equal(name, clip.Name);
        Assert.True(clip.Is16Bit, $"{name} is kept as floats");
        Assert.InRange(clip.Length, 1.9f, 4.1f);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Every_music_loop_is_audible_many_bars_long_and_seamless(string name)
    {
        var clip = Music(name);
        Assert.Equal(name, clip.Name);
        AssertAudible(clip);
        Assert.InRange(clip.Length, 15f, 40f);

        // The step from the last sample back to the first is no bigger than the steps inside
        // the loop (their 99.9th percentile), so the seam never clicks.
        var s = clip.Samples;
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float typical = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"seam step {MathF.Abs(s[0] - s[^1])} against {typical} inside");

        // Music keeps going: no half second of the loop falls silent.
        int half = clip.SampleRate / 2;
        for (int at = 0; at + half <= s.Length; at += half)
            Assert.True(Rms(s[at..(at + half)]) > 0.03f, $"{name} goes quiet at {at / (float)clip.SampleRate:0.0} s");
    }

    /// <summary>
    /// Music, not tones: the pitch content sits in the piece's key. The loudness of each of the
    /// twelve pitch classes (summed over three octaves of the melody and chords) is measured and
    /// the seven strongest must all belong to the key's scale.
    /// </summary>
    [Theory]
    [InlineData("mainmenumusic", new[] { 0, 2, 4, 5, 7, 9, 11 })]        // C major
    [InlineData("levelselectionmusic", new[] { 5, 7, 9, 10, 0, 2, 4 })]  // F major
    [InlineData("gameplaymusic", new[] { 9, 11, 0, 2, 4, 5, 7, 8 })]     // A minor, with the leading note G#
    public void Each_loop_is_in_its_key(string name, int[] scale)
    {
        var clip = Music(name);
        var chroma = new double[12];
        // Every fourth sample of the middle ten seconds is plenty for notes up to B6.
        var s = clip.Samples;
        int start = s.Length / 2 - 5 * clip.SampleRate, end = s.Length / 2 + 5 * clip.SampleRate;
        int rate = clip.SampleRate / 4;
        for (int midi = 60; midi < 96; midi++)
        {
            double w = 2 * Math.PI * 440 * Math.Pow(2, (midi - 69) / 12.0) / rate;
            double c = 2 * Math.Cos(w), q1 = 0, q2 = 0;
            for (int i = start; i < end; i += 4)
            {
                double q0 = c * q1 - q2 + s[i];
                q2 = q1;
                q1 = q0;
            }
            chroma[midi % 12] += q1 * q1 + q2 * q2 - c * q1 * q2;
        }
        var strongest = Enumerable.Range(0, 12).OrderByDescending(pc => chroma[pc]).Take(7);
        Assert.All(strongest, pc => Assert.Contains(pc, scale));
    }

    [Fact]
    public void The_clips_are_made_once_and_shared()
    {
        var a = SoundLibrary.CreateMusics();
        var b = SoundLibrary.CreateMusics();
        Assert.NotSame(a, b);
        for (int i = 0; i < a.Count; i++) Assert.Same(a[i], b[i]);
        Assert.Same(SoundLibrary.CreateEffects()[0], SoundLibrary.CreateEffects()[0]);
    }
}
