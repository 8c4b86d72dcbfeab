namespace Skylark.Engine.Audio;

// STUB: the audio owner replaces this file.
public sealed class AudioSystem : IDisposable
{
    internal AudioSystem(IAudioBackend backend) => Backend = backend;
    public IAudioBackend Backend { get; }
    internal void Update() { }
    public void Dispose() => Backend.Dispose();
}
