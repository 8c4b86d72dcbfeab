namespace Skylark.Engine.Audio;

/// <summary>Something the <see cref="NoteSequencer"/> can play: renders one note into a buffer.</summary>
public abstract class Instrument
{
    /// <summary>Loudness of every note of this instrument before the velocity.</summary>
    public float Gain { get; set; } = 0.5f;

    /// <summary>Seconds the note sounds for when held <paramref name="noteSeconds"/>, tail included.</summary>
    public abstract float SoundingLength(float noteSeconds);

    /// <summary>
    /// Adds one note into <paramref name="dest"/> (which is <see cref="SoundingLength"/> long,
    /// or shorter at the end of a clip that does not loop). <paramref name="frequency"/> is 0 for
    /// a pattern step without a pitch, such as a drum hit.
    /// </summary>
    public abstract void Render(Span<float> dest, float frequency, float noteSeconds, float velocity, int sampleRate);
}
