namespace Skylark.Engine.Input;

/// <summary>A named rig button: its sources and the per-frame and per-step press latches.</summary>
internal sealed class RigButton
{
    internal RigButton(string name) => Name = name;

    public string Name { get; }
    public readonly List<RigButtonFeed> Feeds = new();
    public readonly List<Key> Keys = new();
    public readonly List<PadButton> PadButtons = new();
    public readonly List<(PadAxis Axis, float Threshold)> PadTriggers = new();
    public bool Script;

    /// <summary>State at the last sample.</summary>
    public bool Held;
    /// <summary>Went down / up during this frame (what frame code sees).</summary>
    public bool DownFrame, UpFrame;
    /// <summary>Went down / up and not yet seen by a physics step (what step code sees).</summary>
    public bool DownStep, UpStep;
    /// <summary>The rig's step counter when the step latch was set; cleared once a step has run since.</summary>
    public long DownStepMark, UpStepMark;
}
