namespace Skylark.Engine.Input;

// STUB: the UI/input owner replaces this file.
public sealed class TouchRig
{
    private readonly InputState _input;
    internal TouchRig(InputState input) => _input = input;
    public float GetAxis(string name) { _ = _input; _ = name; return 0; }
    public bool GetButton(string name) { _ = name; return false; }
    internal void BeginFrame() { }
    internal void AfterPhysicsStep() { }
}
