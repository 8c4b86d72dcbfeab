using Skylark.Engine;
using Skylark.Monetisation;

namespace Skylark.Frontend;

public partial class LevelSelection
{
    /// <summary>The Start buttons (and a second tap on the highlighted level): hands the chosen level to the gameplay scene.</summary>
    public void StartGamePlay()
    {
        var ads = AdsManager.Instance;
        ads?.ShowMREC();
        if (ModeNum == GameMode.Rescue) StartRescuePlay(ads);
        else if (ModeNum != GameMode.Career)
        {
            ads?.ShowMREC();
            LoadGameplay();
            return;
        }
        else StartCareerPlay(ads);
        LoadGameplay();
    }

    /// <summary>A rescue start: once every mission is open the frontier is redrawn, and the mission to fly is stored.</summary>
    private void StartRescuePlay(AdsManager? ads)
    {
        Click();
        if (PrefData.RescueGetUnlockLevel() > 3) PrefData.SetTotalRescueLevel(4, false);
        SetActiveAt(RescueCurrentLevelParticle, RescueUnlockLevels, false);
        int stored = PrefData.RescueGetUnlockLevel();
        if (PrefData.GetTotalRescueLevel() > 3 && stored >= 0 && stored <= 4)
            RescueUnlockLevels = PrefData.RescueSetUnlockLevel(RedrawnRescueFrontier(stored), false);
        if (RescueUnlockLevels < PrefData.GetInt(PrefData.LevelKey(PrefKeys.RescueTempLevelIndexPattern, RescueLevelIndex), 0)) TempUnlock = true;
        if (!OpenWorldLevelCall) PrefData.RescueSetCurrentLevel(AutoStart ? RescueUnlockLevels : RescueLevelIndex, false);
        ads?.ShowMREC();
        LevelSelectionPanel?.SetActive(false);
        if (PrefData.RescueGetUnlockLevel() < 4) RescueLevelSelectionPanel?.SetActive(false);
    }

    /// <summary>With all four missions open, the rescue frontier moves on at random from the stored one (0 to 4), so replays vary.</summary>
    private int RedrawnRescueFrontier(int stored)
    {
        var random = Runtime.Random;
        return stored switch
        {
            0 => random.Range(1, 3),
            1 => random.Range(2, 3),
            2 => 3,
            3 => random.Range(0, 1),
            _ => random.Range(1, 2),
        };
    }

    /// <summary>A career start: the level tapped, the frontier (or one of the career's rescue missions), or an open-world draw.</summary>
    private void StartCareerPlay(AdsManager? ads)
    {
        SetActiveAt(CurrentLevelParticle, UnlockLevels, false);
        Click();
        int f = UnlockLevels;
        // An open-world draw is no reward-unlocked level, even when the drawn level was once opened by a video.
        if (!OpenWorldLevelCall && f < PrefData.GetInt(PrefData.LevelKey(PrefKeys.TempLevelIndexPattern, LevelIndex), 0)) TempUnlock = true;
        int storedFrontier = PrefData.GetUnlockLevel();
        bool rescueMission = false;
        if (!AutoStart && LevelIndex >= FirstRescueInCareer)
        {
            // Entries from 7 on are the rescue missions of the career: a tap flies that mission.
            StartRescueInCareer(LevelIndex - FirstRescueInCareer);
            rescueMission = true;
        }
        else if (!AutoStart)
        {
            PrefData.SetCurrentLevel(LevelIndex, false);
        }
        else if (storedFrontier >= FirstRescueInCareer && !OpenWorldLevelCall)
        {
            // (An open-world draw keeps the career level it drew, whatever the frontier.)
            int i = RescueLevelIndex;
            if (storedFrontier <= 10)
            {
                i = storedFrontier - FirstRescueInCareer;
                RescueLevelIndex = i;
            }
            StartRescueInCareer(i);
            rescueMission = true;
        }
        else if (!OpenWorldLevelCall)
        {
            PrefData.SetCurrentLevel(f, false);
        }
        ads?.ShowMREC();
        if (storedFrontier <= 10)
        {
            LevelSelectionPanel?.SetActive(false);
            RescueLevelSelectionPanel?.SetActive(false);
        }
        // A rescue mission of the career is flown as a rescue: the gameplay scene starts the
        // mission, its plane and its scene by the mode, and the completion turns it back into
        // a career level. Switched only now, when nothing in this scene reads the mode any more.
        if (rescueMission) FlyAsRescue();
    }

    /// <summary>The rescue-in-career start: rescue record <paramref name="i"/>, flown as part of the career. "CurrentLevel" stays as it is.</summary>
    private void StartRescueInCareer(int i)
    {
        RescueLevelIndex = i;
        RescueLevelCall = true;
        CareerLevelCall = true;
        LevelIndex = i;
        PrefData.RescueSetCurrentLevel(i, false);
    }

    /// <summary>The flight about to start is a rescue, named as the rescue card names it, so its analytics read as the rescue mission it is.</summary>
    private static void FlyAsRescue()
    {
        ModeNum = GameMode.Rescue;
        Mode.ModeName = RescueModeName;
    }

    private void LoadGameplay()
    {
        if (Loading == null) return;
        Loading.SceneObject.SetActive(true);
        Loading.Scene(SceneNames.Gameplay);
    }

    /// <summary>Back: from a level list to the mode panel (the scene reloads), from the mode panel to the main menu.</summary>
    public void BackToMainMenu()
    {
        SetCard(0, false);
        AdsManager.Instance?.ShowMREC();
        LevelSelectionPanel?.SetActive(false);
        RescueLevelSelectionPanel?.SetActive(false);
        SetActiveAt(RescueCurrentLevelParticle, RescueUnlockLevels, false);
        string target;
        if (IsLevelSelection) target = SceneNames.LevelSelection;
        else
        {
            SetCard(ModeNum, false);
            SetCard(4, false);
            target = SceneNames.MainMenu;
        }
        SetActiveAt(CurrentLevelParticle, UnlockLevels, false);
        Click();
        if (Loading == null) return;
        Loading.SceneObject.SetActive(true);
        Loading.Scene(target);
    }

    private void SetCard(int i, bool on)
    {
        if (i >= 0 && i < ModeSelectedCard.Count) ModeSelectedCard[i].SetActive(on);
    }

    /// <summary>Esc on the desktop: closes an open panel first, otherwise goes back as the Back button does.</summary>
    public void EscapePressed()
    {
        if (Loading is { IsLoading: true }) return;
        if (NewModesPannel is { ActiveSelf: true }) CloseNewModePanel();
        else if (CoinsPanel is { ActiveSelf: true }) DeactivePanel(CoinsPanel);
        else BackToMainMenu();
    }
}
