using System.Globalization;

namespace Skylark.Engine.Hosting;

/// <summary>The program's options. Bad values raise <see cref="CommandLineException"/> with a message for the player.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = Environment.TickCount & 0x7fffffff;
    public bool SeedGiven { get; private set; }
    public string? Scene { get; private set; }
    public string? Script { get; private set; }
    public string? TracePath { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Plane { get; private set; }
    /// <summary>Window size asked for with --window, in pixels.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        Usage: skylark [options]
          --headless          run without a window (fixed 1/60 s frames, no sound)
          --data-dir DIR      where progress, logs and analytics are kept
                              (default: the user's data folder, e.g. ~/.local/share/skylark)
          --seed N            seed of the game's random numbers (whole number)
          --scene NAME        start in that scene (for example Sandbox)
          --plane N           the plane to fly, 0 to 7
          --script FILE       play an input script, then exit
          --trace FILE        write the run's trace (JSON lines) to FILE
          --screenshot FILE   window only: save a PNG of the last frame on exit
          --window WxH        window only: open the window at this size (e.g. 960x540)
          --help              show this text
        """;

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value");
                return args[++i];
            }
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
                        throw new CommandLineException($"--seed needs a whole number, got '{v}'");
                    c.Seed = s;
                    c.SeedGiven = true;
                    break;
                }
                case "--plane":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) || p < 0 || p > 7)
                        throw new CommandLineException($"--plane needs a plane number from 0 to 7, got '{v}'");
                    c.Plane = p;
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
                        throw new CommandLineException($"--window needs a size such as 960x540 (320x240 to 7680x4320), got '{v}'");
                    c.WindowSize = (w, h);
                    break;
                }
                default:
                    throw new CommandLineException($"unknown option '{a}' (try --help)");
            }
        }
        if (c.Screenshot != null && c.Headless)
            throw new CommandLineException("--screenshot needs the window; leave out --headless");
        if (c.WindowSize != null && c.Headless)
            throw new CommandLineException("--window needs the window; leave out --headless");
        return c;
    }

    public static string DefaultDataDir()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "skylark-data");
        return Path.Combine(baseDir, "skylark");
    }
}
