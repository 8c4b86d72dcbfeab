using System.Globalization;

namespace Skylark.Engine.Hosting;

/// <summary>The program's options. Bad values raise <see cref="CommandLineException"/> with a message for the player.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// The mask clears the sign bit, so a tick count that has wrapped negative still gives 0 to
    /// 2147483647 (-1 becomes 2147483647). A value from --seed is stored unmasked and may be
    /// negative.
    /// </summary>
    public int Seed { get; private set; } = Environment.TickCount & 0x7fffffff;
    public bool SeedGiven { get; private set; }
    public string? Scene { get; private set; }
    public string? Script { get; private set; }
    public string? TracePath { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>Window size asked for with --window, in pixels.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// Keyed by the option's name with its dashes. Get casts the stored object to T, so T must fit
    /// what the option's parser returned: a boxed int can't be read as a long.
    /// </summary>
    private readonly Dictionary<string, object> _gameValues = new(StringComparer.Ordinal);

    /// <summary>The engine's options before the game's; the game's name and a scene of its own fill the blanks.</summary>
    private static (string Option, string Help)[] EngineOptions(AppIdentity app, string? exampleScene) =>
    [
        ("--headless", "run without a window (fixed 1/60 s frames, no sound)"),
        ("--data-dir DIR", "where progress, logs and analytics are kept"),
        ("", $"(default: the user's data folder, e.g. ~/.local/share/{app.FileName})"),
        ("--seed N", "seed of the game's random numbers (whole number)"),
        ("--scene NAME", exampleScene == null ? "start in that scene" : $"start in that scene (for example {exampleScene})"),
    ];

    private static readonly (string Option, string Help)[] EngineOptionsAfterGame =
    {
        ("--script FILE", "play an input script, then exit"),
        ("--trace FILE", "write the run's trace (JSON lines) to FILE"),
        ("--screenshot FILE", "window only: save a PNG of the last frame on exit"),
        ("--window WxH", "window only: open the window at this size (e.g. 960x540)"),
        ("--help", "show this text"),
    };

    /// <summary>
    /// The help text: the engine's options with the game's own after the scene. The program is
    /// named after <paramref name="app"/>; <paramref name="exampleScene"/>, one of the game's
    /// scenes, shows what <c>--scene</c> takes.
    /// </summary>
    public static string Usage(AppIdentity app, IReadOnlyList<CommandOption>? gameOptions = null, string? exampleScene = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        var sb = new System.Text.StringBuilder($"Usage: {app.FileName} [options]");
        void Line(string option, string help) => sb.Append('\n').Append("  ").Append(option.PadRight(19)).Append(' ').Append(help);
        foreach (var (o, h) in EngineOptions(app, exampleScene)) Line(o, h);
        foreach (var o in gameOptions ?? Array.Empty<CommandOption>()) Line(o.Values.Length > 0 ? $"{o.Name} {o.Values}" : o.Name, o.Help);
        foreach (var (o, h) in EngineOptionsAfterGame) Line(o, h);
        return sb.ToString();
    }

    /// <summary>True when the game's option <paramref name="name"/> was given.</summary>
    public bool Has(string name) => _gameValues.ContainsKey(name);

    /// <summary>What the game's option <paramref name="name"/> parsed to, or <paramref name="fallback"/> when it was not given.</summary>
    public T Get<T>(string name, T fallback = default!) => _gameValues.TryGetValue(name, out var v) ? (T)v : fallback;

    /// <summary>
    /// Reads the arguments. The game passes its own options in <paramref name="gameOptions"/>
    /// (see <see cref="CommandOption"/>); a name the engine already uses is refused.
    /// </summary>
    public static CommandLine Parse(string[] args, IReadOnlyList<CommandOption>? gameOptions = null)
    {
        var c = new CommandLine();
        var game = new Dictionary<string, CommandOption>(StringComparer.Ordinal);
        foreach (var o in gameOptions ?? Array.Empty<CommandOption>())
        {
            if (EngineNames.Contains(o.Name) || !game.TryAdd(o.Name, o))
                throw new ArgumentException($"the option {o.Name} is defined twice", nameof(gameOptions));
        }
        // An option given twice would leave one of its values unused without a word; which one
        // wins is no rule a player should have to know, so the second is refused.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value");
                // An empty value ("" from a script or an unset shell variable) names no file and no scene.
                if (string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new CommandLineException($"{a} needs a value, not an empty one");
                return args[++i];
            }
            bool flag = a is "--headless" or "--help" || (game.TryGetValue(a, out var o) && o.MaxValues == 0);
            if (a.StartsWith("--", StringComparison.Ordinal) && !flag && !given.Add(a))
                throw new CommandLineException($"{a} is given twice; give it once");
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--help": case "-h": c.Help = true; break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--script": c.Script = Value(); break;
                case "--trace": c.TracePath = Value(); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                        throw new CommandLineException($"--seed needs a whole number, got {ScriptText.Quote(v)}");
                    c.Seed = s;
                    c.SeedGiven = true;
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 240 || w > 7680 || h > 4320)
                        throw new CommandLineException($"--window needs a size such as 960x540 (320x240 to 7680x4320), got {ScriptText.Quote(v)}");
                    c.WindowSize = (w, h);
                    break;
                }
                default:
                    if (!game.TryGetValue(a, out var option))
                        throw new CommandLineException($"unknown option {ScriptText.Quote(a)} (try --help)");
                    var values = new List<string>();
                    while (values.Count < option.MaxValues && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        values.Add(args[++i]);
                    if (values.Count < option.MinValues)
                        throw new CommandLineException(option.MinValues == 1 && option.MaxValues == 1
                            ? $"{a} needs a value"
                            : $"{a} needs {option.Values}");
                    c._gameValues[a] = option.Parse(values);
                    break;
            }
        }
        if (c.Screenshot != null && !c.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"--screenshot needs a file name ending in .png, got {ScriptText.Quote(c.Screenshot)}");
        if (c.Screenshot != null && c.Headless)
            throw new CommandLineException("--screenshot needs the window; leave out --headless");
        if (c.WindowSize != null && c.Headless)
            throw new CommandLineException("--window needs the window; leave out --headless");
        return c;
    }

    /// <summary>
    /// Must list the same names as the switch in Parse.
    /// </summary>
    private static readonly HashSet<string> EngineNames = new(StringComparer.Ordinal)
    {
        "--headless", "--help", "-h", "--data-dir", "--scene", "--script", "--trace", "--screenshot", "--window", "--seed",
    };
}
