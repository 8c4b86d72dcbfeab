/*
 * Checks the ad kit's start-up step, which holds the ad networks back until the privacy policy is
 * accepted and then hands over to the game, and the panel that appears when the connection is
 * lost. Launch builds a rig with the networks not started, loads a scene holding a GameSplash and
 * the step, and returns all three. On a first launch the Accept button leads on; with acceptance
 * already stored, the step passes straight through. The connection tests use a plain rig, switch
 * "online" by script and wait a little over one check interval for NoConnectionCheck to notice.
 */
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Tests.AdKit;

/// <summary>
/// These tests go through AdsManager.Instance, and one replaces GameConfig.Current. Both are
/// static, so the class joins the collection for tests that share such state.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdKitSplashTests
{
    /// <summary>The game's side of the start-up step: it switches app-open ads on, as the splash bar does.</summary>
    private sealed class GameSplash : SplashCallback
    {
        public int Calls;
        /// <summary>
        /// Has to be recorded inside the callback. Read after the launch it would be true in either
        /// order and would prove nothing.
        /// </summary>
        public bool NetworksStartedFirst;

        public override void OnPolicyAccepted()
        {
            Calls++;
            NetworksStartedFirst = AdsManager.Instance!.SecondNetwork!.isInitialized;
            AdsManager.Instance.SetAppOpenAutoShow(true);
        }
    }

    /// <summary>
    /// The caller owns the returned rig and must dispose it; the tests do so with a using on the
    /// next line.
    /// </summary>
    private static (AdRig Rig, GameSplash Game, AdKitSplash Step) Launch(bool acceptedBefore)
    {
        var rig = new AdRig(startNetworks: false, beforeAds: rt =>
        {
            // Both preferences are written in the beforeAds hook, so they are in the store before
            // the ads are set up and the launch looks like a later one.
            if (acceptedBefore)
            {
                rt.Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
                rt.Prefs.SetInt(PrefKeys.FirstLaunch, 1);
            }
        });
        GameSplash? game = null;
        AdKitSplash? step = null;
        // Registering only stores the builder. It runs when the scene is loaded, which is why game
        // and step start as null and are returned with "!".
        rig.Rt.Scenes.Register("Startup", _ =>
        {
            game = new SceneObject("SplashInitializer").AddComponent<GameSplash>();
            step = AdKitSetup.CreateSplashStep(game);
        });
        rig.Rt.Scenes.Load("Startup");
        rig.Tick();
        return (rig, game!, step!);
    }

    [Fact]
    public void On_the_first_launch_the_panel_waits_for_acceptance_which_is_stored_and_leads_on_once()
    {
        var (rig, game, step) = Launch(acceptedBefore: false);
        using var _ = rig;
        // Time alone must not count as consent: after three seconds the panel is still up, the
        // game has not been called and the networks have not started.
        rig.Run(3f);
        Assert.True(step.PrivacyPolicyPanel!.ActiveInHierarchy);
        Assert.Equal(0, game.Calls);
        Assert.False(rig.Ads.FirstNetwork!.isInitialized);

        var accept = rig.Rt.Find("PrivacyAccept")!.GetComponent<Button>()!;
        accept.Click();
        // A second click, as from an impatient player, must not lead on again; Calls is expected
        // to be 1 below.
        accept.Click();

        // Read by its literal key, so the test pins the name under which acceptance is stored.
        Assert.Equal(1, rig.Rt.Prefs.GetInt("PrivacyPolicy", 0));
        Assert.False(step.PrivacyPolicyPanel.ActiveInHierarchy);
        Assert.Equal(1, game.Calls);
        Assert.True(game.NetworksStartedFirst);
        Assert.True(rig.Ads.FirstNetwork.isInitialized);
        // The step's own app-open switch was the first after installation and was ignored;
        // the game's own call then switched app-open ads on.
        Assert.True(((SimulatedNetwork)rig.Ads.FirstNetwork).AppOpenAutoShow);
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.FirstLaunch, 0));
    }

    [Fact]
    public void The_step_switches_app_open_ads_to_its_own_setting_on_later_launches()
    {
        // Declared before the configuration is changed. Usings are disposed in reverse order, so
        // the rig goes first and the statics after it.
        using var statics = new FreshStatics();
        GameConfig.Current = ConfigFiles.With("""{"appOpenAtStartup": false}""");
        var rig = new AdRig(startNetworks: false, config: GameConfig.Current, beforeAds: rt =>
        {
            // With both values stored this is not the first launch after installation, the one on
            // which the step's app-open switch is ignored.
            rt.Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
            rt.Prefs.SetInt(PrefKeys.FirstLaunch, 1);
        });
        using var _ = rig;
        var step = AdKitSetup.CreateSplashStep(null); // no callback: the step still starts the networks
        rig.Tick();

        Assert.False(step.AutoShowAppOpen);
        Assert.True(step.PolicyAccepted);
        Assert.False(((SimulatedNetwork)rig.Ads.FirstNetwork!).AppOpenAutoShow);
        Assert.True(rig.Ads.FirstNetwork.isInitialized);
    }

    [Fact]
    public void A_later_launch_passes_straight_through_without_the_panel()
    {
        var (rig, game, step) = Launch(acceptedBefore: true);
        using var _ = rig;

        Assert.Equal(1, game.Calls);
        Assert.False(step.PrivacyPolicyPanel!.ActiveInHierarchy);
        Assert.True(rig.Ads.FirstNetwork!.isInitialized);
        Assert.True(((SimulatedNetwork)rig.Ads.FirstNetwork).AppOpenAutoShow);
        // The first launch tick already led on. Two more seconds show that the step does not call
        // the game again on later frames.
        rig.Run(2f);
        Assert.Equal(1, game.Calls);
    }

    [Fact]
    public void The_panels_policy_link_opens_the_privacy_page()
    {
        // Launched without acceptance so that the panel is up and its link can be found and
        // clicked.
        var (rig, _, _) = Launch(acceptedBefore: false);
        using var __ = rig;
        rig.Rt.Find("PrivacyPolicyLink")!.GetComponent<Button>()!.Click();

        // Opening a page leaves a "url" line in the trace with its address. The whole list is
        // compared, so one click must open one page.
        Assert.Equal(["https://example.com/skylark/privacy"],
            TraceLines.Of(rig.Lines, "url").Select(e => e.GetProperty("address").GetString()));
    }

    [Fact]
    public void The_no_connection_panel_shows_while_offline_and_goes_when_the_connection_is_back()
    {
        using var rig = new AdRig();
        var check = rig.Ads.GetComponent<NoConnectionCheck>()!;
        rig.Run(1f);
        Assert.False(check.IsPanelShown);
        rig.Script("online false");
        // The connection is looked at once per interval, so the tests wait slightly longer than
        // that to be sure a check has run.
        rig.Run(NoConnectionCheck.CheckInterval + 0.1f);
        Assert.True(check.IsPanelShown);
        Assert.NotNull(rig.Rt.Find("NoInternetPanel"));
        rig.Script("online true");
        // Retry looks at the connection at once: no time passes between the script line and the
        // click, yet the panel goes.
        rig.Rt.Find("NoInternetRetry")!.GetComponent<Button>()!.Click();
        Assert.False(check.IsPanelShown);

        // The remote setting can turn the panel off. The same loss that raised it above must then
        // leave it hidden.
        rig.Ads.RemoteSettings.ShowInternetPopup = false;
        rig.Script("online false");
        rig.Run(NoConnectionCheck.CheckInterval + 0.1f);
        Assert.False(check.IsPanelShown);
    }

    [Fact]
    public void The_player_can_always_close_the_no_connection_panel_and_play_on_until_the_next_loss()
    {
        using var rig = new AdRig();
        var check = rig.Ads.GetComponent<NoConnectionCheck>()!;
        rig.Script("online false");
        rig.Run(NoConnectionCheck.CheckInterval + 0.1f);
        Assert.True(check.IsPanelShown);
        // Retry while still offline keeps it; the close button is reachable by a finger, not only by code.
        Skylark.Engine.Ui.UiScripting.Tap(rig.Rt, "NoInternetRetry");
        // Retry only asks again. While the connection is still gone it must not work as a close
        // button.
        Assert.True(check.IsPanelShown);
        Skylark.Engine.Ui.UiScripting.Tap(rig.Rt, "NoInternetClose");
        Assert.False(check.IsPanelShown);
        // Three intervals give the check several chances to raise the panel again during the same
        // loss, and it must take none of them.
        rig.Run(3 * NoConnectionCheck.CheckInterval);
        Assert.False(check.IsPanelShown); // still offline, but the player chose to play on

        rig.Script("online true");
        // A check has to run while online, because that is how the return of the connection is
        // noticed. Going straight back offline would look like the loss already dismissed.
        rig.Run(NoConnectionCheck.CheckInterval + 0.1f);
        rig.Script("online false");
        rig.Run(NoConnectionCheck.CheckInterval + 0.1f);
        Assert.True(check.IsPanelShown); // a new loss is news again
        rig.Script("online true");
        Skylark.Engine.Ui.UiScripting.Tap(rig.Rt, "NoInternetRetry");
        Assert.False(check.IsPanelShown);
    }
}
