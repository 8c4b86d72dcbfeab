using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Monetisation;

namespace Skylark.Frontend;

public partial class LevelSelection
{
    public const string LockedText = "Locked", UnlockedText = "Unlocked", CompletedText = "Completed", SelectedText = "Selected";

    /// <summary>Mode card: sets the mode, then opens its list or starts play.</summary>
    public void SelectedMode(int Modeindex)
    {
        ModeNum = Modeindex;
        if (IsLevelSelection) return;
        ModePanel?.SetActive(false);
        ModeSelectionText?.SetActive(false);
        switch (Modeindex)
        {
            case GameMode.Career:
                LevelSelectionText?.SetActive(true);
                IsLevelSelection = true;
                PlayClickSound();
                StartLevelSelection();
                return;
            case GameMode.Passenger:
                PrefData.SetCurrentLevel(Gameplay.GameManager.PassengerLevel, false);
                break;
            case GameMode.Race:
                PrefData.SetCurrentLevel(Gameplay.GameManager.RaceLevel, false);
                break;
            case GameMode.Rescue:
                if (PrefData.GetTotalRescueLevel() > 3)
                {
                    StartGamePlay();
                    return;
                }
                LevelSelectionText?.SetActive(true);
                IsLevelSelection = true;
                PlayClickSound();
                StartRescueLevelSelection();
                return;
            case GameMode.OpenWorld:
                DrawOpenWorldLevel();
                break;
            case GameMode.Bonus:
                PlayBonusLevel = true;
                break;
            default:
                return;
        }
        StartGamePlay();
        Click();
    }

    /// <summary>Open world: a level from 1 to 8 at random, flown as the mode it belongs to (career, the race, or a rescue mission drawn too).</summary>
    private void DrawOpenWorldLevel()
    {
        var random = Runtime.Random;
        int drawn = random.Range(1, 8);
        PrefData.SetCurrentLevel(drawn, false);
        LevelIndex = drawn;
        if (drawn <= 4 || drawn == 6) ModeNum = GameMode.Career;
        else if (drawn == 5) ModeNum = GameMode.Race;
        else
        {
            PrefData.RescueSetCurrentLevel(random.Range(0, 2), false);
            ModeNum = GameMode.Rescue;
        }
        OpenWorldLevelCall = true;
    }

    /// <summary>Opens the career list at the frontier (or, once the career is finished, replays a random level at once).</summary>
    public void StartLevelSelection()
    {
        careerMode = true;
        LevelSelectionPanel?.SetActive(true);
        RescueLevelSelectionPanel?.SetActive(false);
        UnlockLevels = PrefData.GetUnlockLevel();
        RescueUnlockLevels = PrefData.RescueGetUnlockLevel();
        // The list's own heading, "CHOOSE A LEVEL", stays up over the list; the mode panel's
        // heading returns only with the mode panel.
        LevelSelectionText?.SetActive(true);
        ModeSelectionText?.SetActive(false);
        WriteCareerCoins();

        if (UnlockLevels > 9) PrefData.SetTotalLevel(10, false);
        if (PrefData.GetTotalLevel() > 9)
        {
            UnlockLevels = PrefData.SetUnlockLevel(Runtime.Random.Range(1, 8), false);
            StartGamePlay();
        }

        int f = UnlockLevels;
        for (int i = 0; i < Levels.Count; i++)
            RefreshEntry(i, f, Levels, LockImage, LevelStateImage, LockedImageBehindLevelNum, LevelStateDisplayer, PrefKeys.RewardLevelPattern, withText: true);
        int r = RescueUnlockLevels;
        for (int i = 0; i < RescueLevels.Count; i++)
            RefreshEntry(i, r, RescueLevels, RescueLockImage, RescueLevelStateImage, RescueLockedImageBehindLevelNum, RescueLevelStateDisplayer, PrefKeys.RescueRewardLevelPattern, withText: true);

        SetActiveAt(CurrentLevelParticle, f, true);
        TempUnlock = false;
        if (f >= 0 && f < LevelStateDisplayer.Count)
        {
            LevelStateDisplayer[f].Text = SelectedText;
            LevelStateImage[f].Sprite = SelectedSprite;
            ShowObjective(f);
        }
        if (r >= 0 && r < RescueLevelStateDisplayer.Count)
        {
            RescueLevelStateDisplayer[r].Text = SelectedText;
            RescueLevelStateImage[r].Sprite = SelectedSprite;
            ShowRescueObjective(r);
        }
        StartBtn?.SetActive(true);
        preSelectedLevel = f;
        int entry = f < 5 ? f : f + 6;
        if (entry >= 0 && entry < LevelsRectTransfroms.Count) SnapTo(LevelsRectTransfroms[entry]);
    }

