using System.Text.Json;
using Skylark.Frontend;

using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The garage over the gameplay scene, played by the real program headless the ways a player
/// meets it: from level selection, after Restart in a flight, and in passenger mode with its
/// forced plane. Each dump is read for the plane models shown and where they stand.
/// </summary>
[Collection("game")]
public sealed class GarageRunTests : IDisposable
{
    public GarageRunTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>Progress of a player who has every mode open and owns no plane but the first.</summary>
    private static void Seed(GameRun run, params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(run.DataDir);
        var ints = new Dictionary<string, int>
        {
            ["PrivacyPolicy"] = 1, ["FirstTimeGameLaunch"] = 1, ["FirstLaunch"] = 1,
            ["ModeActivation"] = 6, ["NewModeImageShown"] = 4, ["UnlockLevels"] = 3,
        };
        foreach (var (k, v) in values) ints[k] = v;
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), JsonSerializer.Serialize(new { format = "skylark-prefs", version = 1, ints, floats = new { }, strings = new { } }));
    }

    /// <summary>The plane models in view: every one the planes section lists, by name.</summary>
    private static List<string> Shown(JsonElement dump) =>
        dump.GetProperty("planes").EnumerateArray().Select(p => p.GetProperty("name").GetString()!).ToList();

    private static float DistanceToStand(JsonElement dump)
    {
        var p = dump.GetProperty("planes")[0].GetProperty("position");
        var at = new System.Numerics.Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        return System.Numerics.Vector3.Distance(at, Content.PlaneSelectionScene.Site);
    }

    /// <summary>A dump for the first plane, then "next" seven times with a dump each, then Right pressed past the end.</summary>
    private const string StepThrough = """
        dump
        tap next
        dump
        tap next
        dump
        tap next
        dump
        tap next
        dump
        tap next
        dump
        tap next
        dump
        tap next
        dump
        key Right down
        key Right up
        wait 0.1
        key Right down
        key Right up
        wait 0.1
        dump
        """;

    private static void StepsThroughTheEight(GameRun run, List<JsonElement> d)
    {
        Assert.Equal(9, d.Count);
        for (int i = 0; i < 9; i++)
        {
            int plane = Math.Min(i, 7);
            // Exactly one model, the player's plane of that index, on the stand.
            Assert.Equal([$"Planes[{plane}]"], Shown(d[i]));
            Assert.InRange(DistanceToStand(d[i]), 0f, 3f);
            Assert.True(ActiveIn(d[i], $"SelectedPlane[{plane}]"), $"name plate {plane} at step {i}");
            Assert.Equal(plane < 7, ActiveIn(d[i], "next"));
            Assert.Equal(plane > 0, ActiveIn(d[i], "prev"));
        }
        Assert.Equal(7, Garage.PlaneIndex);
        Assert.DoesNotContain(run.Trace(), e => e.GetProperty("ev").GetString() == "fault");
    }

    [Fact]
    public void From_level_selection_the_garage_steps_through_the_eight_planes_and_stops_at_the_last()
    {
        using var run = new GameRun();
        Seed(run);
        string script = """
            wait 0.2
            tap PlayBtn
            wait 3.2
            tap modeSelectionButtons[0]
            tap StartBtn
            wait 3.5
            """ + "\n" + StepThrough;
        int rc = run.Headless(script, "--scene", "MainMenu");
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        StepsThroughTheEight(run, run.Dumps());
    }

    [Fact]
    public void After_Restart_in_a_rescue_flight_the_garage_holds_the_missions_plane_and_no_cut_scene_plane()
    {
        using var run = new GameRun();
        Seed(run);
        const string script = """
            wait 1
            tap GamePauseButton
            wait 0.2
            tap RestartButton
            wait 4
            dump
            key Right down
            key Right up
            wait 0.1
            dump
            """;
        int rc = run.Headless(script, "--fly", "rescue", "3", "3");
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        var d = run.Dumps();
        // A rescue record forces its plane: the garage holds it, with no way to browse.
        Assert.All(d, dump => Assert.Equal(["Planes[3]"], Shown(dump)));
        Assert.Equal(3, Garage.PlaneIndex);
        Assert.False(ActiveIn(d[0], "next"));
    }

    [Fact]
    public void After_Restart_in_a_career_flight_the_garage_steps_through_the_eight_planes()
    {
        using var run = new GameRun();
        Seed(run);
        string script = """
            frames 2
            tap SkipCutScene
            wait 1
            tap GamePauseButton
            wait 0.2
            tap RestartButton
            wait 4
            """ + "\n" + StepThrough;
        int rc = run.Headless(script, "--fly", "career", "3", "2");
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        StepsThroughTheEight(run, run.Dumps());
    }

    [Fact]
    public void Passenger_mode_shows_its_forced_twin_on_the_stand_and_the_keys_cannot_browse_away()
    {
        using var run = new GameRun();
        Seed(run);
        const string script = """
            wait 0.2
            tap PlayBtn
            wait 3.2
            tap modeSelectionButtons[1]
            wait 3.5
            dump
            key Right down
            key Right up
            wait 0.1
            key Left down
            key Left up
            wait 0.1
            dump
            """;
        int rc = run.Headless(script, "--scene", "MainMenu");
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        var d = run.Dumps();
        foreach (var dump in d)
        {
            Assert.Equal(["Planes[4]"], Shown(dump));
            Assert.InRange(DistanceToStand(dump), 0f, 3f);
            Assert.True(ActiveIn(dump, "SelectedPlane[4]"));
            Assert.True(ActiveIn(dump, "RequiredPlanePanel"));
            Assert.False(ActiveIn(dump, "next"));
        }
        Assert.Equal(4, Garage.PlaneIndex);
    }

    [Fact]
    public void After_not_enough_coins_and_its_video_the_garage_camera_shows_the_stand_again()
    {
        using var run = new GameRun();
        Seed(run);
        const string script = """
            wait 0.2
            tap PlayBtn
            wait 3.2
            tap modeSelectionButtons[0]
            tap StartBtn
            wait 3.5
            tap next
            tap buyButton
            wait 0.5
            dump
            tap ClosePopUp
            wait 0.5
            dump
            ad close
            wait 1
            dump
            """;
        int rc = run.Headless(script, "--scene", "MainMenu");
        Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");
        var d = run.Dumps();
        Assert.True(ActiveIn(d[0], "NotHaveEnoughMoneyPopUp"));
        Assert.Contains(Of(run, "ad"), e => e.GetProperty("placement").GetString() == "_RewardPopClose" && e.GetProperty("op").GetString() == "show");
        // The chase camera stays off through the video and after it: only the garage's camera draws.
        foreach (var dump in d)
        {
            Assert.False(ActiveIn(dump, "CameraMainObject"));
            Assert.True(ActiveIn(dump, "GarageCamera"));
        }
        Assert.Equal(["Planes[1]"], Shown(d[^1]));
    }
}
