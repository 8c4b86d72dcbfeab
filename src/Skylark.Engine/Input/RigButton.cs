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
    /// <summary>The frame whose code sees the last down / up: the frame it happened in, or the next one when it happened between ticks.</summary>
    public long DownFrameMark = -1, UpFrameMark = -1;
    /// <summary>Went down / up and not yet seen by a physics step (what step code sees).</summary>
    public bool DownStep, UpStep;
    /// <summary>The rig's step counter when the step latch was set; cleared once a step has run since.</summary>
    public long DownStepMark, UpStepMark;
}
