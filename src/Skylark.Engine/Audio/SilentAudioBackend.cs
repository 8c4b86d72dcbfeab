namespace Skylark.Engine.Audio;

// STUB: the audio owner replaces this file.
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public void Dispose() { }
}
