/*
 * Pins down the rules of the level selection scene: which modes and levels are open, what a tap
 * selects or starts, and how career entries turn into rescue missions. Open seeds the stored
 * progress, loads the scene and returns the rig; the tests then tap cards or call the
 * LevelSelection controller directly. Results are read from three places that must agree: the
 * stored values through PrefData, the statics such as ModeNum and RescueLevelCall, and the texts
 * and objects on screen. An active loading screen is the sign that a level has started.
 */
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class LevelSelectionRulesTests
{
    /// <summary>
    /// The seed fixes the runtime's random draws, so a failure in a test about drawn levels can be
    /// repeated.
    /// </summary>
    private static FrontendRig Open(Action<Runtime>? prefs = null, int seed = 7)
    {
        var rig = new FrontendRig(seed, prefs);
        rig.Open(SceneNames.LevelSelection);
        return rig;
    }

    /// <summary>
    /// Returns an action instead of writing at once, because the runtime does not exist yet; the
    /// rig runs it after configuring the game and before a scene loads.
    /// </summary>
    private static Action<Runtime> Prefs(params (string Key, int Value)[] values) => rt =>
    {
        foreach (var (k, v) in values) rt.Prefs.SetInt(k, v);
    };

    [Fact]
    public void Open_world_draws_every_level_from_1_to_8_and_converts_the_mode()
    {
        using var rig = Open();
        var ls = rig.Controller<LevelSelection>();
        var seen = new HashSet<int>();
        var rescues = new HashSet<int>();
        // Three hundred draws leave ample room for each of the eight levels, and each of the three
        // rescue missions, to turn up at least once.
        for (int n = 0; n < 300; n++)
        {
            // Cleared on each pass, so the assertion below proves that this call to SelectedMode
            // set it and not an earlier one.
            LevelSelection.OpenWorldLevelCall = false;
            ls.SelectedMode(4);
            int drawn = PrefData.GetCurrentLevel();
            seen.Add(drawn);
            Assert.InRange(drawn, 1, 8);
            Assert.Equal(drawn, ls.LevelIndex);
            Assert.True(LevelSelection.OpenWorldLevelCall);
            // Draws 1 to 4 and 6 become career (0), 5 becomes mode 2, and 7 and 8 become rescue
            // (3). A draw of 6 is career although 5 before it is not.
            int expected = drawn <= 4 || drawn == 6 ? 0 : drawn == 5 ? 2 : 3;
            Assert.Equal(expected, LevelSelection.ModeNum);
            if (expected == 3) rescues.Add(PrefData.RescueGetCurrentLevel());
        }
        Assert.Equal(Enumerable.Range(1, 8), seen.Order());
        Assert.Equal([0, 1, 2], rescues.Order());
        // Never the open-world number itself: the gameplay scene only knows the converted modes.
        Assert.NotEqual(4, LevelSelection.ModeNum);
    }

    [Fact]
    public void An_open_world_career_draw_keeps_its_level_with_a_frontier_past_the_rescue_missions()
    {
        for (int seed = 1; seed < 40; seed++)
        {
            // Both stored values are traps. Frontier 8 would mean rescue mission 1 if the start
            // went by the frontier instead of the draw, and the reward stored for level 3 would
            // raise TempUnlock if a draw of 3 were treated like a tap on that entry.
            using var rig = Open(Prefs(("UnlockLevels", 8), ("TempLevelIndex3", 3)), seed);
            rig.Controller<LevelSelection>().SelectedMode(4);
            // Draws that turned into another mode follow other rules and are skipped; the using
            // declaration still disposes the rig on continue.
            if (LevelSelection.ModeNum != 0) continue;
            Assert.False(LevelSelection.RescueLevelCall);
            Assert.False(LevelSelection.TempUnlock);
            Assert.InRange(PrefData.GetCurrentLevel(), 1, 6);
        }
    }

    /// <summary>
    /// Frontiers 7 to 10 map to rescue missions 0 to 3 by taking off 7.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    public void Start_without_a_tap_from_frontier_7_to_10_flies_the_rescue_mission_of_the_career(int frontier, int rescue)
    {
        using var rig = Open(Prefs(("UnlockLevels", frontier), ("CurrentLevel", 4)));
        var ls = rig.Controller<LevelSelection>();
        // The mode and the frontier are set by hand because no mode card is tapped here, so the
        // list has not prepared them.
        LevelSelection.ModeNum = 0;
        ls.UnlockLevels = frontier;
        ls.StartGamePlay();
        Assert.Equal(rescue, PrefData.RescueGetCurrentLevel());
        Assert.True(LevelSelection.RescueLevelCall);
        Assert.True(LevelSelection.CareerLevelCall);
        // The stored career level must stay at 4: the mission is recorded in the rescue level, and
        // the two values are kept apart.
        Assert.Equal(4, PrefData.GetCurrentLevel());
        // Flown as a rescue, under the rescue card's name; the completion makes it career again.
        Assert.Equal(3, LevelSelection.ModeNum);
        Assert.Equal(LevelSelection.RescueModeName, Mode.ModeName);
        Assert.True(rig.Active("loadingScreen"));
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(9, 2)]
    public void Tapping_a_career_entry_from_7_on_twice_starts_its_rescue_mission(int entry, int rescue)
    {
        using var rig = Open(Prefs(("UnlockLevels", 9), ("CurrentLevel", 2)));
        rig.Tap("modeSelectionButtons[0]");
        rig.Tap($"Levels[{entry}]");
        // The first tap only selects the entry. Starting is left to the second tap on the same
        // one.
        Assert.False(rig.Active("loadingScreen"));
        rig.Tap($"Levels[{entry}]");
        Assert.Equal(rescue, PrefData.RescueGetCurrentLevel());
        Assert.True(LevelSelection.RescueLevelCall && LevelSelection.CareerLevelCall);
        Assert.Equal(2, PrefData.GetCurrentLevel());
        Assert.Equal(3, LevelSelection.ModeNum);
        Assert.Equal("Rescue", Mode.ModeName);
        Assert.True(rig.Active("loadingScreen"));
    }

    /// <summary>
    /// The rows take the lowest level, one in the middle and 6, the last before entry 7, where the
    /// rescue missions begin.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Tapping_a_career_level_below_the_rescue_missions_twice_flies_it_as_career(int entry)
    {
        // The stored rescue level is 1, so a career start that wrote it by mistake, even with 0,
        // would be noticed below.
        using var rig = Open(Prefs(("UnlockLevels", 9), ("CurrentLevel", 2), ("RescueCurrentLevel", 1)));
        var ls = rig.Controller<LevelSelection>();
        rig.Tap("modeSelectionButtons[0]");
        // The list opens scrolled to the frontier, these entries to its left.
        ls.CareerMode(entry);
        ls.CareerMode(entry);
        Assert.True(rig.Active("loadingScreen"));
        Assert.Equal(entry, PrefData.GetCurrentLevel());
        Assert.Equal(1, PrefData.RescueGetCurrentLevel());
        Assert.False(LevelSelection.RescueLevelCall || LevelSelection.CareerLevelCall);
        Assert.Equal(0, LevelSelection.ModeNum);
        Assert.Equal("Career", Mode.ModeName);
    }

    [Fact]
    public void The_career_list_stays_career_until_its_rescue_mission_starts()
    {
        // Selecting a mission entry is no start: a rewarded unlock offered meanwhile still
        // belongs to the career list, and the career frontier keeps its highlight.
        using var rig = Open(Prefs(("UnlockLevels", 8)));
        var ls = rig.Controller<LevelSelection>();
        rig.Tap("modeSelectionButtons[0]");
        rig.Tap("Levels[8]");
        Assert.Equal(0, LevelSelection.ModeNum);
        // Entry 8 is selected and stands for a rescue mission, yet the effect has to be drawn by
        // the list on show, so the career particle lights and the rescue one stays dark.
        ls.ActiveCurrentLevelEffect();
        Assert.True(ls.CurrentLevelParticle[8].ActiveSelf);
        Assert.False(ls.RescueCurrentLevelParticle[0].ActiveSelf);
        // Sets the level on offer and then grants it, in the order UnlockTempLevel needs, since it
        // takes no argument and works from this field.
        ls.unlockLevelIndex = 9;
        ls.UnlockTempLevel();
        // The key depends on the list: "RewardLevel9" for career, "RescueRewardLevel9" for rescue.
        // If selecting the entry had already changed the mode, the reward would land under the
        // wrong one.
        Assert.Equal(1, rig.Pref("RewardLevel9"));
        Assert.Equal(0, rig.Pref("RescueRewardLevel9"));
        Assert.False(rig.Active("loadingScreen"));
    }

    [Fact]
    public void A_level_needs_a_second_tap_and_a_new_level_a_second_tap_of_its_own()
    {
        using var rig = Open(Prefs(("UnlockLevels", 5)));
        var ls = rig.Controller<LevelSelection>();
        rig.Tap("modeSelectionButtons[0]");
        // The list opens scrolled to the frontier; levels 2 and 3 lie to its left.
        ls.CareerMode(2);
        Assert.False(rig.Active("loadingScreen"));
        // This is the second tap overall but the first on level 3. Code that counted taps without
        // remembering the level would start here.
        ls.CareerMode(3);
        Assert.False(rig.Active("loadingScreen"));
        ls.CareerMode(3);
        Assert.True(rig.Active("loadingScreen"));
        Assert.Equal(3, PrefData.GetCurrentLevel());
    }

    [Fact]
    public void A_fresh_install_shows_level_0_selected_everything_else_locked_and_only_the_career_card_usable()
    {
        using var rig = Open();
        var ls = rig.Controller<LevelSelection>();
        // The buttons are in mode order and the first is career, the one mode open without any
        // progress.
        Assert.Equal([true, false, false, false, false, false], ls.modeSelectionButtons.Select(b => b.Interactable));
        rig.Tap("modeSelectionButtons[0]");
        Assert.Equal("Selected", rig.Text("LevelStateDisplayer[0]"));
        for (int i = 1; i < 10; i++)
        {
            Assert.Equal("Locked", rig.Text($"LevelStateDisplayer[{i}]"));
            Assert.False(ls.Levels[i].Interactable);
            Assert.True(rig.Active($"LockImage[{i}]"));
        }
        Assert.Equal(LevelTable.CareerObjectives[0], rig.Text("ObjectiveText"));
        Assert.Equal("Career", Mode.ModeName);
    }

    /// <summary>
    /// The career holds 10 levels, so a stored frontier of 10 or more means it is finished. The
    /// seeds differ to vary the draw.
    /// </summary>
    [Theory]
    [InlineData(12, 0)]
    [InlineData(10, 3)]
    [InlineData(15, 11)]
    public void A_finished_career_replays_a_random_level_from_1_to_8_at_once(int frontier, int seed)
    {
        // The stored current level 9 lies outside what the draw can give, so the assertions below
        // cannot pass on a value left as it was.
        using var rig = Open(Prefs(("UnlockLevels", frontier), ("CurrentLevel", 9)), seed);
        rig.Tap("modeSelectionButtons[0]");
        Assert.Equal(10, PrefData.GetTotalLevel());
        int f = PrefData.GetUnlockLevel();
        Assert.InRange(f, 1, 8);
        Assert.True(rig.Active("loadingScreen"));
        // A drawn 7 or 8 is again a rescue mission, 0 or 1, and is stored as the rescue level; up
        // to 6 the draw is the career level itself.
        if (f <= 6) Assert.Equal(f, PrefData.GetCurrentLevel());
        else Assert.Equal(f - 7, PrefData.RescueGetCurrentLevel());
    }

    /// <summary>
    /// Low and high bound the redrawn frontier for each stored one. After 2 there is a single
    /// possible result, 3, while after 3 it falls back to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(1, 2, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 0, 1)]
    [InlineData(4, 1, 2)]
    public void A_finished_rescue_run_plays_a_redrawn_frontier_at_once(int stored, int low, int high)
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            // Ladder step 5 is the first in this suite's table with the rescue card usable, which
            // the tap below depends on.
            using var rig = Open(Prefs(("RescueUnlockLevels", stored), ("TotalRescueLevels", 4), ("ModeActivation", 5), ("NewModeImageShown", 3)), seed);
            rig.Tap("modeSelectionButtons[3]");
            int f = PrefData.RescueGetUnlockLevel();
            Assert.InRange(f, low, high);
            Assert.Equal(f, PrefData.RescueGetCurrentLevel());
            Assert.Equal(3, LevelSelection.ModeNum);
            Assert.True(rig.Active("loadingScreen"));
        }
    }

    [Fact]
    public void A_rewarded_unlock_opens_a_level_beyond_the_frontier_for_play_and_for_later_visits()
    {
        using var rig = Open(Prefs(("UnlockLevels", 4)));
        var ls = rig.Controller<LevelSelection>();
        rig.Tap("modeSelectionButtons[0]");
        ls.unlockLevelIndex = 6;
        ls.UnlockTempLevel();
        Assert.Equal("Selected", rig.Text("LevelStateDisplayer[6]"));
        Assert.True(ls.Levels[6].Interactable);
        Assert.False(rig.Active("LockImage[6]"));
        Assert.Equal(1, rig.Pref("RewardLevel6"));
        // Two values record the reward: the first is a plain flag, the second stores the level's
        // own index under a key that also ends in it.
        Assert.Equal(6, rig.Pref("TempLevelIndex6"));
        Assert.True(LevelSelection.TempUnlock);

        // A later visit: "Unlocked", usable; opening the list clears the flag, playing it sets it again.
        rig.Open(SceneNames.LevelSelection);
        // The same rig keeps its preferences and statics across the reload, so TempUnlock is still
        // true until this tap opens the list.
        rig.Tap("modeSelectionButtons[0]");
        Assert.False(LevelSelection.TempUnlock);
        Assert.Equal("Unlocked", rig.Text("LevelStateDisplayer[6]"));
        // Level 5 lies between the frontier at 4 and the rewarded 6 and stays locked: a reward
        // opens one level and does not move the frontier.
        Assert.Equal("Locked", rig.Text("LevelStateDisplayer[5]"));
        rig.Tap("Levels[6]");
        rig.Tap("Levels[6]");
        Assert.True(LevelSelection.TempUnlock);
        Assert.Equal(6, PrefData.GetCurrentLevel());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_level_list_is_headed_CHOOSE_A_LEVEL_and_the_mode_panel_its_own_heading(int mode)
    {
        // Ladder step 6 makes all six cards usable, and 4 announcements already shown keep the
        // new-mode panel from standing in the way.
        using var rig = Open(Prefs(("ModeActivation", 6), ("NewModeImageShown", 4)));
        Assert.True(rig.Active("ModeSelectionText"));
        Assert.False(rig.Active("LevelSelectionText"));
        rig.Tap($"modeSelectionButtons[{mode}]");
        Assert.True(rig.Active("LevelSelectionText"));
        Assert.Equal("CHOOSE A LEVEL", rig.Text("LevelSelectionText"));
        Assert.False(rig.Active("ModeSelectionText"));
    }

    [Theory]
    // list, frontier, level unlocked
    [InlineData(0, 4, 6)]
    [InlineData(0, 0, 2)]
    [InlineData(3, 1, 3)]
    public void After_a_rewarded_unlock_only_the_unlocked_card_reads_Selected(int mode, int frontier, int unlocked)
    {
        using var rig = Open(Prefs(("UnlockLevels", frontier), ("RescueUnlockLevels", frontier), ("ModeActivation", 6), ("NewModeImageShown", 4)));
        var ls = rig.Controller<LevelSelection>();
        // The career list first, so the rescue cards carry the texts the career list gave them.
        rig.Tap("modeSelectionButtons[0]");
        // The rescue list is opened without tapping its card, so the mode has to be set first for
        // the unlock below to go to the rescue list.
        if (mode == 3)
        {
            LevelSelection.ModeNum = 3;
            ls.StartRescueLevelSelection();
        }
        ls.unlockLevelIndex = unlocked;
        ls.UnlockTempLevel();
        string prefix = mode == 3 ? "Rescue" : "";
        var texts = mode == 3 ? ls.RescueLevelStateDisplayer : ls.LevelStateDisplayer;
        var states = mode == 3 ? ls.RescueLevelStateImage : ls.LevelStateImage;
        // The whole list of matching indices is compared, so a frontier card that also kept the
        // word "Selected" fails; the pictures are checked separately because text and sprite can
        // go out of step.
        Assert.Equal([unlocked], Enumerable.Range(0, texts.Count).Where(k => texts[k].Text == "Selected"));
        Assert.Equal([unlocked], Enumerable.Range(0, states.Count).Where(k => states[k].Sprite == ls.SelectedSprite));
        // The frontier's card is an open level still, not a selected one.
        Assert.Equal("Unlocked", rig.Text($"{prefix}LevelStateDisplayer[{frontier}]"));
        // The next tap elsewhere moves the selection's face off the unlocked card.
        if (mode == 0)
        {
            ls.CareerMode(frontier);
            Assert.Same(ls.CompleteSprite, states[unlocked].Sprite);
        }
    }

    [Theory]
    // ladder, shown before, usable modes, locks left, announcement picture, shown after, highlight cards, rating popup
    [InlineData(0, 0, new[] { 0 }, 5, -1, 0, new int[0], false)]
    [InlineData(2, 0, new[] { 0 }, 5, -1, 0, new int[0], false)]
    [InlineData(3, 0, new[] { 0, 2 }, 4, 0, 1, new[] { 1 }, true)]
    [InlineData(3, 1, new[] { 0, 2 }, 4, -1, 1, new[] { 1 }, false)]
    [InlineData(4, 1, new[] { 0, 1, 2 }, 3, 1, 2, new[] { 2 }, false)]
    [InlineData(5, 1, new[] { 0, 1, 2, 3 }, 2, -1, 1, new[] { 3 }, false)]
    [InlineData(6, 3, new[] { 0, 1, 2, 3, 4, 5 }, 0, 3, 4, new[] { 4, 5 }, false)]
    [InlineData(9, 4, new[] { 0, 1, 2, 3, 4, 5 }, 0, -1, 4, new int[0], false)]
    public void The_mode_ladder_opens_its_cards_once_with_its_announcement(int ladder, int shown, int[] usable, int locks, int picture, int shownAfter, int[] cards, bool rating)
    {
        using var rig = Open(Prefs(("ModeActivation", ladder), ("NewModeImageShown", shown)));
        var ls = rig.Controller<LevelSelection>();
        Assert.Equal(usable, Enumerable.Range(0, 6).Where(m => ls.modeSelectionButtons[m].Interactable));
        // Career has no lock, so the locks still showing and the other usable modes add up to five
        // in each row: at step 4, 3 locks and modes 1 and 2.
        Assert.Equal(locks, ls.LockImages.Count(l => l.ActiveSelf));
        Assert.Equal(picture >= 0, ls.NewModesPannel!.ActiveSelf);
        if (picture >= 0) Assert.Equal([picture], Enumerable.Range(0, 4).Where(k => ls.NewModeImages[k].ActiveSelf));
        Assert.Equal(shownAfter, rig.Pref("NewModeImageShown"));
        // The highlight cards do not follow the mode numbers: step 3 opens mode 2 but lights card
        // 1, and step 4 opens mode 1 but lights card 2.
        Assert.Equal(cards, Enumerable.Range(0, 6).Where(k => ls.ModeSelectedCard[k].ActiveSelf));
        // The rating popup waits for the announcement: it never covers "NEW MODE UNLOCKED".
        Assert.False(rig.Active("Popup"));
        // Without an announcement there is no panel to close, so those rows end here.
        if (picture < 0) return;
        Assert.False(rig.Active("OkayButton"));
        // The button that closes the announcement appears after a delay; 1.05 seconds is 63
        // frames, and it was still hidden just before.
        rig.Run(1.05f);
        Assert.True(rig.Active("OkayButton"));
        rig.Tap("OkayButton");
        Assert.False(ls.NewModesPannel.ActiveSelf);
        Assert.Equal(rating, rig.Active("Popup"));
    }

    [Fact]
    public void Back_reloads_the_scene_from_a_list_and_leaves_for_the_main_menu_from_the_mode_panel()
    {
        using var rig = Open();
        rig.Tap("modeSelectionButtons[0]");
        rig.Tap("BackToMainMenu");
        // The change of scene goes through a timed loading screen, so the clock has to run before
        // the active scene is read.
        rig.Run(3.2f);
        Assert.Equal(SceneNames.LevelSelection, rig.ActiveScene);
        Assert.True(rig.Active("ModePanel"));
        rig.Tap("BackToMainMenu");
        rig.Run(3.2f);
        Assert.Equal("MainMenu", rig.ActiveScene);
    }

    [Fact]
    public void The_rescue_list_scrolls_to_the_rescue_frontier_and_the_career_list_to_its_own()
    {
        // The two frontiers differ, 8 and 3, so a list that scrolled by the other one's value
        // would leave its own entry out of view.
        using var rig = Open(Prefs(("UnlockLevels", 8), ("RescueUnlockLevels", 3), ("ModeActivation", 6), ("NewModeImageShown", 4)));
        var ls = rig.Controller<LevelSelection>();
        rig.Tap("modeSelectionButtons[0]");
        // One more frame lets the scroll position reach the rectangles before they are measured.
        rig.Tick();
        var view = ls.scrollRect!.SceneObject.GetComponent<UiRect>()!.Rect;
        var entry = ls.Levels[8].SceneObject.GetComponent<UiRect>()!.Rect;
        Assert.True(entry.Left >= view.Left - 0.5f && entry.Right <= view.Right + 0.5f, $"career entry 8 at {entry} is outside the view {view}");
        rig.Open(SceneNames.LevelSelection);
        // Loading the scene again builds a new controller, and the one fetched before belongs to
        // the scene that is gone.
        ls = rig.Controller<LevelSelection>();
        rig.Tap("modeSelectionButtons[3]");
        rig.Tick();
        view = ls.RescueScrollRect!.SceneObject.GetComponent<UiRect>()!.Rect;
        entry = ls.RescueLevels[3].SceneObject.GetComponent<UiRect>()!.Rect;
        Assert.True(entry.Left >= view.Left - 0.5f && entry.Right <= view.Right + 0.5f, $"rescue entry 3 at {entry} is outside the view {view}");
        Assert.Equal(LevelTable.RescueObjectives[3], rig.Text("ResueObjectiveText"));
    }
}
