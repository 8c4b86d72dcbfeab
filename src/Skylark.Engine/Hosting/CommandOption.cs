namespace Skylark.Engine.Hosting;

/// <summary>
/// An option the game adds to the engine's command line, for example
/// <c>new CommandOption("--speed", "N", "how fast the game runs, 1 to 4", 1, 1, v =&gt; ParseSpeed(v[0]))</c>.
/// It takes between <see cref="MinValues"/> and <see cref="MaxValues"/> values (the values stop
/// at the next argument that starts with <c>--</c>); <see cref="Parse"/> turns them into what
/// the game reads back with <see cref="CommandLine.Get{T}"/>, and throws
/// <see cref="CommandLineException"/> with a message for the player when they are wrong.
/// </summary>
public sealed class CommandOption
{
    /// <summary>Makes an option; <paramref name="values"/> is how the help names its values (<c>"FROM TO [STEP]"</c>).</summary>
    public CommandOption(string name, string values, string help, int minValues, int maxValues, Func<IReadOnlyList<string>, object> parse)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("an option starts with --", nameof(name));
        if (minValues < 0 || maxValues < minValues) throw new ArgumentOutOfRangeException(nameof(maxValues));
        Name = name;
        Values = values;
        Help = help;
        MinValues = minValues;
        MaxValues = maxValues;
        Parse = parse;
    }

    /// <summary>The option as typed, with its two dashes.</summary>
    public string Name { get; }
    /// <summary>How the help line names the values.</summary>
    public string Values { get; }
    /// <summary>The help line's text.</summary>
    public string Help { get; }
    /// <summary>Fewest values the option takes.</summary>
    public int MinValues { get; }
    /// <summary>Most values the option takes.</summary>
    public int MaxValues { get; }
    /// <summary>Turns the values into the option's result.</summary>
    public Func<IReadOnlyList<string>, object> Parse { get; }
}
