/*
 * Checks the two continuous controls, the joystick and the drag area, and the rig axes they feed.
 * A joystick turns the offset from its centre into a value held until release, while a drag area
 * reports only the movement of the current frame. Input comes either from simulated touches
 * through UiFixture or from UiScripting commands that name a control. Most tests compare the
 * control's own state with Rig.GetAxis, since game code may read either.
 */
using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class JoystickAndDragTests
{
    // A 200 px stick centred at (300, 400): full output 100 px from the centre.
    private static Joystick Yoke(UiFixture f) => UiFactory.Joystick(f.Root, "RealJoyStick", AnchorPreset.TopLeft, new(200, 300), 200);
    private static readonly Vector2 Centre = new(300, 400);

    /// <summary>
    /// Offsets are divided by the 100-pixel reach and y is flipped. In the last row (300, 400) has
    /// length 500, so it is scaled down to (0.6, -0.8) and keeps its direction.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -100, 0f, 1f)]      // up on screen is +1
    [InlineData(-300, 0, -1f, 0f)]     // held at the edge of its reach
    [InlineData(300, 400, 0.6f, -0.8f)] // limited to the unit circle
    public void The_stick_reads_right_and_up_positive_within_the_unit_circle(float dx, float dy, float x, float y)
    {
        using var f = new UiFixture();
        var j = Yoke(f);
        // The touch must begin on the stick to capture it. Pressing straight away at an offset
        // such as (-300, 0) would miss, so it starts at most 10 pixels from the centre and then
        // moves.
        f.Down(Centre + new Vector2(Math.Sign(dx) * 10, 0));
        f.Move(Centre + new Vector2(dx, dy));
        Assert.Equal(x, j.Horizontal, 3);
        Assert.Equal(y, j.Vertical, 3);
        Assert.Equal(x, f.Rt.Rig.GetAxis("Mouse X"), 3);
        Assert.Equal(y, f.Rt.Rig.GetAxis("Mouse Y"), 3);
    }

    [Fact]
    public void Releasing_springs_back_to_centre_and_hiding_stops_steering_at_once()
    {
        using var f = new UiFixture();
        var j = Yoke(f);
        var events = new List<string>();
        j.Pressed += () => events.Add("pressed");
        j.Released += () => events.Add("released");
        f.Down(Centre + new Vector2(80, 0));
        f.Move(Centre + new Vector2(80, 40)); // held across frames: still captured even off its rect later
        f.Move(Centre + new Vector2(500, 0));
        // 500 pixels is far beyond the reach, so the axis stops at 1.
        Assert.Equal(1f, f.Rt.Rig.GetAxis("Mouse X"), 3);
        f.Up(Centre + new Vector2(500, 0));
        Assert.Equal(Vector2.Zero, j.Value);
        Assert.Equal(0f, f.Rt.Rig.GetAxis("Mouse X"));
        Assert.Equal(new[] { "pressed", "released" }, events);

        f.Down(Centre + new Vector2(-60, 0));
        Assert.Equal(-0.6f, f.Rt.Rig.GetAxis("Mouse X"), 3);
        j.SceneObject.SetActive(false);
        // The axis must fall to zero without waiting for a tick, or a hidden stick would go on
        // steering.
        Assert.Equal(0f, f.Rt.Rig.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_script_drag_holds_the_knob_where_it_left_it_until_released()
    {
        using var f = new UiFixture();
        var j = Yoke(f);
        UiScripting.Drag(f.Rt, "RealJoyStick", 50, 0);
        f.Tick(3);
        UiScripting.Drag(f.Rt, "RealJoyStick", 0, -50);
        // The second drag adds to the first: x keeps its 0.5, and 50 pixels up gives y = 0.5.
        Assert.Equal(new Vector2(0.5f, 0.5f), j.Value);
        f.Tick();
        Assert.True(j.IsHeld);
        UiScripting.Release(f.Rt, "RealJoyStick");
        Assert.Equal(0f, f.Rt.Rig.GetAxis("Mouse Y"));
    }

    [Fact]
    public void Custom_axis_names_feed_the_rig_and_renaming_moves_the_feed()
    {
        using var f = new UiFixture();
        var j = Yoke(f);
        j.XAxis = "Horizontal";
        f.Down(Centre + new Vector2(40, 0));
        Assert.Equal(0.4f, f.Rt.Rig.GetAxis("Horizontal"), 3);
        // The default axis must stop receiving the value once the feed has a new name.
        Assert.Equal(0f, f.Rt.Rig.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_drag_area_reports_each_frames_movement_and_resets_when_the_finger_rests()
    {
        using var f = new UiFixture();
        var d = UiFactory.DragArea(f.Root, "DragScreen", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        d.XAxis = "CamX";
        var log = new List<string>();
        d.Pressed += () => log.Add("down");
        d.Dragged += v => log.Add($"drag {v.X} {v.Y}");
        d.Released += () => log.Add("up");

        f.Down(new Vector2(600, 300));
        f.Move(new Vector2(630, 290));
        Assert.Equal(new Vector2(30, -10), d.Delta);
        // The axis gets a tenth of the pixel movement, so 30 pixels read as 3.
        Assert.Equal(3f, f.Rt.Rig.GetAxis("CamX"), 4);
        // The finger stays down without moving: the delta returns to zero and no drag event is
        // logged.
        f.Move(new Vector2(630, 290));
        Assert.Equal(Vector2.Zero, d.Delta);
        Assert.Equal(0f, f.Rt.Rig.GetAxis("CamX"));
        f.Move(new Vector2(620, 290));
        f.Up(new Vector2(620, 290));
        Assert.Equal(new[] { "down", "drag 30 -10", "drag -10 0", "up" }, log);
    }

    [Fact]
    public void A_script_drag_on_a_drag_area_is_a_flick_seen_by_the_next_frame_and_lifted_after_it()
    {
        using var f = new UiFixture();
        var d = UiFactory.DragArea(f.Root, "DragScreen", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        var seen = new List<string>();
        // The probe reads the drag area during the frame itself, as a game component would;
        // checking after Tick would be too late to see the flick.
        var probe = new SceneObject("Probe").AddComponent(new FrameProbe(() => seen.Add($"{d.Delta.X} {d.IsDragging}")));
        Assert.NotNull(probe);
        f.Tick();
        // Drops the entry from the warm-up tick, so the list covers only the frames after the
        // drag.
        seen.Clear();
        UiScripting.Drag(f.Rt, "DragScreen", 40, 0);
        f.Tick(3);
        // The first frame sees all 40 pixels with the drag active; by the second the finger is
        // already lifted.
        Assert.Equal(new[] { "40 True", "0 False", "0 False" }, seen);
    }

    [Fact]
    public void A_drag_area_behind_an_image_that_stopped_catching_touches_cannot_be_dragged()
    {
        using var f = new UiFixture();
        var d = UiFactory.DragArea(f.Root, "YokeJoyStick", AnchorPreset.Center, Vector2.Zero, new(200, 200));
        // The drag area catches touches through its Image, so switching that off makes it
        // unreachable. The script command must then fail as a real finger would, with a message
        // naming the cause.
        d.GetComponent<Image>()!.RaycastTarget = false;
        var e = Assert.Throws<ScriptCommandException>(() => UiScripting.Drag(f.Rt, "YokeJoyStick", 10, 0));
        Assert.Contains("raycast", e.Message);
    }

    /// <summary>
    /// Runs a callback in each OnFrame, so a test can record state in the middle of a frame.
    /// </summary>
    private sealed class FrameProbe(Action onFrame) : Component
    {
        protected internal override void OnFrame() => onFrame();
    }
}
