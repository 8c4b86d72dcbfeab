using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.AdKit;

/// <summary>
/// The kit's start-up step. It asks for the remote configuration, then, on the first launch,
/// shows the privacy-policy panel until the player accepts ("PrivacyAccept"); acceptance is
/// stored and flushed at once, and later launches pass straight through. Either way it then
/// switches app-open ads to its own setting, starts the networks and calls
/// <see cref="SplashCallback.OnPolicyAccepted"/> of the scene's callback, once.
/// </summary>
public sealed class AdKitSplash : Component
{
    public const string PanelText =
        "Welcome aboard! Skylark is free to play because it shows ads, and it counts how levels are played to make them better. "
        + "Please read our privacy policy to see what is collected and why.";

    /// <summary>The scene's start-up callback; the first one found when not set.</summary>
    public SplashCallback? Callback;

    /// <summary>The step's own app-open setting.</summary>
    public bool AutoShowAppOpen = GameConfig.Current.AppOpenAtStartup;

    public SceneObject? PrivacyPolicyPanel;

    private bool _accepted;

    public bool PolicyAccepted => _accepted;

    protected override void OnCreated()
    {
        if (PrivacyPolicyPanel != null) return;
        PrivacyPolicyPanel = new SceneObject("PrivacyPolicyPanel", SceneObject);
        PrivacyPolicyPanel.AddComponent<Image>().Color = new Color(0.06f, 0.08f, 0.12f, 0.96f);
        new SceneObject("PrivacyPolicyText", PrivacyPolicyPanel).AddComponent<Label>().Text = PanelText;
        var read = new SceneObject("PrivacyPolicyLink", PrivacyPolicyPanel);
        read.AddComponent<Image>();
        read.AddComponent<Button>().Clicked += () => AdsManager.Instance?.VisitPrivacyPolicy();
        new SceneObject("PrivacyPolicyLinkText", read).AddComponent<Label>().Text = "Privacy policy";
        var accept = new SceneObject("PrivacyAccept", PrivacyPolicyPanel);
        accept.AddComponent<Image>();
        accept.AddComponent<Button>().Clicked += Accept;
        new SceneObject("PrivacyAcceptText", accept).AddComponent<Label>().Text = "Accept";
        PrivacyPolicyPanel.SetActive(false);
    }

    protected override void OnStart()
    {
        var rt = Runtime.RequireCurrent;
        var config = GameConfig.Current;
        rt.RemoteConfig.Fetch(config.RemoteConfigAddress, config.RemoteConfigTimeout);

        if (rt.Prefs.GetInt(PrefKeys.PrivacyPolicy, 0) == 1) PolicyReady();
        else PrivacyPolicyPanel?.SetActive(true);
    }

    /// <summary>Bound to "PrivacyAccept".</summary>
    public void Accept()
    {
        if (_accepted) return;
        var prefs = Runtime.RequireCurrent.Prefs;
        prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
        prefs.Save();
        PrivacyPolicyPanel?.SetActive(false);
        PolicyReady();
    }

    private void PolicyReady()
    {
        if (_accepted) return;
        _accepted = true;
        var ads = AdsManager.Instance;
        ads?.SetAppOpenAutoShow(AutoShowAppOpen);
        ads?.InitializeNetworks();
        var callback = Callback ?? Runtime.RequireCurrent.FindFirst<SplashCallback>();
        callback?.OnPolicyAccepted();
    }
}
