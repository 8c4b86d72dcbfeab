/*
 * Exercises the ads facade: which network serves a request, how often interstitials may show, and
 * when a reward is paid. Most tests build an AdRig, prepare ad availability with Script commands,
 * make requests and let time pass with Run or Tick. They then compare the trace lines of ads,
 * toasts and analytics with the expected sequence. Tests that need exact control over reports put
 * a ScriptedNetwork in the first slot and send rewards from another thread. A reward action waits
 * in OnRewardComplete until a report reaches the main thread, so many tests depend on the order of
 * request, report and tick.
 */
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Monetisation;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Monetisation;

[Collection(GameStaticsCollection.Name)]
public sealed class AdsManagerTests
{
    [Fact]
    public void Interstitials_within_the_interval_show_only_the_first_whatever_their_placements()
    {
        using var rig = new AdRig();
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_LevelComplete");
        rig.Run(5f);
        rig.Ads.ShowInterstitial("_GamePause");
        rig.Run(4f); // 9 s after the first: still inside the 10 s interval
        rig.Ads.ShowInterstitial("_NextLevelButton");
        rig.Run(1.2f);
        // This is t = 11.2, which is 10.2 s after the first show. It passes because the two
        // refused requests did not restart the interval.
        rig.Ads.ShowInterstitial("_LoadingScreen");
        rig.Run(1.5f);

        Assert.Equal(
            ["show interstitial _LevelComplete 1", "show interstitial _LoadingScreen 1"],
            rig.AdLines.Where(l => l.StartsWith("show")));
    }

    [Fact]
    public void The_interval_runs_on_the_game_clock_so_a_paused_game_never_gets_past_it()
    {
        using var rig = new AdRig();
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_GamePause");
        rig.Rt.Clock.TimeScale = 0f;
        rig.Run(30f); // the ad closes by itself on unscaled time; the game clock stands still
        rig.Ads.ShowInterstitial("_GamePause");
        rig.Run(2f);

        // The close line matters as much as the show line: the first ad was gone by the second
        // request, so it was the interval that refused it and not an ad still on screen.
        Assert.Single(rig.AdLines, l => l.StartsWith("show"));
        Assert.Single(rig.AdLines, l => l.StartsWith("close"));
    }

    [Fact]
    public void A_rewarded_request_right_after_an_interstitial_shows_and_pushes_the_next_interstitial_back()
    {
        using var rig = new AdRig();
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_LevelComplete");       // t = 1: next interstitial after t = 11
        rig.Run(1.5f);
        int coins = 0;
        rig.Ads.ShowRewarded(() => coins += 500, "_GetFreeCoins"); // t = 2.5: pushes it to 12.5
        // Read straight after the request, since the rewarded ad moves the timer as it is
        // requested: 2.5 + 10 = 12.5. The range checked below leaves room for frame rounding.
        float timer = rig.Ads.InterstitialTimer;
        rig.Run(1.5f);
        rig.Run(8.2f);                                     // t = 12.2: past the first interval only
        // Without the push from the rewarded ad this request at t = 12.2 would pass, because the
        // first interval ended at t = 11.
        rig.Ads.ShowInterstitial("_NextLevelButton");
        rig.Run(0.5f);
        rig.Ads.ShowInterstitial("_NextLevelButton");      // t = 12.7: past both
        rig.Run(1.5f);

        Assert.Equal(500, coins);
        Assert.InRange(timer, 12.49f, 12.52f);
        Assert.Equal(
            ["show interstitial _LevelComplete 1", "show rewarded _GetFreeCoins 1", "show interstitial _NextLevelButton 1"],
            rig.AdLines.Where(l => l.StartsWith("show")));
    }