    /// <summary>Opens the rescue list at the rescue frontier.</summary>
    public void StartRescueLevelSelection()
    {
        careerMode = false;
        LevelSelectionPanel?.SetActive(false);
        RescueLevelSelectionPanel?.SetActive(true);
        RescueUnlockLevels = PrefData.RescueGetUnlockLevel();
        UnlockLevels = PrefData.GetUnlockLevel();
        UpdateCoins();
        // The list's own heading, "CHOOSE A LEVEL", stays up over the list; the mode panel's
        // heading returns only with the mode panel.
        LevelSelectionText?.SetActive(true);
        ModeSelectionText?.SetActive(false);
        int r = RescueUnlockLevels;
        for (int i = 0; i < RescueLevels.Count; i++)
            RefreshEntry(i, r, RescueLevels, RescueLockImage, RescueLevelStateImage, RescueLockedImageBehindLevelNum, RescueLevelStateDisplayer, PrefKeys.RescueRewardLevelPattern, withText: false);
        SetActiveAt(RescueCurrentLevelParticle, r, true);
        TempUnlock = false;
        if (r >= 0 && r < RescueLevelStateDisplayer.Count) ShowRescueObjective(r);
        RescueStartBtn?.SetActive(true);
        RescuepreSelectedLevel = r;
        // The list shows the rescue frontier's own entry, as the career list shows its frontier.
        if (r >= 0 && r < RescueLevelsRectTransfroms.Count) SnapTo(RescueLevelsRectTransfroms[r]);
        else if (RescueLevelsRectTransfroms.Count > 0) SnapTo(RescueLevelsRectTransfroms[^1]);
    }

    /// <summary>
    /// Paints one entry by its place against the frontier. With frontier 3, entries 0 to 2 read
    /// Completed, 3 is open with its label left to the caller, and 4 upwards are locked unless
    /// their reward key holds 1. Locks, states and backings must be as long as the buttons; only
    /// the label list may be shorter.
    /// </summary>
    private void RefreshEntry(int i, int frontier, List<Button> buttons, List<SceneObject> locks, List<Image> states,
        List<Image> backings, List<Label> texts, string rewardPattern, bool withText)
    {
        bool hasText = withText && i < texts.Count;
        if (i > frontier)
        {
            if (PrefData.GetInt(PrefData.LevelKey(rewardPattern, i), 0) == 1)
            {
                if (hasText) texts[i].Text = UnlockedText;
                states[i].Sprite = CompleteSprite;
                backings[i].Sprite = UnlockedSpriteBehindLevelNum;
                locks[i].SetActive(false);
                buttons[i].Interactable = true;
            }
            else
            {
                states[i].Sprite = LockedSprite;
                backings[i].Sprite = LockedSpriteBehindLevelNum;
                if (hasText) texts[i].Text = LockedText;
                buttons[i].Interactable = false;
                locks[i].SetActive(true);
            }
            return;
        }
        locks[i].SetActive(false);
        states[i].Sprite = CompleteSprite;
        backings[i].Sprite = UnlockedSpriteBehindLevelNum;
        if (hasText && i < frontier) texts[i].Text = CompletedText;
    }

