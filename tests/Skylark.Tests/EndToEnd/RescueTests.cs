using System.Text.Json;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The four rescue missions flown by the real program headless with <c>--fly rescue N</c>:
/// each from its own opening, through the rescue cut scene at every reach point with the plane
/// hidden, to the stop point's rescue end and the results; and a skipped opening.
/// </summary>
[Collection("game")]
public sealed class RescueTests
{
    private static bool PlayerShown(JsonElement dump) =>
        dump.GetProperty("planes").EnumerateArray().Any(p => p.GetProperty("name").GetString()!.StartsWith("Planes[", StringComparison.Ordinal));

    /// <summary>Half a second in (the mission's scene has loaded), a look at the opening; it waits out its seconds; then full throttle, a 9° pull once rolling, level flight along the mission's line; a dump every second.</summary>
    private static string Flight(double opening, int seconds) =>
        $"frames 2\nwait 0.5\ndump\nwait {opening - 0.5}\nslide ThrottleSlider 1000\nwait 8\ndrag RealJoyStick 0 14\nwait 3\nrelease RealJoyStick\n"
        + string.Concat(Enumerable.Repeat("wait 1\ndump\n", seconds));

    [Theory]
    // mission, plane, opening seconds, the cut scenes its reach points play, its reward
    [InlineData(0, 1, 10.2, new[] { 0, 1 }, 900)]
    [InlineData(1, 1, 6.2, new[] { 3 }, 1000)]
    [InlineData(2, 1, 10.2, new[] { 4 }, 1200)]
    [InlineData(3, 3, 1.0, new[] { 5 }, 1500)]
    public void A_rescue_mission_is_flown_from_its_opening_through_its_rescues_to_the_results(int mission, int plane, double opening, int[] rescues, int reward)
    {
        using var run = new GameRun();
        Assert.True(run.Headless(Flight(opening, 110), "--fly", "rescue", mission.ToString(System.Globalization.CultureInfo.InvariantCulture), plane.ToString(System.Globalization.CultureInfo.InvariantCulture)) == 0, run.Stderr);
        var dumps = run.Dumps();

        // Each opening as the mission tells it.
        var first = dumps[0];
        switch (mission)
        {
            case 0: // the level scene's own camera and story; the gameplay cameras wait
                Assert.True(ActiveIn(first, "CheckPointCanvas"));
                Assert.False(ActiveIn(first, "CameraMainObject"));
                break;
            case 1: // the intro cut scene over the burning caravan
                Assert.True(ActiveIn(first, "RescueCutScenes[2]"));
                Assert.True(ActiveIn(first, "CaravanFire"));
                break;
            case 2: // a plain wait on the plateau, the rings not out yet
                Assert.False(ActiveIn(first, "RescueModeCheckPointsObject[3]"));
                break;
            case 3: // nothing: the rings and the flight at once
                Assert.True(ActiveIn(first, "RescueModeCheckPointsObject[4]"));
                Assert.True(ActiveIn(first, "HUDCanvas"));
                break;
        }

        // Every reach point plays its rescue cut scene with the player's plane hidden, and gives
        // it back with the objective moved on to the mission's next leg.
        var legs = Skylark.Content.Levels.RescueSites.Missions[mission].Legs;
        Assert.Equal(Skylark.Gameplay.LevelsDataHandler.Shipped.RescueLevelData[mission].Objective, Label(dumps.First(d => ActiveIn(d, "HUDCanvas")), "Objective"));
        for (int k = 0; k < rescues.Length; k++)
        {
            int cut = rescues[k];
            int i = dumps.FindIndex(d => ActiveIn(d, $"RescueCutScenes[{cut}]"));
            Assert.True(i > 0, $"rescue cut scene {cut} never played");
            Assert.False(PlayerShown(dumps[i]));
            Assert.False(ActiveIn(dumps[i], "HUDCanvas"));
            int back = dumps.FindIndex(i, d => PlayerShown(d) && ActiveIn(d, "HUDCanvas"));
            Assert.True(back > i, $"the flight never came back after rescue cut scene {cut}");
            Assert.Equal(legs[k], Label(dumps[back], "Objective"));
        }
        if (mission == 0)
            Assert.Contains(dumps, d => ActiveIn(d, "RescueModeCheckPointsObject[1]") && !ActiveIn(d, "RescueModeCheckPointsObject[0]"));
        if (mission == 1)
            Assert.False(ActiveIn(dumps.Last(), "CaravanFire"));

        // The stop point's rescue end, filmed by the main camera, then the results.
        var end = dumps.Where(d => ActiveIn(d, "RescueCutScene")).ToList();
        Assert.NotEmpty(end);
        Assert.All(end, d => Assert.True(ActiveIn(d, "CameraMainObject")));
        Assert.True(ActiveIn(dumps.Last(), "LevelCompletePanel"));
        Assert.False(ActiveIn(dumps.Last(), "LevelFailedPanel"));
        Assert.Contains($"Coins={reward}", Prefs(run));
        Assert.Contains("RescueUnlockLevels=1", Prefs(run));
        string level = $"Level {mission + 1}", mode = Skylark.FlyRequest.ModeNameOf(3);
        Assert.Equal([$"{{\"{mode}\":{{\"{level}\":\"Start\"}}}}", $"{{\"{mode}\":{{\"{level}\":\"Complete\"}}}}"], Events(run));
    }

    [Fact]
    public void The_skipped_opening_of_the_hiker_rescue_hands_the_plane_over_at_once_with_its_rings()
    {
        using var run = new GameRun();
        var script = """
            frames 2
            wait 0.5
            dump
            tap StopCutScene
            frames 2
            dump
            slide ThrottleSlider 1000
            wait 5
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "rescue", "0", "1") == 0, run.Stderr);
        var dumps = run.Dumps();
        Assert.True(ActiveIn(dumps[0], "CheckPointCanvas"));
        Assert.False(ActiveIn(dumps[0], "HUDCanvas"));
        // Skipped: the level scene's canvas and camera gone, the HUD, the chase camera and the mission's rings there.
        Assert.False(ActiveIn(dumps[1], "CheckPointCanvas"));
        Assert.False(ActiveIn(dumps[1], "CheckPointVirtualCam"));
        Assert.True(ActiveIn(dumps[1], "HUDCanvas"));
        Assert.True(ActiveIn(dumps[1], "CameraMainObject"));
        Assert.True(ActiveIn(dumps[1], "RescueModeCheckPointsObject[0]"));
        // The throttle moves the plane at once: it is not held on the runway for the rest of the opening's ten seconds.
        var plane = dumps[2].GetProperty("planes").EnumerateArray().First(p => p.GetProperty("name").GetString() == "Planes[1]");
        Assert.True(plane.GetProperty("ForwardSpeed").GetSingle() > 10f, plane.GetRawText());
    }
}
