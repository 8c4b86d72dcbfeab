using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Monetisation;

namespace Skylark.Frontend;

/// <summary>
/// The level-selection scene's controller: the mode panel with the mode ladder, the career
/// and rescue lists, rewarded unlocks and free coins, and the start of play. Its statics carry
/// the chosen mode and the call flags across the scene change into the gameplay scene, which
/// reads them at level start and at completion.
/// </summary>
/// <remarks>Main thread only. Designer lists are read without range checks beyond the guards the rules name; the builder makes them long enough.</remarks>
public partial class LevelSelection : Component
{
    /// <summary>0 career, 1 passenger, 2 race, 3 rescue, 4 open world (turned into 0, 2 or 3 before play), 5 bonus.</summary>
    public static int ModeNum;

    /// <summary>The level about to be played was drawn by the open-world mode.</summary>
    public static bool OpenWorldLevelCall;

    /// <summary>The bonus world is the next thing the gameplay scene plays.</summary>
    public static bool PlayBonusLevel;

    /// <summary>Set with <see cref="CareerLevelCall"/> when a rescue mission is started from the career list.</summary>
    public static bool RescueLevelCall;

    /// <summary>See <see cref="RescueLevelCall"/>.</summary>
    public static bool CareerLevelCall;

    /// <summary>The level about to be played was opened for one play by a rewarded video.</summary>
    public static bool TempUnlock;

    /// <summary>Career list entries from this one on are rescue missions flown inside the career.</summary>
    public const int FirstRescueInCareer = 7;

    /// <summary>The mode name of the rescue card, also given to a rescue mission flown from the career list.</summary>
    public const string RescueModeName = "Rescue";

    /// <summary>Back to a fresh launch's values.</summary>
    internal static void ResetStatics()
    {
        ModeNum = GameMode.Career;
        OpenWorldLevelCall = PlayBonusLevel = RescueLevelCall = CareerLevelCall = TempUnlock = false;
    }

    // ---- run-time state ----------------------------------------------------------------------

    public bool AutoStart = true;
    public bool IsLevelSelection;
    public bool careerMode;
    public int UnlockLevels, RescueUnlockLevels;
    public int LevelIndex, RescueLevelIndex;
    public int preSelectedLevel, RescuepreSelectedLevel;
    public bool callCareeragain, callLvl8again;
    public int unlockLevelIndex;

    // ---- designer-set references -------------------------------------------------------------

    public SceneObject? LevelSelectionPanel, RescueLevelSelectionPanel, ModePanel, CoinsPanel;
    public SceneObject? StartBtn, RescueStartBtn, LevelSelectionText, ModeSelectionText;
    public SceneObject? NewModesPannel, OkayButton, Camera;
    public LoadingScript? Loading;

    public List<Button> Levels = new();
    public List<UiRect> LevelsRectTransfroms = new();
    public List<SceneObject> LockImage = new();
    public List<Image> LevelStateImage = new();
    public List<Image> LockedImageBehindLevelNum = new();
    public List<Label> LevelStateDisplayer = new();
    public List<string> LevelsObjectives = new();
    public List<SceneObject> CurrentLevelParticle = new();

    public List<Button> RescueLevels = new();
    public List<UiRect> RescueLevelsRectTransfroms = new();
    public List<SceneObject> RescueLockImage = new();
    public List<Image> RescueLevelStateImage = new();
    public List<Image> RescueLockedImageBehindLevelNum = new();
    public List<Label> RescueLevelStateDisplayer = new();
    public List<string> RescueLevelsObjectives = new();
    public List<SceneObject> RescueCurrentLevelParticle = new();

    public UiRect? contentPanel, RescuecontentPanel;
    public ScrollView? scrollRect;
    /// <summary>The rescue list's own scroll view (the career list's is <see cref="scrollRect"/>).</summary>
    public ScrollView? RescueScrollRect;

    public Texture? CompleteSprite, LockedSprite, SelectedSprite, LockedSpriteBehindLevelNum, UnlockedSpriteBehindLevelNum;
    public Label? ObjectiveText, ResueObjectiveText, RescueCointext;
    public List<Label> Cointext = new();

