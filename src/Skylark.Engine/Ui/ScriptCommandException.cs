namespace Skylark.Engine.Ui;

// STUB: the UI owner replaces this file.
public sealed class ScriptCommandException : Exception
{
    public ScriptCommandException(string message) : base(message) { }
}
