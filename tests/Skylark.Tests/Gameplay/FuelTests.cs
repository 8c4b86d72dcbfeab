/*
 * Plays out the fuel rules by pushing the throttle, letting measured stretches of game time pass
 * and reading the gauge, warning, refill panel and failure flag. The gauge loses a tenth every ten
 * seconds, so the warning falls at 0.2, the refill offer at 0.1 and the failure ten seconds after
 * the offer. Checks sit a fraction of a second either side of a due moment, so the run lengths in
 * a test add up and can't be changed singly.
 */
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>The fuel clock as a player meets it, on the game clock, from the first throttle push.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FuelTests
{
    [Fact]
    public void From_a_full_tank_the_warning_comes_at_80_s_the_refill_offer_at_90_and_the_low_fuel_failure_at_100()
    {
        // The runs add up to 79.9, 80.1, 89.9, 90.1, 91.1, 99.9 and 100.1 s, so each threshold is
        // tested just before and just after it.
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        c.Run(79.9f);
        Assert.False(c.Warning.ActiveSelf);
        c.Run(0.2f);
        Assert.True(c.Warning.ActiveSelf);
        c.Run(9.8f);
        Assert.False(c.RefillPanel.ActiveSelf);
        c.Run(0.2f);
        Assert.True(c.RefillPanel.ActiveSelf);
        // The last ten seconds belong to the countdown, not to the gauge, so consumption has
        // already stopped here.
        Assert.False(c.Gm.ConsumingFuel);
        c.Run(1f);
        Assert.Equal("9s", c.Counter.Text);
        c.Run(8.8f);
        Assert.False(c.Gm.isFailed);
        c.Run(0.2f);
        Assert.True(c.Gm.isFailed);
        Assert.Equal("0s", c.Counter.Text);
        Assert.Equal(0f, c.Ring.FillAmount);
        Assert.Single(c.Rig.Events, e => e.EndsWith("\"Fail\"}}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refill_during_the_countdown_fills_the_tank_and_ring_and_the_next_step_comes_ten_seconds_later()
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        c.Run(95f);
        Assert.True(c.Gm.IsCountingDown);
        c.Gm.RefillPlane();
        Assert.Equal(1f, c.Fuel.FillAmount);
        Assert.Equal(1f, c.Ring.FillAmount);
        Assert.Equal(10, c.Gm.ReviveCounter);
        Assert.False(c.Warning.ActiveSelf);
        Assert.False(c.RefillPanel.ActiveSelf);
        // The refill at 95 s starts a new ten-second step: still full at 9.9 s after it, 0.9 at
        // 10.1 s and 0.7 at 30.1 s. That last point is well past the old deadline of 100 s, so the
        // countdown was really cancelled.
        c.Run(9.9f);
        Assert.Equal(1f, c.Fuel.FillAmount);
        c.Run(0.2f);
        Assert.Equal(0.9f, c.Fuel.FillAmount, 4);
        c.Run(20f);
        Assert.False(c.Gm.isFailed);
        Assert.Equal(0.7f, c.Fuel.FillAmount, 4);
    }

    [Fact]
    public void A_refill_video_that_grants_nothing_hides_the_panel_and_the_countdown_runs_on_to_the_failure()
    {
        using var c = new CockpitRig();
        // With no network the video can't grant its refill, which leaves only the hidden panel and
        // the running countdown: 91 + 9.2 = 100.2 s.
        c.Rt.Device.NetworkReachableOverride = false;
        c.Slider.Value = 50f;
        c.Run(91f);
        c.Gm.RewardFuelRefil();
        Assert.False(c.RefillPanel.ActiveSelf);
        c.Run(9.2f);
        Assert.True(c.Gm.isFailed);
        Assert.Contains(c.Rig.Lines, l => l.Contains("_RefillFuel"));
    }

    [Fact]
    public void A_freeze_started_nine_seconds_into_a_step_lets_that_step_through_then_holds_the_gauge_for_18_seconds()
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        c.Run(9f);
        c.Gm.FreezeFuel();
        Assert.True(c.Freeze.SceneObject.ActiveSelf);
        // Time is now 10.2 s, so the step due at 10 s has gone through although the freeze began
        // at 9 s.
        c.Run(1.2f);
        Assert.Equal(0.9f, c.Fuel.FillAmount, 4);
        c.Run(16.6f); // 26.8 s from the push, 17.8 s into the freeze
        Assert.Equal(0.9f, c.Fuel.FillAmount, 4);
        Assert.True(c.Freeze.SceneObject.ActiveSelf);
        // The freeze runs from 9 s to 27 s, and this run ends at 27.2 s.
        c.Run(0.4f);
        Assert.False(c.Freeze.SceneObject.ActiveSelf);
        Assert.True(c.Gm.ConsumingFuel);
        // Consumption starts again from the gauge's level with a fresh step.
        c.Run(9.7f);
        Assert.Equal(0.9f, c.Fuel.FillAmount, 4);
        c.Run(0.4f);
        Assert.Equal(0.8f, c.Fuel.FillAmount, 4);
    }

    [Fact]
    public void Brake_presses_restart_the_fuel_routine_without_running_two_or_resetting_the_ten_second_step()
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        // Each pass lasts 4.5 s, shorter than a step. If a brake press reset the step, the gauge
        // would never drop; if it left a second routine running, the gauge would drop too fast.
        for (int i = 0; i < 6; i++)
        {
            c.Run(4f);
            c.Gm.BreakPress(true);
            c.Run(0.5f);
            c.Gm.BreakPress(false);
        }
        // 27 s of flying with six restarts: two steps, as with none.
        Assert.Equal(0.8f, c.Fuel.FillAmount, 4);
        c.Run(3.2f);
        Assert.Equal(0.7f, c.Fuel.FillAmount, 4);
    }

    [Fact]
    public void A_pause_holds_the_fuel_clock()
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        c.Run(5f);
        c.Gm.GamePauseButton();
        // A minute is far longer than a step, so any leak through the pause would show. Flying
        // time afterwards is 5 + 4.9 = 9.9 s, then 10.2 s.
        c.Run(60f);
        Assert.Equal(1f, c.Fuel.FillAmount);
        c.Gm.ResumeButton();
        c.Run(4.9f);
        Assert.Equal(1f, c.Fuel.FillAmount);
        c.Run(0.3f);
        Assert.Equal(0.9f, c.Fuel.FillAmount, 4);
    }

    [Fact]
    public void The_tutorial_level_uses_no_fuel()
    {
        using var c = new CockpitRig(level: 0);
        c.Slider.Value = 50f;
        // Longer than the 100 s a full tank lasts on other levels.
        c.Run(120f);
        Assert.Equal(1f, c.Fuel.FillAmount);
        Assert.False(c.Gm.IsConsumingFuelRoutineRunning);
    }
    [Fact]
    public void A_crash_during_the_countdown_fails_the_level_once_and_the_countdown_adds_nothing()
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        c.Run(93f);
        c.Rig.Plane.SolidContact();
        c.Run(1.2f);
        Assert.True(c.Gm.isFailed);
        // Runs to 104.2 s, past the moment the countdown would have failed the level. A second
        // failure would show as more than 500 coins or a second event.
        c.Run(10f);
        Assert.Equal(500, GameplayRig.Pref("Coins"));
        Assert.Single(c.Rig.Events, e => e.EndsWith("\"Fail\"}}", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_results_the_gauge_stops_and_no_refill_offer_opens_over_them()
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        c.Run(85f);
        c.Gm.LevelComplete();
        // Reaches 105 s, beyond both the offer at 90 s and the failure at 100 s; the gauge keeps
        // the 0.2 it had at 85 s.
        c.Run(20f);
        Assert.False(c.RefillPanel.ActiveSelf);
        Assert.Equal(0.2f, c.Fuel.FillAmount, 4);
    }

    [Fact]
    public void An_end_sequence_begun_during_the_countdown_closes_the_offer_and_the_level_is_not_failed()
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        c.Run(93f);
        Assert.True(c.RefillPanel.ActiveSelf);
        c.Gm.PlaneRescueActions(); // the stop point: the rescue end plays before the results
        Assert.False(c.RefillPanel.ActiveSelf);
        // Ends at 108 s, after the countdown would have run out.
        c.Run(15f);
        Assert.False(c.Gm.isFailed);
        Assert.DoesNotContain(c.Rig.Events, e => e.EndsWith("\"Fail\"}}", StringComparison.Ordinal));
    }

    [Fact]
    public void While_a_cut_scene_hides_the_plane_the_gauge_holds_its_step()
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        // Stops halfway through the second step, with the gauge at 0.9.
        c.Run(15f);
        float before = c.Fuel.FillAmount;
        c.Rig.Plane.SceneObject.SetActive(false); // a rescue cut scene takes the plane
        c.Run(30f);
        Assert.Equal(before, c.Fuel.FillAmount, 4);
        c.Rig.Plane.SceneObject.SetActive(true);
        // Just over one full step, so the gauge must drop whether the held step carries on or
        // starts afresh.
        c.Run(10.5f);
        Assert.True(c.Fuel.FillAmount < before);
    }
}
