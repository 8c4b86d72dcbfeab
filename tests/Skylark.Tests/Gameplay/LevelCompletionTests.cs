/*
 * Checks what finishing a level does to the saved game and the panels: coins paid, career or
 * rescue frontier, training counter, mode ladder, rank badges and the event sent. A test prepares
 * saved values and mode statics, calls the game manager on a fresh rig, and reads preferences,
 * labels and trace lines. The preferences must be written before the completion, because it
 * compares the level played with them. Later tests cover the rule that the first ending of a
 * flight stands, the fly-away before the results, and the free coins offer.
 */
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;
using static Skylark.Tests.Gameplay.GameplayRig;

namespace Skylark.Tests.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class LevelCompletionTests
{
    /// <summary>
    /// The frontier moves from 3 to 4 when level 3 is played and stays at 5 for level 2. With a
    /// one-play unlock, a level one past the frontier moves it further (0 to 2, 3 to 7), and one
    /// two past it leaves it. Once the frontier reaches 10 the training counter moves instead,
    /// first from 0 to 11, then by one, whatever level was played.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, int, int, string> CareerCases() => new()
    {
        // case, level played (= current level), unlock before, training before, one-play unlock, unlock after, training after, event
        { "first flight of level 0", 0, 0, 0, false, 1, 0, "Level 1|Complete" },
        { "frontier level", 3, 3, 0, false, 4, 0, "Level 4|Complete" },
        { "replay below the frontier", 2, 5, 0, false, 5, 0, "Level 3|Complete" },
        { "one-play unlock of level 4 at 3", 4, 3, 0, true, 7, 0, "Level 5|Complete" },
        { "one-play unlock of level 1 at 0", 1, 0, 0, true, 2, 0, "Level 2|Complete" },
        { "one-play unlock two past the frontier", 3, 1, 0, true, 1, 0, "Level 4|Complete" },
        { "last career level opens training", 9, 9, 0, false, 10, 11, "Level 11|TrainingComp" },
        { "training at frontier 10 from 0", 3, 10, 0, false, 10, 11, "Level 11|TrainingComp" },
        { "training goes on one at a time", 3, 10, 11, false, 10, 12, "Level 12|TrainingComp" },
    };

    [Theory]
    [MemberData(nameof(CareerCases))]
    public void A_career_completion_pays_and_moves_the_frontier_and_training_counter(string @case, int level, int unlock, int training, bool tempUnlock,
        int unlockAfter, int trainingAfter, string ev)
    {
        using var rig = new GameplayRig();
        PrefData.SetCurrentLevel(level, false);
        PrefData.SetUnlockLevel(unlock, false);
        PrefData.SetTempCareerLevel(training, false);
        LevelSelection.TempUnlock = tempUnlock;
        Mode.ModeName = "Career";
        rig.Gm.LevelIndex = level;
        // The one-based number behind the event name, so level 3 is sent as "Level 4".
        // TrainingComp events carry the counter as it stands afterwards: from 11 it becomes 12 and
        // "Level 12" is sent.
        rig.Gm.TempLevel = training >= 10 ? training : level + 1;
        // Read from the shipped records so that retuning a reward does not break the test. The
        // label checks below rely on whole amounts, as labels show fractions uncut.
        int reward = (int)LevelsDataHandler.Shipped.levelData[level].OnCompleteRewardAmount;

        rig.Gm.LevelComplete();

        // Assert.True is used for its message, which names the failing row.
        Assert.True(unlockAfter == Pref("UnlockLevels"), @case);
        Assert.Equal(trainingAfter, Pref("TempCareer"));
        Assert.Equal(reward, Pref("Coins"));
        var parts = ev.Split('|');
        // Single also fails the test if a second level event was sent.
        Assert.Equal($"GameData {{\"Career\":{{\"{parts[0]}\":\"{parts[1]}\"}}}}", rig.Events.Single());
        Assert.Equal("$" + reward, rig.CoinText[0].Text);
        Assert.Equal("$" + reward, rig.TotalCoins[0].Text);
        Assert.True(rig.Gm.LevelCompletePanel!.ActiveSelf);
        Assert.False(rig.Plane.SceneObject.ActiveSelf);
        Assert.Contains(TraceLines.Ads(rig.Lines), a => a.StartsWith("request interstitial _LevelComplete"));
    }