    [Fact]
    public void Offline_a_rewarded_request_shows_the_long_toast_and_never_rewards_and_keeps_the_pending_action()
    {
        using var rig = new AdRig();
        // Emptying all three sources of the rewarded chain leaves the first request unserved,
        // which is what keeps its action pending.
        rig.Script("ads 1 rewarded none");
        rig.Script("ads 1 interstitial none");
        rig.Script("ads 2 rewarded none");
        int earlier = 0, offline = 0;
        Action earlierAction = () => earlier++;
        rig.Ads.ShowRewarded(earlierAction, "_RefillFuel"); // nothing ready: stays pending
        rig.Script("online false");
        // A rewarded ad is made available again, so being offline is the one thing left that can
        // stop the next request.
        rig.Script("ads 1 rewarded ready");
        rig.Ads.ShowRewarded(() => offline++, "_GetFreeCoins");
        rig.Run(3f);

        var toast = Assert.Single(TraceLines.Of(rig.Lines, "toast"));
        Assert.Equal(AdsManager.NoInternetText, toast.GetProperty("text").GetString());
        // Pins the wording itself; the comparison with the constant above would still pass if the
        // constant changed.
        Assert.Equal("Sorry, No Internet Connection!", AdsManager.NoInternetText);
        Assert.True(toast.GetProperty("long").GetBoolean());
        Assert.DoesNotContain(rig.AdLines, l => l.StartsWith("show"));
        Assert.Equal(0, offline);
        // The offline request must give up before it replaces the stored action or the placement
        // name, so both still belong to the earlier request.
        Assert.Same(earlierAction, rig.Ads.OnRewardComplete);
        Assert.Equal("_RefillFuel", AnalyticsManager.PlacementName);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_first_networks_interstitial_stands_in_and_pays_when_closed()
    {
        using var rig = new AdRig();
        rig.Script("ads 1 rewarded none");
        // Stops the ad from closing by itself, so the test decides when the close happens and can
        // look at the coins before and after it.
        rig.Script("ad auto off");
        int coins = 0;
        rig.Ads.ShowRewarded(() => coins += 2000, "_Free2000Coins");
        rig.Run(10f);
        Assert.Equal(0, coins); // an interstitial pays on close, not while it shows
        rig.Script("ad close");
        Assert.Equal(0, coins); // the close report runs at the end of the frame
        rig.Tick();

        Assert.Equal(2000, coins);
        // Request lines are filtered out, leaving one show and one close. No reward line appears,
        // because the payment comes from the interstitial's close.
        Assert.Equal(["show interstitial _Free2000Coins 1", "close interstitial _Free2000Coins 1"], rig.AdLines.Where(l => !l.StartsWith("request")));
        Assert.Equal(
            ["Placements {\"RewardedInt\":\"_Free2000Coins\"}", "Placements {\"RewardedInt\":\"_Free2000Coins\"}"],
            rig.AnalyticsLines);
    }

    [Fact]
    public void Ad_events_name_the_kind_and_the_placement()
    {
        using var rig = new AdRig();
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_LevelComplete");
        rig.Run(1.5f);
        rig.Ads.ShowRewarded(() => { }, "RingStunt");
        rig.Run(1.5f);

        // Each shown ad yields two identical events, and the sequence follows the order of the
        // requests.
        Assert.Equal(
        [
            "Placements {\"Interstitial\":\"_LevelComplete\"}", "Placements {\"Interstitial\":\"_LevelComplete\"}",
            "Placements {\"Rewarded\":\"RingStunt\"}", "Placements {\"Rewarded\":\"RingStunt\"}",
        ], rig.AnalyticsLines);
    }

    [Fact]
    public void A_reward_reported_twice_runs_its_action_once()
    {
        using var rig = new AdRig();
        var net = new ScriptedNetwork(1);
        // Replaces the simulated network, so a reward comes when the test sends one. It has to be
        // initialized by hand because the rig did not start it.
        rig.Ads.FirstNetwork = net;
        net.Initialize();
        int runs = 0;
        rig.Ads.ShowRewarded(() => runs++, "_SkipLevel");
        net.ReportFromThread(n => n.SendReward());
        // Two reports wait before the same tick, and a third is sent after the action has run.
        // Together they cover a duplicate in one batch and a late one.
        net.ReportFromThread(n => n.SendReward());
        rig.Tick(3);
        net.ReportFromThread(n => n.SendReward());
        rig.Tick(3);

        Assert.Equal(1, runs);
        Assert.Null(rig.Ads.OnRewardComplete);
    }

    [Fact]
    public void An_interstitial_request_drops_a_pending_reward_and_its_close_pays_nothing()
    {
        using var rig = new AdRig();
        rig.Script("ads 1 rewarded none");
        rig.Script("ads 1 interstitial none");
        rig.Script("ads 2 rewarded none");
        int runs = 0;
        // With no source available the action is kept, which sets up the risk that a later,
        // unrelated ad could pay it.
        rig.Ads.ShowRewarded(() => runs++, "_RewardTripleCoins"); // nothing ready: pending
        Assert.NotNull(rig.Ads.OnRewardComplete);
        rig.Script("ads 1 interstitial ready");
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_LevelComplete");
        // Long enough for the interstitial to close by itself. A close can pay when an
        // interstitial stands in for a rewarded ad, so the ordinary request must have cleared the
        // pending action first.
        rig.Run(2f);

        Assert.Null(rig.Ads.OnRewardComplete);
        Assert.Equal(0, runs);
        Assert.Contains("close interstitial _LevelComplete 1", rig.AdLines);
        Assert.Equal(2, rig.AnalyticsLines.Count(l => l.Contains("\"Interstitial\"")));
    }

    [Fact]
    public void A_reward_reported_from_another_thread_runs_on_the_main_thread_at_the_end_of_a_later_frame()
    {
        using var rig = new AdRig();
        var net = new ScriptedNetwork(1);
        rig.Ads.FirstNetwork = net;
        net.Initialize();
        int mainThread = Environment.CurrentManagedThreadId;
        long requestFrame = rig.Rt.Clock.FrameCount;
        int ranOn = 0;
        long ranAt = -1;
        // Stays true until the report has been sent, and the reward action copies it. A reward run
        // directly from the request or the report would therefore leave ranInside true.
        bool insideRequest = true;
        bool ranInside = false;

        rig.Ads.ShowRewarded(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranAt = rig.Rt.Clock.FrameCount;
            ranInside = insideRequest;
        }, "_GetFreeCoins");
        int reporter = net.ReportFromThread(n => n.SendReward()); // reported while the request is still "in flight"
        insideRequest = false;
        // The initial -1 is still there, so the report was queued and not run on the reporting
        // thread.
        Assert.Equal(-1, ranAt);
        rig.Tick();

        Assert.NotEqual(mainThread, reporter);
        Assert.Equal(mainThread, ranOn);
        // One tick was made after the request, so the action belongs to exactly the next frame.
        Assert.Equal(requestFrame + 1, ranAt);
        Assert.False(ranInside);
    }

