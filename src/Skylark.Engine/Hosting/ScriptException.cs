namespace Skylark.Engine.Hosting;

/// <summary>A bad input script: the message names the file and line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
