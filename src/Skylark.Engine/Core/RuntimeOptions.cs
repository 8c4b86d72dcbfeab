using Skylark.Engine.Audio;

namespace Skylark.Engine;

public sealed class RuntimeOptions
{
    /// <summary>The game being run: its name in the window and messages, and the names of its files.</summary>
    public AppIdentity App { get; set; } = AppIdentity.Unnamed;

    /// <summary>Seed of the one random source; the same seed and script give the same run.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Folder for the preference store, logs and analytics; null keeps everything in memory.</summary>
    public string? DataDir { get; set; }

    public string? TracePath { get; set; }

    /// <summary>No window: the host runs fixed frames as fast as it can and nothing is drawn.</summary>
    public bool Headless { get; set; } = true;

    /// <summary>
    /// Nothing of this run is ever drawn: work whose only outcome is a picture (particles, a
    /// model's parts that move only for the eye) may be left out. Off by default, so a headless
    /// test still sees its effects play; the game's own headless runs set it, where a frame's
    /// time goes to the simulation alone. Never changes what the game does, only what it would show.
    /// </summary>
    public bool DrawsNothing { get; set; }

    /// <summary>
    /// Devices a script drives instead of the machine's: the network counts as reachable until a
    /// script says otherwise, addresses are traced but not opened, and services the game
    /// simulates behave as its script commands set them rather than as a person would. Null
    /// follows <see cref="Headless"/>; a test sets false to run headless with the devices the
    /// window uses.
    /// </summary>
    public bool? ScriptedDevices { get; set; }

    /// <summary>What <see cref="ScriptedDevices"/> comes to for this run.</summary>
    public bool UsesScriptedDevices => ScriptedDevices ?? Headless;
    public IAudioBackend? AudioBackend { get; set; }
}