    /// <summary>
    /// Scrolls both lists so that <paramref name="target"/> comes to the start of the view; the
    /// scroll views then keep their content covering the view. The two lists share one card
    /// layout, so the one move suits both.
    /// </summary>
    public void SnapTo(UiRect target)
    {
        if (contentPanel == null) return;
        // The career view is the yardstick even for a rescue target, which holds only while both
        // lists share one layout.
        var view = (scrollRect?.SceneObject ?? contentPanel.SceneObject.Parent)?.GetComponent<UiRect>();
        if (view == null) return;
        var origin = view.Rect.Min;
        // Positions in the view's space, reduced to x and y: the content moves by the target's
        // offset from the view's start (the lists are drawn at scale 1).
        var shift = origin - target.Rect.Min;
        // A list shrunk to fit a narrow window moves in its own, larger pixels.
        var size = contentPanel.LayoutSize;
        var drawn = contentPanel.Rect;
        // Converts drawn pixels to layout pixels: a list laid out 1000 wide but drawn 500 wide
        // turns an offset of 100 into 200. The checks avoid dividing by zero before anything has
        // been drawn.
        if (size.X > 0 && drawn.Width > 0) shift.X *= size.X / drawn.Width;
        if (size.Y > 0 && drawn.Height > 0) shift.Y *= size.Y / drawn.Height;
        // The shift was measured from the target's present place, so it must be added to the
        // position of the panel that holds the target; the result is then given to both panels.
        bool inRescue = RescuecontentPanel != null && IsUnder(target.SceneObject, RescuecontentPanel.SceneObject);
        var own = inRescue ? RescuecontentPanel! : contentPanel;
        var moved = own.AnchoredPosition + MaskAxes(own == contentPanel ? scrollRect : RescueScrollRect, shift);
        contentPanel.AnchoredPosition = moved;
        if (RescuecontentPanel != null) RescuecontentPanel.AnchoredPosition = moved;
        scrollRect?.ScrollBy(Vector2.Zero);
        RescueScrollRect?.ScrollBy(Vector2.Zero);
    }

    /// <summary>
    /// Drops movement along an axis the view does not scroll; with no scroll view both axes pass.
    /// </summary>
    private static Vector2 MaskAxes(ScrollView? sv, Vector2 v) =>
        sv == null ? v : new Vector2(sv.Horizontal ? v.X : 0, sv.Vertical ? v.Y : 0);

