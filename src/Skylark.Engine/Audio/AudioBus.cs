namespace Skylark.Engine.Audio;

/// <summary>
/// A group of players mixed at one level (the music, the effects, the engines), and the other
/// groups whose sound pushes it down for a moment. A player joins a bus by name
/// (<see cref="SoundPlayer.BusName"/>); <see cref="AudioSystem.Bus"/> makes or finds it.
/// </summary>
/// <remarks>
/// What the backend is told for a voice is the player's volume (0..1) times the bus's
/// <see cref="Gain"/>. A level above 1 gives a source that is kept quiet by its own rules (an
/// engine that never plays above a tenth) its place in the mix; what the loudest moments of
/// the buses add up to must stay under full scale, since nothing limits the sum afterwards.
/// Each frame a bus notes its loudest audible voice (<see cref="Level"/>); a ducked bus eases
/// towards the lowest gain its rules ask for, with <see cref="AttackSeconds"/> going down and
/// <see cref="ReleaseSeconds"/> coming back, on unscaled time so a paused game still eases.
/// Main thread only.
/// </remarks>
public sealed class AudioBus
{
    /// <summary>Highest level a bus may be set to.</summary>
    public const float MaxVolume = 16f;

    private readonly List<(AudioBus Key, float Gain, float KeyLevel)> _ducks = new();
    private float _volume = 1f;
    private float _loudest;

    internal AudioBus(string name) => Name = name;

    public string Name { get; }

    /// <summary>The bus's level, 0..<see cref="MaxVolume"/>; 1 leaves its players as they are.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxVolume);
    }

    /// <summary>Seconds a duck takes to go most of the way down.</summary>
    public float AttackSeconds { get; set; } = 0.25f;

    /// <summary>Seconds a duck takes to come most of the way back.</summary>
    public float ReleaseSeconds { get; set; } = 1f;

    /// <summary>The duck applied now: 1 none, lower while a key bus sounds.</summary>
    public float Duck { get; private set; } = 1f;

    /// <summary>What the bus's players are multiplied by this frame: <see cref="Volume"/> times <see cref="Duck"/>.</summary>
    public float Gain => _volume * Duck;

    /// <summary>Loudest volume (before the bus's own gain) among the bus's voices heard last frame.</summary>
    public float Level { get; private set; }

    /// <summary>
    /// Pushes this bus down to <paramref name="gain"/> while <paramref name="key"/> sounds at
    /// <paramref name="keyLevel"/> or more, and part of the way for a quieter key. A second rule
    /// for the same key replaces the first.
    /// </summary>
    public void DuckUnder(AudioBus key, float gain, float keyLevel)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ReferenceEquals(key, this)) throw new ArgumentException("a bus cannot duck under itself", nameof(key));
        _ducks.RemoveAll(d => ReferenceEquals(d.Key, key));
        _ducks.Add((key, Vectors.Clamp01(float.IsNaN(gain) ? 1f : gain), Math.Max(1e-4f, keyLevel)));
    }

    /// <summary>Drops every duck rule; the bus comes back to its level.</summary>
    public void ClearDucks() => _ducks.Clear();

    /// <summary>A voice of this bus is heard at <paramref name="volume"/> this frame.</summary>
    internal void Heard(float volume)
    {
        if (volume > _loudest) _loudest = volume;
    }

    /// <summary>Ends the frame's listening: the loudest voice becomes <see cref="Level"/>.</summary>
    internal void EndFrame()
    {
        Level = _loudest;
        _loudest = 0f;
    }

    /// <summary>Eases the duck towards what the key buses ask for now.</summary>
    internal void EaseDuck(float unscaledSeconds)
    {
        float target = 1f;
        for (int i = 0; i < _ducks.Count; i++)
        {
            var (key, gain, keyLevel) = _ducks[i];
            float share = Vectors.Clamp01(key.Level / keyLevel);
            target = MathF.Min(target, 1f - (1f - gain) * share);
        }
        if (unscaledSeconds <= 0f) return;
        float tau = target < Duck ? AttackSeconds : ReleaseSeconds;
        if (tau <= 1e-4f) Duck = target;
        else Duck += (target - Duck) * (1f - MathF.Exp(-unscaledSeconds / tau));
    }
}
