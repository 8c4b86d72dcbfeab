using System.Text.Json;
using Skylark.Tests.EndToEnd;

namespace Skylark.Tests.Window;

/// <summary>
/// The window builds a scene behind the loading screen on a thread of its own and holds the
/// screen until the scene's first frame is made: the loads a player goes through must come out
/// as they do headless, where everything is built in the frame.
/// </summary>
[Collection("game")]
public class LoadingWindowTests
{
    /// <summary>Menu, level selection, the garage, a flight, its restart through the garage again, and home (no interstitial ready: none covers the pause panel).</summary>
    private const string Road = """
        ads 1 interstitial none
        ads 2 interstitial none
        wait 0.5
        tap PlayBtn
        wait 3.6
        tap modeSelectionButtons[0]
        tap StartBtn
        wait 4.5
        tap play
        wait 2
        tap GamePauseButton
        wait 0.5
        tap RestartButton
        wait 4.5
        tap play
        wait 2
        dump
        tap GamePauseButton
        wait 0.5
        tap HomeButton
        wait 4.5
        dump
        """;

    private static void Seed(GameRun run)
    {
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"),
            """{"format":"skylark-prefs","version":1,"ints":{"PrivacyPolicy":1,"FirstLaunch":1,"FirstTimeGameLaunch":1},"floats":{},"strings":{}}""");
    }

    private static List<string> Scenes(GameRun run) => run.Trace()
        .Where(e => e.GetProperty("ev").GetString() == "scene" && e.GetProperty("op").GetString() != "active")
        .Select(e => $"{e.GetProperty("op").GetString()} {e.GetProperty("name").GetString()}")
        .ToList();

    private static bool Shows(JsonElement dump, string name) => dump.GetProperty("active").EnumerateArray().Any(a => a.GetString() == name);

    [WindowFact]
    public void The_road_through_the_menus_a_restart_and_home_loads_the_same_scenes_in_the_window_as_headless()
    {
        using var headless = new GameRun();
        Seed(headless);
        int rc = headless.Headless(Road, "--scene", "MainMenu");
        Assert.True(rc == 0, $"headless exit {rc}: {headless.Stderr}");

        using var window = new GameRun();
        Seed(window);
        rc = window.RunProcess(TimeSpan.FromMinutes(3), "--scene", "MainMenu", "--script", window.WriteScript(Road),
            "--data-dir", window.DataDir, "--trace", window.TracePath, "--seed", "7");
        Assert.True(rc == 0, $"window exit {rc}: {window.Stderr}");

        var scenes = Scenes(headless);
        Assert.Contains("load Plane-Simulator-Environment", scenes);
        Assert.Equal(2, scenes.Count(s => s == "load PlaneSelection"));
        Assert.Equal("load MainMenu", scenes[^1]);
        Assert.Equal(scenes, Scenes(window));
        var dumps = window.Dumps();
        Assert.Equal(2, dumps.Count);
        // In flight after the restart, at home after it: nothing was left half loaded.
        Assert.True(Shows(dumps[0], "GameManager"), "the restarted flight is not there");
        Assert.False(Shows(dumps[1], "GameManager"));
    }
}
