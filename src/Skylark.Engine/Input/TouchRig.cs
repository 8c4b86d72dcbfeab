namespace Skylark.Engine.Input;

/// <summary>
/// The touch-control rig: named virtual axes ("Mouse X", "Mouse Y", "Horizontal", "Vertical")
/// and buttons ("Fire1") that game code reads by name. Four kinds of source feed them: on-screen
/// controls (joysticks, drag areas, buttons bound to a rig button), keyboard keys, gamepad axes
/// and buttons, and values a script holds. An axis reads the source with the largest magnitude,
/// so a keyboard and a joystick never add up past full deflection; a button is held while any
/// source holds it.
/// </summary>
/// <remarks>
/// Main thread only. Presses are latched: <see cref="GetButtonDown"/> read in frame code is true
/// for the frame the button went down in (the next frame, when it went down between ticks, as a
/// script's does); read inside a physics step it is true in every step of the first frame that
/// runs steps after the press, so neither several steps in one frame nor a frame without steps
/// loses or repeats it. A press and release within one frame still gives one down and one up.
/// Unknown names read 0 and false.
/// </remarks>
public sealed class TouchRig
{
    private readonly InputState _input;
    private readonly Dictionary<string, RigAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RigButton> _buttons = new(StringComparer.Ordinal);
    private readonly List<RigAxis> _axisList = new();
    private readonly List<RigButton> _buttonList = new();
    private GameClock? _clock;
    private long _steps;
    private long _frames;
    private bool _inTick;

    internal TouchRig(InputState input)
    {
        _input = input;
        AddDefaultBindings();
    }

    internal void AttachClock(GameClock clock) => _clock = clock;

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>The axis value, keyboard eased in and out; on-screen and pad sources as they are.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? Combine(a, smoothed: true, includeUi: true) : 0f;

    /// <summary>The axis value with the keyboard as a hard -1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var a) ? Combine(a, smoothed: false, includeUi: true) : 0f;

    /// <summary>Held right now by any source.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && ComputeHeld(b, includeUi: true);

