using Skylark.Engine.Audio;

namespace Skylark.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Seed of the one random source; the same seed and script give the same run.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Folder for the preference store, logs and analytics; null keeps everything in memory.</summary>
    public string? DataDir { get; set; }

    public string? TracePath { get; set; }
    public bool Headless { get; set; } = true;
    public IAudioBackend? AudioBackend { get; set; }
}
