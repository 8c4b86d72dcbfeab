/*
 * Drives the game headless through scripted taps and waits, then checks what the player would have
 * seen. A test creates a GameRun, usually stores progress with Seed, hands a script to Headless,
 * and reads the results by way of the small helpers at the top. Each dump in a script is a
 * snapshot of its moment, indexed in script order, whereas the trace covers the run as a whole.
 * Static game fields such as LevelSelection.ModeNum show just the state at the end of the run.
 * Those statics outlive a run within the test process, so they are reset around each test.
 */
using System.Text.Json;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.Frontend;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The front end played headless through the program as a player meets it, from a fresh data
/// folder or from stored progress, read back from the trace.
/// </summary>
[Collection("game")]
public sealed class FrontEndRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each case starts
    /// from reset statics whatever ran before it.
    /// </summary>
    public FrontEndRunTests()
    {
        GameStatics.Reset();
    }

    /// <summary>
    /// Resets again afterwards, so that the mode, plane and level flags left by the last run do not
    /// reach tests of other classes.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
    }

    /// <summary>
    /// Checked before anything is read back: a failed run then reports its exit code and stderr
    /// instead of a confusing missing dump.
    /// </summary>
    private static void Ok(GameRun run, int rc) => Assert.True(rc == 0, $"exit {rc}: {run.Stderr}");

    /// <summary>
    /// Turns scene events into strings such as "load MainMenu" or "unload PlaneSelection", in trace
    /// order. Events whose op is "active" are dropped, because they would break up the exact
    /// sequences the tests compare.
    /// </summary>
    private static List<string> Scenes(GameRun run) => run.Trace()
        .Where(e => e.GetProperty("ev").GetString() == "scene" && e.GetProperty("op").GetString() != "active")
        .Select(e => $"{e.GetProperty("op").GetString()} {e.GetProperty("name").GetString()}")
        .ToList();

    /// <summary>
    /// Cuts the five characters of "load " to leave the bare scene name; "unload ..." entries do
    /// not start with that prefix and fall out.
    /// </summary>
    private static List<string> Loads(GameRun run) => Scenes(run).Where(s => s.StartsWith("load ")).Select(s => s[5..]).ToList();

    private static JsonElement Prefs(JsonElement dump) => dump.GetProperty("prefs");

    /// <summary>
    /// A key missing from the store reads as 0, so an assertion of 0 holds both for a stored zero
    /// and for a key that was never written.
    /// </summary>
    private static int Pref(JsonElement dump, string key) => Prefs(dump).TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    /// <summary>
    /// Matches the whole name, so an indexed object has to be given with its index, as in
    /// "ModeSelectedCard[1]".
    /// </summary>
    private static bool Shows(JsonElement dump, string name) => dump.GetProperty("active").EnumerateArray().Any(a => a.GetString() == name);

    /// <summary>
    /// GetProperty throws when the label is not in the dump, so a missing label fails the test
    /// instead of comparing as null.
    /// </summary>
    private static string Label(JsonElement dump, string name) => dump.GetProperty("labels").GetProperty(name).GetString()!;

    /// <summary>Progress stored as an earlier run left it (privacy accepted, welcome seen).</summary>
    private static void Seed(GameRun run, params (string Key, int Value)[] values)
    {
        // Must run before Headless, which is to find this store. The folder is created first
        // because File.WriteAllText does not create directories.
        Directory.CreateDirectory(run.DataDir);
        var ints = new Dictionary<string, int> { ["PrivacyPolicy"] = 1, ["FirstTimeGameLaunch"] = 1, ["FirstLaunch"] = 1 };
        // Assigning through the indexer lets a caller override one of the three defaults, and the
        // last of two equal keys wins; Add would throw.
        foreach (var (k, v) in values) ints[k] = v;
        // The anonymous object's member names become the JSON keys as spelled here, so renaming
        // one changes the file format. The empty floats and strings are written as empty objects.
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), JsonSerializer.Serialize(new { format = "skylark-prefs", version = 1, ints, floats = new { }, strings = new { } }));
    }

    [Fact]
    public void A_new_player_goes_from_the_privacy_panel_to_the_garage_and_into_career_level_0_then_a_second_launch_skips_the_welcome()
    {
        // Takes six dumps: privacy panel, loading, welcome, main menu, garage, flight. Levels[0]
        // is tapped twice because the first tap selects the level and the second one starts it.
        const string first = """
            wait 0.5
            dump
            tap PrivacyAccept
            wait 3.5
            dump
            wait 4
            dump
            wait 5
            tap LoadScene
            wait 3.2
            dump
            tap PlayBtn
            wait 3.2
            tap modeSelectionButtons[0]
            tap Levels[0]
            tap Levels[0]
            wait 3.3
            dump
            tap play
            wait 2
            dump
            """;
        using var run = new GameRun();
        Ok(run, run.Headless(first));
        var d = run.Dumps();
        Assert.True(Shows(d[0], "PrivacyPolicyPanel"));
        Assert.Equal("50 %", Label(d[1], "loadingText"));
        Assert.Equal(1, Pref(d[1], "PrivacyPolicy"));
        Assert.True(Shows(d[2], "LoadScene"));
        Assert.Equal(1, Pref(d[2], "FirstTimeGameLaunch"));
        Assert.Contains("PlayBtn", d[3].GetProperty("buttons").EnumerateArray().Select(b => b.GetString()));
        // The garage over the gameplay scene, plane 0 owned and ready.
        Assert.Equal(["Plane-Simulator-Environment", "PlaneSelection"], d[4].GetProperty("scenes").EnumerateArray().Select(s => s.GetString()).Where(s => !s!.StartsWith('(')));
        Assert.Equal("Owned", Label(d[4], "priceText"));
        Assert.Equal(0, Pref(d[4], "CurrentLevel"));
        // Plane keys count from one while plane indices count from zero, so owning plane 0 is
        // stored as Plane1.
        Assert.Equal(1, Pref(d[4], "Plane1"));
        // Play: the garage is unloaded, the gameplay scene stays for the flight.
        Assert.DoesNotContain("PlaneSelection", d[5].GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        // Compares the full list in order: the gameplay scene is loaded before the garage that
        // opens over it, and play adds no further load.
        Assert.Equal(["Startup", "Welcome", "MainMenu", "LevelSelection", "Plane-Simulator-Environment", "PlaneSelection"], Loads(run));
        Assert.Equal("unload PlaneSelection", Scenes(run)[^1]);
        Assert.False(GameManager.PlaneSelectionOpened);
        Assert.Equal("Career", Mode.ModeName);

        // Makes the second run behave like a new launch: the statics are cleared but the data
        // folder stays, so the accepted privacy policy and the seen welcome carry over. The old
        // trace is deleted so that Loads and Dumps()[0] below describe the second launch alone.
        GameStatics.Reset();
        File.Delete(run.TracePath);
        // No tap is sent here: unlike the first launch, which needed LoadScene tapped, this one
        // has to reach the main menu by itself.
        Ok(run, run.Headless("wait 10.5\ndump\n"));
        Assert.Equal(["Startup", "Welcome", "MainMenu"], Loads(run));
        Assert.Equal("MainMenu", run.Dumps()[0].GetProperty("scenes").EnumerateArray().Select(s => s.GetString()).Last(s => !s!.StartsWith('(')));
    }

    [Fact]
    public void A_player_with_10000_coins_buys_plane_1_and_flies_it()
    {
        using var run = new GameRun();
        // The balance equals the price exactly, so this also covers the edge where a purchase
        // leaves nothing: 10000 - 10000 = 0.
        Seed(run, ("Coins", 10000));
        const string script = """
            wait 0.2
            tap PlayBtn
            wait 3.2
            tap modeSelectionButtons[0]
            tap StartBtn
            wait 3.3
            tap next
            dump
            tap buyButton
            dump
            tap play
            wait 2
            dump
            """;
        Ok(run, run.Headless(script, "--scene", "MainMenu"));
        var d = run.Dumps();
        Assert.Equal("$10000", Label(d[0], "priceText"));
        Assert.Equal(0, Pref(d[1], "Coins"));
        Assert.Equal(1, Pref(d[1], "Plane2"));
        Assert.Equal("Owned", Label(d[1], "priceText"));
        // Read after the run, so it shows that the bought plane is still the chosen one once the
        // flight has begun. Index 1 here is the Plane2 key above.
        Assert.Equal(1, Garage.PlaneIndex);
        Assert.DoesNotContain("PlaneSelection", d[2].GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Contains(run.Trace(), e => e.GetProperty("ev").GetString() == "sound" && e.GetProperty("name").GetString() == "purchased");
    }

    [Fact]
    public void A_rescue_mission_of_the_career_lends_its_locked_plane_for_one_flight_after_a_video()
    {
        using var run = new GameRun();
        // The stored career level is the passenger one: the mission must not fly that.
        Seed(run, ("UnlockLevels", 7), ("CurrentLevel", 6));
        // StartBtn is tapped without choosing a level, so the unlocked level 7 decides what
        // starts. "ad reward" completes the video; the second dump checks that the garage has
        // gone, and the third comes 1.5 seconds later, when the mission's scene must be open.
        const string script = """
            wait 0.2
            tap modeSelectionButtons[0]
            tap StartBtn
            wait 3.3
            dump
            tap TryFreeRideBtn
            wait 0.5
            ad reward
            wait 2.5
            dump
            wait 1.5
            dump
            """;
        Ok(run, run.Headless(script, "--scene", "LevelSelection"));
        var d = run.Dumps();
        Assert.True(Shows(d[0], "RequiredPlanePanel"));
        Assert.True(Shows(d[0], "TryFreeRideBtn"));
        Assert.False(Shows(d[0], "next"));
        Assert.Equal(0, Pref(d[0], "RescueCurrentLevel"));
        Assert.Equal(1, Garage.PlaneIndex);
        // The loan is not written as ownership: Plane2 still reads 0 after the video, though plane
        // 1 is the one being flown.
        Assert.Equal(0, Pref(d[1], "Plane2"));
        Assert.DoesNotContain("PlaneSelection", d[1].GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.True(LevelSelection.RescueLevelCall && LevelSelection.CareerLevelCall);
        Assert.Contains(run.Trace(), e => e.GetProperty("ev").GetString() == "ad" && e.GetProperty("op").GetString() == "reward"
            && e.GetProperty("placement").GetString() == "_TempPlaneSelected");
        // The flight is the mission: its scene under the gameplay scene, flown as a rescue.
        Assert.Equal([SceneNames.Gameplay, "RescueLevel1"], OpenScenes(d[2]));
        // The career level keeps its seeded 6 during the mission, which has its own index in
        // RescueCurrentLevel.
        Assert.Equal(6, Pref(d[2], "CurrentLevel"));
        Assert.Equal(3, LevelSelection.ModeNum);
        Assert.Equal("Rescue", Mode.ModeName);
    }

    /// <summary>
    /// Leaves out scenes whose names begin with a parenthesis and keeps the dump's order, so
    /// comparing with a list also checks which scene lies over which.
    /// </summary>
    private static List<string> OpenScenes(JsonElement dump) =>
        dump.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!).Where(s => !s.StartsWith('(')).ToList();

    [Theory]
    [InlineData(7, "RescueLevel1")]
    [InlineData(8, "RescueLevel2")]
    [InlineData(9, "RescueLevel3")]
    public void A_second_tap_on_a_rescue_entry_of_the_career_flies_that_mission_in_the_owned_rescue_plane(int entry, string scene)
    {
        using var run = new GameRun();
        // UnlockLevels 9 reaches the highest row of the theory, and CurrentLevel 6 differs from
        // all three entries, so the mission flown can only come from the taps.
        Seed(run, ("UnlockLevels", 9), ("CurrentLevel", 6), ("Plane2", 1));
        string script = $"""
            wait 0.2
            tap modeSelectionButtons[0]
            tap Levels[{entry}]
            tap Levels[{entry}]
            wait 3.3
            dump
            tap play
            wait 4
            dump
            """;
        Ok(run, run.Headless(script, "--scene", "LevelSelection"));
        var d = run.Dumps();
        // The garage holds the mission's plane, owned, so no video is asked for.
        Assert.True(Shows(d[0], "RequiredPlanePanel"));
        Assert.False(Shows(d[0], "TryFreeRideBtn"));
        Assert.Equal("Owned", Label(d[0], "priceText"));
        // The rescue index is the offset from the first rescue entry, so the lowest row, entry 7,
        // which flies RescueLevel1, is mission 0.
        Assert.Equal(entry - LevelSelection.FirstRescueInCareer, Pref(d[0], "RescueCurrentLevel"));
        Assert.Equal(1, Garage.PlaneIndex);
        Assert.Equal([SceneNames.Gameplay, scene], OpenScenes(d[1]));
        // The closing bracket is part of the prefix, so a name like "Planes[10]" could not match.
        Assert.Contains(d[1].GetProperty("planes").EnumerateArray(), p => p.GetProperty("name").GetString()!.StartsWith("Planes[1]", StringComparison.Ordinal));
        Assert.Equal(3, LevelSelection.ModeNum);
    }

    [Fact]
    public void The_first_rescue_mission_of_the_career_flown_to_its_end_counts_as_career_level_8_and_its_restart_is_the_ambulance_escort()
    {
        using var run = new GameRun();
        Seed(run, ("UnlockLevels", 7), ("CurrentLevel", 6), ("Plane2", 1));
        // Start, the owned rescue plane, then the mission flown as its own flight test flies it:
        // the opening's ten seconds (the flight is set up a moment after play), full throttle, a
        // gentle pull once rolling, level flight along the mission's line to the results.
        string script = """
            wait 0.2
            tap modeSelectionButtons[0]
            tap StartBtn
            wait 3.3
            tap play
            wait 12
            slide ThrottleSlider 1000
            wait 8
            drag RealJoyStick 0 14
            wait 3
            release RealJoyStick
            wait 110
            dump
            tap RestartButtonDone
            wait 3.3
            tap play
            wait 3
            dump
            """;
        Ok(run, run.Headless(script, "--scene", "LevelSelection"));
        // The script dumps twice: ^2 is the results screen of the mission, ^1 the flight after the
        // restart.
        var end = run.Dumps()[^2];
        Assert.True(Shows(end, "LevelCompletePanel"));
        Assert.False(Shows(end, "LevelFailedPanel"));
        // Finishing entry 7 moves the career on to 8 in both keys, up from the seeded 6 and 7,
        // while the rescue mode's own unlock count stays at 0.
        Assert.Equal(8, Pref(end, "CurrentLevel"));
        Assert.Equal(8, Pref(end, "UnlockLevels"));
        Assert.Equal(0, Pref(end, "RescueUnlockLevels"));
        // No coins were seeded, so the balance is the reward alone. It comes from entry 8 of the
        // level data, the same entry whose objective the restarted flight shows.
        Assert.Equal((int)LevelsDataHandler.Shipped.levelData[8].OnCompleteRewardAmount, Pref(end, "Coins"));
        Assert.Contains("unload RescueLevel1", Scenes(run));
        Assert.Equal(0, LevelSelection.ModeNum);
        Assert.False(LevelSelection.RescueLevelCall);
        // Take(2) limits the check to the mission's own start and completion, leaving out whatever
        // the restarted flight logs after them.
        Assert.Equal(["{\"Rescue\":{\"Level 1\":\"Start\"}}", "{\"Rescue\":{\"Level 1\":\"Complete\"}}"], TraceReading.Events(run).Take(2));

        // Restart flies the career level the mission counted as: the escort of the hiker's ambulance.
        var again = run.Dumps()[^1];
        Assert.Contains("load ConvoyLevel", Scenes(run));
        Assert.Equal(LevelsDataHandler.Shipped.levelData[8].Objective, Label(again, "IntroTitle"));
        Assert.Equal(0, LevelSelection.ModeNum);
    }

    [Fact]
    public void A_locked_level_opens_for_a_video_and_starts_as_a_reward_unlocked_level()
    {
        using var run = new GameRun();
        Seed(run);
        // Waits for the reward before the first dump, which shows the level selected but not yet
        // started; the second is taken after StartBtn, when CurrentLevel has to be 2.
        const string script = """
            wait 0.2
            tap modeSelectionButtons[0]
            tap RewardTempLevel[2]
            wait 0.5
            ad reward
            wait 0.5
            dump
            tap StartBtn
            wait 3.3
            dump
            """;
        Ok(run, run.Headless(script, "--scene", "LevelSelection"));
        var d = run.Dumps();
        Assert.Equal("Selected", Label(d[0], "LevelStateDisplayer[2]"));
        Assert.Equal(1, Pref(d[0], "RewardLevel2"));
        // The level's index appears in the key and again as the value, whereas RewardLevel2 just
        // holds 1 as a mark.
        Assert.Equal(2, Pref(d[0], "TempLevelIndex2"));
        Assert.Equal(2, Pref(d[1], "CurrentLevel"));
        Assert.True(LevelSelection.TempUnlock);
        Assert.Contains("Plane-Simulator-Environment", Loads(run));
    }

    [Fact]
    public void The_second_career_completion_opens_race_with_its_announcement_and_the_rating_popup_once()
    {
        using var run = new GameRun();
        // As the second career completion leaves the store: the ladder at 3, nothing announced yet.
        Seed(run, ("UnlockLevels", 2), ("ModeActivation", 3));
        // Three dumps: announcement open, announcement closed with the rating popup up, and the
        // mode panel on a later visit by way of the main menu, where neither may return.
        const string script = """
            wait 0.2
            dump
            wait 1
            tap OkayButton
            frames 2
            dump
            tap Rate3
            wait 0.5
            tap BackToMainMenu
            wait 3.2
            tap PlayBtn
            wait 3.2
            dump
            tap modeSelectionButtons[2]
            wait 3.3
            """;
        Ok(run, run.Headless(script, "--scene", "LevelSelection"));
        var d = run.Dumps();
        Assert.True(Shows(d[0], "NewModesPannel"));
        Assert.True(Shows(d[0], "NewModeImages[0]"));
        // The rating popup waits until the announcement is closed, then asks once.
        Assert.False(Shows(d[0], "Popup"));
        Assert.True(Shows(d[0], "ModeSelectedCard[1]"));
        Assert.False(Shows(d[1], "NewModesPannel"));
        Assert.True(Shows(d[1], "Popup"));
        // Drops the middle dump, so from here on d[1] is the third one, taken on the return visit.
        d.RemoveAt(1);
        Assert.Equal(1, Pref(d[1], "NewModeImageShown"));
        Assert.Equal(3, Pref(d[1], "Rating"));
        Assert.False(Shows(d[1], "NewModesPannel"));
        Assert.False(Shows(d[1], "Popup"));
        Assert.True(Shows(d[1], "ModeSelectedCard[1]"));
        Assert.Contains("modeSelectionButtons[2]", d[1].GetProperty("buttons").EnumerateArray().Select(b => b.GetString()));
        Assert.DoesNotContain("modeSelectionButtons[1]", d[1].GetProperty("buttons").EnumerateArray().Select(b => b.GetString()));
        // The garage is the last load, so the gameplay scene under it is the one before last.
        Assert.Equal("Plane-Simulator-Environment", Loads(run)[^2]);
        Assert.Equal(2, LevelSelection.ModeNum);
        Assert.Equal("Race", Mode.ModeName);
        Assert.Contains(run.Trace(), e => e.GetProperty("ev").GetString() == "analytics" && e.GetRawText().Contains("Rate"));
    }

    [Fact]
    public void Back_and_Esc_lead_where_each_scene_says()
    {
        using var run = new GameRun();
        Seed(run);
        // Cancel is held down for 0.1 seconds and then released, as a key press would be. It is
        // sent once in the main menu and once among the levels; the garage is left by its own back
        // button, followed by closing an ad.
        const string script = """
            wait 0.2
            button Cancel down
            wait 0.1
            button Cancel up
            wait 0.1
            dump
            tap CloseExitPanel
            tap PlayBtn
            wait 3.2
            tap modeSelectionButtons[0]
            button Cancel down
            wait 0.1
            button Cancel up
            wait 3.2
            dump
            tap modeSelectionButtons[0]
            tap StartBtn
            wait 3.3
            tap BackFromPlaneSelection
            wait 0.2
            ad close
            wait 0.2
            dump
            tap BackToMainMenu
            wait 3.3
            dump
            """;
        Ok(run, run.Headless(script, "--scene", "MainMenu"));
        var d = run.Dumps();
        Assert.True(Shows(d[0], "ExitPanel"));
        Assert.True(Shows(d[1], "ModePanel"));
        // LevelSelection comes twice in a row because Esc among the levels loads that scene again,
        // back at its mode panel, instead of going to the main menu. The third time is the return
        // from the garage.
        Assert.Equal(["MainMenu", "LevelSelection", "LevelSelection", "Plane-Simulator-Environment", "PlaneSelection", "LevelSelection", "MainMenu"], Loads(run));
        Assert.True(Shows(d[2], "ModePanel"));
        // Leaving the garage by its back button keeps this flag set, whereas the new player's run,
        // which leaves by play, ends with it false.
        Assert.True(GameManager.PlaneSelectionOpened);
    }
}
