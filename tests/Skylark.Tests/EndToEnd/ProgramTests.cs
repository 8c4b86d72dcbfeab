/*
 * Runs the game through GameRun with bad arguments, damaged or blocked files, faults and kills,
 * and checks what the player is left with: the exit code, the message and the files on disk. Exit
 * 2 stands for input or a data folder the game turns down, exit 1 for a fault or a failed write,
 * exit 0 for a run that went through. Each test makes its own GameRun, puts files in its data
 * folder where the case needs them, runs the game, then reads the run's output, trace, dumps or
 * folder. The game runs inside the test process, apart from one test that needs a child it can
 * kill.
 */
namespace Skylark.Tests.EndToEnd;

/// <summary>
/// xUnit runs the classes of one collection one after another. The runs need that, because they go
/// through process-wide state such as the current runtime and the test scene hook.
/// </summary>
[Collection("game")]
public class ProgramTests
{
    [Theory]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number, got 'x'")]
    [InlineData(new[] { "--frobnicate" }, "unknown option '--frobnicate'")]
    [InlineData(new[] { "--headless", "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--headless", "--plane", "9" }, "--plane needs a plane number from 0 to 7")]
    [InlineData(new[] { "--headless", "--scene", "Moon" }, "no scene named 'Moon'")]
    [InlineData(new[] { "--headless", "--scene", "\u001b[31mRed\nline" }, "no scene named '\\u001b[31mRed\\nline'")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs a file name ending in .png, got 'shot.jpg'")]
    [InlineData(new[] { "--screenshot", "shot" }, "--screenshot needs a file name ending in .png")]
    [InlineData(new[] { "--headless", "--trace", "" }, "--trace needs a value, not an empty one")]
    [InlineData(new[] { "--headless", "--script", "" }, "--script needs a value, not an empty one")]
    [InlineData(new[] { "--headless", "--scene", "MainMenu", "--fly", "career", "1" }, "--scene and --fly both choose where the run starts")]
    [InlineData(new[] { "--headless", "--fly", "career", "1", "--fly", "career", "2" }, "--fly is given twice")]
    [InlineData(new[] { "--headless", "--scene", "MainMenu", "--scene", "Sandbox" }, "--scene is given twice")]
    [InlineData(new[] { "--headless", "--data-dir", "elsewhere" }, "--data-dir is given twice")]
    public void Bad_arguments_exit_2_with_a_clear_message(string[] args, string message)
    {
        using var run = new GameRun();
        // The data folder goes after the case's own arguments, and two cases depend on it: the one
        // ending in --scene is then followed by another option, which must not be taken as its
        // value, and the one with its own --data-dir becomes the option given twice.
        var full = args.Concat(new[] { "--data-dir", run.DataDir }).ToArray();
        Assert.Equal(2, run.RunInProcess(full));
        Assert.Contains(message, run.Stderr);
        // .NET stack trace lines begin with this indented "at", so its absence shows that the
        // player gets a message and not an exception dump.
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Fact]
    public void A_broken_configuration_file_stops_the_game_with_its_name_and_fault()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        var config = Path.Combine(run.DataDir, "skylark.json");
        // The JSON stops right after the colon, so it cannot be parsed.
        File.WriteAllText(config, "{ \"privacyPolicyUrl\": ");
        Assert.Equal(2, run.Headless("wait 0.1\n"));
        Assert.Contains(config, run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.Equal("{ \"privacyPolicyUrl\": ", File.ReadAllText(config)); // the player's file is left as it was
    }

    [Theory]
    [InlineData("")]
    [InlineData("sub")]
    public void A_file_where_the_data_folder_belongs_exits_2_saying_so_and_is_left_alone(string below)
    {
        using var run = new GameRun();
        // Nothing has created the data folder yet, so an ordinary file can take its path.
        File.WriteAllText(run.DataDir, "mine");
        Assert.Equal(2, run.RunInProcess("--headless", "--data-dir", Path.Combine(run.DataDir, below)));
        // In the "sub" case the requested folder lies beneath the file, yet the message must name
        // the file that is in the way, not the path that was asked for.
        Assert.Contains($"'{run.DataDir}' is a file, not a folder", run.Stderr);
        Assert.Equal("mine", File.ReadAllText(run.DataDir));
    }

    [Fact]
    public void Progress_with_text_that_is_not_unicode_keeps_every_readable_value_and_a_copy()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        var prefs = Path.Combine(run.DataDir, "prefs.json");
        // Two different faults in one file: the byte 0xFF, which never occurs in UTF-8, inside a
        // key, and an escaped lone surrogate inside a string value. Coins comes before both and
        // must survive as 500.
        byte[] bytes = [.. System.Text.Encoding.UTF8.GetBytes("{\"format\":\"skylark-prefs\",\"version\":1,\"ints\":{\"Coins\":500,\"a"), 0xFF,
            .. System.Text.Encoding.UTF8.GetBytes("\":1},\"strings\":{\"Name\":\"a\\ud800b\"}}")];
        File.WriteAllBytes(prefs, bytes);
        Assert.Equal(0, run.Headless("wait 0.1\n"));
        // A fresh store reads the value back from disk, so this checks what the run left behind
        // and not what it held in memory.
        Assert.Equal(500, new Skylark.Engine.Services.PreferenceStore(prefs, null, _ => { }, GameSetup.App).GetInt("Coins"));
        // Exactly one copy may be set aside, and it must match the damaged file byte for byte.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(run.DataDir, "prefs.json.damaged-*"))));
    }

