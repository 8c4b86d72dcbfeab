/*
 * Checks the script commands "ads", "ad" and "online", which let a script decide what the
 * simulated ad networks offer and how a shown ad ends. A test builds an AdRig, sends commands with
 * rig.Script, asks for ads through rig.Ads as the game does, and moves time on with Run or Tick.
 * The result is read from rig.Screen, rig.Kit, the lines in rig.AdLines or the coins that a reward
 * callback adds. A shown ad ends by itself after a second unless "ad auto off" was sent, so tests
 * that need it to stay up send that first.
 */
using Skylark.AdKit;

namespace Skylark.Tests.AdKit;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters to tests
/// that share static state.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdKitScriptCommandsTests
{
    /// <summary>
    /// Each row pairs a command with a part of its message. Words are matched by case, as the
    /// "Interstitial" row shows, and "ad reward" and "ad close" are well formed but refused because
    /// no ad is showing.
    /// </summary>
    [Theory]
    [InlineData("ads", "expected 'ads NETWORK FORMAT ready|none', got 0 arguments")]
    [InlineData("ads 3 interstitial ready", "the network is 1 or 2, got '3'")]
    [InlineData("ads 1 video ready", "unknown format 'video'")]
    [InlineData("ads 1 Interstitial ready", "unknown format 'Interstitial'")]
    [InlineData("ads 1 banner maybe", "expected ready or none, got 'maybe'")]
    [InlineData("ads 1 banner ready now", "got 4 arguments")]
    [InlineData("ad", "expected 'auto on|off', 'reward' or 'close'")]
    [InlineData("ad auto", "expected 'ad auto on|off'")]
    [InlineData("ad auto yes", "expected on or off, got 'yes'")]
    [InlineData("ad skip", "unknown 'skip'")]
    [InlineData("ad reward", "no rewarded ad is on screen (nothing is showing)")]
    [InlineData("ad close", "no ad is on screen")]
    [InlineData("online", "expected 'online true|false'")]
    [InlineData("online maybe", "expected true or false, got 'maybe'")]
    [InlineData("offline", "'offline' is not an ad command")]
    public void Bad_commands_say_what_was_expected(string line, string message)
    {
        using var rig = new AdRig();
        var e = Assert.Throws<ArgumentException>(() => rig.Script(line));
        Assert.Contains(message, e.Message);
    }

    /// <summary>The program parses its scripts with the game's commands: their counts are checked, naming the line, before the run starts.</summary>
    [Theory]
    [InlineData("wait 0\nad", "s:2: 'ad' takes 1 to 2 arguments, got 0")]
    [InlineData("ads 1 rewarded", "s:1: 'ads' takes 3 arguments, got 2")]
    [InlineData("online", "s:1: 'online' takes 1 argument, got 0")]
    public void The_programs_scripts_know_the_kits_commands_and_how_many_arguments_each_takes(string text, string message)
    {
        // Parse alone must throw; nothing is run here. The error carries the script's name and
        // line: in "wait 0\nad" the bad command is on the second line, hence "s:2:".
        var e = Assert.Throws<Skylark.Engine.Hosting.ScriptException>(() => Skylark.Engine.Hosting.ScriptRunner.Parse(text, "s", GameSetup.ScriptCommands));
        Assert.Equal(message, e.Message);
        // The same commands with the right number of arguments must parse, so the check does not
        // simply refuse them.
        var fine = Skylark.Engine.Hosting.ScriptRunner.Parse("ads 1 rewarded ready\nad auto on\nad reward\nonline false\n", "s", GameSetup.ScriptCommands);
        Assert.Equal(["ads", "ad", "ad", "online"], fine.Commands.Select(c => c.Verb));
    }

    [Fact]
    public void Ad_reward_while_an_interstitial_shows_names_what_is_showing()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_LevelComplete");
        // An ad is on screen, but an interstitial has no reward to give. The message names what is
        // showing instead of claiming that nothing is.
        var e = Assert.Throws<ArgumentException>(() => rig.Script("ad reward"));
        Assert.Contains("showing: interstitial", e.Message);
    }

    [Fact]
    public void Readiness_is_per_network_and_format()
    {
        using var rig = new AdRig();
        rig.Script("ads 2 mrec none");
        rig.Script("ads 1 appopen ready");

        Assert.False(rig.Kit.IsReady(2, AdFormat.Mrec));
        // Network 1 was never given an mrec command and is still ready: "none" for network 2
        // touched that network only.
        Assert.True(rig.Kit.IsReady(1, AdFormat.Mrec));
        Assert.True(rig.Kit.IsReady(1, AdFormat.AppOpen));
        Assert.False(rig.Kit.IsReady(2, AdFormat.AppOpen));
        rig.Ads.ShowMREC();
        // Scripts count networks from 1 but the screen counts from 0, so 0 here is network 1, the
        // one still holding an mrec.
        Assert.Equal(0, rig.Screen.MrecNetwork);
    }

    [Fact]
    public void With_auto_off_the_player_decides_and_a_rewarded_video_closed_early_pays_nothing()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        int coins = 0;
        rig.Ads.ShowRewarded(() => coins += 500, "_Free500Coins");
        // Three seconds is well past the one second after which an ad would end by itself, so a
        // video still showing proves that "auto off" holds.
        rig.Run(3f);
        Assert.Equal(AdFormat.Rewarded, rig.Screen.ShowingFormat);
        rig.Script("ad close");
        rig.Run(1f);

        Assert.Equal(0, coins);
        Assert.DoesNotContain(rig.AdLines, l => l.StartsWith("reward"));
        // The action stays pending until a later request replaces it or an interstitial drops it.
        Assert.NotNull(rig.Ads.OnRewardComplete);
    }

    [Fact]
    public void Ad_reward_plays_the_video_to_its_end()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        int coins = 0;
        rig.Ads.ShowRewarded(() => coins += 2000, "_Free2000Coins");
        rig.Tick();
        rig.Script("ad reward");
        rig.Tick();

        Assert.Equal(2000, coins);
        Assert.False(rig.Screen.IsShowingFullScreen);
        // The first two ad lines come from before the reward and are skipped. What remains must be
        // exactly these two, with the reward ahead of the close.
        Assert.Equal(["reward rewarded _Free2000Coins 1", "close rewarded _Free2000Coins 1"], rig.AdLines.Skip(2));
    }

    [Fact]
    public void A_rewarded_video_left_to_play_earns_its_reward_after_its_countdown_and_then_waits_to_be_closed()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        int coins = 0;
        rig.Ads.ShowRewarded(() => coins += 500, "_GetFreeCoins");
        // Stops half a second before the reward is due; the next run ends half a second after it.
        // Together they pin the moment without depending on a single frame.
        rig.Run(AdScreen.RewardedVideoSeconds - 0.5f);
        Assert.Equal(0, coins);
        rig.Run(1f);
        Assert.Equal(500, coins);
        Assert.True(rig.Screen.IsShowingFullScreen);
        rig.Rt.FindIncludingInactive("AdCloseButton")!.GetComponent<Skylark.Engine.Ui.Button>()!.Click();
        rig.Tick();

        Assert.False(rig.Screen.IsShowingFullScreen);
        // Closing after the reward was earned must not pay a second time.
        Assert.Equal(500, coins);
    }

    [Fact]
    public void An_interstitials_close_button_works_only_after_its_countdown()
    {
        using var rig = new AdRig();
        rig.Script("ad auto off");
        rig.Run(1f);
        rig.Ads.ShowInterstitial("_LevelFailed");
        var close = rig.Rt.Find("AdCloseButton")!.GetComponent<Skylark.Engine.Ui.Button>()!;
        rig.Run(1f);
        // The button can already be found during the countdown, but one second in, a click on it
        // must do nothing.
        close.Click();
        Assert.True(rig.Screen.IsShowingFullScreen);
        rig.Run(AdScreen.InterstitialCloseDelay);
        close.Click();

        Assert.False(rig.Screen.IsShowingFullScreen);
    }

    [Fact]
    public void Auto_end_closes_a_shown_ad_after_one_second_and_pays_a_rewarded_one()
    {
        using var rig = new AdRig();
        int coins = 0;
        rig.Ads.ShowRewarded(() => coins += 500, "_GetFreeCoins");
        // Auto-ending is on without a command. The two runs, 0.95 and then 0.1 seconds, lie on
        // either side of the one-second mark.
        rig.Run(0.95f);
        Assert.True(rig.Screen.IsShowingFullScreen);
        rig.Run(0.1f);

        Assert.False(rig.Screen.IsShowingFullScreen);
        Assert.Equal(500, coins);
    }

    [Fact]
    public void Online_false_makes_networks_unreachable_and_true_brings_them_back()
    {
        using var rig = new AdRig();
        rig.Run(1f);
        rig.Script("online false");
        Assert.False(rig.Kit.IsOnline);
        rig.Ads.ShowInterstitial("_LevelComplete");
        // The request made while offline must show nothing, so the ad seen further down comes from
        // the request made after the connection returned.
        Assert.False(rig.Screen.IsShowingFullScreen);
        rig.Script("online true");
        rig.Ads.ShowInterstitial("_LevelComplete");
        Assert.True(rig.Screen.IsShowingFullScreen);
    }
}
