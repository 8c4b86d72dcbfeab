namespace Skylark.Engine.Hosting;

/// <summary>
/// A command a game adds to its input scripts, beside the engine's own (<c>wait</c>, <c>tap</c>,
/// <c>key</c>, ...): its name as written in a script (lower case), how many arguments it takes,
/// and what it does. The parser checks the count, so a line with too few or too many is refused
/// with its line number before the run starts; <see cref="Run"/> gets the runtime, the name and
/// the arguments, and throws <see cref="ArgumentException"/> or <see cref="InvalidOperationException"/>
/// with a message when they are wrong (the runner adds the line).
/// </summary>
public sealed record ScriptVerb
{
    public ScriptVerb(string name, int minArgs, int maxArgs, Action<Runtime, string, string[]> run)
    {
        if (string.IsNullOrEmpty(name) || name != name.ToLowerInvariant() || name.Any(char.IsWhiteSpace) || name.Contains('"') || name.Contains('#'))
            throw new ArgumentException($"a script command is one lower-case word, got '{name}'", nameof(name));
        if (minArgs < 0 || maxArgs < minArgs) throw new ArgumentOutOfRangeException(nameof(maxArgs));
        ArgumentNullException.ThrowIfNull(run);
        Name = name;
        MinArgs = minArgs;
        MaxArgs = maxArgs;
        Run = run;
    }

    /// <summary>The command as written in a script.</summary>
    public string Name { get; }
    /// <summary>Fewest arguments it takes.</summary>
    public int MinArgs { get; }
    /// <summary>Most arguments it takes.</summary>
    public int MaxArgs { get; }
    /// <summary>Does the command.</summary>
    public Action<Runtime, string, string[]> Run { get; }
}
