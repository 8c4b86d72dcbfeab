using System.Globalization;
using System.Text;
using System.Text.Json;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Input;
using Skylark.Engine.Services;
using Skylark.Engine.Ui;

namespace Skylark.Monkey;

/// <summary>
/// Plays one launch of the game at random, as a restless player would: before a step it dumps
/// the screen and reads that dump back, then taps one of the buttons it shows, presses or holds
/// a menu or flight key, moves a rig axis, slides a slider, drags a stick, or changes what the ad
/// networks and the network answer; then it waits a few frames. Every so often, and at the end
/// of its time, it heads for the main menu and fails if it cannot get there within
/// <see cref="HomingSteps"/> steps.
/// </summary>
/// <remarks>
/// Everything it does is an input-script command, written down as it goes (<see cref="Script"/>),
/// so a launch it played is replayed by the game's own <c>--script</c> with the same seed and
/// gives the same trace. Commands a player could not do at that moment (a button covered by a
/// panel) are not written down; they change nothing.
/// </remarks>
public sealed class MonkeyDriver
{
    /// <summary>Steps the way home may take before the state counts as one with no way back.</summary>
    public const int HomingSteps = 40;

    private static readonly Key[] TapKeys =
    [
        Key.Escape, Key.Enter, Key.Space, Key.Backspace, Key.Tab, Key.W, Key.S, Key.A, Key.D, Key.Up, Key.Down,
        Key.Left, Key.Right, Key.G, Key.H, Key.K, Key.R, Key.F, Key.Q, Key.E, Key.C, Key.L, Key.B, Key.Y, Key.X,
        Key.LeftShift, Key.LeftControl, Key.PageUp, Key.PageDown, Key.F11, Key.Num1,
    ];
    private static readonly Key[] HoldKeys =
    [
        Key.W, Key.S, Key.Up, Key.Down, Key.Left, Key.Right, Key.A, Key.D, Key.Space, Key.LeftControl, Key.LeftShift, Key.Q, Key.E,
    ];
    private static readonly string[] Axes = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];
    private static readonly string[] RigButtons = ["Cancel", "Fire1"];
    private static readonly string[] AdFormats = ["interstitial", "rewarded", "banner", "mrec", "appopen"];

    /// <summary>Buttons that lead towards the main menu or close what covers it.</summary>
    private static readonly string[] HomeWords = ["home", "back", "close", "later", "notnow", "nowant", "skip", "stop", "okay", "accept", "loadscene", "pause", "quitbutton"];

    private const string QuitButton = "GameQuit";

    private readonly RandomSource _rng;
    private readonly long _budgetFrames;
    private readonly Dumper _dumper = GameSetup.CreateDumper();
    private readonly StringBuilder _script = new();
    private readonly List<Key> _heldKeys = new();
    private readonly List<string> _heldButtons = new();
    private readonly List<string> _heldRig = new();
    private readonly List<string> _heldSticks = new();
    private Runtime _rt = null!;
    private JsonElement _dump;
    private long _nextFrame;
    private long _lastFrame;
    private int _homing = -1;
    private int _stepsToHoming;
    private bool _finalHoming;
    private bool _done;

    public MonkeyDriver(int seed, long budgetFrames, string header)
    {
        _rng = new RandomSource(seed);
        _budgetFrames = budgetFrames;
        _script.Append("# ").AppendLine(header);
        _stepsToHoming = _rng.Range(150, 400);
    }

    /// <summary>The launch as an input script, up to now.</summary>
    public string Script => _script.ToString();
    public int Steps { get; private set; }
    public int Homings { get; private set; }
    public long Frames => _lastFrame;
    /// <summary>What went wrong in this launch, as the driver saw it (empty when nothing did).</summary>
    public List<string> Problems { get; } = new();
    /// <summary>True once the game has quit by the player's hand (the exit panel's quit).</summary>
    public bool Quit { get; private set; }
    public bool ReachedEnd => _done;

    public void Attach(Runtime rt, HostHooks hooks)
    {
        _rt = rt;
        _nextFrame = _rng.Range(1, 20);
        // A script's first lines act in frame 0; the first step comes some frames later.
        Write("frames " + _nextFrame.ToString(CultureInfo.InvariantCulture));
        rt.Trace.LineWritten += Read;
        hooks.BeforeTick = BeforeTick;
        hooks.ShouldStop = _ => _done || Problems.Count > 0;
    }

    /// <summary>Every trace line is checked as it is written: JSON, no fault, no number that is not finite in a dump.</summary>
    private void Read(string line)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line); }
        catch (JsonException e)
        {
            Problem($"a trace line is not JSON ({e.Message}): {Clip(line)}");
            return;
        }
        var root = doc.RootElement;
        var ev = root.TryGetProperty("ev", out var evp) ? evp.GetString() : null;
        if (ev == "fault") Problem("fault line: " + Clip(line));
        else if (ev == "dump")
        {
            if (FindNull(root, "dump") is { } where) Problem($"the dump shows a number that is not finite at {where}");
            _dump = root;
        }
    }

    private static string? FindNull(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return path;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    if (FindNull(p.Value, path + "." + p.Name) is { } w) return w;
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var x in e.EnumerateArray())
                    if (FindNull(x, $"{path}[{i++}]") is { } w) return w;
                return null;
            default: return null;
        }
    }

    private void Problem(string what) => Problems.Add($"step {Steps} (frame {_rt.Clock.FrameCount}): {what}");

    private static string Clip(string s) => s.Length <= 300 ? s : s[..300] + "...";

    private void BeforeTick(Runtime rt, float frameSeconds)
    {
        long frame = rt.Clock.FrameCount;
        _lastFrame = frame;
        if (_done || frame < _nextFrame) return;
        if (Problems.Count > 0) return;
        Steps++;
        Write("dump");
        _dumper.Write(rt);
        if (Problems.Count > 0) return;

        if (_homing >= 0)
        {
            if (AtMainMenu())
            {
                _homing = -1;
                Homings++;
                _stepsToHoming = _rng.Range(150, 400);
                if (_finalHoming) { _done = true; return; }
            }
            else if (++_homing > HomingSteps)
            {
                Problem($"no way back to the main menu in {HomingSteps} steps; scenes {Names("scenes")}, buttons {Names("buttons")}");
                return;
            }
        }
        else if (frame >= _budgetFrames || --_stepsToHoming <= 0)
        {
            _finalHoming = frame >= _budgetFrames;
            _homing = 0;
            ReleaseAll();
            if (AtMainMenu())
            {
                _homing = -1;
                Homings++;
                _stepsToHoming = _rng.Range(150, 400);
                if (_finalHoming) { _done = true; return; }
            }
        }

        if (_homing >= 0) HomeStep();
        else PlayStep();

        int wait = _homing >= 0 ? _rng.Range(20, 70)
            : _rng.Chance(0.06f) ? _rng.Range(300, 1200)
            : _rng.Range(3, 60);
        Write("frames " + wait.ToString(CultureInfo.InvariantCulture));
        _nextFrame = frame + wait;
    }

    private bool AtMainMenu()
    {
        foreach (var s in _dump.GetProperty("scenes").EnumerateArray())
        {
            var n = s.GetString()!;
            if (n.StartsWith('(')) continue;
            if (n != "MainMenu") return false;
        }
        return Strings("scenes").Contains("MainMenu") && !AdShowing();
    }

    /// <summary>
    /// Whether a full-screen ad covers the game. Asked of the screen only if the kit has made
    /// one: asking the kit itself would make it, and the run would no longer be what its script
    /// replays.
    /// </summary>
    private bool AdShowing() => _rt.FindFirst<AdScreen>() is { IsShowingFullScreen: true };

    private List<string> Strings(string section) => _dump.GetProperty(section).EnumerateArray().Select(e => e.GetString()!).ToList();

    private string Names(string section) => "[" + string.Join(", ", Strings(section)) + "]";

    // ---- steps ---------------------------------------------------------------------------------------

    private void HomeStep()
    {
        if (AdShowing() && _rng.Chance(0.7f)) { Do("ad close"); return; }
        var buttons = Strings("buttons").Where(b => b != QuitButton).ToList();
        var home = buttons.Where(IsHomeward).ToList();
        float r = _rng.Value01;
        if (home.Count > 0 && r < 0.75f && TapButton(home[_rng.Index(home.Count)])) return;
        // Esc: the menus hear it through the rig's Cancel, a flight reads the key itself.
        if (r < 0.85f) { TapKey(Key.Escape); return; }
        if (r < 0.92f) { TapRig("Cancel"); return; }
        if (buttons.Count > 0) TapButton(buttons[_rng.Index(buttons.Count)]);
    }

    private static bool IsHomeward(string button)
    {
        var n = button.ToLowerInvariant();
        foreach (var w in HomeWords) if (n.Contains(w, StringComparison.Ordinal)) return true;
        return false;
    }

    private void PlayStep()
    {
        // Let go of what earlier steps hold, now and then, as a player lifts a finger.
        for (int i = _heldKeys.Count - 1; i >= 0; i--)
            if (_rng.Chance(0.3f)) { Write($"key {_heldKeys[i]} up"); _rt.Input.SetKey(_heldKeys[i], false); _heldKeys.RemoveAt(i); }
        for (int i = _heldRig.Count - 1; i >= 0; i--)
            if (_rng.Chance(0.6f)) { Do($"button {_heldRig[i]} up"); _heldRig.RemoveAt(i); }
        for (int i = _heldButtons.Count - 1; i >= 0; i--)
            if (_rng.Chance(0.4f)) { TryDo($"release {Word(_heldButtons[i])}"); _heldButtons.RemoveAt(i); }
        for (int i = _heldSticks.Count - 1; i >= 0; i--)
            if (_rng.Chance(0.3f)) { TryDo($"release {Word(_heldSticks[i])}"); _heldSticks.RemoveAt(i); }

        if (AdShowing() && _rng.Chance(0.5f))
        {
            Do(_rt.FindFirst<AdScreen>()!.ShowingFormat == AdFormat.Rewarded && _rng.Chance(0.6f) ? "ad reward" : "ad close");
            return;
        }

        int pick = _rng.Range(0, 99);
        if (pick < 38) { TapSomething(); return; }
        if (pick < 50) { TapKey(TapKeys[_rng.Index(TapKeys.Length)]); return; }
        if (pick < 60) { HoldKey(); return; }
        if (pick < 69) { MoveAxis(); return; }
        if (pick < 73) { PressRig(); return; }
        if (pick < 80) { SlideSomething(); return; }
        if (pick < 85) { DragSomething(); return; }
        if (pick < 88) { PressSomething(); return; }
        if (pick < 93) { Do($"ads {_rng.Range(1, 2)} {AdFormats[_rng.Index(AdFormats.Length)]} {(_rng.Chance(0.7f) ? "ready" : "none")}"); return; }
        if (pick < 95) { Do($"ad auto {(_rng.Chance(0.6f) ? "on" : "off")}"); return; }
        if (pick < 96) { if (AdKitState.Of(_rt).Facade != null) Do("ad start"); return; }
        Do($"online {(_rng.Chance(0.7f) ? "true" : "false")}");
    }

    private void TapSomething()
    {
        var buttons = Strings("buttons");
        if (buttons.Count == 0) { TapKey(Key.Escape); return; }
        // A finger lands on what it can reach: a button under a panel is passed over for another.
        for (int tries = 0; tries < 4 && buttons.Count > 0; tries++)
        {
            int i = _rng.Index(buttons.Count);
            var b = buttons[i];
            buttons.RemoveAt(i);
            // Quitting ends the launch: a rare choice, so that most launches play their whole time.
            if (b == QuitButton && !_rng.Chance(0.15f)) continue;
            if (TapButton(b)) return;
        }
    }

    private void PressSomething()
    {
        var buttons = Strings("buttons").Where(b => b != QuitButton && !_heldButtons.Contains(b)).ToList();
        if (buttons.Count == 0) return;
        var b = buttons[_rng.Index(buttons.Count)];
        if (TryDo($"press {Word(b)}")) _heldButtons.Add(b);
    }

    private bool TapButton(string name)
    {
        if (!TryDo($"tap {Word(name)}")) return false;
        if (name == QuitButton) Quit = true;
        return true;
    }

    private void TapKey(Key k)
    {
        if (_heldKeys.Contains(k)) return;
        Write($"key {k} down");
        Write($"key {k} up");
        _rt.Input.SetKey(k, true);
        _rt.Input.SetKey(k, false);
    }

    private void HoldKey()
    {
        var k = HoldKeys[_rng.Index(HoldKeys.Length)];
        if (_heldKeys.Contains(k)) return;
        Write($"key {k} down");
        _rt.Input.SetKey(k, true);
        _heldKeys.Add(k);
    }

    private void MoveAxis()
    {
        var axis = Axes[_rng.Index(Axes.Length)];
        if (!_rt.Rig.HasAxis(axis)) return;
        float v = _rng.Chance(0.2f) ? 0f : _rng.Chance(0.3f) ? (_rng.Chance(0.5f) ? -1f : 1f) : MathF.Round(_rng.Range(-1f, 1f), 3);
        Do($"axis {Word(axis)} {F(v)}");
    }

    private void PressRig()
    {
        var b = RigButtons[_rng.Index(RigButtons.Length)];
        if (_heldRig.Contains(b) || !_rt.Rig.HasButton(b)) return;
        Do($"button {b} down");
        _heldRig.Add(b);
    }

    private void TapRig(string b)
    {
        if (!_rt.Rig.HasButton(b)) { TapKey(Key.Escape); return; }
        // Held for one step, as a finger on Esc would be; the next home step lets go first.
        if (_heldRig.Contains(b)) { Do($"button {b} up"); _heldRig.Remove(b); return; }
        Do($"button {b} down");
        _heldRig.Add(b);
    }

    private void SlideSomething()
    {
        var sliders = _dump.GetProperty("sliders").EnumerateObject().ToList();
        if (sliders.Count == 0) return;
        var s = sliders[_rng.Index(sliders.Count)];
        float min = s.Value.GetProperty("min").GetSingle(), max = s.Value.GetProperty("max").GetSingle();
        float v = _rng.Chance(0.3f) ? (_rng.Chance(0.5f) ? min : max) : MathF.Round(_rng.Range(min, max), 3);
        TryDo($"slide {Word(s.Name)} {F(v)}");
    }

    private void DragSomething()
    {
        var targets = new List<string>();
        foreach (var c in _rt.AllComponents)
            if (c is DragArea or Joystick or ScrollView && c.IsActiveAndEnabled && !targets.Contains(c.Name)) targets.Add(c.Name);
        if (targets.Count == 0) return;
        var name = targets[_rng.Index(targets.Count)];
        float dx = MathF.Round(_rng.Range(-300f, 300f)), dy = MathF.Round(_rng.Range(-300f, 300f));
        if (TryDo($"drag {Word(name)} {F(dx)} {F(dy)}") && !_heldSticks.Contains(name)
            && _rt.FindIncludingInactive(name)?.GetComponent<Joystick>() != null)
            _heldSticks.Add(name);
    }

    private void ReleaseAll()
    {
        foreach (var k in _heldKeys) { Write($"key {k} up"); _rt.Input.SetKey(k, false); }
        _heldKeys.Clear();
        foreach (var b in _heldRig) Do($"button {b} up");
        _heldRig.Clear();
        foreach (var b in _heldButtons) TryDo($"release {Word(b)}");
        _heldButtons.Clear();
        foreach (var s in _heldSticks) TryDo($"release {Word(s)}");
        _heldSticks.Clear();
        foreach (var a in Axes) if (_rt.Rig.HasAxis(a)) Do($"axis {Word(a)} 0");
    }

    // ---- commands ------------------------------------------------------------------------------------

    /// <summary>A name as a script word: in double quotes when it holds a space.</summary>
    private static string Word(string name) => name.Contains(' ') || name.Contains('\t') ? $"\"{name}\"" : name;

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private void Write(string line) => _script.AppendLine(line);

    /// <summary>Runs a command the game must accept now; a refusal is a fault of the game.</summary>
    private void Do(string line)
    {
        if (!TryDo(line)) Problem($"the game refused '{line}'");
    }

    /// <summary>
    /// Runs one script command as the script runner would; false (and nothing written down) when
    /// the UI says a finger could not do it now. Anything else the game throws goes up to the
    /// program, which reports it as a fault.
    /// </summary>
    private bool TryDo(string line)
    {
        int mark = _script.Length;
        Write(line);
        var parts = ScriptText.Split(line, out _)!;
        var a = parts.Skip(1).ToArray();
        try
        {
            switch (parts[0])
            {
                case "tap": UiScripting.Tap(_rt, a[0]); break;
                case "press": UiScripting.Press(_rt, a[0]); break;
                case "release": UiScripting.Release(_rt, a[0]); break;
                case "slide": UiScripting.Slide(_rt, a[0], float.Parse(a[1], CultureInfo.InvariantCulture)); break;
                case "drag": UiScripting.Drag(_rt, a[0], float.Parse(a[1], CultureInfo.InvariantCulture), float.Parse(a[2], CultureInfo.InvariantCulture)); break;
                case "axis": UiScripting.SetAxis(_rt, a[0], float.Parse(a[1], CultureInfo.InvariantCulture)); break;
                case "button": UiScripting.SetButton(_rt, a[0], a[1] == "down"); break;
                default: AdKitScriptCommands.Execute(_rt, parts[0], a); break;
            }
            return true;
        }
        catch (ScriptCommandException)
        {
            _script.Length = mark;
            return false;
        }
    }
}
