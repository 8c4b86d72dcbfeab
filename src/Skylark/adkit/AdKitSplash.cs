using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;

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
    public const string Title = "Welcome aboard, pilot!";

    public const string PanelText =
        "Skylark is free to fly because it shows ads, and it counts how levels are played so we can make them better. "
        + "Please read our privacy policy to see what is collected and why, then tap Accept to take off.";

    /// <summary>The scene's start-up callback; the first one found when not set.</summary>
    public SplashCallback? Callback;

    /// <summary>The step's own app-open setting.</summary>
    public bool AutoShowAppOpen = true;

    /// <summary>Where the remote configuration is fetched from; empty fetches nothing new.</summary>
    public string RemoteConfigAddress = "";

    /// <summary>How long the remote configuration may take.</summary>
    public TimeSpan RemoteConfigTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The preference key that remembers the policy was accepted (1).</summary>
    public string PolicyAcceptedKey = "PrivacyPolicy";

    public SceneObject? PrivacyPolicyPanel;

    private bool _accepted;

    public bool PolicyAccepted => _accepted;

    protected override void OnCreated()
    {
        if (PrivacyPolicyPanel != null) return;
        var look = AdKitState.Of(Runtime).Look;
        var panel = new SceneObject("PrivacyPolicyPanel", SceneObject);
        look.ScreenCanvas(panel, look.PrivacyOrder, dim: 0.35f);
        // The first thing a new player sees: the game's sky behind the card.
        var sky = look.Art(() => AdArt.Sky);
        if (sky != null) look.Picture(panel, "PrivacyPolicySky", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, sky).PreserveAspect = false;
        if (sky != null) UiFactory.Panel(panel, "PrivacyPolicyShade", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.05f, 0.15f, 0.45f), 0f).RaycastTarget = false;

        var card = look.Card(panel, "PrivacyPolicyCard", new Vector2(840, 500), new Vector2(0, 24)).SceneObject;
        look.Picture(card, "PrivacyPolicyIcon", AnchorPreset.TopCenter, new Vector2(0, -70), new Vector2(140, 140), look.Art(() => AdArt.Icon));
        look.Title(card, "PrivacyPolicyTitle", Title, AnchorPreset.TopCenter, new Vector2(0, 82), new Vector2(760, 56), 46f);
        look.Body(card, "PrivacyPolicyText", PanelText, AnchorPreset.TopCenter, new Vector2(0, 148), new Vector2(740, 170), 27f);
        var read = look.Button(card, "PrivacyPolicyLink", "Privacy policy", AnchorPreset.BottomCenter, new Vector2(-190, -34), new Vector2(340, 84), UiFactory.ButtonBlue, 32f);
        read.Clicked += () => AdKitState.Of(Runtime).Facade?.VisitPrivacyPolicy();
        var accept = look.Button(card, "PrivacyAccept", "Accept", AnchorPreset.BottomCenter, new Vector2(190, -34), new Vector2(340, 84), UiFactory.ButtonGreen, 36f);
        accept.FocusFirst = true;
        accept.Clicked += Accept;
        panel.SetActive(false);
        PrivacyPolicyPanel = panel;
    }

    protected override void OnStart()
    {
        var rt = Runtime;
        rt.RemoteConfig.Fetch(RemoteConfigAddress, RemoteConfigTimeout);

        if (rt.Prefs.GetInt(PolicyAcceptedKey, 0) == 1) PolicyReady();
        else PrivacyPolicyPanel?.SetActive(true);
    }

    /// <summary>Bound to "PrivacyAccept".</summary>
    public void Accept()
    {
        if (_accepted) return;
        var prefs = Runtime.Prefs;
        prefs.SetInt(PolicyAcceptedKey, 1);
        prefs.Save();
        PrivacyPolicyPanel?.SetActive(false);
        PolicyReady();
    }

    private void PolicyReady()
    {
        if (_accepted) return;
        _accepted = true;
        var ads = AdKitState.Of(Runtime).Facade;
        ads?.SetAppOpenAutoShow(AutoShowAppOpen);
        ads?.InitializeNetworks();
        var callback = Callback ?? Runtime.FindFirst<SplashCallback>();
        callback?.OnPolicyAccepted();
    }
}