    /// <summary>
    /// Walks up the parents starting at the object itself, so an object counts as being under
    /// itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var cur = o; cur != null; cur = cur.Parent) if (cur == ancestor) return true;
        return false;
    }

    // ---- level buttons -----------------------------------------------------------------------

    public void CareerMode(int Index)
    {
        Click();
        // A repeat tap plays the LevelIndex and cleared AutoStart left by the earlier tap. The
        // lines below still run afterwards and arm the flag again; LoadingScript ignores further
        // loads while one is running.
        if (callCareeragain && Index == preSelectedLevel)
        {
            callCareeragain = false;
            StartGamePlay();
        }
        LevelIndex = Index;
        // The old entry is reset before the new one is marked, so tapping the same entry again
        // leaves it selected.
        if (preSelectedLevel >= 0 && preSelectedLevel < LevelStateImage.Count) LevelStateImage[preSelectedLevel].Sprite = CompleteSprite;
        if (Index >= 0 && Index < LevelStateImage.Count) LevelStateImage[Index].Sprite = SelectedSprite;
        callLvl8again = false;
        // Has to come before preSelectedLevel is updated, since it compares the tap with the
        // previous selection.
        if (preSelectedLevel >= 0 || Index != preSelectedLevel) callCareeragain = true;
        if (Index != preSelectedLevel) preSelectedLevel = Index;
        AutoStart = false;
    }

    /// <summary>
    /// The rescue counterpart of CareerMode, with callLvl8again as its repeat-tap flag. It clears
    /// the career flag, so a tap in one list cannot complete a pair begun in the other.
    /// </summary>
    public void RescueLevel(int Index)
    {
        Click();
        callCareeragain = false;
        ShowRescueObjective(Index);
        if (callLvl8again && Index == RescuepreSelectedLevel)
        {
            callLvl8again = false;
            StartGamePlay();
        }
        if (RescuepreSelectedLevel >= 0) callLvl8again = true;
        RescueLevelIndex = Index;
        if (Index != RescuepreSelectedLevel) RescuepreSelectedLevel = Index;
        AutoStart = false;
    }

    /// <summary>
    /// In the career list this only clears AutoStart and leaves LevelIndex as it stands. In the
    /// rescue list it acts like RescueLevel, but arms the repeat tap only when the previous
    /// selection was entry 0.
    /// </summary>
    public void CurrentLevel(int Index)
    {
        Click();
        if (careerMode)
        {
            AutoStart = false;
            return;
        }
        ShowRescueObjective(Index);
        if (callLvl8again && Index == RescuepreSelectedLevel)
        {
            callLvl8again = false;
            StartGamePlay();
        }
        if (RescuepreSelectedLevel == 0) callLvl8again = true;
        RescueLevelIndex = Index;
        if (Index != RescuepreSelectedLevel) RescuepreSelectedLevel = Index;
        AutoStart = false;
    }

    // ---- rewarded unlock ---------------------------------------------------------------------

    public void RewardTempLevel(int index)
    {
        Click();
        // The reward callback takes no argument, so the index waits in this field until
        // UnlockTempLevel reads it.
        unlockLevelIndex = index;
        AdsManager.Instance?.ShowRewarded(UnlockTempLevel, "RewardLevelUnlock");
    }

    /// <summary>The reward: the level opens for play now and shows as unlocked on later visits.</summary>
    public void UnlockTempLevel()
    {
        int i = unlockLevelIndex;
        TempUnlock = true;
        var rt = Runtime;
        if (ModeNum == GameMode.Career)
        {
            LevelIndex = i;
            PrefData.SetInt(PrefData.LevelKey(PrefKeys.RewardLevelPattern, i), 1);
            PrefData.SetInt(PrefData.LevelKey(PrefKeys.TempLevelIndexPattern, i), i);
            Unlocked(i, UnlockLevels, Levels, LockImage, LevelStateImage, LevelStateDisplayer, LockedImageBehindLevelNum);
            if (i >= 0 && i < Levels.Count) preSelectedLevel = i;
            AutoStart = false;
            rt.Prefs.Save();
            return;
        }
        RescueLevelIndex = i;
        PrefData.SetInt(PrefData.LevelKey(PrefKeys.RescueRewardLevelPattern, i), 1);
        PrefData.SetInt(PrefData.LevelKey(PrefKeys.RescueTempLevelIndexPattern, i), i);
        Unlocked(i, RescueUnlockLevels, RescueLevels, RescueLockImage, RescueLevelStateImage, RescueLevelStateDisplayer, RescueLockedImageBehindLevelNum);
        if (i >= 0 && i < RescueLevels.Count) RescuepreSelectedLevel = i;
        AutoStart = false;
    }

    /// <summary>
    /// Card <paramref name="i"/> opens and becomes the one selected card of its list: the card
    /// that read "Selected" until now (the frontier) goes back to what it is, an open level
    /// ("Unlocked") or a completed one, and loses the selection's face.
    /// </summary>
    private void Unlocked(int i, int frontier, List<Button> buttons, List<SceneObject> locks, List<Image> states, List<Label> texts, List<Image> backings)
    {
        if (i < 0 || i >= buttons.Count) return;
        for (int j = 0; j < texts.Count; j++)
        {
            if (j == i || texts[j].Text != SelectedText) continue;
            texts[j].Text = j < frontier ? CompletedText : UnlockedText;
            if (j < states.Count) states[j].Sprite = CompleteSprite;
        }
        for (int j = 0; j < states.Count; j++)
            if (j != i && states[j].Sprite == SelectedSprite) states[j].Sprite = CompleteSprite;
        locks[i].SetActive(false);
        states[i].Sprite = SelectedSprite;
        buttons[i].Interactable = true;
        if (i < texts.Count) texts[i].Text = SelectedText;
        backings[i].Sprite = UnlockedSpriteBehindLevelNum;
    }
}