    /// <summary>
    /// The ladder is climbed in the order career, race, passenger, rescue: career takes 0 to 1 and
    /// 1 to 3, then race gives 4, passenger 5 and rescue 6. A mode finished at any other step
    /// listed here leaves it alone, as race does at 4.
    /// </summary>
    public static TheoryData<int, int, int> LadderCases() => new()
    {
        // mode, ladder before, ladder after
        { 0, 0, 1 }, { 0, 1, 3 }, { 0, 3, 3 },
        { 1, 4, 5 }, { 1, 3, 3 },
        { 2, 3, 4 }, { 2, 4, 4 },
        { 3, 5, 6 }, { 3, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(LadderCases))]
    public void Each_mode_takes_its_own_step_up_the_mode_ladder(int mode, int before, int after)
    {
        using var rig = new GameplayRig();
        PrefData.SetCurrentMode(before, false);
        LevelSelection.ModeNum = mode;
        // Passenger flights and races use records 6 and 5 of the shared level list; the other
        // modes start from 0.
        rig.Gm.LevelIndex = mode switch { 1 => 6, 2 => 5, _ => 0 };
        rig.Gm.LevelComplete();
        Assert.Equal(after, Pref("ModeActivation"));
    }

    [Fact]
    public void The_first_completion_shows_rank_1_on_the_badge()
    {
        using var rig = new GameplayRig();
        rig.Gm.LevelComplete();
        Assert.Equal("1", rig.Gm.BadgeNum!.SceneObject.GetComponentInChildren<Skylark.Engine.Ui.Label>(true)!.Text);
        Assert.False(rig.Gm.BadgeNum2!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_ninth_completion_carries_the_rank_into_the_second_badge()
    {
        using var rig = new GameplayRig();
        // One short of the carry: the ninth completion turns 8 into 0 and adds 1 to the second
        // rank.
        PrefData.SetUserRank(8, false);
        rig.Gm.LevelComplete();
        Assert.Equal(0, Pref("Rank1"));
        // Pref returns 0 for a missing key too, so this separate check shows that the key is gone
        // and not stored as zero.
        Assert.False(Runtime().Prefs.HasKey("Rank1"));
        Assert.Equal(1, Pref("Rank2"));
        Assert.True(rig.Gm.BadgeNum2!.SceneObject.ActiveSelf);
        Assert.Equal("1", rig.Gm.BadgeNum2.SceneObject.GetComponentInChildren<Skylark.Engine.Ui.Label>(true)!.Text);
        Assert.Equal("0", rig.Gm.BadgeNum!.SceneObject.GetComponentInChildren<Skylark.Engine.Ui.Label>(true)!.Text);
    }

    /// <summary>
    /// Needs a live runtime, so call it only after a rig has been created.
    /// </summary>
    private static Skylark.Engine.Runtime Runtime() => Skylark.Engine.Runtime.RequireCurrent;

    /// <summary>
    /// A mission counts as the career level eight above it, so mission 1 is level 9. The frontier
    /// rises to that level when one short of it (8 to 9), steps past it when equal (9 to 10), and
    /// stays when already beyond (9 for level 8). Reaching 10 sends the training event.
    /// </summary>
    public static TheoryData<int, int, int, int, string> RescueInCareerCases() => new()
    {
        // rescue mission, career frontier before, career level it counts as, frontier after, event
        { 0, 7, 8, 8, "Level 1|Complete" },
        { 1, 8, 9, 9, "Level 2|Complete" },
        { 1, 9, 9, 10, "Level 11|TrainingComp" },
        { 2, 9, 10, 10, "Level 11|TrainingComp" },
        { 0, 9, 8, 9, "Level 1|Complete" },
    };

    [Theory]
    [MemberData(nameof(RescueInCareerCases))]
    public void A_rescue_played_from_the_career_list_pays_and_unlocks_as_its_career_record(int rescue, int unlock, int career, int unlockAfter, string ev)
    {
        using var rig = new GameplayRig();
        var cutScenes = rig.Gm.RescueLevelCutSceneParent = new Skylark.Engine.SceneObject("RescueLevelCutSceneParent");
        // As level selection hands the mission over and the rescue flight pass leaves it.
        LevelSelection.ModeNum = 3;
        Mode.ModeName = LevelSelection.RescueModeName;
        // Both flags together mark a rescue flown from the career list; the plain rescue test
        // further down sets neither.
        LevelSelection.RescueLevelCall = LevelSelection.CareerLevelCall = true;
        PrefData.RescueSetCurrentLevel(rescue, false);
        PrefData.SetUnlockLevel(unlock, false);
        // Differs from the expected levels 8 to 10, so the check on CurrentLevel proves that the
        // completion wrote it.
        PrefData.SetCurrentLevel(6, false);
        rig.Gm.RescueLevelIndex = rescue;
        rig.Gm.RescueTempLevel = rescue + 1;
        rig.Gm.LevelComplete();
        Assert.Equal(career, Pref("CurrentLevel"));
        Assert.Equal(career, rig.Gm.LevelIndex);
        Assert.Equal(0, LevelSelection.ModeNum);
        Assert.False(LevelSelection.RescueLevelCall);
        int reward = (int)LevelsDataHandler.Shipped.levelData[career].OnCompleteRewardAmount;
        Assert.Equal(reward, Pref("Coins"));
        Assert.Equal("$" + reward, rig.CoinText[0].Text);
        Assert.Equal(unlockAfter, Pref("UnlockLevels"));
        // The mission moves the career frontier only; its own rescue frontier stays untouched.
        Assert.Equal(0, Pref("RescueUnlockLevels"));
        Assert.False(cutScenes.ActiveSelf);
        var parts = ev.Split('|');
        // The event still names Rescue, although the mode number has gone back to career by now.
        Assert.Equal($"GameData {{\"Rescue\":{{\"{parts[0]}\":\"{parts[1]}\"}}}}", rig.Events.Single());
        // The tripled reward is the career record's too.
        rig.Gm.TripleCoins();
        // One reward from the completion plus three from the tripling.
        Assert.Equal(4 * reward, Pref("Coins"));
    }

    [Fact]
    public void A_rescue_completion_pays_the_rescue_record_and_moves_the_rescue_frontier()
    {
        using var rig = new GameplayRig();
        LevelSelection.ModeNum = 3;
        Mode.ModeName = "Rescue";
        PrefData.RescueSetCurrentLevel(2, false);
        PrefData.RescueSetUnlockLevel(2, false);
        rig.Gm.RescueLevelIndex = 2;
        rig.Gm.RescueTempLevel = 3;
        rig.Gm.LevelComplete();
        // Rescue progress follows the career rule on its own counter: mission 2 at frontier 2
        // gives 3, and the career frontier stays at 0.
        Assert.Equal(3, Pref("RescueUnlockLevels"));
        Assert.Equal(0, Pref("UnlockLevels"));
        Assert.Equal((int)LevelsDataHandler.Shipped.RescueLevelData[2].OnCompleteRewardAmount, Pref("Coins"));
        Assert.Equal("GameData {\"Rescue\":{\"Level 3\":\"Complete\"}}", rig.Events.Single());
    }

    [Fact]
    public void A_passenger_or_race_completion_pays_without_moving_the_frontier()
    {
        using var rig = new GameplayRig();
        LevelSelection.ModeNum = 1;
        rig.Gm.LevelIndex = 6;
        rig.Gm.LevelComplete();
        Assert.Equal((int)LevelsDataHandler.Shipped.levelData[6].OnCompleteRewardAmount, Pref("Coins"));
        Assert.Equal(0, Pref("UnlockLevels"));
    }

    [Fact]
    public void A_fractional_reward_pays_its_whole_part_and_shows_itself_and_the_triple_as_they_are()
    {
        // Loads a set of records for this test, because changing the shared shipped ones would
        // alter rewards for other tests.
        var records = LevelsDataHandler.Load(AppContext.BaseDirectory);
        records.levelData[2].OnCompleteRewardAmount = 250.5f;
        using var rig = new GameplayRig(records);
        rig.Gm.LevelIndex = 2;
        rig.Gm.LevelComplete();
        // The fraction is dropped from the payment, not from the labels: 250.5 pays 250 and is
        // shown as it is.
        Assert.Equal(250, Pref("Coins"));
        Assert.Equal("$250.5", rig.CoinText[0].Text);
        Assert.Equal("751.5", rig.Triple.Text);

        rig.Gm.TripleCoins();
        // The triple pays 3 × 250 = 750, not the 751 that cutting 751.5 would give, so the balance
        // is 1000 while the labels read 751.5.
        Assert.Equal(1000, Pref("Coins"));
        Assert.Equal("$751.5", rig.CoinText[0].Text);
        Assert.Equal("$751.5", rig.CoinText[1].Text);
        Assert.Equal("$1000", rig.TotalCoins[0].Text);
        Assert.Equal("$1000", rig.TotalCoins[1].Text);
    }

    [Fact]
    public void A_failure_pays_500_and_shows_the_failure_panel_and_a_later_completion_does_nothing()
    {
        using var rig = new GameplayRig();
        Mode.ModeName = "Career";
        rig.Gm.TempLevel = 2;
        rig.Gm.LevelFailed("PlaneCrash");
        Assert.Equal(500, Pref("Coins"));
        Assert.Equal("$500", rig.CoinText[1].Text);
        Assert.Equal("$500", rig.TotalCoins[1].Text);
        Assert.True(rig.Gm.LevelFailedPanel!.ActiveSelf);
        Assert.Contains(TraceLines.Ads(rig.Lines), a => a.StartsWith("request interstitial _LevelFailed"));

        // Both other ways to finish are tried on the failed level; coins, frontier, panel and
        // event list must stay as the failure left them.
        rig.Gm.LevelComplete();
        rig.Gm.SkipLevel();
        Assert.Equal(500, Pref("Coins"));
        Assert.Equal(0, Pref("UnlockLevels"));
        Assert.False(rig.Gm.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(["GameData {\"Career\":{\"Level 2\":\"Fail\"}}"], rig.Events);
    }

    [Fact]
    public void After_a_completion_neither_a_failure_nor_a_second_completion_changes_anything()
    {
        using var rig = new GameplayRig();
        rig.Gm.LevelComplete();
        // Taken after the first completion, so any later payment or consolation shows as a
        // difference.
        int coins = Pref("Coins");
        rig.Gm.LevelFailed("PlaneCrash");
        rig.Gm.LevelComplete();
        Assert.Equal(coins, Pref("Coins"));
        Assert.Equal(1, Pref("Rank1"));
        Assert.Equal(1, Pref("UnlockLevels"));
        Assert.False(rig.Gm.LevelFailedPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void The_fly_away_hands_the_plane_to_the_autopilot_and_only_the_selected_plane_2_rolls_away(int selected, bool rollsAway)
    {
        using var rig = new GameplayRig();
        var pilot = rig.Plane.aeroplaneUserControl4Axis = rig.Plane.SceneObject.AddComponent(new Skylark.Flight.AeroplaneUserControl4Axis());
        // The roll depends on the garage's selected index, not on the flown plane: the rig has a
        // single plane in all three cases.
        Garage.PlaneIndex = selected;
        rig.Gm.BeforeCompleteLevelActions();
        Assert.True(pilot.ExternalControls);
        Assert.Equal(rollsAway, pilot.AutopilotRollsAway);
    }

    [Fact]
    public void A_crash_during_the_fly_away_wins_and_the_delayed_results_never_come()
    {
        using var rig = new GameplayRig();
        rig.Gm.BeforeCompleteLevelActions();
        // Two seconds in, the results are still pending. The three seconds after the crash give
        // both the failure and the delayed results time to arrive, so a missing completion panel
        // means it was cancelled.
        rig.Run(2f);
        rig.Plane.FailedLevel();
        rig.Run(3f);
        Assert.True(rig.Gm.LevelFailedPanel!.ActiveSelf);
        Assert.False(rig.Gm.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(500, Pref("Coins"));
    }

    [Fact]
    public void The_free_coins_video_pays_4000_and_restarts_the_bonus_timer()
    {
        using var rig = new GameplayRig();
        // Puts the timer in its run-out state, so that the 40 and the running flag below can only
        // come from the reward.
        rig.Gm.currentTime = 0;
        rig.Gm.RunTimer = false;
        rig.Gm.Get2000FreeCoins();
        Assert.Equal(4000, Pref("Coins"));
        Assert.Equal(40f, rig.Gm.currentTime);
        Assert.True(rig.Gm.RunTimer);
        // The balance reaches all three coin labels, here without a dollar sign.
        Assert.All(rig.CoinText, l => Assert.Equal("4000", l.Text));

        rig.Gm.RunTimer = false;
        // Declining pays nothing but restarts the timer as well, and requests an interstitial.
        rig.Gm.NotWantFreeCoins();
        Assert.Equal(4000, Pref("Coins"));
        Assert.True(rig.Gm.RunTimer);
        Assert.Contains(TraceLines.Ads(rig.Lines), a => a.StartsWith("request interstitial _NotWantCoinsPanel"));
    }
}
