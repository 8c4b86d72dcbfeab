/*
 * Drives the main menu scene through a FrontendRig and checks its sound and music switches,
 * quality boxes, back key, links and free-coin offers. Each test builds its own rig, opens
 * "MainMenu", acts by tapping scene objects by name or calling the controller, and reads back
 * panels, preferences or trace lines. Effects that take time need frames from Tick or Run between
 * the action and the check. SoundManager's switches are static, so the class belongs to the game
 * statics collection.
 */
using Skylark.Content.Ui;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class MenuControllerTests
{
    /// <summary>
    /// Matching the name with its quotes keeps out longer names that merely contain the word; tests
    /// compare this count before and after an action.
    /// </summary>
    private static int Clicks(FrontendRig rig) => rig.Sounds.Count(l => l.Contains("\"click\""));

    [Fact]
    public void Sound_off_is_silent_for_its_own_switch_and_sound_on_again_clicks()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        var menu = rig.Controller<MenuController>();
        int before = Clicks(rig);
        // The count stays level on the way off and rises by one on the way back on, so the click
        // follows the new state of the switch, not the old one.
        menu.SoundStateChanger();
        Assert.False(SoundManager.SoundCheckState);
        Assert.Equal(before, Clicks(rig));
        menu.SoundStateChanger();
        Assert.True(SoundManager.SoundCheckState);
        Assert.Equal(before + 1, Clicks(rig));
    }

    [Fact]
    public void Music_off_and_on_restarts_the_menu_track_and_the_switch_image_follows_after_its_dip()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        var menu = rig.Controller<MenuController>();
        rig.Tap("OpenSettingPanel");
        // Drops the lines written while the scene and panel opened, so the music events matched
        // below can only come from the switch.
        rig.Lines.Clear();
        rig.Tap("MusicStateChanger");
        Assert.Contains(rig.Lines, l => l.Contains("\"ev\":\"music\"") && l.Contains("null"));
        // Three frames in, the image is still shrunk; 0.3 s later it is back at full size, and
        // only then is its sprite compared.
        rig.Tick(3);
        Assert.InRange(menu.MusicImage!.Transform.LocalScale.X, 0.9f, 0.99f);
        rig.Run(0.3f);
        Assert.Equal(1f, menu.MusicImage.Transform.LocalScale.X, 3);
        Assert.Same(menu.MusicSprites[1], menu.MusicImage.Sprite);
        rig.Tap("MusicStateChanger");
        Assert.Contains(rig.Lines, l => l.Contains("\"ev\":\"music\"") && l.Contains("mainmenumusic"));
        rig.Run(0.3f);
        Assert.Same(menu.MusicSprites[0], menu.MusicImage.Sprite);
    }

    [Fact]
    public void SetQuality_2_ticks_only_the_third_box_and_frames_it()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        var menu = rig.Controller<MenuController>();
        rig.Tap("OpenSettingPanel");
        rig.Tap("QualityCheckBoxesSelected[2]");
        Assert.Equal(2, rig.Pref("QualityIndex"));
        Assert.Equal(2, rig.Rt.Render.QualityLevel);
        Assert.Equal([false, false, true], menu.QualityCheckBoxes.Select(b => b.SceneObject.ActiveSelf));
        Assert.Same(menu.TickMark, menu.QualityCheckBoxes[2].Sprite);
        // Without this check, the comparison above would also pass if both sprites were null.
        Assert.NotNull(menu.TickMark);
        // The frames change by sprite, while the tick boxes above change by being active or not.
        Assert.Equal([menu.Emptybox, menu.Emptybox, menu.SelectedImage], menu.QualityCheckBoxesSelected.Select(b => b.Sprite));
    }

    [Fact]
    public void The_menu_opens_at_the_stored_quality_and_an_out_of_range_level_takes_the_nearest_preset()
    {
        // The level is seeded before the menu opens. 7 lies past the last preset, so it becomes 2,
        // both in the renderer and in the stored preference.
        using var rig = new FrontendRig(prefs: rt => rt.Prefs.SetInt("QualityIndex", 7));
        rig.Open("MainMenu");
        Assert.Equal(2, rig.Rt.Render.QualityLevel);
        Assert.Equal(2, rig.Pref("QualityIndex"));
    }

    [Fact]
    public void Escape_closes_the_open_panel_and_otherwise_asks_to_leave()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        // One press takes two frames, one with the button down and one with it up, so a second
        // call counts as a new press.
        void Esc()
        {
            UiScripting.SetButton(rig.Rt, BackKey.RigButton, true);
            rig.Tick();
            UiScripting.SetButton(rig.Rt, BackKey.RigButton, false);
            rig.Tick();
        }
        rig.Tap("OpenSettingPanel");
        Esc();
        Assert.False(rig.Active("SettingPanel"));
        Assert.False(rig.Active("ExitPanel"));
        // The first press was used up by closing the settings panel; only with no panel open does
        // Escape bring up the exit question.
        Esc();
        Assert.True(rig.Active("ExitPanel"));
        rig.Tap("GameQuit");
        Assert.True(rig.Rt.QuitRequested);
    }

    [Fact]
    public void Escape_during_a_video_ad_stays_with_the_ad_and_the_menu_answers_once_it_has_closed()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        void Esc()
        {
            UiScripting.SetButton(rig.Rt, BackKey.RigButton, true);
            rig.Tick();
            UiScripting.SetButton(rig.Rt, BackKey.RigButton, false);
            rig.Tick();
        }
        rig.Tap("CoinBarPlus");
        Skylark.AdKit.AdKitScriptCommands.Execute(rig.Rt, "ads", ["1", "rewarded", "ready"]);
        rig.Tap("FreeCoins2000");
        // Gives the ad two frames to come up, so that the key press below falls while it is
        // showing.
        rig.Tick(2);
        Esc();
        Skylark.AdKit.AdKitScriptCommands.Execute(rig.Rt, "ad", ["reward"]);
        rig.Tick(3);
        // The press made during the ad is neither answered by the menu nor kept for later; the
        // next one works as usual.
        Assert.False(rig.Active("ExitPanel"));
        Esc();
        Assert.True(rig.Active("ExitPanel"));
    }

    [Fact]
    public void The_makers_pages_open_the_configured_addresses_and_free_coins_pay_only_when_earned()
    {
        using var rig = new FrontendRig(prefs: rt => rt.Prefs.SetInt("Coins", 100));
        rig.Open("MainMenu");
        rig.Tap("MoreGames");
        rig.Tap("PrivacyPolicyGames");
        var urls = rig.Lines.Where(l => l.Contains("\"ev\":\"url\"")).ToList();
        Assert.Equal(2, urls.Count);
        Assert.Contains(Skylark.GameConfig.Current.MakerUrl, urls[0]);
        Assert.Contains(Skylark.GameConfig.Current.PrivacyPolicyUrl, urls[1]);

        rig.Tap("CoinBarPlus");
        Assert.True(rig.Active("CoinsPanel"));
        Skylark.AdKit.AdKitScriptCommands.Execute(rig.Rt, "ads", ["1", "rewarded", "ready"]);
        rig.Tap("FreeCoins500");
        // Choosing an offer closes the panel before the ad has run, which is why it is opened
        // again for the second offer.
        Assert.False(rig.Active("CoinsPanel"));
        rig.Tick(2);
        // Closing the ad without a reward leaves the 100 coins alone; the rewarded one below gives
        // 100 + 2000 = 2100.
        Skylark.AdKit.AdKitScriptCommands.Execute(rig.Rt, "ad", ["close"]);
        rig.Tick(3);
        Assert.Equal(100, rig.Pref("Coins"));
        rig.Tap("CoinBarPlus");
        rig.Tap("FreeCoins2000");
        rig.Tick(2);
        Skylark.AdKit.AdKitScriptCommands.Execute(rig.Rt, "ad", ["reward"]);
        rig.Tick(3);
        Assert.Equal(2100, rig.Pref("Coins"));
        Assert.Equal("2100", rig.Text("CoinsText"));
    }
}
