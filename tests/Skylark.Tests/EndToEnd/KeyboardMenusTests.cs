using System.Text.Json;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The menus played with the keyboard alone, through the program as a player meets them: the
/// focus each screen opens on, the arrows, Enter and Esc, no tap anywhere.
/// </summary>
[Collection("game")]
public sealed class KeyboardMenusTests : IDisposable
{
    public KeyboardMenusTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static string Focus(JsonElement dump) => dump.GetProperty("focus").GetString()!;

    private static bool Shows(JsonElement dump, string name) => dump.GetProperty("active").EnumerateArray().Any(a => a.GetString() == name);

    private static string[] Scenes(JsonElement dump) => dump.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!).ToArray();

    private static string Press(string key) => $"key {key} down\nkey {key} up\nframes 2\n";

    [Fact]
    public void A_new_player_goes_from_the_privacy_panel_to_a_flight_and_back_to_the_main_menu_with_the_keyboard_alone()
    {
        string script = string.Join("",
            "wait 0.5\ndump\n", Press("Enter"),          // privacy: Accept
            "wait 12.5\ndump\n", Press("Enter"),          // welcome: LET'S FLY
            "wait 3.3\ndump\n",
            Press("Right"), "dump\n", Press("Left"),      // the arrows walk the main menu's buttons, back to PLAY
            Press("Enter"), "wait 3.3\ndump\n",           // level selection: the career card
            Press("Enter"), "dump\n",                     // the career list opens on PLAY, the frontier chosen
            Press("Enter"), "wait 3.3\ndump\n",           // the garage opens on PLAY
            Press("Enter"), "wait 4\ndump\n",             // the flight
            Press("Escape"), "wait 0.3\ndump\n",         // the pause, and the interstitial over it counting down
            "wait 5\ndump\n",                            // the ad gone, the pause panel on RESUME
            Press("Down"), Press("Right"), "dump\n",      // to HOME
            Press("Enter"), "wait 3.5\ndump\n");
        using var run = new GameRun();
        Assert.True(run.Headless(script) == 0, run.Stderr);
        var d = run.Dumps();
        Assert.True(Shows(d[0], "PrivacyPolicyPanel"));
        Assert.Equal("PrivacyAccept", Focus(d[0]));
        Assert.Equal("LoadScene", Focus(d[1]));
        Assert.Contains("MainMenu", Scenes(d[2]));
        Assert.Equal("PlayBtn", Focus(d[2]));
        Assert.NotEqual("PlayBtn", Focus(d[3]));
        Assert.Contains("LevelSelection", Scenes(d[4]));
        Assert.Equal("modeSelectionButtons[0]", Focus(d[4]));
        Assert.True(Shows(d[5], "LevelSelectionPanel"));
        Assert.Equal("StartBtn", Focus(d[5]));
        Assert.Contains("PlaneSelection", Scenes(d[6]));
        Assert.Equal("play", Focus(d[6]));
        Assert.DoesNotContain("PlaneSelection", Scenes(d[7]));
        // In flight there is no focus: the arrows fly the plane.
        Assert.Equal("", Focus(d[7]));
        Assert.True(Shows(d[8], "GamePausePanel"));
        // Nothing to press while the interstitial counts down (its call to action never takes the focus).
        Assert.True(Shows(d[8], "AdFullScreen"));
        Assert.Equal("", Focus(d[8]));
        Assert.False(Shows(d[9], "AdFullScreen"));
        Assert.Equal("ResumeButton", Focus(d[9]));
        Assert.Equal("HomeButton", Focus(d[10]));
        Assert.Contains("MainMenu", Scenes(d[11]));
        Assert.Equal("PlayBtn", Focus(d[11]));
    }

    [Fact]
    public void A_key_rebound_on_the_controls_screen_flies_the_plane_after_a_restart_and_the_old_key_no_longer_does()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"),
            """{"format":"skylark-prefs","version":1,"ints":{"PrivacyPolicy":1,"FirstTimeGameLaunch":1,"FirstLaunch":1},"floats":{},"strings":{}}""");
        // The main menu's settings, the controls screen, throttle up (the first row) given T.
        string rebind = string.Join("", "wait 0.5\n", Press("Down"), Press("Enter"), "wait 0.3\n");
        Assert.True(run.Headless(rebind + "dump\n", "--scene", "MainMenu") == 0, run.Stderr);
        Assert.Equal("SoundStateChanger", Focus(run.Dumps()[0])); // the settings open on their first switch
        string controls = string.Join("", rebind,
            Press("Down"), Press("Down"), "dump\n", // down the settings: the graphics, then CONTROLS
            Press("Enter"), "wait 0.3\n", Press("Enter"), Press("T"), "dump\n");
        Assert.True(run.Headless(controls, "--scene", "MainMenu") == 0, run.Stderr);
        var d = run.Dumps();
        Assert.Equal("ControlsBtn", Focus(d[0]));
        Assert.Equal("T", d[1].GetProperty("prefs").GetProperty("BindThrottleUp").GetString());

        // A new launch: Enter skips the level's opening, W leaves the throttle alone, T opens it.
        const string fly = """
            wait 1
            key Enter down
            key Enter up
            wait 3
            dump
            key W down
            wait 1.5
            key W up
            dump
            key T down
            wait 3
            key T up
            dump
            """;
        Assert.True(run.Headless(fly, "--fly", "career", "1", "0") == 0, run.Stderr);
        d = run.Dumps();
        float Throttle(JsonElement dump) => dump.GetProperty("sliders").GetProperty("ThrottleSlider").GetProperty("value").GetSingle();
        Assert.Equal(Throttle(d[0]), Throttle(d[1]));
        Assert.True(Throttle(d[2]) > Throttle(d[1]) + 20, $"throttle {Throttle(d[1])} -> {Throttle(d[2])}");
    }
    [Fact]
    public void The_assists_open_on_their_first_switch_and_the_quit_question_answers_the_keys()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"),
            """{"format":"skylark-prefs","version":1,"ints":{"PrivacyPolicy":1,"FirstTimeGameLaunch":1,"FirstLaunch":1},"floats":{},"strings":{}}""");
        string script = string.Join("",
            "wait 0.5\n", Press("Down"), Press("Enter"), "wait 0.3\n",   // the settings, on SOUND
            Press("Right"), Press("Enter"), "wait 0.3\ndump\n",          // ASSISTS, between sound and music
            Press("Enter"), "dump\n",                                  // infinite fuel switched on
            Press("Escape"), "wait 0.3\ndump\n",                        // back on the settings' ASSISTS
            Press("Escape"), "wait 0.3\n",
            Press("Escape"), "wait 0.3\ndump\n",                        // the quit question, on KEEP FLYING
            Press("Right"), "dump\n", Press("Enter"), "wait 1\ndump\n");  // QUIT ends the run
        Assert.True(run.Headless(script, "--scene", "MainMenu") == 0, run.Stderr);
        var d = run.Dumps();
        Assert.True(Shows(d[0], "AssistsPanel"));
        Assert.Equal("AssistInfiniteFuel", Focus(d[0]));
        Assert.Equal(1, d[1].GetProperty("prefs").GetProperty("AssistInfiniteFuel").GetInt32());
        Assert.False(Shows(d[2], "AssistsPanel"));
        Assert.Equal("OpenAssistsPanel", Focus(d[2]));
        Assert.True(Shows(d[3], "ExitPanel"));
        Assert.Equal("CloseExitPanel", Focus(d[3]));
        Assert.Equal("GameQuit", Focus(d[4]));
        Assert.Equal(5, d.Count);
    }
    [Fact]
    public void The_rating_popup_opens_on_maybe_later_and_esc_puts_it_away_unrated()
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        // The third step of the mode ladder: its announcement, then the rating popup once it is closed.
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"),
            """{"format":"skylark-prefs","version":1,"ints":{"PrivacyPolicy":1,"FirstTimeGameLaunch":1,"FirstLaunch":1,"ModeActivation":3,"NewModeImageShown":0,"CurrentLevel":3},"floats":{},"strings":{}}""");
        string script = string.Join("", "wait 2\n", Press("Enter"), "wait 0.5\ndump\n",
            Press("Right"), "dump\n", Press("Escape"), "wait 0.5\ndump\n");
        Assert.True(run.Headless(script, "--scene", "LevelSelection") == 0, run.Stderr);
        var d = run.Dumps();
        Assert.True(Shows(d[0], "RatingCard"));
        Assert.Equal("RatingLater", Focus(d[0]));
        Assert.StartsWith("Rate", Focus(d[1]));
        Assert.False(Shows(d[2], "RatingCard"), "Esc left the rating popup up");
        Assert.Contains("LevelSelection", Scenes(d[2]));
        Assert.False(d[2].GetProperty("prefs").TryGetProperty("IsRated", out _));
    }
}