    /// <summary>Went down this frame (frame code) or since the last frame that ran physics steps (step code).</summary>
    public bool GetButtonDown(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) return false;
        return InStep ? b.DownStep : b.DownFrameMark == _frames;
    }

    /// <summary>Went up this frame (frame code) or since the last frame that ran physics steps (step code).</summary>
    public bool GetButtonUp(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) return false;
        return InStep ? b.UpStep : b.UpFrameMark == _frames;
    }

    private bool InStep => _clock?.InPhysicsStep ?? Runtime.Current?.Clock.InPhysicsStep ?? false;

    // ---- bindings --------------------------------------------------------------------------

    /// <summary>Two keys drive an axis: <paramref name="negative"/> toward -1, <paramref name="positive"/> toward +1.</summary>
    public void BindKeys(string axis, Key negative, Key positive) => Axis(axis).Keys.Add((negative, positive));

    /// <summary>
    /// A gamepad axis drives a rig axis, times <paramref name="scale"/> (-1 flips it, and the result
    /// stays within -1 to 1). Values
    /// inside <paramref name="deadzone"/> read 0 and the rest is stretched so full travel still
    /// reads 1: pads rest a little off centre and would otherwise steer on their own.
    /// </summary>
    public void BindPadAxis(string axis, PadAxis padAxis, float scale = 1f, float deadzone = 0.15f)
        => Axis(axis).Pads.Add((padAxis, scale, Math.Clamp(deadzone, 0f, 0.95f)));

    /// <summary>Two pad buttons drive an axis the way two keys do, eased in and out like them.</summary>
    public void BindPadButtons(string axis, PadButton negative, PadButton positive) => Axis(axis).PadPairs.Add((negative, positive));

    /// <summary>How fast the keyboard value of an axis rises toward a held key and falls back (units per second).</summary>
    public void SetKeyResponse(string axis, float sensitivity, float gravity)
    {
        var a = Axis(axis);
        a.KeySensitivity = Math.Max(0.01f, sensitivity);
        a.KeyGravity = Math.Max(0.01f, gravity);
    }

    public void BindKey(string button, Key key) => Button(button).Keys.Add(key);
    public void BindPadButton(string button, PadButton padButton) => Button(button).PadButtons.Add(padButton);

    /// <summary>A trigger (or any pad axis) holds a button while it reads above <paramref name="threshold"/>.</summary>
    public void BindPadTrigger(string button, PadAxis trigger, float threshold = 0.5f) => Button(button).PadTriggers.Add((trigger, threshold));

    /// <summary>Drops the key and pad bindings of the axis and of the button with that name.</summary>
    public void ClearBindings(string name)
    {
        if (_axes.TryGetValue(name, out var a)) { a.Keys.Clear(); a.Pads.Clear(); a.PadPairs.Clear(); }
        if (_buttons.TryGetValue(name, out var b)) { b.Keys.Clear(); b.PadButtons.Clear(); b.PadTriggers.Clear(); }
    }

    /// <summary>Drops every key and pad binding, including the defaults, so a game can lay out its own.</summary>
    public void ClearAllBindings()
    {
        foreach (var a in _axisList) { a.Keys.Clear(); a.Pads.Clear(); a.PadPairs.Clear(); }
        foreach (var b in _buttonList) { b.Keys.Clear(); b.PadButtons.Clear(); b.PadTriggers.Clear(); }
    }

    /// <summary>
    /// The bindings a fresh rig starts with: arrows and WASD and the left stick on
    /// "Horizontal"/"Vertical", the right stick on "Mouse X"/"Mouse Y", left Ctrl and pad A on
    /// "Fire1". Stick up reads +1 (pads report up as negative).
    /// </summary>
    public void AddDefaultBindings()
    {
        BindKeys("Horizontal", Key.Left, Key.Right);
        BindKeys("Horizontal", Key.A, Key.D);
        BindPadAxis("Horizontal", PadAxis.LeftX);
        BindKeys("Vertical", Key.Down, Key.Up);
        BindKeys("Vertical", Key.S, Key.W);
        BindPadAxis("Vertical", PadAxis.LeftY, -1f);
        BindPadAxis("Mouse X", PadAxis.RightX);
        BindPadAxis("Mouse Y", PadAxis.RightY, -1f);
        BindKey("Fire1", Key.LeftControl);
        BindPadButton("Fire1", PadButton.A);
    }

    /// <summary>True when a key, pad, on-screen control or script has used an axis of that name.</summary>
    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>True when a key, pad, on-screen control or script has used a button of that name.</summary>
    public bool HasButton(string name) => _buttons.ContainsKey(name);

    /// <summary>The axes in use, quoted where a name holds a space, for error messages.</summary>
    public IEnumerable<string> AxisNames => _axisList.Select(a => a.Name.Contains(' ') ? $"\"{a.Name}\"" : a.Name);

    /// <summary>The buttons in use, quoted where a name holds a space, for error messages.</summary>
    public IEnumerable<string> ButtonNames => _buttonList.Select(b => b.Name.Contains(' ') ? $"\"{b.Name}\"" : b.Name);

    // ---- script overrides --------------------------------------------------------------------

    /// <summary>A script holds the axis at this value (combined with the other sources) until it changes it or clears it.</summary>
    public void SetScriptAxis(string name, float value)
    {
        var a = Axis(name);
        value = float.IsFinite(value) ? value : 0f;
        // Holding the value already held changes nothing, so a recording need not keep it.
        if (a.HasScript && BitConverter.SingleToInt32Bits(a.Script) == BitConverter.SingleToInt32Bits(value)) return;
        a.HasScript = true;
        a.Script = value;
        Acted?.Invoke(InputActionKind.Axis, name, value, 0f);
    }

    public void ClearScriptAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var a) || !a.HasScript) return;
        a.HasScript = false;
        a.Script = 0;
        Acted?.Invoke(InputActionKind.ClearAxis, name, 0f, 0f);
    }

    /// <summary>A script holds the button down or lets it go; the press is latched like any other.</summary>
    public void SetScriptButton(string name, bool down)
    {
        var b = Button(name);
        if (b.Script == down) return;
        b.Script = down;
        Sample(b, keyEdges: false);
        Acted?.Invoke(InputActionKind.Button, name, down ? 1f : 0f, 0f);
    }

    /// <summary>Told of each change a script or driver makes to what it holds, for a recording.</summary>
    internal Action<InputActionKind, string, float, float>? Acted;

    public void ClearScriptOverrides()
    {
        Acted?.Invoke(InputActionKind.ClearOverrides, "", 0f, 0f);
        foreach (var a in _axisList) { a.HasScript = false; a.Script = 0; }
        foreach (var b in _buttonList)
        {
            if (!b.Script) continue;
            b.Script = false;
            Sample(b, keyEdges: false);
        }
    }

    // ---- state a replay starts from ---------------------------------------------------------------

    /// <summary>What the rig carries from frame to frame apart from the devices: the keys' eased values and what scripts hold.</summary>
    public RigState CaptureState()
    {
        var state = new RigState();
        foreach (var a in _axisList)
            if (a.KeySmoothed != 0f || a.HasScript) state.Axes.Add(new RigState.AxisEntry(a.Name, a.KeySmoothed, a.HasScript, a.Script));
        foreach (var b in _buttonList)
            if (b.Script || b.Held) state.Buttons.Add(new RigState.ButtonEntry(b.Name, b.Script, b.Held));
        return state;
    }

    /// <summary>Puts a captured state back: every axis and button not in it at rest, without latching a press.</summary>
    public void RestoreState(RigState state)
    {
        foreach (var a in _axisList) { a.KeySmoothed = 0f; a.HasScript = false; a.Script = 0f; }
        foreach (var b in _buttonList) { b.Script = false; b.Held = false; }
        foreach (var e in state.Axes)
        {
            var a = Axis(e.Name);
            a.KeySmoothed = e.Eased;
            a.HasScript = e.HasScript;
            a.Script = e.Script;
        }
        foreach (var e in state.Buttons)
        {
            var b = Button(e.Name);
            b.Script = e.Script;
            b.Held = e.Held;
        }
    }

    // ---- on-screen control feeds ---------------------------------------------------------------

    internal RigAxisFeed OpenAxisFeed(string name)
    {
        var feed = new RigAxisFeed(name) { Open = true };
        Axis(name).Feeds.Add(feed);
        return feed;
    }

    internal void CloseAxisFeed(RigAxisFeed? feed)
    {
        if (feed == null || !feed.Open) return;
        feed.Open = false;
        feed.Value = 0;
        if (_axes.TryGetValue(feed.Name, out var a)) a.Feeds.Remove(feed);
    }

    internal RigButtonFeed OpenButtonFeed(string name)
    {
        var feed = new RigButtonFeed(this, name) { Open = true };
        Button(name).Feeds.Add(feed);
        return feed;
    }

    internal void CloseButtonFeed(RigButtonFeed? feed)
    {
        if (feed == null || !feed.Open) return;
        feed.Open = false;
        if (!_buttons.TryGetValue(feed.Name, out var b)) return;
        b.Feeds.Remove(feed);
        Sample(b, keyEdges: false);
    }

    /// <summary>Held by the keyboard, the pad or a script: what an on-screen button bound to it follows as a hotkey.</summary>
    internal bool IsHeldExceptOnScreen(string name) => _buttons.TryGetValue(name, out var b) && ComputeHeld(b, includeUi: false);

    /// <summary>A key of the button went down and up again within this frame, and nothing but the screen holds it now.</summary>
    internal bool WasTappedExceptOnScreen(string name) =>
        _buttons.TryGetValue(name, out var b) && !ComputeHeld(b, includeUi: false) && KeyTappedWithinFrame(b);

    /// <summary>Axis value from every source but the on-screen ones: what a joystick shows when no finger is on it.</summary>
    internal float GetAxisExceptOnScreen(string name) => _axes.TryGetValue(name, out var a) ? Combine(a, smoothed: true, includeUi: false) : 0f;

    internal void SampleButton(string name)
    {
        if (_buttons.TryGetValue(name, out var b)) Sample(b, keyEdges: false);
    }

    // ---- per-frame hooks -----------------------------------------------------------------------

    /// <summary>Start of a tick, after the host wrote this frame's devices: eases key axes, drops step latches a step has seen, samples the buttons.</summary>
    internal void BeginFrame()
    {
        _frames++;
        _inTick = true;
        float dt = _clock?.UnscaledDeltaTime ?? 0f;
        for (int i = 0; i < _axisList.Count; i++) EaseKeys(_axisList[i], dt);
        for (int i = 0; i < _buttonList.Count; i++)
        {
            var b = _buttonList[i];
            if (b.DownStep && _steps > b.DownStepMark) b.DownStep = false;
            if (b.UpStep && _steps > b.UpStepMark) b.UpStep = false;
            Sample(b, keyEdges: true);
        }
    }

    /// <summary>After each physics step: marks the step latches as seen, to be cleared next frame.</summary>
    internal void AfterPhysicsStep() => _steps++;

    /// <summary>End of a tick (from the UI's end of frame): presses from now on belong to the next frame.</summary>
    internal void EndFrame() => _inTick = false;

    // ---- internals -------------------------------------------------------------------------------

    private RigAxis Axis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_axes.TryGetValue(name, out var a))
        {
            a = new RigAxis(name);
            _axes.Add(name, a);
            _axisList.Add(a);
        }
        return a;
    }

    private RigButton Button(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new RigButton(name);
            _buttons.Add(name, b);
            _buttonList.Add(b);
        }
        return b;
    }

    private float KeyTarget(RigAxis a)
    {
        bool pos = false, neg = false;
        for (int i = 0; i < a.Keys.Count; i++)
        {
            if (_input.IsHeld(a.Keys[i].Positive)) pos = true;
            if (_input.IsHeld(a.Keys[i].Negative)) neg = true;
        }
        for (int i = 0; i < a.PadPairs.Count; i++)
        {
            if (_input.GetPadButton(a.PadPairs[i].Positive)) pos = true;
            if (_input.GetPadButton(a.PadPairs[i].Negative)) neg = true;
        }
        return pos == neg ? 0f : pos ? 1f : -1f;
    }

    private float KeyTapped(RigAxis a)
    {
        bool pos = false, neg = false;
        for (int i = 0; i < a.Keys.Count; i++)
        {
            if (_input.WasPressed(a.Keys[i].Positive)) pos = true;
            if (_input.WasPressed(a.Keys[i].Negative)) neg = true;
        }
        return pos == neg ? 0f : pos ? 1f : -1f;
    }

    private void EaseKeys(RigAxis a, float dt)
    {
        if (!a.HasKeyLike) { a.KeySmoothed = 0; return; }
        float target = KeyTarget(a);
        float v = a.KeySmoothed;
        if (target == 0)
        {
            // A key tapped and let go within the frame still nudges the axis by one frame's rise.
            float tap = KeyTapped(a);
            if (tap != 0)
            {
                if (MathF.Sign(v) != MathF.Sign(tap)) v = 0;
                a.KeySmoothed = Math.Clamp(v + tap * a.KeySensitivity * dt, -1f, 1f);
                return;
            }
        }
        // Reversing snaps through zero at once: rolling left-to-right should not coast through neutral.
        if (target != 0 && v != 0 && MathF.Sign(target) != MathF.Sign(v)) v = 0;
        float rate = target == 0 ? a.KeyGravity : a.KeySensitivity;
        float step = rate * dt;
        v = v < target ? MathF.Min(v + step, target) : MathF.Max(v - step, target);
        a.KeySmoothed = v;
    }

    private float Combine(RigAxis a, bool smoothed, bool includeUi)
    {
        float best = 0f;
        if (includeUi)
            for (int i = 0; i < a.Feeds.Count; i++) best = Larger(best, a.Feeds[i].Value);
        if (a.HasKeyLike) best = Larger(best, smoothed ? a.KeySmoothed : KeyTarget(a));
        for (int i = 0; i < a.Pads.Count; i++)
        {
            var (axis, scale, dz) = a.Pads[i];
            float raw = _input.GetPadAxis(axis);
            float mag = MathF.Abs(raw);
            float v = mag <= dz ? 0f : MathF.Sign(raw) * MathF.Min(1f, (mag - dz) / (1f - dz));
            // A scale above 1 reaches full deflection sooner, never beyond it.
            best = Larger(best, Math.Clamp(v * scale, -1f, 1f));
        }
        if (a.HasScript) best = Larger(best, a.Script);
        return best;
    }

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private bool ComputeHeld(RigButton b, bool includeUi)
    {
        if (b.Script) return true;
        if (includeUi)
            for (int i = 0; i < b.Feeds.Count; i++) if (b.Feeds[i].Held) return true;
        for (int i = 0; i < b.Keys.Count; i++) if (_input.IsHeld(b.Keys[i])) return true;
        for (int i = 0; i < b.PadButtons.Count; i++) if (_input.GetPadButton(b.PadButtons[i])) return true;
        for (int i = 0; i < b.PadTriggers.Count; i++) if (_input.GetPadAxis(b.PadTriggers[i].Axis) > b.PadTriggers[i].Threshold) return true;
        return false;
    }

    private void Sample(RigButton b, bool keyEdges)
    {
        bool now = ComputeHeld(b, includeUi: true);
        if (now && !b.Held) LatchDown(b);
        else if (!now && b.Held) LatchUp(b);
        else if (!now && keyEdges && KeyTappedWithinFrame(b))
        {
            // Down and up again between two ticks: still a press for whoever reads this frame.
            LatchDown(b);
            LatchUp(b);
        }
        b.Held = now;
    }

    private bool KeyTappedWithinFrame(RigButton b)
    {
        for (int i = 0; i < b.Keys.Count; i++) if (_input.WasPressed(b.Keys[i])) return true;
        return false;
    }

    private void LatchDown(RigButton b)
    {
        b.DownFrameMark = _inTick ? _frames : _frames + 1;
        b.DownStep = true;
        b.DownStepMark = _steps;
    }

    private void LatchUp(RigButton b)
    {
        b.UpFrameMark = _inTick ? _frames : _frames + 1;
        b.UpStep = true;
        b.UpStepMark = _steps;
    }
}
