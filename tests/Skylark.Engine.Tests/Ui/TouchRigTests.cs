/*
 * Checks how the rig merges keys, pad, on-screen controls and script into named axes and buttons.
 * Input is set on the runtime first and then read through the rig, either as it stands or after a
 * Tick. Raw axis reads follow the input at once, while GetAxis eases keyboard-like sources over
 * ticks. Button presses and releases are edges tied to a frame and its physics steps, and
 * Fire1Probe counts them from inside both callbacks. Axes such as "Horizontal" and "Vertical" and
 * the button "Fire1" come bound by default.
 */
using Skylark.Engine.Input;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class TouchRigTests
{
    [Fact]
    public void Keyboard_pad_and_script_combine_by_the_strongest_source()
    {
        using var rt = new Runtime();
        var rig = rt.Rig;
        rt.Input.SetKey(Key.Right, true);
        Assert.Equal(1f, rig.GetAxisRaw("Horizontal"));
        // The strongest source is the one furthest from zero, whatever its sign. The stick loses
        // to the key's 1, then wins over the script's 0.2 once the key is up.
        rt.Input.SetPadAxis(PadAxis.LeftX, -0.6f);
        Assert.Equal(1f, rig.GetAxisRaw("Horizontal"));
        rt.Input.SetKey(Key.Right, false);
        // What lies beyond the 0.15 deadzone is stretched back to the full range: 0.45 / 0.85 =
        // 0.529.
        Assert.Equal(-(0.6f - 0.15f) / 0.85f, rig.GetAxisRaw("Horizontal"), 4);
        rig.SetScriptAxis("Horizontal", 0.2f);
        Assert.Equal(-(0.6f - 0.15f) / 0.85f, rig.GetAxisRaw("Horizontal"), 4);
        rt.Input.SetPadAxis(PadAxis.LeftX, 0.1f); // inside the deadzone
        Assert.Equal(0.2f, rig.GetAxisRaw("Horizontal"), 4);
        rig.SetScriptAxis("Horizontal", 0f);
        Assert.Equal(0f, rig.GetAxisRaw("Horizontal"));
        // Unknown names read as zero or not pressed and do not throw.
        Assert.Equal(0f, rig.GetAxis("No Such Axis"));
        Assert.False(rig.GetButton("No Such Button"));
    }

    [Fact]
    public void Pad_stick_up_reads_positive_and_bindings_can_be_replaced()
    {
        using var rt = new Runtime();
        // The pad reports up as -1 and the axis turns it to +1. GetAxis gives the full value with
        // no tick in between, so a stick is not eased as keys are.
        rt.Input.SetPadAxis(PadAxis.LeftY, -1f);
        Assert.Equal(1f, rt.Rig.GetAxis("Vertical"));
        rt.Rig.ClearAllBindings();
        Assert.Equal(0f, rt.Rig.GetAxis("Vertical"));
        // Without a deadzone the value passes unchanged; one of 0.15 would turn 0.5 into about
        // 0.41.
        rt.Rig.BindPadAxis("Throttle", PadAxis.RightTrigger, deadzone: 0);
        rt.Input.SetPadAxis(PadAxis.RightTrigger, 0.5f);
        Assert.Equal(0.5f, rt.Rig.GetAxis("Throttle"));
        rt.Rig.BindPadTrigger("Fire1", PadAxis.LeftTrigger);
        rt.Input.SetPadAxis(PadAxis.LeftTrigger, 0.9f);
        Assert.True(rt.Rig.GetButton("Fire1"));
    }

    [Fact]
    public void A_pair_of_pad_buttons_drives_an_axis_like_two_keys_and_is_cleared_with_it()
    {
        using var rt = new Runtime();
        rt.Rig.BindPadButtons("Orbit", PadButton.LeftBumper, PadButton.RightBumper);
        rt.Input.SetPadButton(PadButton.RightBumper, true);
        rt.Tick(0.1f);
        Assert.Equal(1f, rt.Rig.GetAxisRaw("Orbit"));
        // The pair eases like keys: 3 units a second for 0.1 s gives 0.3, while the raw value is
        // already 1.
        Assert.Equal(0.3f, rt.Rig.GetAxis("Orbit"), 4);
        rt.Input.SetPadButton(PadButton.LeftBumper, true);
        Assert.Equal(0f, rt.Rig.GetAxisRaw("Orbit")); // both held cancel, as two keys do
        rt.Input.SetPadButton(PadButton.RightBumper, false);
        Assert.Equal(-1f, rt.Rig.GetAxisRaw("Orbit"));
        rt.Rig.ClearBindings("Orbit");
        Assert.Equal(0f, rt.Rig.GetAxisRaw("Orbit"));
    }

    [Fact]
    public void Keyboard_axes_ease_in_and_out_but_raw_reads_jump()
    {
        using var rt = new Runtime();
        rt.Input.SetKey(Key.Up, true);
        rt.Tick(0.1f);
        Assert.Equal(1f, rt.Rig.GetAxisRaw("Vertical"));
        Assert.Equal(0.3f, rt.Rig.GetAxis("Vertical"), 4);
        // 0.3 + 3 * 0.25 would be 1.05; the axis stops at 1.
        rt.Tick(0.25f);
        Assert.Equal(1f, rt.Rig.GetAxis("Vertical"));
        rt.Input.SetKey(Key.Up, false);
        rt.Input.SetKey(Key.Down, true);
        rt.Tick(0.1f);
        // Without the snap, easing back from 1 would still read 0.7 here.
        Assert.Equal(-0.3f, rt.Rig.GetAxis("Vertical"), 4); // reversing snaps through zero
    }

    [Fact]
    public void A_key_tapped_and_let_go_within_one_frame_still_nudges_its_axis()
    {
        using var rt = new Runtime();
        // The two rates are units per second, first towards the pressed side and then back to the
        // centre. One 0.05 s frame therefore gives 0.6 * 0.05 = 0.03.
        rt.Rig.SetKeyResponse("Vertical", 0.6f, 4f);
        // Down and up again before the frame that reads it: the host saw only the press.
        rt.Input.SetKey(Key.Up, true);
        rt.Input.SetKey(Key.Up, false);
        rt.Tick(0.05f);
        Assert.Equal(0.03f, rt.Rig.GetAxis("Vertical"), 4);
        // The way back could cover 4 * 0.05 = 0.2 but stops at zero without overshooting.
        rt.Tick(0.05f);
        Assert.Equal(0f, rt.Rig.GetAxis("Vertical"));
        // A tap the other way counts the other way, from the centre.
        rt.Input.Tap(Key.Down);
        rt.Tick(0.05f);
        Assert.Equal(-0.03f, rt.Rig.GetAxis("Vertical"), 4);
        // A tap of a key that is held is just the held key.
        rt.Input.SetKey(Key.Up, true);
        rt.Input.Tap(Key.Up);
        // 0.6 * 0.25 = 0.15. The -0.03 left by the last tap is dropped first, otherwise this would
        // read 0.12, and the extra tap adds nothing.
        rt.Tick(0.25f);
        Assert.Equal(0.15f, rt.Rig.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_a_press_and_a_release_of_its_button()
    {
        using var rt = new Runtime();
        rt.Input.Tap(Key.LeftControl);
        rt.Tick(1f / 60);
        // Both edges show in the same frame though the button never reads as held, so code that
        // looks only at GetButton misses such a tap.
        Assert.True(rt.Rig.GetButtonDown("Fire1"));
        Assert.True(rt.Rig.GetButtonUp("Fire1"));
        Assert.False(rt.Rig.GetButton("Fire1"));
        rt.Tick(1f / 60);
        Assert.False(rt.Rig.GetButtonDown("Fire1"));
    }

    /// <summary>Counts, per physics step and per frame, what the rig says about "Fire1".</summary>
    private sealed class Fire1Probe : Component
    {
        /// <summary>
        /// Totals since the probe was added; the tests compare them around a tick to see which
        /// callback saw an edge.
        /// </summary>
        public int StepDowns, StepUps, FrameDowns, Steps;
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            if (Runtime.RequireCurrent.Rig.GetButtonDown("Fire1")) StepDowns++;
            if (Runtime.RequireCurrent.Rig.GetButtonUp("Fire1")) StepUps++;
        }
        protected internal override void OnFrame()
        {
            if (Runtime.RequireCurrent.Rig.GetButtonDown("Fire1")) FrameDowns++;
        }
    }

    [Fact]
    public void A_press_is_seen_by_every_physics_step_of_its_frame_and_by_no_later_one()
    {
        using var rt = new Runtime();
        var probe = new SceneObject("Probe").AddComponent<Fire1Probe>();
        rt.Tick(1f / 60);
        rt.Input.SetKey(Key.LeftControl, true);
        int before = probe.Steps;
        // Steps come at 60 a second. The extra half step keeps the count clear of a rounding error
        // at the boundary.
        rt.Tick(3.5f / 60); // a slow frame: three steps
        Assert.Equal(3, probe.Steps - before);
        Assert.Equal(3, probe.StepDowns);
        Assert.Equal(1, probe.FrameDowns);
        // The key is still held and more steps run, but its press belonged to the frame before, so
        // no count rises.
        rt.Tick(3.5f / 60);
        Assert.Equal(3, probe.StepDowns);
        Assert.Equal(1, probe.FrameDowns);
    }

    [Fact]
    public void A_press_in_a_frame_without_steps_waits_for_the_next_step()
    {
        using var rt = new Runtime();
        var probe = new SceneObject("Probe").AddComponent<Fire1Probe>();
        rt.Tick(1f / 60);
        int steps = probe.Steps;
        rt.Input.SetKey(Key.LeftControl, true);
        rt.Tick(1f / 240); // a fast frame: no step
        Assert.Equal(steps, probe.Steps);
        // The press has not met a step yet when the key goes up. Both edges are kept, and the
        // single step of the 1/60 tick sees the two together.
        rt.Input.SetKey(Key.LeftControl, false);
        rt.Tick(1f / 240);
        rt.Tick(1f / 60);
        Assert.Equal(1, probe.StepDowns);
        Assert.Equal(1, probe.StepUps);
        rt.Tick(1f / 60);
        Assert.Equal(1, probe.StepDowns);
    }

    [Fact]
    public void A_tap_on_an_on_screen_fire_button_reaches_the_next_frames_steps_once()
    {
        using var f = new UiFixture();
        var probe = new SceneObject("Probe").AddComponent<Fire1Probe>();
        var b = UiFactory.Button(f.Root, "AirBrake", null, AnchorPreset.TopLeft, new(0, 0), new(100, 100), Color.White);
        // Ties the on-screen button to the rig button, so a tap on it reads like a press of
        // "Fire1".
        b.RigButton = "Fire1";
        f.Tick();
        UiScripting.Tap(f.Rt, "AirBrake"); // press and release before the tick: never held at a sample
        Assert.False(f.Rt.Rig.GetButton("Fire1"));
        // Two steps run in this frame and both see the tap's press and release, while the frame
        // callback counts the press once. The next tick adds nothing.
        f.Rt.Tick(2f / 60);
        Assert.Equal(2, probe.StepDowns);
        Assert.Equal(2, probe.StepUps);
        Assert.Equal(1, probe.FrameDowns);
        f.Rt.Tick(2f / 60);
        Assert.Equal(2, probe.StepDowns);
        Assert.Equal(1, probe.FrameDowns);
    }

    [Fact]
    public void Script_buttons_hold_until_let_go()
    {
        using var f = new UiFixture();
        UiScripting.SetButton(f.Rt, "Fire1", true);
        f.Tick(5);
        Assert.True(f.Rt.Rig.GetButton("Fire1"));
        UiScripting.SetButton(f.Rt, "Fire1", false);
        // Letting go shows in GetButton at once, without a tick. The release edge appears only in
        // the next frame and is gone in the one after.
        Assert.False(f.Rt.Rig.GetButton("Fire1"));
        f.Tick();
        Assert.True(f.Rt.Rig.GetButtonUp("Fire1")); // belongs to the frame after the script let go
        f.Tick();
        Assert.False(f.Rt.Rig.GetButtonUp("Fire1"));
    }

    [Fact]
    public void A_slider_bound_to_a_rig_axis_moves_while_the_key_is_held()
    {
        using var f = new UiFixture();
        var s = UiFactory.Slider(f.Root, "ThrottleSlider", AnchorPreset.Center, default, new(300, 40), 0, 100, 0);
        s.RigAxis = "Throttle";
        // The first key drives the axis down and the second up.
        f.Rt.Rig.BindKeys("Throttle", Key.PageDown, Key.PageUp);
        // So fast a response takes the axis to full in the first tick, leaving the slider's own
        // speed as the only rate measured.
        f.Rt.Rig.SetKeyResponse("Throttle", 1000, 1000);
        int changes = 0;
        s.ValueChanged += _ => changes++;
        f.Rt.Input.SetKey(Key.PageUp, true);
        // Two ticks of 0.125 s make 0.25 s, and 0.6 * 100 * 0.25 = 15. Each tick moves the value
        // by 7.5 and so raises one event.
        f.Rt.Tick(0.5f / 4);
        f.Rt.Tick(0.5f / 4);
        Assert.Equal(15f, s.Value, 3); // 0.6 of the range per second
        Assert.Equal(2, changes);
    }
}
