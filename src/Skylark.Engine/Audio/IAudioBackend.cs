namespace Skylark.Engine.Audio;

/// <summary>
/// Where sound goes: a device, or nowhere. Game code never calls this; <see cref="SoundPlayer"/>
/// and <see cref="AudioSystem"/> do, on the main thread. A voice is one playing instance of a
/// clip, named by a handle above 0; every call on a handle that is not (or no longer) a voice
/// does nothing, so a player never has to ask first.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is heard (no sound device).</summary>
    bool IsSilent { get; }

    /// <summary>Gain applied to every voice, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Makes a stopped voice for <paramref name="clip"/>. A looping voice repeats the clip without a gap.</summary>
    int CreateVoice(AudioClip clip, bool loop);

    void DestroyVoice(int voice);

    /// <summary>Starts the voice from the beginning (restarts it if it is playing).</summary>
    void Play(int voice);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    /// <summary>Started and neither stopped nor run to its end; a paused voice still counts.</summary>
    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
    /// <summary>Playback rate: 1 as recorded, 2 an octave up.</summary>
    void SetPitch(int voice, float pitch);
    /// <summary>−1 fully left, 0 centre, +1 fully right.</summary>
    void SetPan(int voice, float pan);
    void SetLoop(int voice, bool loop);

    /// <summary>Once a frame, after the players have pushed their settings.</summary>
    void Update(float unscaledDeltaSeconds);
}