    [Fact]
    public void Help_exits_0()
    {
        using var run = new GameRun();
        Assert.Equal(0, run.RunInProcess("--help"));
        Assert.Contains("--headless", run.Stdout);
    }

    /// <summary>
    /// Both scripts have a good first line and the bad command on the second, so the expected
    /// "script.txt:2:" also fixes that lines are counted from 1. One command is known but finds no
    /// button, the other is not a command at all.
    /// </summary>
    [Fact]
    public void A_script_error_exits_2_and_names_the_line()
    {
        using var run = new GameRun();
        Assert.Equal(2, run.Headless("wait 0.1\ntap NoSuchButton\n"));
        Assert.Contains("script.txt:2:", run.Stderr);
        Assert.Equal(2, run.Headless("wait 0.1\nfly away\n"));
        Assert.Contains("script.txt:2: unknown command 'fly'", run.Stderr);
    }

    [Fact]
    public void The_device_carries_the_package_identifier_of_the_configuration()
    {
        using var rt = new Skylark.Engine.Runtime();
        Skylark.GameSetup.Configure(rt);
        Assert.Equal(Skylark.GameConfig.Current.PackageId, rt.Device.PackageIdentifier);
        Assert.NotEqual("", rt.Device.PackageIdentifier);
    }

    [Fact]
    public void A_first_line_taps_the_start_up_panel_the_player_first_sees()
    {
        // The tap has no wait before it, so the panel must already take taps when the first
        // command runs. The dump then shows the tap's effect as PrivacyPolicy = 1.
        using var run = new GameRun();
        Assert.Equal(0, run.Headless("tap PrivacyAccept\nwait 0.5\ndump\n", "--scene", "AdsShowcase"));
        Assert.Equal(1, run.Dumps()[0].GetProperty("prefs").GetProperty("PrivacyPolicy").GetInt32());
    }

    [Fact]
    public void A_headless_script_writes_a_dump_and_the_same_seed_gives_the_same_trace()
    {
        const string script = "wait 0.5\ndump\nwait 1\ndump\n";
        using var a = new GameRun();
        using var b = new GameRun();
        Assert.Equal(0, a.Headless(script, "--scene", "Sandbox"));
        Assert.Equal(0, b.Headless(script, "--scene", "Sandbox"));
        var dumps = a.Dumps();
        Assert.Equal(2, dumps.Count);
        foreach (var key in new[] { "scenes", "active", "buttons", "labels", "sliders", "fills", "prefs", "planes", "timeScale" })
            Assert.True(dumps[0].TryGetProperty(key, out _), $"dump lacks {key}");
        // The runs share script and scene but have separate folders, so a path or a clock time
        // written to the trace would make the two texts differ.
        Assert.Equal(File.ReadAllText(a.TracePath), File.ReadAllText(b.TracePath));
    }
}

/// <summary>
/// Covers runs that fail for reasons other than their arguments: a throwing component, a full disk,
/// a locked folder, a killed process and a blocked save.
/// </summary>
[Collection("game")]
public class FaultTests
{
    private sealed class Breaks : Skylark.Engine.Component
    {
        protected override void OnFrame()
        {
            // Waiting until frame 5 puts the exception in the running game and not in the loading
            // of the scene.
            if (Skylark.Engine.Runtime.RequireCurrent.Clock.FrameCount == 5) throw new InvalidOperationException("the wing fell off");
        }
    }

