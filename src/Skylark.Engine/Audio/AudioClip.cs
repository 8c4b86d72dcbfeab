namespace Skylark.Engine.Audio;

/// <summary>A sound made in code: mono samples in -1..1 at a sample rate, kept as float or as 16-bit PCM.</summary>
/// <remarks>
/// Backends copy the samples when they first make a voice of the clip; change the array
/// afterwards and the change is not heard. Build clips once at start-up and share them.
/// Every backend plays 16-bit PCM (the WAV image is 16-bit), so a long clip that is only
/// played, never mixed into another, is kept in that form (<see cref="Pcm16"/>): half the
/// memory of floats and exactly the sound the float clip would have made.
/// </remarks>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly short[]? _pcm;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be above 0");
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, short[] pcm, int sampleRate)
    {
        Name = name;
        _pcm = pcm;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip kept as 16-bit PCM: each sample rounded as the WAV image rounds it, so the clip
    /// plays exactly as the float clip of the same samples would. The float array is not kept.
    /// </summary>
    public static AudioClip Pcm16(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be above 0");
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return new AudioClip(name, pcm, sampleRate);
    }

    /// <summary>One sample as 16-bit PCM: clamped to full scale, NaN as silence, rounded to the nearest step.</summary>
    public static short ToPcm16(float v)
    {
        if (float.IsNaN(v)) v = 0;
        v = Math.Clamp(v, -1f, 1f);
        return (short)MathF.Round(v * 32767f);
    }

    public string Name { get; }

    /// <summary>
    /// The samples as floats. A float clip hands out its own array; a 16-bit clip makes a new
    /// array each call (for tests and tools: the game's own paths read <see cref="Pcm"/> or
    /// <see cref="SampleCount"/> and never ask for this).
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (_samples != null) return _samples;
            var s = new float[_pcm!.Length];
            for (int i = 0; i < s.Length; i++) s[i] = _pcm[i] / 32767f;
            return s;
        }
    }

    /// <summary>True when the clip is kept as 16-bit PCM (<see cref="Pcm"/>), false for floats.</summary>
    public bool Is16Bit => _pcm != null;

    /// <summary>The 16-bit samples of a <see cref="Pcm16"/> clip; empty for a float clip.</summary>
    public ReadOnlySpan<short> Pcm => _pcm;

    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;
    public int SampleCount => _samples?.Length ?? _pcm!.Length;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
