namespace Skylark.Engine.Audio;

// STUB: the audio owner replaces this file.
public interface IAudioBackend : IDisposable
{
    string Name { get; }
}
