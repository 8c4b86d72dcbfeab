namespace Skylark.Engine.Input;

/// <summary>
/// One on-screen control's contribution to a rig axis (a joystick half, a drag area). The
/// control opens it while enabled and closes it when switched off, so a hidden yoke stops
/// steering at once rather than a frame later.
/// </summary>
internal sealed class RigAxisFeed
{
    internal RigAxisFeed(string name) => Name = name;
    public string Name { get; }
    public float Value { get; set; }
    internal bool Open { get; set; }
}
