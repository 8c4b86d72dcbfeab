/*
 * Drives a flight to its end, by crash, water, empty tank, lost race or completion, and checks
 * what the player is left with: panel texts, coin balance, unlocks and sent events. The tests
 * build a rig, set the static mode and saved values, end the level through the game manager or the
 * plane, then read the results back from preferences, labels and captured trace lines. Failures
 * that start from a contact arrive later, so time has to be run before their results are read. The
 * skip tests need a failed level first, because the skip acts only on one.
 */
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;
using static Skylark.Tests.Gameplay.GameplayRig;

namespace Skylark.Tests.Gameplay;

/// <summary>How a flight ends as the player reads it: once, with the reason on the failure panel and the HUD's coins in step with the panels.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FlightEndingTests
{
    [Fact]
    public void A_crash_in_the_last_second_of_the_empty_tank_countdown_fails_the_level_once()
    {
        using var c = new CockpitRig();
        Mode.ModeName = "Career";
        c.Slider.Value = 50f;
        // Brings the tank to empty and the countdown into its last second; the next assertion
        // confirms that state, without which the crash below would test an ordinary failure.
        c.Run(99.5f);
        Assert.True(c.Gm.IsCountingDown);
        // The crash's failure comes a second after the contact, after the countdown has run out.
        c.Rig.Plane.FailedLevel();
        c.Run(2f);
        Assert.True(c.Gm.isFailed);
        // One failure pays 500, so a second one getting through would leave 1000.
        Assert.Equal(500, Pref("Coins"));
        Assert.Single(c.Rig.Events, e => e.EndsWith("\"Fail\"}}", StringComparison.Ordinal));
        Assert.Single(TraceLines.Ads(c.Rig.Lines), a => a.StartsWith("request interstitial _LevelFailed", StringComparison.Ordinal));
        // The countdown runs out before the delayed crash failure lands, and the first failure
        // keeps its reason.
        Assert.Equal(GameManager.LowFuelReason, c.Gm.FailureReason);
    }

    [Theory]
    [InlineData("crash", "CRASHED", "crashes")]
    [InlineData("water", "SPLASHDOWN", "sea")]
    [InlineData("fuel", "OUT OF FUEL", "tank")]
    [InlineData("rival", "RACE LOST", "rival")]
    public void The_failure_panel_says_why_the_level_ended(string how, string title, string word)
    {
        using var rig = new GameplayRig();
        var ui = new SceneObject("FailedCard");
        rig.Gm.FailedTitle = new SceneObject("FailedHeaderTitle", ui).AddComponent<Label>();
        rig.Gm.FailedLine = new SceneObject("FailedLine", ui).AddComponent<Label>();
        switch (how)
        {
            case "crash": rig.Plane.SolidContact(); break;
            case "water": rig.Plane.TriggerContact(Volume("Water")); break;
            case "fuel": rig.Gm.LevelFailed(GameManager.LowFuelReason); break;
            case "rival": AiLevelHooks.Fail(AeroplaneAiControl.AiWinsReason); break;
        }
        // Long enough for the one-second delay between a crash contact and its failure.
        rig.Run(1.1f);
        Assert.True(rig.Gm.LevelFailedPanel!.ActiveSelf);
        Assert.Equal(title, rig.Gm.FailedTitle.Text);
        Assert.Contains(word, rig.Gm.FailedLine.Text, StringComparison.OrdinalIgnoreCase);
        // Only a crash is called a crash.
        Assert.Equal(how == "crash", rig.Gm.FailedLine.Text.Contains("crash", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(false, "1500")]
    [InlineData(true, "1100")]
    public void The_hud_coin_counter_shows_the_balance_the_end_panel_shows(bool complete, string balance)
    {
        using var rig = new GameplayRig();
        // From 1000, a failure's 500 gives 1500 and the completion's 100 gives 1100. The third
        // coin label is the HUD's and carries no dollar sign, unlike the totals on the panels.
        PrefData.SetCoinsAmount(1000, false);
        rig.CoinText[2].Text = "1000";
        if (complete) rig.Gm.LevelComplete(); // career level 0 pays 100
        else rig.Gm.LevelFailed(GameManager.CrashReason);
        Assert.Equal(balance, rig.CoinText[2].Text);
        Assert.Equal("$" + balance, rig.TotalCoins[complete ? 0 : 1].Text);
        if (!complete) return;
        rig.Gm.TripleCoins();
        // Tripling adds three times the reward to the one already paid: 1100 + 300 = 1400.
        Assert.Equal("1400", rig.CoinText[2].Text);
    }

    /// <summary>
    /// The frontier moves only when the career level played equals it: level 3 at 3 gives 4, level
    /// 2 at 5 leaves 5. Race and passenger flights raise the ladder and leave the frontier alone.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int> SkipCases() => new()
    {
        // case, mode, level played, unlock before, ladder before, unlock after, ladder after
        { "career at its frontier", 0, 3, 3, 3, 4, 3 },
        { "first career level", 0, 0, 0, 0, 1, 1 },
        { "career below the frontier", 0, 2, 5, 3, 5, 3 },
        { "race opens passenger mode", 2, 5, 4, 3, 4, 4 },
        { "passenger opens rescue", 1, 6, 4, 4, 4, 5 },
    };

    [Theory]
    [MemberData(nameof(SkipCases))]
    public void The_skip_reward_counts_a_failed_level_as_passed_without_coins(string @case, int mode, int level, int unlock, int ladder, int unlockAfter, int ladderAfter)
    {
        using var rig = new GameplayRig();
        // The skip ends by loading level selection, so a bare scene under that name must be
        // registered for the load to succeed.
        rig.Rt.Scenes.Register(SceneNames.LevelSelection, _ => new SceneObject("LevelList"));
        LevelSelection.ModeNum = mode;
        Mode.ModeName = "Career";
        PrefData.SetCurrentLevel(level, false);
        PrefData.SetUnlockLevel(unlock, false);
        PrefData.SetCurrentMode(ladder, false);
        rig.Gm.LevelIndex = level;
        rig.Gm.TempLevel = level + 1;
        rig.Gm.LevelFailed(GameManager.CrashReason);
        int skipped = 0;
        rig.Gm.SkipRewarded += () => skipped++;

        rig.Gm.SkipLevelReward();
        // The second call must do nothing: the event count stays at 1 and the frontier moves one
        // step at most.
        rig.Gm.SkipLevelReward();

        Assert.True(unlockAfter == Pref("UnlockLevels"), @case);
        Assert.Equal(ladderAfter, Pref("ModeActivation"));
        Assert.Equal(500, Pref("Coins")); // the consolation only
        Assert.Equal(1, skipped);
        Assert.True(rig.Gm.LevelSkipped);
        Assert.True(GameManager.PlaneSelectionOpened); // on as after Next
        Assert.DoesNotContain(rig.Events, e => e.Contains("Complete", StringComparison.Ordinal));
        // A completion would have raised the rank; a skip unlocks without it.
        Assert.Equal(0, Pref("Rank1"));
        rig.Run(0.1f);
        Assert.Equal(SceneNames.LevelSelection, rig.Rt.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void A_skip_rewarded_after_a_completion_changes_nothing()
    {
        using var rig = new GameplayRig();
        rig.Gm.LevelComplete();
        rig.Gm.SkipLevelReward();
        // This 1 was earned by completing career level 0.
        Assert.Equal(1, Pref("UnlockLevels"));
        Assert.False(rig.Gm.LevelSkipped);
    }
}
