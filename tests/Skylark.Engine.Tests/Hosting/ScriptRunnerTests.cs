/*
 * Tests the small script language that plays a game without a person: parsing, timing, input,
 * errors and commands added by a game. ScriptRunner.Parse turns text into commands and rejects bad
 * lines straight away with a ScriptException that begins with the script's name and line number.
 * The parsed script is then driven frame by frame, with BeforeTick called ahead of Runtime.Tick so
 * that its input is in place for that frame. Faults that depend on the running scene, such as an
 * unknown control, appear only during those calls. ScriptRunner.Load adds limits on what may be
 * read from disk.
 */
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Hosting;

public class ScriptRunnerTests
{
    [Theory]
    [InlineData("jump 3", "s:1: unknown command 'jump'")]
    [InlineData("# fine\nwait", "s:2: 'wait' takes 1 argument, got 0")]
    [InlineData("wait soon", "s:1: wait needs a number of seconds, got 'soon'")]
    [InlineData("frames -2", "s:1: frames needs a whole number, got '-2'")]
    [InlineData("button Fire1 sideways", "s:1: button needs down or up, got 'sideways'")]
    [InlineData("tap \"Next Button", "s:1: a quote opened before 'Next Button' is not closed")]
    [InlineData("tap \"Next\"Button", "s:1: a quoted name must be followed by a space, got 'Button'")]
    [InlineData("wait \"\u001b[2J\"", "s:1: wait needs a number of seconds, got '\\u001b[2J'")]
    [InlineData("frames \"a\tb\u202ec\"", "s:1: frames needs a whole number, got 'a\\tb\\u202ec'")]
    [InlineData("wait 0123456789012345678901234567890123456789TAIL", "s:1: wait needs a number of seconds, got '0123456789012345678901234567890123456789...'")]
    [InlineData("\"jump high\" 3", "s:1: unknown command 'jump high'")]
    [InlineData("slide ThrottleSlider lots", "s:1: slide needs a number, got 'lots'")]
    [InlineData("key Banana down", "s:1: key needs a key name such as Up, Space or R, got 'Banana'")]
    [InlineData("key 3 down", "s:1: key needs a key name such as Up, Space or R, got '3'")]
    [InlineData("key Up sideways", "s:1: key needs down or up, got 'sideways'")]
    [InlineData("pad Q down", "s:1: pad needs a pad button such as A, B, Start or DpadDown, or an axis such as LeftX or RightTrigger, got 'Q'")]
    [InlineData("pad A 1", "s:1: pad A needs down or up, got '1'")]
    [InlineData("pad LeftY down", "s:1: pad LeftY needs a number from -1 to 1, got 'down'")]
    [InlineData("pad LeftY 3", "s:1: pad LeftY needs a number from -1 to 1, got '3'")]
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
        // The second dump runs before the fourth tick, when the clock still reads 3. Half a second
        // is then 30 ticks of 1/60 s, which puts the last dump at 33.
        var s = ScriptRunner.Parse("dump\nframes 3\ndump\nwait 0.5\ndump  # half a second later\n", "s");
        s.Dump = r => dumps.Add(r.Clock.FrameCount);
        rt.Clock.TimeScale = 0; // paused game: waits still pass
        while (!s.Finished)
        {
            // The script is handed the real frame time here, so its waits do not depend on the
            // clock's scale of zero.
            s.BeforeTick(rt, 1f / 60);
            rt.Tick(1f / 60);
        }
        // The first dump is one of the script's first lines: it acts inside frame 1, once the scene has started.
        Assert.Equal(new long[] { 1, 3, 33 }, dumps);
    }

    [Fact]
    public void A_key_held_by_the_script_drives_the_rig_and_a_tap_within_one_frame_still_counts()
    {
        using var rt = new Runtime();
        rt.Rig.BindKey("Jump", Input.Key.Space);
        int downs = 0, ups = 0;
        // Key names ignore case. Up is held for ticks 0 to 29 and released before tick 30. Space
        // goes down and up with no wait between, so both edges fall within one frame, and the rig
        // must report each of them once.
        var s = ScriptRunner.Parse("key up down\nwait 0.5\nkey UP up\nwait 0.5\nkey Space down\nkey Space up\nframes 1\n", "s");
        // The starting values are the opposite of the expected ones, so the test fails if the loop
        // ends before either sample is taken.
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

    /// <summary>
    /// A hash starts a comment only outside quotes. The quotes themselves are dropped, and a quoted
    /// name arrives as one argument.
    /// </summary>
    [Fact]
    public void Quoted_names_hold_spaces_and_a_hash_inside_quotes_is_not_a_comment()
    {
        var s = ScriptRunner.Parse("axis \"Mouse X\" 0.5   # look right\ntap \"Next #1\"\n", "s");
        Assert.Equal(new[] { "Mouse X", "0.5" }, s.Commands[0].Args);
        Assert.Equal(new[] { "Next #1" }, s.Commands[1].Args);
    }

    /// <summary>
    /// Names must match in full: "Mouse" is refused although "Mouse X" exists. A misspelt name
    /// stops the script instead of silently doing nothing.
    /// </summary>
    [Theory]
    [InlineData("axis \"Mouse X\" 0.5", true)]
    [InlineData("axis Horizontal -1", true)]
    [InlineData("button Fire1 down", true)]
    [InlineData("axis Mouse 0.5", false)]
    [InlineData("axis Horizontl 1", false)]
    [InlineData("button Fire2 down", false)]
    public void Axis_and_button_reach_every_rig_name_and_refuse_unknown_ones_naming_the_line(string line, bool known)
    {
        using var rt = new Runtime();
        // The closing wait of 0.1 s is about six frames, longer than the three that are run, so
        // the script is still going when the axis and button are read.
        var s = ScriptRunner.Parse("wait 0\n" + line + "\nwait 0.1", "s");
        void Run() { for (int i = 0; i < 3; i++) { s.BeforeTick(rt, 1f / 60); rt.Tick(1f / 60); } }
        if (!known)
        {
            var e = Assert.Throws<ScriptException>(Run);
            Assert.StartsWith("s:2: no control, key or script uses", e.Message);
            return;
        }
        Run();
        if (line.StartsWith("axis \"Mouse X\"", StringComparison.Ordinal)) Assert.Equal(0.5f, rt.Rig.GetAxis("Mouse X"));
        if (line.StartsWith("button", StringComparison.Ordinal)) Assert.True(rt.Rig.GetButton("Fire1"));
    }

    /// <summary>A menu that makes its button in its start and puts its slider back to the stored value, as game menus do.</summary>
    private sealed class Menu : Component
    {
        public readonly List<string> Log = new();
        public Slider? Volume;

        /// <summary>
        /// The button and slider do not exist until this runs, and the slider starts at 0.2. A
        /// script line acting earlier would find no button to tap and no slider to move.
        /// </summary>
        protected internal override void OnStart()
        {
            var canvas = UiFactory.Canvas();
            UiFactory.Button(canvas.SceneObject, "Play Button", "Play", AnchorPreset.Center, default, new(200, 80), Color.White).Clicked += () => Log.Add("play");
            Volume = UiFactory.Slider(canvas.SceneObject, "Volume", AnchorPreset.TopLeft, new(20, 20), new(300, 40), 0, 1, 0.2f);
        }
    }

    [Fact]
    public void The_first_lines_act_on_the_scene_once_its_objects_have_started()
    {
        using var rt = new Runtime();
        rt.Scenes.Register("Menu", _ => new SceneObject("MenuHost").AddComponent<Menu>());
        rt.Scenes.Load("Menu");
        // The component can be found before the first tick, but its OnStart has yet to run, so
        // Volume is read only after the loop.
        var menu = rt.FindFirst<Menu>()!;
        var s = ScriptRunner.Parse("tap \"Play Button\"\nslide Volume 0.7\nwait 0.5\n", "s");
        for (int i = 0; i < 5; i++) { s.BeforeTick(rt, 1f / 60); rt.Tick(1f / 60); }
        Assert.Equal(new[] { "play" }, menu.Log);
        Assert.Equal(0.7f, menu.Volume!.Value, 3);
    }

    /// <summary>A command a game adds: it takes one or two arguments and records what it was given.</summary>
    private static ScriptVerb Weather(List<string> calls) =>
        new("weather", 1, 2, (_, verb, args) =>
        {
            // An ArgumentException thrown by a game's command reaches the caller as a
            // ScriptException with the script's name and line in front.
            if (args[0] == "storm") throw new ArgumentException("weather: no storms today");
            // Records the verb as the runner passes it: a script line written "WEATHER sun" is
            // logged as "weather sun".
            calls.Add(verb + " " + string.Join(' ', args));
        });

    /// <summary>
    /// A game's argument range is checked while parsing, like the engine's own commands, so a bad
    /// line stops the script before any of it has run.
    /// </summary>
    [Theory]
    [InlineData("wait 0\nweather", "s:2: 'weather' takes 1 to 2 arguments, got 0")]
    [InlineData("weather sun cloud rain", "s:1: 'weather' takes 1 to 2 arguments, got 3")]
    [InlineData("wait 0\nwind 3", "s:2: unknown command 'wind'")]
    public void A_game_command_is_parsed_with_its_own_argument_count_and_an_unknown_one_names_its_line(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(text, "s", [Weather([])]));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_game_command_runs_in_its_place_among_the_engine_commands_and_its_errors_name_the_line()
    {
        using var rt = new Runtime();
        var calls = new List<string>();
        var s = ScriptRunner.Parse("WEATHER sun\nwait 0.1\nweather fog 3\nwait 0.1\nweather storm\n", "s", [Weather(calls)]);
        var e = Assert.Throws<ScriptException>(() => { for (int i = 0; i < 20; i++) { s.BeforeTick(rt, 1f / 60); rt.Tick(1f / 60); } });
        Assert.Equal(["weather sun", "weather fog 3"], calls);
        Assert.Equal("s:5: weather: no storms today", e.Message);
    }

    [Fact]
    public void Without_the_game_its_commands_are_unknown_and_a_game_cannot_take_an_engine_name()
    {
        Assert.Equal("s:1: unknown command 'weather'", Assert.Throws<ScriptException>(() => ScriptRunner.Parse("weather sun", "s")).Message);
        // Three setup mistakes follow, each an ArgumentException because the game's code is at
        // fault and not the script: taking an engine command's name, adding the same name twice,
        // and declaring a name with a capital letter.
        var clash = new ScriptVerb("wait", 0, 0, (_, _, _) => { });
        Assert.Throws<ArgumentException>(() => ScriptRunner.Parse("wait 1", "s", [clash]));
        Assert.Throws<ArgumentException>(() => ScriptRunner.Parse("wait 1", "s", [Weather([]), Weather([])]));
        Assert.Throws<ArgumentException>(() => new ScriptVerb("Weather", 0, 0, (_, _, _) => { }));
    }

    [Fact]
    public void A_script_larger_than_the_limit_is_refused_without_reading_it_all()
    {
        using var folder = new TempFolder("script");
        var dir = folder.Path;
        var big = Path.Combine(dir, "big.txt");
        // One byte over the limit, the smallest size that must be refused.
        using (var f = File.Create(big)) f.SetLength(ScriptRunner.MaxScriptBytes + 1L); // sparse: costs no disk
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Load(big));
        Assert.Contains("larger than 16 MB", e.Message);
        // This device never runs out of bytes, so the load can end only if the limit stops it. The
        // check is made only where the device exists.
        if (File.Exists("/dev/zero")) Assert.Contains("larger than 16 MB", Assert.Throws<ScriptException>(() => ScriptRunner.Load("/dev/zero")).Message);
        var fine = Path.Combine(dir, "fine.txt");
        // The mark must be stripped on loading, or it would stick to the first word and "wait"
        // would not be recognised.
        File.WriteAllText(fine, "wait 1\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true)); // with a byte-order mark
        Assert.Equal("wait", Assert.Single(ScriptRunner.Load(fine).Commands).Verb);
    }

    [Fact]
    public void A_pipe_given_as_the_script_is_refused_at_once_instead_of_waited_on()
    {
        using var dir = new TempFolder();
        var fifo = dir.File("script.pipe");
        // Where a pipe cannot be made, the test ends here without checking anything.
        if (!Skylark.Engine.Tests.Services.TestFiles.TryMakeFifo(fifo)) return;
        // Opening a pipe that has no writer normally blocks, so Load must recognise it before
        // trying to read. The call goes through OffThread, which hands back the error as a value
        // to inspect.
        var e = Assert.IsType<ScriptException>(Skylark.Engine.Tests.Services.TestFiles.OffThread(() => ScriptRunner.Load(fifo)).Error);
        Assert.Contains("not a regular file", e.Message);
    }
}
