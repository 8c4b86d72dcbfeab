using System.Globalization;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Hosting;

/// <summary>
/// Plays an input script, one command a line, '#' starts a comment, a name in double quotes
/// may hold spaces (<c>axis "Mouse X" 1</c>). Commands run before a frame's tick until one
/// waits: <c>wait SECONDS</c> (unscaled frame time) or <c>frames N</c>. Commands that act on
/// the game run in the order written, so a tap followed by a dump sees the tap's effects only
/// after a wait lets a frame pass. The commands before the first wait act on the scene as a
/// player first sees it: inside the first frame, once its objects have started.
/// <c>key NAME down|up</c> holds or lets go of a keyboard key; <c>pad NAME down|up</c> a gamepad
/// button (<c>A</c>, <c>DpadDown</c>, <c>Start</c>), <c>pad AXIS VALUE</c> holds a stick or trigger
/// (<c>LeftY 1</c> is the left stick pulled fully back, <c>RightTrigger 0.5</c>). A game adds commands of its
/// own as <see cref="ScriptVerb"/>s handed to <see cref="Load"/> or <see cref="Parse"/>.
/// </summary>
public sealed class ScriptRunner
{
    private static readonly Dictionary<string, (int Min, int Max)> BuiltIn = new()
    {
        ["wait"] = (1, 1), ["frames"] = (1, 1), ["tap"] = (1, 1), ["press"] = (1, 1), ["release"] = (1, 1),
        ["slide"] = (2, 2), ["drag"] = (3, 3), ["axis"] = (2, 2), ["button"] = (2, 2), ["key"] = (2, 2), ["pad"] = (2, 2), ["dump"] = (0, 0),
    };

    /// <summary>Whether <paramref name="verb"/> is one of the engine's own commands, which a game cannot take.</summary>
    public static bool IsEngineCommand(string verb) => BuiltIn.ContainsKey(verb);

    private readonly List<ScriptCommand> _commands;
    private readonly Dictionary<string, ScriptVerb> _gameVerbs;
    private readonly string _fileName;
    private int _next;
    private double _waitSeconds;
    private long _waitFrames;
    private bool _begun;

    private ScriptRunner(string fileName, List<ScriptCommand> commands, Dictionary<string, ScriptVerb> gameVerbs)
    {
        _fileName = fileName;
        _commands = commands;
        _gameVerbs = gameVerbs;
    }

    /// <summary>Writes the dump snapshot; set by the host.</summary>
    public Action<Runtime>? Dump { get; set; }

    public bool Finished => _next >= _commands.Count && _waitSeconds <= 0 && _waitFrames <= 0;
    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>Largest script read; a bigger one (or an endless device such as /dev/zero) is refused, not read into memory.</summary>
    public const int MaxScriptBytes = 16 * 1024 * 1024;

    /// <summary>Reads and parses the script at <paramref name="path"/>; <paramref name="gameVerbs"/> are the game's commands.</summary>
    public static ScriptRunner Load(string path, IReadOnlyList<ScriptVerb>? gameVerbs = null)
    {
        string text;
        try
        {
            // A pipe or a socket is refused rather than waited on: the run would hang before its first frame.
            var bytes = Services.FileInput.ReadAll(path, MaxScriptBytes);
            // An editor's byte-order mark is not part of the first command.
            text = new System.Text.UTF8Encoding(false, false).GetString(Services.FileInput.WithoutBom(bytes).Span);
        }
        catch (Services.FileTooLargeException)
        {
            throw new ScriptException($"{path}: the script is larger than {MaxScriptBytes / (1024 * 1024)} MB; refused");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot read the script ({e.Message})");
        }
        return Parse(text, Path.GetFileName(path), gameVerbs);
    }

