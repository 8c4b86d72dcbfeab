using Skylark.Engine;
using Skylark.Engine.Hosting;

namespace Skylark.Engine.Tests.Hosting;

public class ScriptRunnerTests
{
    [Theory]
    [InlineData("jump 3", "s:1: unknown command 'jump'")]
    [InlineData("# fine\nwait", "s:2: 'wait' takes 1 argument, got 0")]
    [InlineData("wait soon", "s:1: wait needs a number of seconds, got 'soon'")]
    [InlineData("frames -2", "s:1: frames needs a whole number, got '-2'")]
    [InlineData("button Fire1 sideways", "s:1: button needs down or up, got 'sideways'")]
    [InlineData("slide ThrottleSlider lots", "s:1: slide needs a number, got 'lots'")]
    [InlineData("key Banana down", "s:1: key needs a key name such as Up, Space or R, got 'Banana'")]
    [InlineData("key 3 down", "s:1: key needs a key name such as Up, Space or R, got '3'")]
    [InlineData("key Up sideways", "s:1: key needs down or up, got 'sideways'")]
    public void Bad_lines_are_reported_with_their_line_number(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(text, "s"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Waits_count_frames_and_unscaled_seconds()
    {
        using var rt = new Runtime();
        var dumps = new List<long>();
        var s = ScriptRunner.Parse("dump\nframes 3\ndump\nwait 0.5\ndump  # half a second later\n", "s");
        s.Dump = r => dumps.Add(r.Clock.FrameCount);
        rt.Clock.TimeScale = 0; // paused game: waits still pass
        while (!s.Finished)
        {
            s.BeforeTick(rt, 1f / 60);
            rt.Tick(1f / 60);
        }
        Assert.Equal(new long[] { 0, 3, 33 }, dumps);
    }

    [Fact]
    public void A_key_held_by_the_script_drives_the_rig_and_a_tap_within_one_frame_still_counts()
    {
        using var rt = new Runtime();
        rt.Rig.BindKey("Jump", Input.Key.Space);
        int downs = 0, ups = 0;
        var s = ScriptRunner.Parse("key up down\nwait 0.5\nkey UP up\nwait 0.5\nkey Space down\nkey Space up\nframes 1\n", "s");
        float heldValue = 0, releasedValue = 1;
        for (int frame = 0; !s.Finished; frame++)
        {
            s.BeforeTick(rt, 1f / 60);
            rt.Tick(1f / 60);
            if (frame == 29) heldValue = rt.Rig.GetAxisRaw("Vertical");
            if (frame == 59) releasedValue = rt.Rig.GetAxisRaw("Vertical");
            if (rt.Rig.GetButtonDown("Jump")) downs++;
            if (rt.Rig.GetButtonUp("Jump")) ups++;
        }
        Assert.Equal(1f, heldValue);
        Assert.Equal(0f, releasedValue);
        Assert.Equal(1, downs);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void Runtime_errors_name_the_line()
    {
        using var rt = new Runtime();
        var s = ScriptRunner.Parse("wait 0\n\ntap Nothing", "play.txt");
        var e = Assert.Throws<ScriptException>(() => { for (int i = 0; i < 3; i++) s.BeforeTick(rt, 1f / 60); });
        Assert.StartsWith("play.txt:3:", e.Message);
    }
}
