using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Gameplay;
using Skylark.Replay;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The flight's extras played together, through the program as a player meets them: a flight
/// taken up again from its last ring, flown with an assist, on rebound keys with invert pitch,
/// or with photo mode opened on the way, and its replay, which must fly the very same flight
/// (the same <c>flight</c> lines) whatever the settings are by the time it is played.
/// </summary>
[Collection("game")]
public sealed class FlightFeaturesTogetherTests
{
    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static List<string> FlightLines(string trace) =>
        File.ReadAllLines(trace).Where(l => l.Contains("\"ev\":\"flight\"", StringComparison.Ordinal)).ToList();

    private static string NewestReplay(GameRun run)
    {
        var folder = Path.Combine(run.DataDir, "replays");
        return Directory.GetFiles(folder, "flight-*.json").Order(StringComparer.Ordinal).Last();
    }

    private static void WritePrefs(GameRun run, string ints, string strings = "")
    {
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"),
            "{\"format\":\"skylark-prefs\",\"version\":1,\"ints\":{" + ints + "},\"floats\":{},\"strings\":{" + strings + "}}");
    }

    /// <summary>Plays <paramref name="file"/> headless into a trace of its own and returns that trace's flight lines.</summary>
    private static List<string> Replayed(GameRun run, string file)
    {
        var trace = Path.Combine(run.Dir, "replay-" + Path.GetFileNameWithoutExtension(file) + ".jsonl");
        Assert.True(run.RunInProcess("--headless", "--data-dir", run.DataDir, "--trace", trace, "--replay", file) == 0, run.Stderr);
        Assert.Contains("\"op\":\"end\",\"misses\":0", File.ReadAllText(trace));
        return FlightLines(trace);
    }

    /// <summary>Runs <c>--fly career LEVEL PLANE --pilot</c> with <paramref name="step"/> called before every frame until it says stop.</summary>
    private static void FlyPilot(GameRun run, int level, int plane, Func<Runtime, bool> step)
    {
        bool stop = false;
        GameProgram.HeadlessDriver = (rt, hooks) =>
        {
            hooks.BeforeTick = (r, _) => stop = step(r) || r.Clock.UnscaledTime > 480;
            hooks.ShouldStop = _ => stop;
        };
        try
        {
            Assert.True(run.RunInProcess("--headless", "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", "7",
                "--fly", "career", S(level), S(plane), "--pilot") == 0, run.Stderr);
        }
        finally { GameProgram.HeadlessDriver = null; }
    }

    private static TestPilot? Pilot(Runtime rt) => rt.FindIncludingInactive("TestPilot")?.GetComponent<TestPilot>();

    /// <summary>
    /// Past the first ring a hand pushes the yoke full forward into the ground; on the failure
    /// panel (after the end panel's replay, when <paramref name="replayFirst"/>) it takes the try
    /// from the last ring and gives the pilot the controls back to the level's end.
    /// </summary>
    private static Func<Runtime, bool> DiveThenRetry(bool replayFirst, Action<string> phaseSeen)
    {
        int phase = 0;
        double at = 0;
        return rt =>
        {
            var gm = GameManager._Instance;
            if (gm == null) return false;
            if (FlightReplays.Playing != null) return false;
            switch (phase)
            {
                case 0 when gm.ReachCheckPoint && gm.CurrentPlane is { SceneObject.ActiveInHierarchy: true }:
                    Pilot(rt)!.Enabled = false;
                    rt.Rig.SetScriptAxis("Mouse Y", 1f);
                    rt.Rig.SetScriptAxis("Mouse X", 0f);
                    phase = 1;
                    break;
                case 1 when gm.isFailed:
                    rt.Rig.ClearScriptAxis("Mouse Y");
                    rt.Rig.ClearScriptAxis("Mouse X");
                    at = rt.Clock.UnscaledTime;
                    phase = replayFirst ? 2 : 3;
                    break;
                case 2 when rt.Clock.UnscaledTime - at > 1.5:
                    UiScripting.Tap(rt, "ReplayBtn");
                    phaseSeen("replay");
                    phase = 3;
                    at = -1;
                    break;
                case 3 when at < 0 || rt.Clock.UnscaledTime - at > 1.5:
                    if (at < 0) { at = rt.Clock.UnscaledTime; break; }
                    Assert.True(GameManager._Instance!.isFailed, "the failure panel is not back after the replay");
                    UiScripting.Tap(rt, "RetryFromRingBtn");
                    phaseSeen("retry");
                    Pilot(rt)!.Enabled = true;
                    phase = 4;
                    break;
                case 4 when gm.isComplete:
                    phaseSeen("complete");
                    at = rt.Clock.UnscaledTime;
                    phase = 5;
                    break;
                case 5:
                    return rt.Clock.UnscaledTime - at > 2;
            }
            return false;
        };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flight_taken_up_again_from_its_last_ring_replays_whole_to_the_same_lines(bool replayFirst)
    {
        using var run = new GameRun();
        var seen = new List<string>();
        FlyPilot(run, 1, 0, DiveThenRetry(replayFirst, seen.Add));
        Assert.Equal(replayFirst ? ["replay", "retry", "complete"] : new[] { "retry", "complete" }, seen);
        var flown = FlightLines(run.TracePath);
        // The crash, (its replay,) the completion.
        Assert.Contains("\"outcome\":\"failed\"", flown[0]);
        Assert.Contains("\"outcome\":\"complete\"", flown[^1]);
        var whole = flown.Distinct().ToList();
        Assert.Equal(2, whole.Count);
        // The retry kept the consolation unpaid, whether or not the failure was watched again first.
        Assert.DoesNotContain(500, CoinSteps(run));
        // The file kept at the completion holds the whole flight: the crash, the retry, the rest.
        Assert.Equal(whole, Replayed(run, NewestReplay(run)));
    }

    /// <summary>The coin balance's steps, in order, from the trace's preference writes.</summary>
    private static List<int> CoinSteps(GameRun run)
    {
        var coins = Of(run, "pref").Where(e => e.GetProperty("key").GetString() == "Coins").Select(e => e.GetProperty("value").GetInt32()).ToList();
        return coins.Select((c, i) => c - (i == 0 ? 0 : coins[i - 1])).ToList();
    }

    [Fact]
    public void A_game_closed_while_the_failure_is_replayed_keeps_the_consolation_once()
    {
        using var run = new GameRun();
        double at = -1;
        bool tapped = false;
        FlyPilot(run, 1, 0, rt =>
        {
            var gm = GameManager._Instance;
            if (gm == null) return false;
            if (tapped) return rt.Clock.UnscaledTime - at > 1;
            if (at < 0 && gm.ReachCheckPoint && Pilot(rt) is { Enabled: true } pilot)
            {
                pilot.Enabled = false;
                rt.Rig.SetScriptAxis("Mouse Y", 1f);
            }
            if (at < 0 && gm.isFailed) at = rt.Clock.UnscaledTime;
            if (at >= 0 && rt.Clock.UnscaledTime - at > 1.5)
            {
                Assert.True(gm.ConsolationPending);
                UiScripting.Tap(rt, "ReplayBtn");
                tapped = true;
                at = rt.Clock.UnscaledTime;
            }
            return false;
        });
        Assert.True(tapped);
        var saved = File.ReadAllText(Path.Combine(run.DataDir, "prefs.json"));
        var coins = Of(run, "pref").Where(e => e.GetProperty("key").GetString() == "Coins").Select(e => e.GetProperty("value").GetInt32()).ToList();
        Assert.Single(CoinSteps(run), 500);
        Assert.Contains($"\"Coins\": {coins[^1]}", saved);
    }
    /// <summary>Full throttle on the runway, then, past the take-off, the nose held down into the ground.</summary>
    private static string Dive(string throttle, string noseDown) => $"""
        key {throttle} down
        wait 14
        key {noseDown} down
        wait 25
        dump
        """;

    /// <summary>The stored settings of a flight, and those that stand by the time its replay is played.</summary>
    public static TheoryData<string, string, string, string, string> Settings() => new()
    {
        // the slower game; then switched off
        { "\"AssistSlowMotion\":1", "", "W", "Up", "\"AssistSlowMotion\":0" },
        // infinite fuel; then off
        { "\"AssistInfiniteFuel\":1", "", "W", "Up", "\"AssistInfiniteFuel\":0" },
        // the throttle on T and invert pitch (the down arrow pushes the nose down); then the defaults again
        { "\"InvertPitch\":1", "\"BindThrottleUp\":\"T\"", "T", "Down", "\"InvertPitch\":0" },
        // the throttle on T and the nose pushed down on I; then W and Up back, and invert pitch on
        { "\"InvertPitch\":0", "\"BindThrottleUp\":\"T\",\"BindYokeForward\":\"I\"", "T", "I", "\"InvertPitch\":1" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_flight_replays_the_same_whatever_the_settings_are_by_then(string ints, string strings, string throttle, string noseDown, string later)
    {
        using var run = new GameRun();
        WritePrefs(run, "\"PrivacyPolicy\":1,\"FirstTimeGameLaunch\":1,\"FirstLaunch\":1," + ints, strings);
        Assert.True(run.Headless(Dive(throttle, noseDown), "--fly", "career", "1", "2") == 0, run.Stderr);
        var flown = FlightLines(run.TracePath);
        Assert.Contains("\"outcome\":\"failed\"", Assert.Single(flown));
        // The player changes the settings before watching the flight again.
        WritePrefs(run, "\"PrivacyPolicy\":1,\"FirstTimeGameLaunch\":1,\"FirstLaunch\":1," + later);
        Assert.Equal(flown, Replayed(run, NewestReplay(run)));
    }

    [Fact]
    public void A_flight_with_a_photo_taken_on_the_way_replays_the_same_and_takes_no_second_photo()
    {
        using var run = new GameRun();
        Assert.True(run.Headless("""
            key W down
            wait 8
            key W up
            key Escape down
            key Escape up
            wait 0.5
            tap PhotoBtn
            wait 0.2
            key D down
            wait 1
            key D up
            key P down
            key P up
            wait 0.5
            key Escape down
            key Escape up
            wait 0.3
            tap ResumeButton
            wait 0.1
            key W down
            wait 4
            key Up down
            wait 25
            dump
            """, "--fly", "career", "1", "2") == 0, run.Stderr);
        Assert.Single(Of(run, "photo"), p => p.GetProperty("op").GetString() == "request");
        var flown = FlightLines(run.TracePath);
        Assert.Contains("\"outcome\":\"failed\"", Assert.Single(flown));
        var file = NewestReplay(run);
        Assert.Equal(flown, Replayed(run, file));
        var replayTrace = TraceEvents.Read(Path.Combine(run.Dir, "replay-" + Path.GetFileNameWithoutExtension(file) + ".jsonl"));
        Assert.Contains(replayTrace, e => e.GetProperty("ev").GetString() == "photo" && e.GetProperty("op").GetString() == "open");
        Assert.DoesNotContain(replayTrace, e => e.GetProperty("ev").GetString() == "photo" && e.GetProperty("op").GetString() == "request");
    }
    /// <summary>
    /// Photo mode's keys are its own: the arrows turn the camera and move no focus, the pad's A
    /// saves (it does not press BACK), B and Esc go back to the pause panel.
    /// </summary>
    [Fact]
    public void In_photo_mode_the_pad_saves_and_goes_back_and_the_arrows_move_no_focus()
    {
        using var run = new GameRun();
        Assert.True(run.Headless("""
            wait 3
            key Escape down
            key Escape up
            wait 0.5
            tap PhotoBtn
            wait 0.3
            dump
            key Right down
            key Down down
            wait 0.5
            key Right up
            key Down up
            frames 2
            dump
            pad A down
            frames 2
            pad A up
            frames 3
            dump
            pad B down
            frames 2
            pad B up
            frames 3
            dump
            """, "--fly", "career", "1", "2") == 0, run.Stderr);
        var d = run.Dumps();
        Assert.True(ActiveIn(d[0], "PhotoModeCanvas"));
        Assert.Equal("", d[0].GetProperty("focus").GetString());
        Assert.Equal("", d[1].GetProperty("focus").GetString());
        // A saved and photo mode is still up; B closed it onto the pause panel.
        Assert.True(ActiveIn(d[2], "PhotoModeCanvas"), "the pad's A left photo mode");
        Assert.Single(Of(run, "photo"), p => p.GetProperty("op").GetString() == "request");
        Assert.False(ActiveIn(d[3], "PhotoModeCanvas"));
        Assert.True(ActiveIn(d[3], "GamePausePanel"));
        Assert.Equal("ResumeButton", d[3].GetProperty("focus").GetString());
    }
    /// <summary>
    /// The map enlarged with M in the flight: its replay starts with the map as the flight did
    /// (small), so the recorded M enlarges it again and the film ends as the flight ended.
    /// </summary>
    [Fact]
    public void A_replay_shows_the_map_as_the_flight_had_it()
    {
        using var run = new GameRun();
        bool? atFailure = null, afterReplay = null, atFilmStart = null;
        GameProgram.HeadlessDriver = (rt, hooks) =>
        {
            var script = hooks.BeforeTick;
            hooks.BeforeTick = (r, dt) =>
            {
                script?.Invoke(r, dt);
                if (FlightReplays.Playing != null) { if (r.Playback != null) atFilmStart ??= MiniMap.Enlarged; }
                else if (GameManager._Instance is { isFailed: true })
                {
                    if (atFilmStart == null) atFailure = MiniMap.Enlarged;
                    else afterReplay = MiniMap.Enlarged;
                }
            };
        };
        try
        {
            Assert.True(run.Headless("""
                key W down
                wait 14
                key M down
                key M up
                key Up down
                wait 25
                tap ReplayBtn
                frames 1
                key Escape down
                key Escape up
                wait 1
                """, "--fly", "career", "1", "2") == 0, run.Stderr);
        }
        finally { GameProgram.HeadlessDriver = null; }
        Assert.True(atFailure);
        Assert.False(atFilmStart, "the replay began with the map the flight ended with");
        Assert.True(afterReplay);
    }
    /// <summary>The same hand on the keys, W then the down arrow held: it climbs away, or with invert pitch it dives into the ground.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Invert_pitch_reverses_the_down_arrow_in_a_whole_flight(int invert)
    {
        using var run = new GameRun();
        WritePrefs(run, "\"PrivacyPolicy\":1,\"FirstTimeGameLaunch\":1,\"FirstLaunch\":1,\"InvertPitch\":" + S(invert));
        Assert.True(run.Headless("""
            key W down
            wait 14
            key Down down
            wait 3
            dump
            wait 22
            dump
            """, "--fly", "career", "1", "2") == 0, run.Stderr);
        var flown = FlightLines(run.TracePath);
        if (invert == 1) Assert.Contains("\"outcome\":\"failed\"", Assert.Single(flown));
        else
        {
            Assert.Empty(flown);
            var d = run.Dumps();
            float Altitude(System.Text.Json.JsonElement dump) =>
                dump.GetProperty("planes").EnumerateArray().First(p => !p.GetProperty("AIPlane").GetBoolean()).GetProperty("Altitude").GetSingle();
            Assert.True(Altitude(d[1]) > Altitude(d[0]) + 50, $"the plane went from {Altitude(d[0])} m to {Altitude(d[1])} m");
        }
    }
    /// <summary>
    /// The throttle given T on the pause panel's controls screen halfway through the flight: the
    /// end panel's replay flies it the same (W before, T after), and the game is left with T.
    /// </summary>
    [Fact]
    public void A_key_rebound_in_the_pause_replays_the_same_from_the_end_panel()
    {
        using var run = new GameRun();
        WritePrefs(run, "\"PrivacyPolicy\":1,\"FirstTimeGameLaunch\":1,\"FirstLaunch\":1");
        Assert.True(run.Headless("""
            key W down
            wait 14
            key W up
            key Escape down
            key Escape up
            wait 0.5
            tap ControlsBtn
            wait 0.3
            tap BindKey[0]
            frames 2
            key T down
            key T up
            frames 2
            key Escape down
            key Escape up
            wait 0.3
            tap ResumeButton
            wait 0.1
            key T down
            key Up down
            wait 25
            tap ReplayBtn
            wait 40
            dump
            """, "--fly", "career", "1", "2") == 0, run.Stderr);
        var flown = FlightLines(run.TracePath);
        Assert.Equal(2, flown.Count);
        Assert.Contains("\"outcome\":\"failed\"", flown[0]);
        Assert.Equal(flown[0], flown[1]);
        Assert.Contains("\"op\":\"end\",\"misses\":0", File.ReadAllText(run.TracePath));
        Assert.Equal("T", run.Dumps()[^1].GetProperty("prefs").GetProperty("BindThrottleUp").GetString());
    }
}