    [Fact]
    public void The_simulated_networks_report_from_their_own_threads_and_rewards_still_run_on_the_main_thread()
    {
        using var rig = new AdRig();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = 0;
        rig.Ads.ShowRewarded(() => ranOn = Environment.CurrentManagedThreadId, "_GetFreeCoins");
        rig.Run(1.5f);

        var net = (SimulatedNetwork)rig.Ads.FirstNetwork!;
        // Zero would mean that no reporting thread had been recorded, and the comparison with the
        // main thread would then pass without proving anything.
        Assert.NotEqual(0, net.ReportThreadId);
        Assert.NotEqual(mainThread, net.ReportThreadId);
        Assert.Equal(mainThread, ranOn);
        // The full sequence matters: the reward is reported before the close, and each step
        // appears once.
        Assert.Equal(
            ["request rewarded _GetFreeCoins -", "show rewarded _GetFreeCoins 1", "reward rewarded _GetFreeCoins 1", "close rewarded _GetFreeCoins 1"],
            rig.AdLines);
    }

    [Fact]
    public void The_rewarded_fallback_order_is_first_rewarded_then_first_interstitial_then_second_rewarded()
    {
        using var rig = new AdRig();
        // With both sources of the first network empty, the chain has to go on to the rewarded ad
        // of the second one.
        rig.Script("ads 1 rewarded none");
        rig.Script("ads 1 interstitial none");
        rig.Ads.ShowRewarded(() => { }, "_RefillFuel");
        rig.Run(1.5f);
        // Done after the first ad has had time to finish, so the second request fails for lack of
        // an ad and not because one is still showing.
        rig.Script("ads 2 rewarded none");
        rig.Ads.ShowRewarded(() => { }, "_RefillFuel");
        rig.Run(1.5f);

        Assert.Equal(["show rewarded _RefillFuel 2"], rig.AdLines.Where(l => l.StartsWith("show")));
        Assert.NotNull(rig.Ads.OnRewardComplete); // the second request found nothing and stays pending
    }

