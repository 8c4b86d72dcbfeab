/*
 * Drives the menus and the controls screen through simulated input and checks where the focus
 * lands and what the bindings store. Menu tests open a screen on a FrontendRig, send keys with
 * Press, which ticks the frames itself, and read the result through Focused, the panel's state and
 * the preferences. OpenControls is the shared route to the controls screen. The damaged-preference
 * tests write a bad value first and then read it through ControlBindings. The last two tests need
 * no menu: they run FlightKeys in a bare Runtime, guarded by FreshStatics.
 */
using Skylark.Content.FlightSandbox;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

/// <summary>The keyboard's focus over the menus, the controls screen and the bindings it keeps.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ControlsTests
{
    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so that a second Press of the
    /// same key counts as a new one. Actions that need another frame to show get an extra Tick from
    /// the caller.
    /// </summary>
    private static void Press(FrontendRig rig, Key k)
    {
        rig.Rt.Input.SetKey(k, true);
        rig.Tick();
        rig.Rt.Input.SetKey(k, false);
        rig.Tick();
    }

    /// <summary>
    /// Null when nothing has the focus, so a comparison with a name then fails instead of throwing.
    /// </summary>
    private static string? Focused(FrontendRig rig) => rig.Rt.Ui.Focus.Focused?.SceneObject.Name;

    /// <summary>The main menu, its settings and the controls screen opened from them with the keys.</summary>
    private static ControlsPanel OpenControls(FrontendRig rig)
    {
        rig.Open("MainMenu");
        rig.Tap("OpenSettingPanel");
        rig.Tick(2);
        // Sets the focus directly rather than walking to the button with arrows, so the menu's
        // layout can change without breaking the tests that start here.
        Assert.True(rig.Rt.Ui.Focus.Set(rig.Find<Button>("ControlsBtn")));
        Press(rig, Key.Enter);
        rig.Tick();
        var panel = rig.Controller<ControlsPanel>();
        Assert.True(panel.SceneObject.ActiveSelf);
        return panel;
    }

    private static int Row(string id)
    {
        for (int i = 0; i < ControlBindings.Actions.Count; i++) if (ControlBindings.Actions[i].Id == id) return i;
        throw new ArgumentException(id);
    }

    [Fact]
    public void A_hovered_button_takes_the_focus_and_a_dialog_gives_it_back_where_it_was_when_it_closes()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        Assert.Equal("PlayBtn", Focused(rig));
        // Only the pointer's position changes and nothing is pressed, so the focus must follow
        // from hovering alone.
        rig.Rt.Input.Pointer = rig.Find<UiRect>("MoreGames").Rect.Center;
        rig.Tick();
        Assert.Equal("MoreGames", Focused(rig));
        // Up from MORE GAMES is SETTINGS; Enter opens it on its first switch, Esc closes it and the focus is back.
        Press(rig, Key.Up);
        Assert.Equal("OpenSettingPanel", Focused(rig));
        Press(rig, Key.Enter);
        rig.Tick();
        Assert.True(rig.Active("SettingPanel"));
        Assert.Equal("SoundStateChanger", Focused(rig));
        Press(rig, Key.Escape);
        rig.Tick();
        Assert.False(rig.Active("SettingPanel"));
        Assert.Equal("OpenSettingPanel", Focused(rig));
    }

    [Fact]
    public void The_d_pad_moves_the_focus_and_A_presses_even_when_both_come_and_go_within_one_frame()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        var input = rig.Rt.Input;
        // Down and up both arrive before the tick, so the button is no longer held when the frame
        // runs. The move must come from the recorded press, not from the button's current state.
        input.SetPadButton(PadButton.DpadDown, true);
        input.SetPadButton(PadButton.DpadDown, false);
        rig.Tick();
        Assert.Equal("OpenSettingPanel", Focused(rig));
        // A held button presses once, not every frame.
        input.SetPadButton(PadButton.A, true);
        // The first frame opens the settings and puts the focus on the sound switch. If the held
        // button pressed again in the later frames it would flip that switch, so sound still being
        // on proves a single press.
        rig.Tick(3);
        Assert.True(rig.Active("SettingPanel"));
        Assert.Equal("SoundStateChanger", Focused(rig));
        Assert.True(SoundManager.SoundCheckState);
        input.SetPadButton(PadButton.A, false);
        rig.Tick();
    }

    [Fact]
    public void The_arrows_walk_the_career_list_and_scroll_it_to_show_the_focused_level()
    {
        // The preference is written before the screen opens, so that the list is built with levels
        // up to index 9 within reach of the arrows.
        using var rig = new FrontendRig(prefs: rt => rt.Prefs.SetInt(PrefData.UnlockLevels, 9));
        rig.Open(SceneNames.LevelSelection);
        Press(rig, Key.Enter);
        rig.Tick();
        Assert.Equal("StartBtn", Focused(rig));
        var list = rig.Find<UiRect>("scrollRect").Rect;
        Press(rig, Key.Up); // from PLAY up to the list
        // The limit of 12 presses turns a stuck focus into a failed assertion below instead of an
        // endless loop.
        for (int i = 0; i < 12 && Focused(rig) != "Levels[0]"; i++) Press(rig, Key.Left);
        Assert.Equal("Levels[0]", Focused(rig));
        for (int i = 0; i < 9; i++) Press(rig, Key.Right);
        Assert.Equal("Levels[9]", Focused(rig));
        // Read after the walk, since scrolling moves the item while the list's own frame stays.
        // Only left and right are compared because the list scrolls sideways.
        var shown = rig.Find<UiRect>("Levels[9]").Rect;
        Assert.True(shown.Left >= list.Left && shown.Right <= list.Right, $"Levels[9] at {shown} is not inside the list {list}");
    }

    [Fact]
    public void A_key_rebound_on_the_controls_screen_is_stored_and_a_clash_asks_before_two_actions_swap()
    {
        using var rig = new FrontendRig();
        var panel = OpenControls(rig);
        Assert.Equal("BindKey[0]", Focused(rig)); // throttle up
        Press(rig, Key.Enter);
        // WaitingFor is the index of the row that waits for a key, or -1 when none does.
        Assert.Equal(0, panel.WaitingFor);
        // While the screen waits for the key, the arrows are keys to bind like any other.
        Press(rig, Key.T);
        Assert.Equal(-1, panel.WaitingFor);
        // The preference's name is "Bind" followed by the action's id, and its value is the key's
        // name as text. T belongs to no other action, so it is stored without a question.
        Assert.Equal("T", rig.Rt.Prefs.GetString("BindThrottleUp"));
        Assert.Equal("T", rig.Text("BindKey[0]Text"));

        // G is the gear's: the screen asks, CANCEL (where the focus goes) changes nothing.
        Press(rig, Key.Enter);
        Press(rig, Key.G);
        Assert.True(panel.Asking);
        Assert.Equal("RebindCancelBtn", Focused(rig));
        Press(rig, Key.Enter);
        Assert.False(panel.Asking);
        // Both sides are checked, because a cancelled clash must leave the asking action and the
        // key's present owner alone.
        Assert.Equal(Key.T, ControlBindings.KeyOf(ControlBindings.ThrottleUp));
        Assert.Equal(Key.G, ControlBindings.KeyOf(ControlBindings.Gear));

        // Asked again and answered SWAP: the two trade keys.
        Press(rig, Key.Enter);
        Press(rig, Key.G);
        Press(rig, Key.Left);
        Assert.Equal("RebindSwapBtn", Focused(rig));
        Press(rig, Key.Enter);
        Assert.Equal(Key.G, ControlBindings.KeyOf(ControlBindings.ThrottleUp));
        Assert.Equal(Key.T, ControlBindings.KeyOf(ControlBindings.Gear));

        // A reserved key is refused and the screen keeps waiting; Esc gives up without a change, and a second Esc closes it.
        Press(rig, Key.Enter);
        // The Enter before this one starts the wait; this one is offered as the key to bind and
        // refused, which is why row 0 is still waiting.
        Press(rig, Key.Enter);
        Assert.Equal(0, panel.WaitingFor);
        Press(rig, Key.Escape);
        Assert.Equal(-1, panel.WaitingFor);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(Key.G, ControlBindings.KeyOf(ControlBindings.ThrottleUp));
        Press(rig, Key.Escape);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Closing the screen hands the focus back to the button that opened it.
        Assert.Equal("ControlsBtn", Focused(rig));
    }

    [Fact]
    public void Invert_sensitivity_and_reset_are_stored_under_their_keys()
    {
        using var rig = new FrontendRig();
        var panel = OpenControls(rig);
        panel.ToggleInvert();
        // More steps than the range holds, to run into its upper end: the value stops at 2. The
        // twelve steps down further on do the same at the lower end, 0.25.
        for (int i = 0; i < 8; i++) panel.StepSensitivity(1);
        // The fallback of -1 is a value the game would not store here, so a missing key cannot
        // pass for a stored one.
        Assert.Equal(1, rig.Rt.Prefs.GetInt("InvertPitch", -1));
        Assert.Equal(2f, rig.Rt.Prefs.GetFloat("YokeSensitivity", -1f));
        Assert.Equal("INVERT PITCH: ON", rig.Text("InvertPitchBtnText"));
        for (int i = 0; i < 12; i++) panel.StepSensitivity(-1);
        Assert.Equal(0.25f, ControlBindings.YokeSensitivity);
        panel.ResetDefaults();
        Assert.False(ControlBindings.InvertPitch);
        Assert.Equal(1f, ControlBindings.YokeSensitivity);
        // Resetting removes the stored key instead of writing the default into it.
        Assert.False(rig.Rt.Prefs.HasKey("InvertPitch"));
    }

    /// <summary>
    /// The cases cover a name that is no key, a reserved key, an empty text, digits, and a number
    /// stored where text belongs. Digits deserve their own case because .NET's enum parsing accepts
    /// them as a value.
    /// </summary>
    [Theory]
    [InlineData("BindBrake", "Banana", "Space")]
    [InlineData("BindBrake", "Escape", "Space")]
    [InlineData("BindBrake", "", "Space")]
    [InlineData("BindBrake", "7", "Space")]
    [InlineData("BindGear", 3, "G")]
    public void A_damaged_binding_falls_back_to_its_default_with_a_log_line(string pref, object stored, string expected)
    {
        using var rig = new FrontendRig();
        if (stored is int n) rig.Rt.Prefs.SetInt(pref, n);
        else rig.Rt.Prefs.SetString(pref, (string)stored);
        // Cuts the prefix off to get the action's id: "BindBrake" gives "Brake".
        var action = ControlBindings.Action(pref["Bind".Length..]);
        Assert.Equal(expected, ControlBindings.KeyOf(action).ToString());
        Assert.Single(rig.Lines, l => l.Contains("\"ev\":\"log\"", StringComparison.Ordinal) && l.Contains(pref, StringComparison.Ordinal));
        // Said once: the bad value is gone and the default stands.
        Assert.False(rig.Rt.Prefs.HasKey(pref));
        // The second read finds no stored value, so it must give the default again without adding
        // a log line; Single counts over the whole run.
        Assert.Equal(expected, ControlBindings.KeyOf(action).ToString());
        Assert.Single(rig.Lines, l => l.Contains("\"ev\":\"log\"", StringComparison.Ordinal) && l.Contains(pref, StringComparison.Ordinal));
    }

    /// <summary>
    /// Bad values are a switch that is neither 0 nor 1, a sensitivity above the limit of 2, and
    /// NaN, which ordinary range comparisons can let through.
    /// </summary>
    [Theory]
    [InlineData("InvertPitch", 2)]
    [InlineData("YokeSensitivity", 9f)]
    [InlineData("YokeSensitivity", float.NaN)]
    public void A_damaged_invert_or_sensitivity_reads_as_its_default_with_a_log_line(string pref, object stored)
    {
        using var rig = new FrontendRig();
        // The boxed type picks the setter, so sensitivity cases need the f suffix: a plain 9 would
        // be stored as an int.
        if (stored is int n) rig.Rt.Prefs.SetInt(pref, n);
        else rig.Rt.Prefs.SetFloat(pref, (float)stored);
        // Both settings are read whichever is damaged: the damaged one must fall back and the
        // other must be unaffected.
        Assert.False(ControlBindings.InvertPitch);
        Assert.Equal(1f, ControlBindings.YokeSensitivity);
        Assert.Single(rig.Lines, l => l.Contains("\"ev\":\"log\"", StringComparison.Ordinal) && l.Contains(pref, StringComparison.Ordinal));
    }

    /// <summary>The pitch the keys and the pad put on the yoke's fore-and-aft axis: + pushes the nose down.</summary>
    [Theory]
    [InlineData(false, "key Down", -1)]
    [InlineData(false, "key Up", 1)]
    [InlineData(true, "key Down", 1)]
    [InlineData(true, "key Up", -1)]
    [InlineData(false, "pad back", -1)]
    [InlineData(true, "pad back", 1)]
    public void Invert_pitch_reverses_the_keys_and_the_stick_pulled_back(bool invert, string input, int sign)
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        // Stored before FlightKeys exists, so the setting is in place from its first frame.
        if (invert) rt.Prefs.SetInt(ControlBindings.InvertPitchKey, 1);
        new SceneObject("FlightKeys").AddComponent<FlightKeys>();
        rt.Tick(1f / 60f);
        if (input == "pad back") rt.Input.SetPadAxis(PadAxis.LeftY, 1f); // pads read back as +
        else rt.Input.SetKey(input == "key Down" ? Key.Down : Key.Up, true);
        // Thirty frames give the axis half a second to build up past the 0.5 asked for below. With
        // Down held and no inversion it must end under -0.5.
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
        float pitch = rt.Rig.GetAxis("Mouse Y");
        Assert.True(MathF.Sign(pitch) == sign && MathF.Abs(pitch) > 0.5f, $"pitch {pitch}");
    }

    /// <summary>The help line and the tutorial's hints name the keys as they are after a change from the pause panel, hidden hints too.</summary>
    [Fact]
    public void Texts_naming_keys_follow_a_change_of_keys_in_flight_shown_or_hidden()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        new SceneObject("FlightKeys").AddComponent<FlightKeys>();
        var shown = new SceneObject("HelpLine").AddComponent<Label>();
        // Takes a function rather than a finished text, so the label can be worded again when a
        // key changes.
        Skylark.Gameplay.KeyedText.On(shown, () => Skylark.Gameplay.CockpitKeys.Help(true, false));
        var hidden = new SceneObject("Hint").AddComponent<Label>();
        Skylark.Gameplay.KeyedText.On(hidden, () => $"hold {ControlBindings.Name(ControlBindings.Brake)}");
        rt.Tick(1f / 60f);
        Assert.StartsWith("W/S throttle", shown.Text);
        Assert.Equal("hold Space", hidden.Text);

        // Hidden before the keys change, so the hint misses the frame in which the visible label
        // is updated and has to catch up when shown again.
        hidden.SceneObject.SetActive(false);
        // Binds directly, without the controls screen and its question about clashes.
        ControlBindings.Bind(ControlBindings.Action(ControlBindings.ThrottleUp), Key.I);
        ControlBindings.Bind(ControlBindings.Action(ControlBindings.Brake), Key.B);
        rt.Tick(1f / 60f);
        Assert.StartsWith("I/S throttle", shown.Text);
        Assert.Contains("B brake", shown.Text);
        hidden.SceneObject.SetActive(true);
        rt.Tick(1f / 60f);
        Assert.Equal("hold B", hidden.Text);
    }
}
