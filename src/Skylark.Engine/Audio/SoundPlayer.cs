namespace Skylark.Engine.Audio;

// STUB (API fixed, body to be written by the audio owner).
/// <summary>Plays a clip from its object: loop, pitch, volume, 3D range and doppler.</summary>
public sealed class SoundPlayer : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool PlayOnEnable { get; set; }
    /// <summary>0 = flat 2D, 1 = fully positioned in 3D.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public float DopplerLevel { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = Clip != null;
    public void Stop() => IsPlaying = false;
    public void Pause() { }
    public void UnPause() { }
    /// <summary>Plays a clip once on top of whatever this player is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { _ = clip; _ = volumeScale; }
}