    [Fact]
    public void The_banner_comes_from_the_first_network_when_loaded_and_the_mrec_only_from_the_second()
    {
        using var rig = new AdRig();
        rig.Ads.ShowBanner();
        rig.Ads.ShowMREC();
        Assert.Equal(1, rig.Screen.BannerNetwork);
        Assert.Equal(2, rig.Screen.MrecNetwork);
        // Hiding must clear both the display and the status flag.
        rig.Ads.HideMREC();
        Assert.Equal(0, rig.Screen.MrecNetwork);
        Assert.False(rig.Ads.MrecStatus);

        // The next banner request finds nothing on the first network and falls to the second. The
        // old banner has to be closed in the exchange, which the close line for network 1 proves.
        rig.Script("ads 1 banner none");
        rig.Ads.ShowBanner();
        Assert.Equal(2, rig.Screen.BannerNetwork);
        Assert.True(rig.Ads.BannerStatus);
        Assert.Contains("close banner - 1", rig.AdLines);
    }

    [Fact]
    public void The_first_app_open_switch_after_installation_is_ignored_and_later_ones_reach_the_first_network()
    {
        using var rig = new AdRig();
        var first = (SimulatedNetwork)rig.Ads.FirstNetwork!;
        rig.Ads.SetAppOpenAutoShow(true);
        Assert.False(first.AppOpenAutoShow);
        // The ignored call stores the flag, and that stored value is what lets the second call
        // through.
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.FirstLaunch, 0));
        rig.Ads.SetAppOpenAutoShow(true);
        Assert.True(first.AppOpenAutoShow);
    }

    [Fact]
    public void On_a_later_launch_the_first_app_open_switch_counts()
    {
        // The flag is written before the ads are set up, which puts the rig in the state left by
        // an earlier launch.
        using var rig = new AdRig(beforeAds: rt => rt.Prefs.SetInt(PrefKeys.FirstLaunch, 1));
        rig.Ads.SetAppOpenAutoShow(true);
        Assert.True(((SimulatedNetwork)rig.Ads.FirstNetwork!).AppOpenAutoShow);
    }

    [Fact]
    public void An_app_open_ad_waits_out_the_hold_back_hides_the_small_ads_and_brings_back_the_wanted_ones()
    {
        using var rig = new AdRig(beforeAds: rt => rt.Prefs.SetInt(PrefKeys.FirstLaunch, 1));
        rig.Ads.ShowBanner();
        rig.Ads.ShowMREC();
        // Shown and then hidden, so the MREC is no longer wanted and must stay away after the
        // app-open ad, while the banner must return.
        rig.Ads.HideMREC();
        rig.Run(1f);
        rig.Ads.VisitPrivacyPolicy();       // holds app-open ads back for 5 s
        rig.Script("ads 1 appopen ready");
        rig.Ads.SetAppOpenAutoShow(true);
        // The hold-back began at t = 1 and ends at t = 6. At t = 5 nothing may show; the next run
        // reaches t = 6.2, when the ad is on screen.
        rig.Run(4f);
        Assert.False(rig.Screen.IsShowingFullScreen);
        rig.Run(1.2f);
        Assert.Equal(AdFormat.AppOpen, rig.Screen.ShowingFormat);
        // These flags remember what was visible before the ad hid it, and decide what comes back
        // after the close.
        Assert.True(rig.Ads.BannerWasActive);
        Assert.False(rig.Ads.MrecWasActive);
        Assert.Equal(0, rig.Screen.BannerNetwork);
        rig.Run(1.2f);

        Assert.False(rig.Screen.IsShowingFullScreen);
        Assert.Equal(1, rig.Screen.BannerNetwork);
        Assert.Equal(0, rig.Screen.MrecNetwork);
        rig.Run(10f);
        Assert.Single(rig.AdLines, l => l.StartsWith("show appopen")); // once, not again and again
    }

    [Theory]
    [InlineData("https://example.com/skylark/privacy", "https://example.com/skylark/privacy", null)]
    [InlineData("", null, "PrivacyPolicy is missing!")]
    [InlineData("javascript:alert(1)", null, "PrivacyPolicy is missing!")]
    [InlineData("file:///etc/passwd", null, "PrivacyPolicy is missing!")]
    public void Visiting_the_privacy_page_opens_only_a_web_address(string address, string? opened, string? toast)
    {
        using var rig = new AdRig();
        rig.Run(2f);
        rig.Ads.PrivacyPolicy = address;
        rig.Ads.VisitPrivacyPolicy();

        // SingleOrDefault gives null when no address was opened, which matches the rejected cases,
        // and throws if more than one was.
        Assert.Equal(opened, TraceLines.Of(rig.Lines, "url").Select(e => e.GetProperty("address").GetString()).SingleOrDefault());
        var toasts = TraceLines.Of(rig.Lines, "toast");
        Assert.Equal(toast, toasts.Select(e => e.GetProperty("text").GetString()).SingleOrDefault());
        Assert.All(toasts, t => Assert.False(t.GetProperty("long").GetBoolean()));
        // The hold-back is set in all four cases, even when the address is refused: 2 s already
        // run plus 5 s makes 7.
        Assert.InRange(rig.Ads.AppOpenTimer, 7f, 7.05f);
    }

    [Theory]
    [InlineData(4096, false, true)]
    [InlineData(2048, true, true)]
    [InlineData(2048, false, false)]
    [InlineData(1024, false, false)]
    public void The_first_network_starts_on_small_devices_only_when_the_settings_allow(int memory, bool onSmall, bool started)
    {
        // The networks are held back so that the memory size and the remote setting are in place
        // before InitializeNetworks reads them.
        using var rig = new AdRig(startNetworks: false);
        rig.Kit.MemoryMegabytes = memory;
        rig.Ads.RemoteSettings.ShowMediationOn2GB = onSmall;
        rig.Ads.InitializeNetworks();

        // At 4096 MB the setting is not needed, at 2048 MB it decides, and at 1024 MB without it
        // the first network stays off. The second network starts in each case.
        Assert.Equal(started, rig.Ads.FirstNetwork!.isInitialized);
        Assert.True(rig.Ads.SecondNetwork!.isInitialized);
    }

    [Fact]
    public void Networks_that_were_never_started_show_nothing()
    {
        using var rig = new AdRig(startNetworks: false);
        int runs = 0;
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_LevelFailed");
        rig.Ads.ShowRewarded(() => runs++, "_SkipLevel");
        rig.Ads.ShowBanner();
        rig.Run(2f);

        // Requests are still traced, but no show, reward or close may follow them.
        Assert.All(rig.AdLines, l => Assert.StartsWith("request", l));
        Assert.Equal(0, runs);
    }

    [Fact]
    public void The_camera_handlers_run_when_a_full_screen_ad_opens_and_closes()
    {
        using var rig = new AdRig();
        var calls = new List<string>();
        HideCamOnAd hide = () => calls.Add("hide");
        HideCamOnAd show = () => calls.Add("show");
        OnAdCamHandler.HideCamOnAd += hide;
        OnAdCamHandler.ActiveCamOnAd += show;
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_LevelComplete");
        rig.Run(1.5f);
        // Removing the handlers keeps these static events from reaching later tests. The direct
        // calls that follow must then neither throw nor add to the list.
        OnAdCamHandler.HideCamOnAd -= hide;
        OnAdCamHandler.ActiveCamOnAd -= show;
        OnAdCamHandler.HideCamera();
        OnAdCamHandler.ActiveCamera();

        Assert.Equal(["hide", "show"], calls);
    }

    [Fact]
    public void A_second_facade_removes_its_own_object_and_the_first_stays()
    {
        using var rig = new AdRig();
        var first = rig.Ads;
        var second = AdKitSetup.CreateAdsManager("AdsManager (again)");

        Assert.Same(first, AdsManager.Instance);
        // The later instance gives way at creation, so the shared Instance and any action pending
        // in it are not replaced.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_facade_survives_a_scene_load()
    {
        using var rig = new AdRig();
        rig.Rt.Scenes.Register("MainMenu", _ => new SceneObject("MenuRoot"));
        rig.Rt.Scenes.Register("LevelSelection", _ => new SceneObject("LevelRoot"));
        // Two loads in a row, because an object could outlive the first and still be removed by
        // the second.
        rig.Rt.Scenes.Load("MainMenu");
        rig.Rt.Scenes.Load("LevelSelection");
        rig.Tick();

        Assert.Same(rig.Ads, AdsManager.Instance);
        Assert.False(rig.Ads.IsDestroyed);
        Assert.NotNull(rig.Rt.Find("AdsManager"));
    }

    [Fact]
    public void A_rewarded_button_runs_its_handlers_once_the_reward_is_earned()
    {
        using var rig = new AdRig();
        var adapter = new SceneObject("FreeCoinsButton").AddComponent<RewardedAdAdapter>();
        adapter.PlacementName = "_GetFreeCoins";
        var order = new List<int>();
        adapter.OnRewardComplete.Add(() => order.Add(1));
        adapter.OnRewardComplete.Add(() => order.Add(2));
        adapter.CallRewardedAd();
        rig.Run(1.5f);

        // An adapter without handlers must still complete its ad without failing, as the reward
        // line for its placement shows.
        var empty = new SceneObject("EmptyButton").AddComponent<RewardedAdAdapter>();
        empty.PlacementName = "_Free500Coins";
        empty.CallRewardedAd();
        rig.Run(1.5f);

        Assert.Equal([1, 2], order);
        Assert.Contains("reward rewarded _Free500Coins 1", rig.AdLines);
    }

    [Fact]
    public void A_reward_action_that_asks_for_another_rewarded_ad_keeps_that_one_pending()
    {
        using var rig = new AdRig();
        // The second network's rewarded ad has to be gone as well, or the nested request below
        // would be served instead of staying pending.
        rig.Script("ads 1 rewarded none");
        rig.Script("ads 1 interstitial none");
        rig.Script("ads 2 rewarded none");
        Action second = () => { };
        var net = new ScriptedNetwork(1);
        rig.Ads.FirstNetwork = net;
        net.Initialize();
        rig.Ads.ShowRewarded(() =>
        {
            // Empties the scripted network from inside the reward action, just before the nested
            // request looks for an ad.
            net.RewardedReady = false;
            net.InterstitialReady = false;
            rig.Ads.ShowRewarded(second, "RingStunt");
        }, "_RefillFuel");
        net.ReportFromThread(n => n.SendReward());
        rig.Tick();

        // The finished action has to be cleared before it is run. Clearing it afterwards would
        // wipe out the one stored by the nested request.
        Assert.Same(second, rig.Ads.OnRewardComplete);
    }
}