    [Fact]
    public void A_fault_inside_the_game_exits_1_with_one_line_and_a_fault_in_the_trace()
    {
        using var run = new GameRun();
        // The hook is static and would outlive this run, so the finally block clears it; otherwise
        // later runs in this process would also register the scene.
        Skylark.GameSetup.TestScenes = rt => rt.Scenes.Register("Broken", _ => new Skylark.Engine.SceneObject("B").AddComponent<Breaks>());
        try
        {
            Assert.Equal(1, run.Headless("wait 1\n", "--scene", "Broken"));
        }
        finally { Skylark.GameSetup.TestScenes = null; }
        Assert.Contains("the wing fell off", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
        // The same text must reach three places: the console, a single fault event in the trace,
        // and the fault log.
        var fault = Assert.Single(run.Trace(), e => e.GetProperty("ev").GetString() == "fault");
        Assert.Contains("the wing fell off", fault.GetProperty("text").GetString());
        Assert.True(File.Exists(Path.Combine(run.DataDir, "logs", "fault.log")));
    }

    [Fact]
    public void A_trace_that_cannot_be_written_exits_1_with_one_line_and_the_fault_log()
    {
        if (!File.Exists("/dev/full")) return; // the full disk stand-in exists on Linux only
        using var run = new GameRun();
        // The arguments are spelled out because Headless sends the trace to run.TracePath, while
        // this run must send it to /dev/full, which opens normally and fails on writing.
        var args = new[] { "--headless", "--data-dir", run.DataDir, "--seed", "7", "--scene", "Sandbox", "--trace", "/dev/full", "--script", run.WriteScript("wait 0.5\ndump\n") };
        Assert.Equal(1, run.RunInProcess(args));
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("/dev/full", line);
        Assert.Contains("No space left", File.ReadAllText(Path.Combine(run.DataDir, "logs", "fault.log")));
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_exits_2_and_writes_nothing()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), "{\"format\":\"skylark-prefs\",\"version\":1,\"ints\":{\"Coins\":700}}");
        // The test itself plays the first copy by holding the lock until the using block ends.
        Assert.True(Skylark.Engine.Services.DataFolderLock.TryAcquire(run.DataDir, GameSetup.App, out var held));
        string[] before;
        using (held)
        {
            // Taken after the lock is acquired, so the lock file is in both lists and any
            // difference comes from the refused run.
            before = Snapshot(run.DataDir);
            Assert.Equal(2, run.Headless("wait 0.5\n", "--scene", "AdsShowcase"));
            Assert.Contains("in use by another copy of the game", run.Stderr);
            Assert.Equal(before, Snapshot(run.DataDir));
            Assert.False(File.Exists(run.TracePath));
        }
        // Once the first copy is gone (a killed one leaves its lock file behind), the next one starts.
        Assert.Equal(0, run.Headless("wait 0.5\n", "--scene", "AdsShowcase"));
    }

    /// <summary>
    /// Needs a real child process, since killing a game run in-process would end the test run too.
    /// </summary>
    [Fact]
    public void A_copy_that_was_killed_does_not_keep_the_data_folder_locked()
    {
        using var run = new GameRun();
        var dll = typeof(Skylark.GameProgram).Assembly.Location;
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The accepted policy is saved at the end of the tap's frame: the progress file holding it says
        // the child holds the data folder and is inside its endless script.
        var script = run.WriteScript("wait 0.5\ntap PrivacyAccept\nframes 100000000\n", "long.txt");
        foreach (var a in new[] { dll, "--headless", "--data-dir", run.DataDir, "--scene", "AdsShowcase", "--script", script })
            psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            var lockFile = Path.Combine(run.DataDir, GameSetup.App.LockFileName);
            var prefs = Path.Combine(run.DataDir, "prefs.json");
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // Wait for that signal, then kill the child mid-run. (Probing the lock from here could
            // take it for a moment and turn the child away.)
            while (sw.Elapsed < TimeSpan.FromSeconds(30) && !p.HasExited && !PolicySaved(prefs)) Thread.Sleep(5);
            // The error text is read only once the child has exited; on a living child ReadToEnd
            // would block until it ended.
            Assert.False(p.HasExited, p.HasExited ? p.StandardError.ReadToEnd() : "");
            Assert.True(PolicySaved(prefs), "the child never saved the accepted policy");
            Assert.True(File.Exists(lockFile), "the child runs without its lock file");
            p.Kill(entireProcessTree: true);
            // Kill does not wait for the process to be gone, so without this the next run could
            // still find the folder held.
            p.WaitForExit();
        }
        Assert.Equal(0, run.Headless("wait 0.2\n", "--scene", "Sandbox"));
    }

    [Fact]
    public void Progress_that_cannot_be_saved_at_exit_is_reported_with_the_folder_and_exit_1()
    {
        using var run = new GameRun();
        // A folder where the store writes its next version: every save fails, as on a full disk.
        Directory.CreateDirectory(Path.Combine(run.DataDir, "prefs.json.tmp"));
        // The tap changes a preference, which gives the store something to save; the script still
        // plays on to its end.
        Assert.Equal(1, run.Headless("wait 0.5\ntap PrivacyAccept\nwait 0.2\n", "--scene", "AdsShowcase"));
        Assert.Contains($"could not save progress in the data folder '{run.DataDir}'", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    /// <summary>Whether the progress file holds the accepted policy; each save replaces it whole, so a read sees one save or the next.</summary>
    private static bool PolicySaved(string prefs)
    {
        // Until the first save there may be no file, which counts as not saved yet.
        if (!File.Exists(prefs)) return false;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
            // A missing PrivacyPolicy also means not yet. Only a failed read is caught below: text
            // that is not JSON, or that has no "ints", throws and fails the test.
            return doc.RootElement.GetProperty("ints").TryGetProperty("PrivacyPolicy", out var v) && v.GetInt32() == 1;
        }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// One entry per file, its path followed by its text, so an added, removed or changed file
    /// alters the array. The lock file is listed by path alone and never opened. Sorting is needed
    /// because GetFiles promises no order.
    /// </summary>
    private static string[] Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetFileName(f) == GameSetup.App.LockFileName ? f : $"{f} {File.ReadAllText(f)}")
            .Order(StringComparer.Ordinal).ToArray();
}
