namespace Skylark.Engine.Input;

/// <summary>The rig's own state between frames (see <see cref="TouchRig.CaptureState"/>); only what is not at rest is listed.</summary>
public sealed class RigState
{
    public readonly record struct AxisEntry(string Name, float Eased, bool HasScript, float Script);
    public readonly record struct ButtonEntry(string Name, bool Script, bool Held);

    public List<AxisEntry> Axes { get; } = new();
    public List<ButtonEntry> Buttons { get; } = new();
}
