/*
 * Follows the player from the splash through the welcome screen and main menu to level selection,
 * checking both the progress texts and the moment each scene changes. The text rules are tested as
 * pure functions; the timings run in a FrontendRig, stopping just before and just after each
 * limit.
 */
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class SceneFlowTests
{
    /// <summary>
    /// 0.125 is exactly 12.5 percent and goes down to the even 12, while 13.5 goes up to 14. A
    /// timer slightly past 1 still reads 100.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.574f, "57 %")]
    [InlineData(0.125f, "12 %")]
    [InlineData(0.135f, "14 %")]
    [InlineData(1f, "100 %")]
    [InlineData(1.004f, "100 %")]
    public void The_splash_text_is_a_whole_percentage_with_a_space_rounded_halves_to_even(float timer, string text) =>
        Assert.Equal(text, SplashInitializer.SplashText(timer));

    /// <summary>
    /// Unlike the splash text, a half goes up here: 0.125 gives 13, not 12. The two formatters
    /// therefore cannot share one rounding call.
    /// </summary>
    [Theory]
    [InlineData(0f, "<size=35>0%</size>")]
    [InlineData(0.5f, "<size=35>50%</size>")]
    [InlineData(0.994f, "<size=35>99%</size>")]
    [InlineData(0.995f, "<size=35>100%</size>")]
    [InlineData(0.125f, "<size=35>13%</size>")]
    [InlineData(1f, "<size=35>100%</size>")]
    public void The_loading_text_is_a_whole_percentage_at_size_35(float bar, string text) =>
        Assert.Equal(text, LoadingScript.ProgressText(bar));

    [Fact]
    public void The_splash_bar_takes_seven_seconds_and_stands_at_half_after_three_and_a_half()
    {
        using var rig = new FrontendRig(prefs: rt => rt.Prefs.SetInt("PrivacyPolicy", 1));
        rig.Open("Startup", frames: 1);
        rig.Run(3.5f);
        Assert.InRange(rig.Find<Slider>("LoadingBar").Value, 0.49f, 0.51f);
        Assert.Equal("50 %", rig.Text("loadingText"));
        // 3.5 and 3.4 make 6.9 s, just short of the seven; the next 0.2 s crosses it.
        rig.Run(3.4f);
        Assert.Equal("Startup", rig.ActiveScene);
        rig.Run(0.2f);
        Assert.Equal("Welcome", rig.ActiveScene);
    }

    [Fact]
    public void The_first_launch_waits_on_the_welcome_screen_and_the_next_goes_straight_on()
    {
        using var rig = new FrontendRig();
        rig.Open("Welcome");
        Assert.Equal(1, rig.Pref(PrefKeys.FirstTimeGameLaunch));
        rig.Run(5f);
        Assert.Equal("Welcome", rig.ActiveScene);
        Assert.False(rig.Active("loadingScreen"));

        // Opening the scene again in the same rig keeps the launch flag stored above, so this
        // counts as the next launch. Its loading screen lasts three seconds: still there at 2.9,
        // gone at 3.1.
        rig.Open("Welcome");
        Assert.True(rig.Active("loadingScreen"));
        rig.Run(2.9f);
        Assert.Equal("Welcome", rig.ActiveScene);
        rig.Run(0.2f);
        Assert.Equal("MainMenu", rig.ActiveScene);
    }

    [Fact]
    public void A_scene_that_builds_at_once_still_shows_the_loading_screen_for_three_seconds()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        rig.Tap("PlayBtn");
        // Half of the three seconds gives 50%, so the bar follows the minimum time even when the
        // scene itself is ready sooner.
        rig.Run(1.5f);
        Assert.Equal("<size=35>50%</size>", rig.Find<Label>("loadingText").Text);
        Assert.Equal("MainMenu", rig.ActiveScene);
        rig.Run(1.6f);
        Assert.Equal("LevelSelection", rig.ActiveScene);
    }

    [Fact]
    public void A_second_tap_while_loading_starts_no_second_load()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        var menu = rig.Controller<MenuController>();
        menu.PlayBtn();
        rig.Run(1f);
        // Comes one second into the load. The scene must still change by 3.1 s in total, so this
        // tap may not restart the wait, and Escape may not raise the exit question meanwhile.
        menu.PlayBtn();
        menu.EscapePressed();
        Assert.False(rig.Active("ExitPanel"));
        rig.Run(2.1f);
        Assert.Equal("LevelSelection", rig.ActiveScene);
        Assert.Single(rig.Lines, l => l.Contains("\"op\":\"load\"") && l.Contains("LevelSelection"));
        // Waits longer than a whole loading period, so a second load that was merely queued would
        // show up.
        rig.Run(4f);
        Assert.Single(rig.Lines, l => l.Contains("\"op\":\"load\"") && l.Contains("LevelSelection"));
    }
}
