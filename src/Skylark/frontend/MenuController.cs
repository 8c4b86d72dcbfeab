using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Monetisation;

namespace Skylark.Frontend;

/// <summary>
/// The main menu's controller: the way into level selection, the settings (sound and music
/// switches, graphics quality, the assists), the exit panel, the maker's pages and the free-coins offer.
/// </summary>
public sealed class MenuController : Component
{
    public GiveFreeCoinForTest giveFreeCoinForTest = GiveFreeCoinForTest.No;
    public SceneObject? SettingPanel;
    public SceneObject? ExitPanel;
    public SceneObject? CoinsPanel;
    public LoadingScript? _LoadingScript;
    public Image? SoundImage;
    public List<Texture?> SoundsSprites = new();
    public Image? MusicImage;
    public List<Texture?> MusicSprites = new();
    public List<Image> QualityCheckBoxes = new();
    public List<Image> QualityCheckBoxesSelected = new();
    public Texture? TickMark;
    public Texture? Emptybox;
    public Texture? SelectedImage;
    public SceneObject? Camera;
    public Label? CoinsText;

    protected override void OnEnabled()
    {
        OnAdCamHandler.HideCamOnAd += HideCam;
        OnAdCamHandler.ActiveCamOnAd += ActiveCam;
    }

    protected override void OnDisabled()
    {
        OnAdCamHandler.HideCamOnAd -= HideCam;
        OnAdCamHandler.ActiveCamOnAd -= ActiveCam;
        AdsManager.Instance?.HideMREC();
    }

    protected override void OnStart()
    {
        AdsManager.Instance?.ShowBanner();
        if (giveFreeCoinForTest == GiveFreeCoinForTest.Yes)
        {
            PrefData.SetCoinsAmount(9999999, false);
            PrefData.SetUnlockLevel(7, false);
        }
        UpdateCoins();
        SoundManager.instance?.PlayMusic("mainmenumusic");
        SetQuality(PrefData.GetInt(PrefKeys.QualityIndex, 0));
        CheckAudioState();
    }

    public void PlayBtn()
    {
        AdsManager.Instance?.ShowMREC();
        PlayClickSound();
        if (_LoadingScript == null) return;
        _LoadingScript.SceneObject.SetActive(true);
        _LoadingScript.Scene(SceneNames.LevelSelection);
    }

    /// <summary>The assists' panel, opened from the settings.</summary>
    public SceneObject? AssistsPanel;

    /// <summary>Told with an assist's key after it has been switched, so its row can show the new state.</summary>
    public event Action<string>? AssistChanged;

    public void OpenAssistsPanel()
    {
        PlayClickSound();
        AssistsPanel?.SetActive(true);
    }

    public void CloseAssistsPanel()
    {
        PlayClickSound();
        AssistsPanel?.SetActive(false);
    }

    /// <summary>Switches the assist stored under <paramref name="key"/> on or off; it holds from the next flight on.</summary>
    public void ToggleAssist(string key)
    {
        Assists.Toggle(key);
        PlayClickSound();
        AssistChanged?.Invoke(key);
    }

    public void OpenSettingPanel() => Open(SettingPanel);
    public void OpenExitPanel() => Open(ExitPanel);
    public void CloseSettingPanel() => Close(SettingPanel);
    public void CloseExitPanel() => Close(ExitPanel);

    private void Open(SceneObject? panel)
    {
        AdsManager.Instance?.ShowMREC();
        PlayClickSound();
        panel?.SetActive(true);
    }

    private void Close(SceneObject? panel)
    {
        AdsManager.Instance?.HideMREC();
        PlayClickSound();
        panel?.SetActive(false);
    }

    /// <summary>Flips the sound effects; the switch's own click is heard only when sound comes back on.</summary>
    public void SoundStateChanger()
    {
        SoundManager.SoundCheckState = !SoundManager.SoundCheckState;
        Pulse(SoundImage, SoundsSprites, SoundManager.SoundCheckState);
        if (SoundManager.SoundCheckState) PlayClickSound();
    }

    /// <summary>Flips the music; switched on again, the menu's own track starts from its beginning.</summary>
    public void MusicStateChanger()
    {
        SoundManager.MusicCheckState = !SoundManager.MusicCheckState;
        Pulse(MusicImage, MusicSprites, SoundManager.MusicCheckState);
        SoundManager.instance?.PlayMusic("mainmenumusic");
        if (SoundManager.SoundCheckState) PlayClickSound();
    }