    /// <summary>
    /// Parses a script. The engine's commands are always known; <paramref name="gameVerbs"/> adds
    /// the game's (a name the engine uses, or one given twice, is refused). A command known to
    /// neither is an error naming its line.
    /// </summary>
    public static ScriptRunner Parse(string text, string fileName = "script", IReadOnlyList<ScriptVerb>? gameVerbs = null)
    {
        var game = new Dictionary<string, ScriptVerb>(StringComparer.Ordinal);
        foreach (var v in gameVerbs ?? Array.Empty<ScriptVerb>())
        {
            if (IsEngineCommand(v.Name))
                throw new ArgumentException($"the script command {v.Name} is the engine's own", nameof(gameVerbs));
            if (!game.TryAdd(v.Name, v))
                throw new ArgumentException($"the script command {v.Name} is defined twice", nameof(gameVerbs));
        }
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var parts = ScriptText.Split(ScriptText.StripComment(lines[i]), out var splitError)
                ?? throw new ScriptException($"{fileName}:{lineNo}: {splitError}");
            if (parts.Count == 0) continue;
            var verb = parts[0].ToLowerInvariant();
            var args = parts.GetRange(1, parts.Count - 1).ToArray();
            if (!BuiltIn.TryGetValue(verb, out var arity))
            {
                if (!game.TryGetValue(verb, out var gameVerb))
                    throw new ScriptException($"{fileName}:{lineNo}: unknown command {ScriptText.Quote(parts[0])}");
                arity = (gameVerb.MinArgs, gameVerb.MaxArgs);
            }
            if (args.Length < arity.Min || args.Length > arity.Max)
                throw new ScriptException($"{fileName}:{lineNo}: '{verb}' takes {Arity(arity)}, got {args.Length}");
            var cmd = new ScriptCommand(lineNo, verb, args);
            Validate(cmd, fileName);
            list.Add(cmd);
        }
        return new ScriptRunner(fileName, list, game);
    }

    private static string Arity((int Min, int Max) a) =>
        a.Min == a.Max ? $"{a.Min} argument{(a.Min == 1 ? "" : "s")}" : $"{a.Min} to {a.Max} arguments";

    private static void Validate(ScriptCommand c, string file)
    {
        string Where() => $"{file}:{c.Line}";
        switch (c.Verb)
        {
            case "wait":
                if (!TryFloat(c.Args[0], out var s) || s < 0) throw new ScriptException($"{Where()}: wait needs a number of seconds, got {ScriptText.Quote(c.Args[0])}");
                break;
            case "frames":
                if (!int.TryParse(c.Args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    throw new ScriptException($"{Where()}: frames needs a whole number, got {ScriptText.Quote(c.Args[0])}");
                break;
            case "slide":
            case "axis":
                if (!TryFloat(c.Args[1], out _)) throw new ScriptException($"{Where()}: {c.Verb} needs a number, got {ScriptText.Quote(c.Args[1])}");
                break;
            case "drag":
                if (!TryFloat(c.Args[1], out _) || !TryFloat(c.Args[2], out _))
                    throw new ScriptException($"{Where()}: drag needs two numbers, got {ScriptText.Quote(c.Args[1] + " " + c.Args[2])}");
                break;
            case "button":
                if (c.Args[1] != "down" && c.Args[1] != "up") throw new ScriptException($"{Where()}: button needs down or up, got {ScriptText.Quote(c.Args[1])}");
                break;
            case "key":
                if (!TryKey(c.Args[0], out _)) throw new ScriptException($"{Where()}: key needs a key name such as Up, Space or R, got {ScriptText.Quote(c.Args[0])}");
                if (c.Args[1] != "down" && c.Args[1] != "up") throw new ScriptException($"{Where()}: key needs down or up, got {ScriptText.Quote(c.Args[1])}");
                break;
            case "pad":
                if (TryPadButton(c.Args[0], out _))
                {
                    if (c.Args[1] != "down" && c.Args[1] != "up") throw new ScriptException($"{Where()}: pad {c.Args[0]} needs down or up, got {ScriptText.Quote(c.Args[1])}");
                }
                else if (TryPadAxis(c.Args[0], out _))
                {
                    if (!TryFloat(c.Args[1], out var v) || v < -1 || v > 1) throw new ScriptException($"{Where()}: pad {c.Args[0]} needs a number from -1 to 1, got {ScriptText.Quote(c.Args[1])}");
                }
                else throw new ScriptException($"{Where()}: pad needs a pad button such as A, B, Start or DpadDown, or an axis such as LeftX or RightTrigger, got {ScriptText.Quote(c.Args[0])}");
                break;
        }
    }

    private static bool TryPadButton(string s, out Input.PadButton b) =>
        Enum.TryParse(s, ignoreCase: true, out b) && b != Input.PadButton.Count && Enum.IsDefined(b) && !int.TryParse(s, out _);

    private static bool TryPadAxis(string s, out Input.PadAxis a) =>
        Enum.TryParse(s, ignoreCase: true, out a) && a != Input.PadAxis.Count && Enum.IsDefined(a) && !int.TryParse(s, out _);

    private static bool TryKey(string s, out Input.Key k) =>
        Enum.TryParse(s, ignoreCase: true, out k) && k != Input.Key.None && Enum.IsDefined(k) && !int.TryParse(s, out _);

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Runs commands before a tick of <paramref name="frameSeconds"/>; stops at a wait.</summary>
    public void BeforeTick(Runtime rt, float frameSeconds)
    {
        if (!_begun)
        {
            _begun = true;
            // Before the first frame nothing has started yet: a tap would find no button and a
            // slide would be undone by the slider's own start. Run them once starts are done.
            if (rt.Clock.FrameCount == 0)
            {
                rt.AfterFirstStarts(() => RunCommands(rt, frameSeconds));
                return;
            }
        }
        if (_waitFrames > 0) { _waitFrames--; return; }
        if (_waitSeconds > 1e-6)
        {
            _waitSeconds -= frameSeconds;
            return;
        }
        _waitSeconds = 0;
        RunCommands(rt, frameSeconds);
    }

    private void RunCommands(Runtime rt, float frameSeconds)
    {
        while (_next < _commands.Count)
        {
            var c = _commands[_next++];
            try
            {
                if (Run(rt, c, frameSeconds)) return;
            }
            catch (ScriptException) { throw; }
            catch (Exception e) when (e is ScriptCommandException or ArgumentException or InvalidOperationException or FormatException)
            {
                throw new ScriptException($"{_fileName}:{c.Line}: {e.Message}");
            }
        }
    }

    /// <summary>Runs one command; true when it waits.</summary>
    private bool Run(Runtime rt, ScriptCommand c, float frameSeconds)
    {
        var a = c.Args;
        switch (c.Verb)
        {
            case "wait":
                // This frame counts as the first slice of the wait.
                _waitSeconds = F(a[0]) - frameSeconds;
                if (_waitSeconds <= 1e-6) _waitSeconds = 0;
                return true;
            case "frames":
                int n = int.Parse(a[0], CultureInfo.InvariantCulture);
                if (n == 0) return false;
                _waitFrames = n - 1;
                return true;
            case "tap": UiScripting.Tap(rt, a[0]); return false;
            case "press": UiScripting.Press(rt, a[0]); return false;
            case "release": UiScripting.Release(rt, a[0]); return false;
            case "slide": UiScripting.Slide(rt, a[0], F(a[1])); return false;
            case "drag": UiScripting.Drag(rt, a[0], F(a[1]), F(a[2])); return false;
            case "axis": UiScripting.SetAxis(rt, a[0], F(a[1])); return false;
            case "button": UiScripting.SetButton(rt, a[0], a[1] == "down"); return false;
            case "key":
                // A key held by the script, as the keyboard would; down and up before a wait make a tap within one frame.
                TryKey(a[0], out var key);
                rt.Input.SetKey(key, a[1] == "down");
                return false;
            case "pad":
                // The pad as the window host would write it; a button down and up before a wait is still one press.
                if (TryPadButton(a[0], out var padButton)) rt.Input.SetPadButton(padButton, a[1] == "down");
                else if (TryPadAxis(a[0], out var padAxis)) rt.Input.SetPadAxis(padAxis, F(a[1]));
                return false;
            case "dump":
                Dump?.Invoke(rt);
                return false;
            default:
                // The parser let through only the engine's commands and the game's.
                _gameVerbs[c.Verb].Run(rt, c.Verb, a);
                return false;
        }
    }
}
