namespace Skylark.Engine.Ui;

/// <summary>An input-script command could not be carried out; the message says why, in the script's terms.</summary>
public sealed class ScriptCommandException : Exception
{
    public ScriptCommandException(string message) : base(message) { }
}
