using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// Whole flights of the real program, headless, with the test pilot at the controls and a hand
/// over it that takes the yoke at a chosen moment: a dive into the ground after the first ring
/// and the try from that ring, which the pilot then flies to the level's end; and a long circle
/// over the island with the infinite-fuel assist and without it.
/// </summary>
[Collection("game")]
public sealed class RetryFromRingTests
{
    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs <c>--fly career LEVEL PLANE --pilot</c> with <paramref name="step"/> called before every frame until it says stop.</summary>
    private static void Fly(GameRun run, int level, int plane, Func<Runtime, bool> step, string? prefs = null)
    {
        if (prefs != null)
        {
            Directory.CreateDirectory(run.DataDir);
            File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"),
                "{\"format\":\"skylark-prefs\",\"version\":1,\"ints\":{" + prefs + "},\"floats\":{},\"strings\":{}}");
        }
        bool stop = false;
        GameProgram.HeadlessDriver = (rt, hooks) =>
        {
            hooks.BeforeTick = (r, _) => stop = step(r) || r.Clock.UnscaledTime > 480;
            hooks.ShouldStop = _ => stop;
        };
        try
        {
            Assert.True(run.RunInProcess("--headless", "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", "7",
                "--fly", "career", S(level), S(plane), "--pilot") == 0, run.Stderr + Fault(run));
        }
        finally { GameProgram.HeadlessDriver = null; }
    }

    private static string Fault(GameRun run)
    {
        var log = Path.Combine(run.DataDir, "logs", "fault.log");
        return File.Exists(log) ? File.ReadAllText(log) : "";
    }

    private static TestPilot? Pilot(Runtime rt) => rt.FindIncludingInactive("TestPilot")?.GetComponent<TestPilot>();

    /// <summary>The coin balance's steps, in order, from the trace's preference writes.</summary>
    private static List<int> CoinSteps(GameRun run)
    {
        var coins = Of(run, "pref").Where(e => e.GetProperty("key").GetString() == "Coins").Select(e => e.GetProperty("value").GetInt32()).ToList();
        return coins.Select((c, i) => c - (i == 0 ? 0 : coins[i - 1])).ToList();
    }

    private static int PrefsCoins(GameRun run) =>
        Of(run, "pref").Where(e => e.GetProperty("key").GetString() == "Coins").Select(e => e.GetProperty("value").GetInt32()).Last();

    [Theory]
    // career level, plane: the rings and fly-away of level 2 in the light trainer; the rings and landing of level 4 in the fighter
    [InlineData(1, 0)]
    [InlineData(3, 7)]
    public void A_dive_after_a_ring_is_tried_again_from_it_and_the_level_completed(int level, int plane)
    {
        using var run = new GameRun();
        int phase = 0;
        double failedAt = 0, completedAt = 0;
        bool offered = false, placed = false, pendingOnPanel = false;
        int coinsOnPanel = -1, coinsAtRetry = -2;
        string? labelOnPanel = null;
        Fly(run, level, plane, rt =>
        {
            var gm = GameManager._Instance;
            if (gm == null) return false;
            switch (phase)
            {
                case 0 when gm.ReachCheckPoint && gm.CurrentPlane is { SceneObject.ActiveInHierarchy: true }:
                    // Past the first ring the hand takes the yoke from the pilot and pushes it full forward.
                    Pilot(rt)!.Enabled = false;
                    rt.Rig.SetScriptAxis("Mouse Y", 1f);
                    rt.Rig.SetScriptAxis("Mouse X", 0f);
                    phase = 1;
                    break;
                case 1 when gm.isFailed:
                    rt.Rig.ClearScriptAxis("Mouse Y");
                    rt.Rig.ClearScriptAxis("Mouse X");
                    offered = gm.RetryFromRingBtn is { ActiveInHierarchy: true };
                    pendingOnPanel = gm.ConsolationPending;
                    coinsOnPanel = PrefData.GetCoinsAmount();
                    labelOnPanel = gm.CoinText[1]?.Text;
                    failedAt = rt.Clock.UnscaledTime;
                    phase = 2;
                    break;
                case 2 when rt.Clock.UnscaledTime - failedAt > 1.5:
                    UiScripting.Tap(rt, "RetryFromRingBtn");
                    coinsAtRetry = PrefData.GetCoinsAmount();
                    placed = Vector3.Distance(gm.CurrentPlane!.Transform.Position, gm.CheckPointPos) < 0.01f && !gm.isFailed;
                    Pilot(rt)!.Enabled = true;
                    phase = 3;
                    break;
                case 3 when gm.isComplete:
                    completedAt = rt.Clock.UnscaledTime;
                    phase = 4;
                    break;
                case 4:
                    return rt.Clock.UnscaledTime - completedAt > 3;
            }
            return false;
        });
        Assert.True(phase >= 3, $"the flight stopped in phase {phase}");
        Assert.True(offered, "the failure panel did not offer the try from the last ring");
        Assert.True(pendingOnPanel);
        Assert.Equal("$500", labelOnPanel);
        Assert.True(placed, "the retry did not put the plane at the last ring");
        Assert.Equal(4, phase);
        var events = Events(run);
        // One start, one failure (the crash), one completion, in that order.
        Assert.Single(events, e => e.Contains("\"Start\"", StringComparison.Ordinal));
        Assert.Single(events, e => e.Contains("\"Fail\"", StringComparison.Ordinal));
        Assert.Single(events, e => e.Contains("\"Complete\"", StringComparison.Ordinal));
        Assert.True(events.FindIndex(e => e.Contains("\"Fail\"", StringComparison.Ordinal)) < events.FindIndex(e => e.Contains("\"Complete\"", StringComparison.Ordinal)));
        // The consolation was never paid: the balance held from the failure to the retry, and the
        // completion's reward is the only step after the balloons.
        Assert.Equal(coinsOnPanel, coinsAtRetry);
        Assert.DoesNotContain(500, CoinSteps(run).SkipLast(1));
        Assert.True(PrefsCoins(run) - coinsOnPanel < 500 || level == 3, $"coins went {string.Join(", ", CoinSteps(run))}");
        // The flight's music came back after the failure's.
        var music = Of(run, "music").Select(m => m.TryGetProperty("name", out var n) ? n.GetString() : null).ToList();
        int stopped = music.IndexOf(null);
        Assert.True(stopped >= 0 && stopped + 1 < music.Count && music[stopped + 1] == "gameplaymusic", $"the music went {string.Join(", ", music)}");
    }

    [Fact]
    public void A_game_closed_on_the_failure_panel_keeps_the_consolation()
    {
        using var run = new GameRun();
        double failedAt = -1;
        Fly(run, 1, 0, rt =>
        {
            var gm = GameManager._Instance;
            if (gm == null) return false;
            if (failedAt < 0 && gm.ReachCheckPoint && Pilot(rt) is { Enabled: true } pilot)
            {
                pilot.Enabled = false;
                rt.Rig.SetScriptAxis("Mouse Y", 1f);
            }
            if (failedAt < 0 && gm.isFailed) failedAt = rt.Clock.UnscaledTime;
            return failedAt >= 0 && rt.Clock.UnscaledTime - failedAt > 2;
        });
        Assert.True(failedAt >= 0);
        var saved = File.ReadAllText(Path.Combine(run.DataDir, "prefs.json"));
        Assert.Equal(500, CoinSteps(run)[^1]);
        Assert.Contains($"\"Coins\": {PrefsCoins(run)}", saved);
    }

    /// <summary>Once the pilot has flown through the first ring, the hand climbs the plane away and holds it in a wide circle.</summary>
    private static Func<Runtime, bool> Circle(double seconds, List<float> gauge, Action<GameManager> end)
    {
        double from = -1;
        return rt =>
        {
            var gm = GameManager._Instance;
            if (gm == null) return false;
            if (from < 0)
            {
                if (!gm.ReachCheckPoint) return false;
                Pilot(rt)!.Enabled = false;
                from = rt.Clock.Time;
            }
            // Up to a safe height wings level, then round and round.
            bool high = (gm.CurrentPlane?.AeroplaneController?.Altitude ?? 0f) > 150f;
            rt.Rig.SetScriptAxis("Mouse X", high ? 0.6f : 0f);
            rt.Rig.SetScriptAxis("Mouse Y", high ? -0.3f : -0.35f);
            gauge.Add(gm.FuelImage?.FillAmount ?? -1f);
            if (!gm.isFailed && rt.Clock.Time - from < seconds) return false;
            end(gm);
            return true;
        };
    }

    [Fact]
    public void Infinite_fuel_holds_the_gauge_for_200_seconds_of_flight()
    {
        using var run = new GameRun();
        var gauge = new List<float>();
        bool refillOffered = true, failed = true;
        string why = "";
        Fly(run, 1, 2, Circle(200, gauge, gm =>
        {
            refillOffered = gm.FuelRefillPanel is { ActiveSelf: true };
            failed = gm.isFailed;
            why = $"{gm.FailureReason} at {gm.CurrentPlane?.Transform.Position}, height {gm.CurrentPlane?.AeroplaneController?.Altitude}";
        }), prefs: "\"AssistInfiniteFuel\":1");
        Assert.False(failed, "the circle ended in a failure: " + why);
        Assert.False(refillOffered);
        Assert.True(gauge.Count > 200 * 60 * 0.9, $"only {gauge.Count} frames of circling");
        Assert.All(gauge, g => Assert.Equal(1f, g));
        Assert.DoesNotContain(Events(run), e => e.Contains("Fail", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_assist_the_same_circle_runs_the_tank_dry()
    {
        using var run = new GameRun();
        var gauge = new List<float>();
        Fly(run, 1, 2, Circle(120, gauge, _ => { }));
        Assert.True(gauge.Min() <= 0.1f, $"the gauge only fell to {gauge.Min()}");
        Assert.Contains(Events(run), e => e.Contains("\"Fail\"", StringComparison.Ordinal));
    }
}
