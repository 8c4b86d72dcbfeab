namespace Skylark.Engine.Ui;

// STUB: the UI owner replaces this file.
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    internal UiSystem(Runtime runtime) => _runtime = runtime;
    internal void Update() { _ = _runtime; }
    internal void EndFrame() { }
}
