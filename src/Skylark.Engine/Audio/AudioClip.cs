namespace Skylark.Engine.Audio;

/// <summary>A sound made in code: mono float samples in -1..1 at a sample rate.</summary>
/// <remarks>
/// Backends copy the samples when they first make a voice of the clip; change the array
/// afterwards and the change is not heard. Build clips once at start-up and share them.
/// </remarks>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be above 0");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    public int SampleCount => Samples.Length;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