    /// <summary>The switch's image dips to 0.9 and back (0.1 s each way), taking the new state's sprite as it returns.</summary>
    private static void Pulse(Image? image, List<Texture?> sprites, bool on)
    {
        if (image == null) return;
        var o = image.SceneObject;
        ScaleTween.Play(o, 0.9f, 0.1f, Ease.InOutSine, () =>
        {
            ScaleTween.Play(o, 1f, 0.1f, Ease.InOutSine, ignoreTimeScale: true);
            image.Sprite = SpriteFor(sprites, on);
        }, ignoreTimeScale: true);
    }

    private static Texture? SpriteFor(List<Texture?> sprites, bool on)
    {
        int i = on ? 0 : 1;
        return i < sprites.Count ? sprites[i] : null;
    }

    /// <summary>Stores the quality level, applies its preset, and ticks its box alone.</summary>
    public void SetQuality(int index)
    {
        var rt = Runtime;
        // A stored level from another build may be out of range: the nearest preset is used, and kept.
        int level = Math.Clamp(index, 0, Math.Max(0, QualityPreset.All.Count - 1));
        rt.Prefs.SetInt(PrefKeys.QualityIndex, level);
        rt.Render.QualityLevel = level;
        for (int i = 0; i < QualityCheckBoxesSelected.Count; i++)
            QualityCheckBoxesSelected[i].Sprite = i == level ? SelectedImage : Emptybox;
        for (int i = 0; i < QualityCheckBoxes.Count; i++)
        {
            QualityCheckBoxes[i].Sprite = i == level ? TickMark : null;
            QualityCheckBoxes[i].SceneObject.SetActive(i == level);
        }
    }

    public void ShowRewardedVideo(int amountCheck)
    {
        Action reward = amountCheck != 0 ? Get500FreeCoins : Get2000FreeCoins;
        AdsManager.Instance?.ShowRewarded(reward, "_GetFreeCoins");
        AdsManager.Instance?.HideMREC();
        CoinsPanel?.SetActive(false);
    }

    public void Get500FreeCoins()
    {
        PrefData.SetCoinsAmount(500, true);
        UpdateCoins();
    }

    public void Get2000FreeCoins()
    {
        PrefData.SetCoinsAmount(2000, true);
        UpdateCoins();
    }

    public void UpdateCoins()
    {
        if (CoinsText != null) CoinsText.Text = PrefData.GetCoinsAmount().ToString(CultureInfo.InvariantCulture);
    }

    public void MoreGames() => OpenPage(GameConfig.Current.MakerUrl);

    public void PrivacyPolicyGames() => OpenPage(GameConfig.Current.PrivacyPolicyUrl);

    private void OpenPage(string address)
    {
        var rt = Runtime;
        // The configuration lets only web addresses through; an empty one means the page is not offered.
        if (string.IsNullOrEmpty(address) || !GameConfig.IsWebAddress(address)) return;
        if (AdsManager.Instance != null) AdsManager.Instance.AppOpenTimer = (float)rt.Clock.Time + AdsManager.Instance.NextAppOpenDelay;
        rt.Device.OpenUrl(address);
    }

    public void GameQuit() => Runtime.Device.Quit();

    public void ActivePanel(SceneObject panel)
    {
        panel.SetActive(true);
        AdsManager.Instance?.ShowMREC();
    }

    public void DeactivePanel(SceneObject panel)
    {
        AdsManager.Instance?.HideMREC();
        panel.SetActive(false);
    }

    public void PlayClickSound() => SoundManager.instance?.PlaySoundsOneShot("click");

    public void CheckAudioState()
    {
        if (SoundImage != null) SoundImage.Sprite = SpriteFor(SoundsSprites, SoundManager.SoundCheckState);
        if (MusicImage != null) MusicImage.Sprite = SpriteFor(MusicSprites, SoundManager.MusicCheckState);
    }

    public void HideCam() => Camera?.SetActive(false);
    public void ActiveCam() => Camera?.SetActive(true);

    /// <summary>Esc on the desktop: closes the open panel, otherwise asks whether to leave the game.</summary>
    public void EscapePressed()
    {
        if (_LoadingScript is { IsLoading: true }) return;
        if (ExitPanel is { ActiveSelf: true }) CloseExitPanel();
        else if (AssistsPanel is { ActiveSelf: true }) CloseAssistsPanel();
        else if (SettingPanel is { ActiveSelf: true }) CloseSettingPanel();
        else if (CoinsPanel is { ActiveSelf: true }) DeactivePanel(CoinsPanel);
        else OpenExitPanel();
    }
}
