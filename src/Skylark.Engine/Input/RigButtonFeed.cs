namespace Skylark.Engine.Input;

/// <summary>One on-screen control holding a rig button down (a button bound to "Fire1").</summary>
internal sealed class RigButtonFeed
{
    private readonly TouchRig _rig;
    private bool _held;

    internal RigButtonFeed(TouchRig rig, string name)
    {
        _rig = rig;
        Name = name;
    }

    public string Name { get; }
    internal bool Open { get; set; }

    public bool Held
    {
        get => _held;
        set
        {
            if (_held == value) return;
            _held = value;
            // Sample at once: a tap that presses and releases within one frame still latches
            // a down and an up for the physics steps that follow.
            _rig.SampleButton(Name);
        }
    }
}
