using Skylark.AdKit;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Monetisation;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>The gameplay scene's own panels, built headless with the ad facade and its networks: offers taken once, keys for the topmost panel only.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EndPanelsTests
{
    private sealed class Scene : IDisposable
    {
        public readonly Runtime Rt;
        public readonly List<string> Lines = new();
        public readonly GameManager Gm;

        public Scene(int mode = 0, int level = 1)
        {
            GameStatics.Reset();
            Rt = new Runtime();
            Rt.Trace.Captured = Lines;
            var ads = AdKitSetup.CreateAdsManager();
            ads.InitializeNetworks();
            GameplayScene.Register(Rt);
            LevelSelection.ModeNum = mode;
            PrefData.SetCurrentLevel(level, false);
            GameManager.PlaneSelectionOpened = false;
            Rt.Scenes.Load(GameplayScene.Name);
            Tick(2);
            Gm = GameManager._Instance!;
            Gm.EndCutScene();
            Tick();
            // No ad is ready until a test says so; an ad shown ends only when the test ends it.
            var kit = AdKitState.Of(Rt);
            kit.AutoEnd = false;
            for (int n = 1; n <= 2; n++)
                foreach (var f in new[] { AdFormat.Interstitial, AdFormat.Rewarded })
                    kit.SetReady(n, f, false);
            Lines.Clear();
        }

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Rt.Tick(1f / 60f);
        }

        public void Press(Key k)
        {
            Rt.Input.SetKey(k, true);
            Tick();
            Rt.Input.SetKey(k, false);
            Tick();
        }

        public SceneObject Object(string name) => Rt.FindIncludingInactive(name)!;

        public List<string> Rewarded => TraceLines.Ads(Lines).Where(a => a.StartsWith("request rewarded", StringComparison.Ordinal)).ToList();

        public void Dispose()
        {
            Rt.Dispose();
            GameStatics.Reset();
        }
    }

    [Fact]
    public void The_tripled_reward_is_earned_once_and_the_highlight_leaves_its_button()
    {
        using var s = new Scene();
        s.Gm.LevelComplete();
        s.Tick(2);
        int paid = PrefData.GetCoinsAmount();
        var triple = s.Object("RewardTripleCoins").GetComponent<Button>()!;
        AdKitState.Of(s.Rt).SetReady(1, AdFormat.Rewarded, true);
        s.Press(Key.Up); // NEXT up to TRIPLE COINS (REPLAY sits below the row)
        s.Press(Key.Enter);
        Assert.Single(s.Rewarded);
        AdKitState.Of(s.Rt).Screen.Complete();
        s.Tick(3);
        Assert.Equal(paid * 4, PrefData.GetCoinsAmount());
        Assert.False(triple.SceneObject.ActiveSelf);

        // Enter again acts on the button the highlight moved to, not on the tripled reward.
        triple.Click();
        s.Press(Key.Enter);
        Assert.Single(s.Rewarded);
        Assert.Equal(paid * 4, PrefData.GetCoinsAmount());
        Assert.NotSame(triple, s.Rt.Ui.Focus.Focused);
    }

    [Fact]
    public void Enter_acts_on_the_topmost_panel_only()
    {
        using var s = new Scene(mode: 5);
        // The refill offer, then the free-coins offer over it, then the pause panel over both.
        s.Gm.FuelRefillPanel!.SetActive(true);
        s.Tick();
        s.Gm.GetFreeCoins!.SetActive(true);
        s.Tick();
        s.Press(Key.Enter);
        Assert.Single(s.Rewarded, r => r.Contains("_GetFreeCoins", StringComparison.Ordinal));
        Assert.True(s.Gm.FuelRefillPanel.ActiveSelf);

        s.Gm.GetFreeCoins.SetActive(false);
        s.Gm.GamePauseButton();
        s.Tick();
        s.Lines.Clear();
        s.Press(Key.Enter); // RESUME
        Assert.False(s.Gm.IsPaused);
        Assert.Empty(s.Rewarded);
        Assert.True(s.Gm.FuelRefillPanel.ActiveSelf);
        // With the pause panel gone the refill offer has the keys.
        s.Press(Key.Enter);
        Assert.Single(s.Rewarded, r => r.Contains("_RefillFuel", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("RestartButtonFailed")]
    [InlineData("HomeButtonFailed")]
    [InlineData("RewardSkipLevel")]
    public void The_square_ad_beside_the_failure_panel_goes_when_the_player_leaves_it(string button)
    {
        using var s = new Scene();
        s.Gm.LevelFailed(GameManager.CrashReason);
        s.Tick(2);
        var kit = AdKitState.Of(s.Rt);
        Assert.NotEqual(0, kit.Screen.MrecNetwork);
        kit.SetReady(1, AdFormat.Rewarded, true);
        s.Object(button).GetComponent<Button>()!.Click();
        s.Tick();
        if (kit.Screen.IsShowingFullScreen) kit.Screen.Complete(); // the skip video, watched to the end
        s.Tick(3);
        Assert.Equal(0, kit.Screen.MrecNetwork);
    }

    [Fact]
    public void Keys_pressed_while_a_video_covers_the_screen_reach_nothing_below_it()
    {
        using var s = new Scene();
        s.Gm.LevelFailed(GameManager.CrashReason);
        s.Tick(2);
        AdKitState.Of(s.Rt).SetReady(1, AdFormat.Rewarded, true);
        s.Gm.RewardSkipLevel();
        s.Tick();
        Assert.True(AdKitState.Of(s.Rt).Screen.IsShowingFullScreen);
        s.Press(Key.Enter); // would press RETRY below the video
        s.Press(Key.Escape);
        Assert.True(s.Gm.LevelFailedPanel!.ActiveSelf);
        // RETRY and HOME both leave the level, which marks the garage for the next entry.
        Assert.False(GameManager.PlaneSelectionOpened);
        Assert.DoesNotContain(s.Lines, l => l.Contains("\"name\":\"click\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_free_coins_offer_holds_the_flight_until_it_is_answered()
    {
        using var s = new Scene(mode: 5);
        Mode.ModeName = "BonusMode";
        s.Gm.RunTimer = true;
        s.Gm.currentTime = 0.05f;
        s.Tick(5);
        Assert.True(s.Gm.GetFreeCoins!.ActiveSelf);
        Assert.True(s.Gm.OfferHolding);
        double clock = s.Rt.Clock.Time;
        s.Tick(60);
        Assert.Equal(clock, s.Rt.Clock.Time);
        // Esc belongs to the offer (its no), not to the flight's pause.
        s.Press(Key.Escape);
        Assert.False(s.Gm.GetFreeCoins.ActiveSelf);
        Assert.False(s.Gm.IsPaused);
        Assert.False(s.Gm.OfferHolding);
        s.Tick(10);
        Assert.True(s.Rt.Clock.Time > clock);
    }
}
