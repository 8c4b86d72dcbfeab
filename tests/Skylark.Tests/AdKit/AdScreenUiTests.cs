/*
 * Checks ad screens and panels through their visible labels and through taps, which obey the rules
 * a finger would. UiScripting.Tap throws ScriptCommandException when a control is disabled or
 * covered, so a tap that returns is itself a passed check. Most tests build a default rig, request
 * an ad through rig.Ads, run the clock, then compare labels, reward counts and the trace. Auto end
 * is on in that rig, so tests that watch a countdown switch it off first. The last two tests
 * compare window devices with scripted ones, both headless.
 */
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Tests.AdKit;

/// <summary>The ad screens and the kit's panels as a player meets them: by what they show and what a finger can tap.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdScreenUiTests
{
    /// <summary>
    /// Reads the label's plain text from an object that must exist and carry a Label; otherwise the
    /// test stops with a null reference.
    /// </summary>
    private static string Text(AdRig rig, string name) => rig.Rt.Find(name)!.GetComponent<Label>()!.PlainText;

    [Fact]
    public void Offline_as_the_device_says_a_rewarded_request_gets_the_long_toast_on_screen_and_no_reward()
    {
        using var rig = new AdRig();
        var onScreen = new List<(string Text, bool Long)>();
        // Subscribed before the request, so the toast is checked twice: as the UI raised it and as
        // the trace recorded it.
        rig.Rt.Ui.ToastShown += (text, isLong) => onScreen.Add((text, isLong));
        int rewards = 0;

        rig.Rt.Device.NetworkReachableOverride = false; // the device's own answer, not a switch of the kit
        Assert.False(rig.Kit.IsOnline);
        rig.Ads.ShowRewarded(() => rewards++, "_GetFreeCoins");
        // Runs longer than a whole video, so one playing unseen would have paid by now.
        rig.Run(AdScreen.RewardedVideoSeconds + 1f);

        var toast = Assert.Single(TraceLines.Of(rig.Lines, "toast"));
        Assert.Equal("Sorry, No Internet Connection!", toast.GetProperty("text").GetString());
        Assert.True(toast.GetProperty("long").GetBoolean());
        Assert.Equal([("Sorry, No Internet Connection!", true)], onScreen);
        Assert.Equal(0, rewards);
        Assert.DoesNotContain(rig.AdLines, l => l.StartsWith("show rewarded"));

        // Back online the same request is served (auto-end plays it through) and pays once.
        rig.Rt.Device.NetworkReachableOverride = true;
        rig.Ads.ShowRewarded(() => rewards++, "_GetFreeCoins");
        rig.Run(3f);
        // One and not two: both requests raise the same counter, so the refused one is not paid
        // later.
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_rewarded_video_counts_down_and_closed_early_pays_nothing()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        int rewards = 0;
        rig.Ads.ShowRewarded(() => rewards++, "_Free500Coins");
        rig.Tick();
        Assert.Equal("Reward in 5 seconds", Text(rig, "AdRewardText"));
        Assert.Equal("5", Text(rig, "AdTimerText"));

        // About two of the five seconds have gone, so both labels must read 3.
        rig.Run(2f);
        Assert.Equal("Reward in 3 seconds", Text(rig, "AdRewardText"));
        Assert.Equal("3", Text(rig, "AdTimerText"));
        // The earned mark exists from the start but is hidden, so the lookup has to include
        // inactive objects.
        Assert.False(rig.Rt.FindIncludingInactive("AdRewardEarned")!.ActiveSelf);

        UiScripting.Tap(rig.Rt, "AdCloseButton"); // a rewarded video may be closed at any time
        // Waits a full video length after the close, so a countdown still running behind the
        // closed ad would show up as a reward.
        rig.Run(AdScreen.RewardedVideoSeconds);

        Assert.False(rig.Screen.IsShowingFullScreen);
        Assert.Equal(0, rewards);
        // Request lines are filtered out and the rest must match exactly, so a stray reward line
        // would fail here.
        Assert.Equal(["show rewarded _Free500Coins 1", "close rewarded _Free500Coins 1"], rig.AdLines.Where(l => !l.StartsWith("request")));
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_pays_once_says_so_and_waits_to_be_closed()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        int rewards = 0;
        rig.Ads.ShowRewarded(() => rewards++, "_Free500Coins");
        // The margin of 0.2 s takes the clock just past the end of the countdown.
        rig.Run(AdScreen.RewardedVideoSeconds + 0.2f);

        Assert.Equal(1, rewards);
        Assert.True(rig.Screen.IsShowingFullScreen);
        Assert.True(rig.Rt.Find("AdRewardEarned")!.ActiveInHierarchy);
        Assert.StartsWith("Reward earned!", Text(rig, "AdRewardText"));

        // The ad waits for the player: the tap three seconds later still finds its button, and the
        // extra time must not pay again.
        rig.Run(3f);
        UiScripting.Tap(rig.Rt, "AdCloseButton");
        rig.Run(1f);
        Assert.Equal(1, rewards);
        Assert.Equal(
            ["show rewarded _Free500Coins 1", "reward rewarded _Free500Coins 1", "close rewarded _Free500Coins 1"],
            rig.AdLines.Where(l => !l.StartsWith("request")));
    }

    [Fact]
    public void An_interstitials_cross_shows_the_seconds_left_and_cannot_be_tapped_until_then()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        rig.Run(0.5f);
        rig.Ads.ShowInterstitial("_LevelComplete");
        rig.Tick();
        Assert.Equal("3", Text(rig, "AdCloseCount"));
        Assert.Null(rig.Rt.Find("AdCloseIcon"));
        // Tap refuses a button that is not interactable, whereas calling Click on the component
        // would skip that test.
        var e = Assert.Throws<ScriptCommandException>(() => UiScripting.Tap(rig.Rt, "AdCloseButton"));
        Assert.Contains("not interactable", e.Message);

        rig.Run(1.5f);
        // About 1.5 of the 3 seconds are left and the label reads 2, so a part of a second counts
        // as a whole one.
        Assert.Equal("2", Text(rig, "AdCloseCount"));
        // With the 1.5 s already run, this completes the close delay, and the single tick after
        // the request puts the clock just beyond it.
        rig.Run(AdScreen.InterstitialCloseDelay - 1.5f);
        Assert.NotNull(rig.Rt.Find("AdCloseIcon"));
        UiScripting.Tap(rig.Rt, "AdCloseButton");
        rig.Tick();
        Assert.False(rig.Screen.IsShowingFullScreen);
    }

    [Fact]
    public void The_house_ads_advertise_the_garage_planes_after_the_one_being_flown()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        // Set before the ad is requested. With plane 2 being flown the ad must show entry 3, the
        // next in the list.
        Garage.PlaneIndex = 2;
        rig.Run(0.5f);
        rig.Ads.ShowInterstitial("_LevelComplete");
        rig.Tick();
        Assert.Equal("NEW IN THE GARAGE: " + HousePlane.All[3].Name.ToUpperInvariant(), Text(rig, "AdRibbonText"));
        Assert.Equal(HousePlane.All[3].Pitch, Text(rig, "AdPitch"));
        // The index is static and outlives the runtime, so it goes back to the first plane for
        // later tests.
        Garage.PlaneIndex = 0;
    }

    [Fact]
    public void The_privacy_panel_is_tapped_through_like_any_panel_and_sits_over_the_game()
    {
        using var rig = new AdRig(startNetworks: false);
        var game = UiFactory.Canvas("GameCanvas");
        // A large button in the centre of the screen, so the privacy panel created next lies over
        // the point being tapped.
        UiFactory.Button(game.SceneObject, "PlayBtn", "Play", AnchorPreset.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1280, 720), UiFactory.ButtonGreen);
        AdKitSetup.CreateSplashStep(null);
        rig.Tick();

        var e = Assert.Throws<ScriptCommandException>(() => UiScripting.Tap(rig.Rt, "PlayBtn"));
        Assert.Contains("covered by", e.Message);
        UiScripting.Tap(rig.Rt, "PrivacyAccept");
        rig.Tick();

        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.PrivacyPolicy, 0));
        Assert.Null(rig.Rt.Find("PrivacyPolicyPanel"));
        // The same tap that was refused above now has to go through; it would throw if anything
        // still covered the button.
        UiScripting.Tap(rig.Rt, "PlayBtn");
    }

    [Fact]
    public void Headless_with_the_window_devices_paints_the_ad_art_and_waits_for_the_player_to_close_the_ad()
    {
        using var rig = new AdRig(scriptedDevices: false);
        // Turning scripted devices off does not open a window: the run stays headless, but auto
        // end and the fixed network answer are gone.
        Assert.True(rig.Rt.Options.Headless);
        Assert.False(rig.Kit.AutoEnd);
        Assert.Null(rig.Rt.Device.NetworkReachableOverride);
        rig.Kit.IsOnline = true; // the machine's own answer may be either; pin it for the ad
        rig.Ads.ShowInterstitial("_LevelComplete");
        // Three seconds is well past the one-second auto end, so an ad still showing proves that
        // nothing closed it.
        rig.Run(3f);
        Assert.NotNull(rig.Rt.Find("AdPlane")!.GetComponent<Skylark.Engine.Ui.Image>()!.Sprite);
        Assert.True(rig.Screen.IsShowingFullScreen); // no auto end: the player closes it
    }

    [Fact]
    public void Headless_with_scripted_devices_skips_the_art_and_ends_ads_by_itself()
    {
        using var rig = new AdRig();
        Assert.True(rig.Kit.AutoEnd);
        rig.Ads.ShowInterstitial("_LevelComplete");
        rig.Tick();
        // The plane's image object is still there; only its sprite is left empty.
        Assert.Null(rig.Rt.Find("AdPlane")!.GetComponent<Skylark.Engine.Ui.Image>()!.Sprite);
        // Uses the kit's own delay plus half a second, so the test still holds if that delay
        // changes.
        rig.Run(rig.Kit.AutoEndSeconds + 0.5f);
        Assert.False(rig.Screen.IsShowingFullScreen);
    }
}
