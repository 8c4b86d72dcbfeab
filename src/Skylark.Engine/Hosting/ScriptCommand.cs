namespace Skylark.Engine.Hosting;

/// <summary>One parsed line of an input script.</summary>
public sealed record ScriptCommand(int Line, string Verb, string[] Args)
{
    public override string ToString() => $"{Verb} {string.Join(' ', Args)}";
}