    public List<Button> modeSelectionButtons = new();
    public List<SceneObject> LockImages = new();
    public List<SceneObject> NewModeImages = new();
    public List<SceneObject> ModeSelectedCard = new();

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        OnAdCamHandler.HideCamOnAd += HideCam;
        OnAdCamHandler.ActiveCamOnAd += ActiveCam;
    }

    protected override void OnDisabled()
    {
        // Only this scene's own two handlers go: emptying the hooks would also drop the
        // handlers of whatever else listens (a kept component, the next scene's controller).
        OnAdCamHandler.HideCamOnAd -= HideCam;
        OnAdCamHandler.ActiveCamOnAd -= ActiveCam;
        AdsManager.Instance?.HideMREC();
    }

    protected override void OnStart()
    {
        RescueLevelCall = CareerLevelCall = OpenWorldLevelCall = false;
        WriteCareerCoins();
        SoundManager.instance?.PlayMusic("levelselectionmusic");
        ApplyModeLadder();
        if (RescueCointext != null) RescueCointext.Text = Balance();
        PlayBonusLevel = false;
    }

    /// <summary>Opens the mode buttons, hides the locks and shows the highlight and announcement of the stored ladder step.</summary>
    private void ApplyModeLadder()
    {
        int step = PrefData.GetCurrentMode();
        if (step < 3) return;
        int row = Math.Min(step, 6);
        for (int i = 0; i < ModeSelectedCard.Count; i++) ModeSelectedCard[i].SetActive(false);
        int picture = row - 3;
        if (PrefData.GetCurrentImage() == picture)
        {
            // The rating popup waits for the announcement to be closed: shown at once it would
            // cover "NEW MODE UNLOCKED" before the player has read it.
            if (row == 3)
            {
                if (NewModesPannel != null) _rateAfterAnnouncement = true;
                else FakeRating.instance?.ShowFakeRatingPanel();
            }
            PrefData.SetCurrentImage(picture + 1, false);
            NewModesPannel?.SetActive(true);
            for (int i = 0; i < NewModeImages.Count; i++) NewModeImages[i].SetActive(i == picture);
            OkayButton?.SetActive(false);
            StartRoutine(ShowOkayButton());
            if (row == 6)
            {
                ShowCard(4);
                ShowCard(5);
            }
        }
        int[] usable = row switch { 3 => [2], 4 => [1, 2], 5 => [1, 2, 3], _ => [1, 2, 3, 4, 5] };
        foreach (int m in usable)
            if (m < modeSelectionButtons.Count) modeSelectionButtons[m].Interactable = true;
        int locksHidden = row == 6 ? LockImages.Count : row - 2;
        for (int i = 0; i < locksHidden && i < LockImages.Count; i++) LockImages[i].SetActive(false);
        if (row <= 5) ShowCard(row - 2);
    }

    private void ShowCard(int i)
    {
        if (i >= 0 && i < ModeSelectedCard.Count) ModeSelectedCard[i].SetActive(true);
    }

    private IEnumerator<Wait> ShowOkayButton()
    {
        yield return Wait.Seconds(1f);
        OkayButton?.SetActive(true);
    }

    private bool _rateAfterAnnouncement;

    public void CloseNewModePanel()
    {
        NewModesPannel?.SetActive(false);
        if (!_rateAfterAnnouncement) return;
        _rateAfterAnnouncement = false;
        FakeRating.instance?.ShowFakeRatingPanel();
    }

    // ---- small bound operations --------------------------------------------------------------

    public void SetMode(int index) => ModeNum = index;

    public void ModeName(string name) => Mode.ModeName = name;

    public void CallRescueLevel(bool check) => RescueLevelCall = check;
    public void CallCareerLevel(bool check) => CareerLevelCall = check;
    public void CallOpenWorld(bool check) => OpenWorldLevelCall = check;

    public void ShowObjective(int index)
    {
        if (ObjectiveText != null) ObjectiveText.Text = index >= 0 && index < LevelsObjectives.Count ? LevelsObjectives[index] : "";
    }

    public void ShowRescueObjective(int index)
    {
        if (ResueObjectiveText != null) ResueObjectiveText.Text = index >= 0 && index < RescueLevelsObjectives.Count ? RescueLevelsObjectives[index] : "";
    }

    public void ShowRewardedVideo(int amountCheck)
    {
        Action reward = amountCheck != 0 ? Get500FreeCoins : Get2000FreeCoins;
        AdsManager.Instance?.ShowRewarded(reward, "_GetFreeCoins");
        CoinsPanel?.SetActive(false);
    }

    public void Get500FreeCoins()
    {
        AdsManager.Instance?.HideMREC();
        PrefData.SetCoinsAmount(500, true);
        UpdateCoins();
    }

    public void Get2000FreeCoins()
    {
        AdsManager.Instance?.HideMREC();
        PrefData.SetCoinsAmount(2000, true);
        UpdateCoins();
    }

    public void UpdateCoins()
    {
        WriteCareerCoins();
        if (RescueCointext != null) RescueCointext.Text = Balance();
    }

    private void WriteCareerCoins()
    {
        var text = Balance();
        for (int i = 0; i < Cointext.Count; i++) Cointext[i].Text = text;
    }

    private static string Balance() => PrefData.GetCoinsAmount().ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ActivePanel(SceneObject panel)
    {
        AdsManager.Instance?.ShowMREC();
        panel.SetActive(true);
    }

    public void DeactivePanel(SceneObject panel)
    {
        AdsManager.Instance?.HideMREC();
        panel.SetActive(false);
    }

    public void PlayClickSound()
    {
        SetActiveAt(CurrentLevelParticle, UnlockLevels, false);
        SetActiveAt(RescueCurrentLevelParticle, RescueUnlockLevels, false);
        Click();
    }

    public void ActiveCurrentLevelEffect()
    {
        Click();
        if (!IsLevelSelection)
        {
            SetActiveAt(RescueCurrentLevelParticle, RescueUnlockLevels, false);
            return;
        }
        if (ModeNum == GameMode.Rescue) SetActiveAt(RescueCurrentLevelParticle, RescueUnlockLevels, true);
        else if (ModeNum == GameMode.Career) SetActiveAt(CurrentLevelParticle, UnlockLevels, true);
    }

    public void ActiveCareerparticle(int index) => ShowOnly(CurrentLevelParticle, index);
    public void ActiveRescueparticle(int index) => ShowOnly(RescueCurrentLevelParticle, index);

    private static void ShowOnly(List<SceneObject> list, int index)
    {
        for (int i = 0; i < list.Count; i++) list[i].SetActive(false);
        SetActiveAt(list, index, true);
    }

    private static void SetActiveAt(List<SceneObject> list, int index, bool on)
    {
        if (index >= 0 && index < list.Count) list[index].SetActive(on);
    }

    private static void Click() => SoundManager.instance?.PlaySoundsOneShot("click");

    public void HideCam() => Camera?.SetActive(false);
    public void ActiveCam() => Camera?.SetActive(true);
}
