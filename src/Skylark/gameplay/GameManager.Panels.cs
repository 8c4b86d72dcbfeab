using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Gameplay;

// The buttons of the pause, results and failure panels, the free-coins offer, the plane
// freeze switch and the sound and music toggles.
public partial class GameManager
{
    public SceneObject? GamePausePanel;
    /// <summary>The bonus world's free-coins offer, and its balance line.</summary>
    public SceneObject? GetFreeCoins;
    public Label? currency;
    // The pause panel's sound and music toggles and the sprites they show for on and off.
    public Image? SoundImage;
    public Texture?[] SoundsSprites = [];
    public Image? MusicImage;
    public Texture?[] MusicSprites = [];

    /// <summary>True while the pause panel holds the game.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Pauses the flight: the game clock stops, so the plane, the routines and the effects hold still behind the panel.</summary>
    public void GamePause()
    {
        Click();
        AdsManager.Instance?.ShowMREC();
        Runtime.Audio.PauseAll();
        OpenPause();
        AdsManager.Instance?.ShowInterstitial("_GamePause");
    }

    /// <summary>The HUD's pause button.</summary>
    public void GamePauseButton()
    {
        Click();
        OpenPause();
        if (!LevelSelection.OpenWorldLevelCall) AdsManager.Instance?.ShowInterstitial("_GamePause");
    }

    private void OpenPause()
    {
        Show(GamePausePanel, true);
        Hold(true);
    }

    private void Hold(bool paused)
    {
        IsPaused = paused;
        ApplyTimeScale();
    }

    public void ResumeButton()
    {
        AdsManager.Instance?.HideMREC();
        Click();
        Runtime.Audio.ResumeAll();
        Show(GamePausePanel, false);
        Hold(false);
    }

    public void RestartButton()
    {
        SettleConsolation();
        PlaneSelectionOpened = true;
        Click();
        Runtime.Audio.ResumeAll();
        Hold(false);
        LoadScene(SceneNames.Gameplay);
    }

    public void NextLevelButton()
    {
        SettleConsolation();
        PlaneSelectionOpened = true;
        Click();
        if (LevelSelection.ModeNum == GameMode.Rescue && !LevelSelection.OpenWorldLevelCall) AdsManager.Instance?.ShowInterstitial("_NextLevelButton");
        Hold(false);
        LoadScene(Runtime.Scenes.IsRegistered(SceneNames.LevelSelection) ? SceneNames.LevelSelection : SceneNames.Gameplay);
    }

    public void HomeButton()
    {
        SettleConsolation();
        var scenes = Runtime.Scenes;
        if (Mode.ModeName == "BonusLevel" && scenes.IsLoaded(SceneNames.BonusLevel)) scenes.Unload(SceneNames.BonusLevel);
        Click();
        PlaneSelectionOpened = true;
        Runtime.Audio.ResumeAll();
        Hold(false);
        // A runtime without the menus (a test's bare gameplay scene) makes home a fresh start of the level.
        LoadScene(scenes.IsRegistered(SceneNames.MainMenu) ? SceneNames.MainMenu : SceneNames.Gameplay);
    }

    private void LoadScene(string name)
    {
        // The slower game is the flight's; the loading screen and the next scene run at full speed.
        _slowMotion = false;
        ApplyTimeScale();
        AdsManager.Instance?.HideMREC(); // it sat beside the panel being left; the loading screen has no place for it
        if (_loadingScreen != null)
        {
            _loadingScreen.SceneObject.SetActive(true);
            _loadingScreen.Scene(name);
        }
        else Runtime.Scenes.Load(name);
    }

    public void SkipLevel() => LevelComplete();

    /// <summary>The failure panel's skip video: its reward counts the failed level as passed (<see cref="SkipLevelReward"/>).</summary>
    public void RewardSkipLevel() => AdsManager.Instance?.ShowRewarded(SkipLevelReward, "_SkipLevel");

    public void RewardTripleCoins() => AdsManager.Instance?.ShowRewarded(TripleCoins, "_RewardTripleCoins");

    public void RewardFreeCoinCall() => AdsManager.Instance?.ShowRewarded(Get2000FreeCoins, "_GetFreeCoins");

    public void NotWantFreeCoins()
    {
        AdsManager.Instance?.ShowInterstitial("_NotWantCoinsPanel");
        currentTime = 40f;
        Show(GetFreeCoins, false);
        ReleaseOfferHold();
        RunTimer = true;
    }

    /// <summary>The free-coins video's reward: 2000, and <see cref="UpdateCoins"/> adds 2000 more.</summary>
    public void Get2000FreeCoins()
    {
        PrefData.SetCoinsAmount(2000, true);
        UpdateCoins();
    }

    public void UpdateCoins()
    {
        currentTime = 40f;
        RunTimer = true;
        int balance = PrefData.SetCoinsAmount(2000, true);
        var text = balance.ToString(CultureInfo.InvariantCulture);
        foreach (var l in CoinText)
            if (l != null) l.Text = text;
        if (currency != null) currency.Text = text;
        Show(GetFreeCoins, false);
        ReleaseOfferHold();
    }

    /// <summary>Holds the plane's body still on every axis, or lets it go.</summary>
    public void FreezePlane(bool value)
    {
        var body = CurrentPlane?.PlaneRigidbody;
        if (body != null) body.Constraints = value ? FreezeAxes.All : FreezeAxes.None;
    }

    public void SoundStateChanger()
    {
        if (SoundManager.SoundCheckState)
        {
            SoundManager.SoundCheckState = false;
            if (SoundImage != null) SoundImage.Sprite = Sprite(SoundsSprites, 1);
        }
        else
        {
            if (SoundImage != null) SoundImage.Sprite = Sprite(SoundsSprites, 0);
            SoundManager.SoundCheckState = true;
            Click();
        }
        ToggleChanged?.Invoke();
    }

    public void MusicStateChanger()
    {
        if (SoundManager.MusicCheckState)
        {
            SoundManager.MusicCheckState = false;
            SoundManager.instance?.PlayMusic("gameplaymusic");
            if (MusicImage != null) MusicImage.Sprite = Sprite(MusicSprites, 1);
        }
        else
        {
            if (MusicImage != null) MusicImage.Sprite = Sprite(MusicSprites, 0);
            SoundManager.MusicCheckState = true;
            SoundManager.instance?.PlayMusic("gameplaymusic");
        }
        ToggleChanged?.Invoke();
    }

    /// <summary>Told after a sound or music toggle, so the panel can redraw its switches.</summary>
    public event Action? ToggleChanged;
}
