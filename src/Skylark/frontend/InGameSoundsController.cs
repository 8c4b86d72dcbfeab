using Skylark.Engine;
using Skylark.Engine.Audio;

namespace Skylark.Frontend;

/// <summary>Holds one gameplay sound; a designer-bound event of the gameplay scene loads it.</summary>
public sealed class InGameSoundsController : Component
{
    public SoundPlayer? SoundsAudioSource;
    public AudioClip? RunWayClear;

    /// <summary>Makes <see cref="RunWayClear"/> the player's clip without starting it.</summary>
    public void RunWayClearAudio()
    {
        if (SoundsAudioSource == null) return;
        SoundsAudioSource.Clip = RunWayClear;
    }
}
