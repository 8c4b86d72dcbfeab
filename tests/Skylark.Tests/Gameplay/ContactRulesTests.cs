/*
 * Calls the plane's contact handlers directly, TriggerContact for volumes and SolidContact for
 * crashes, then reads the outcome from flags, panels, saved coins and events. Each test builds its
 * own GameplayRig and sets the level or mode before the contact, because the same volume has
 * different effects in different levels. Where a result is delayed, Run advances the time to just
 * before and just after it is due.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;
using static Skylark.Tests.Gameplay.GameplayRig;

namespace Skylark.Tests.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class ContactRulesTests
{
    [Fact]
    public void A_checkpoint_counts_once_records_where_and_which_way_and_disappears()
    {
        using var rig = new GameplayRig();
        PrefData.SetCurrentLevel(1, false);
        var ring = Volume("CheckPoint");
        ring.Transform.Position = new Vector3(10, 50, 900);
        ring.Transform.Rotation = Euler.FromEuler(0, 30, 0);

        rig.Plane.TriggerContact(ring);

        Assert.True(rig.Gm.ReachCheckPoint);
        Assert.Equal(new Vector3(10, 50, 900), rig.Gm.CheckPointPos);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // a value above 0.9999 means within about 1.6 degrees.
        Assert.True(Quaternion.Dot(Euler.FromEuler(0, 30, 0), rig.Gm.CheckPointRot) > 0.9999f);
        Assert.False(ring.Enabled);
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_the_race_a_passed_checkpoint_stays_in_sight_but_counts_once()
    {
        using var rig = new GameplayRig();
        PrefData.SetCurrentLevel(5, false);
        var ring = Volume("CheckPoint");
        rig.Plane.TriggerContact(ring);
        // Only the collider is switched off here, which is enough to stop a second count; the
        // object stays active so the ring remains in view.
        Assert.False(ring.Enabled);
        Assert.True(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_a_crash_checkpoints_and_water_are_ignored_but_balloons_and_stunt_rings_still_pay()
    {
        using var rig = new GameplayRig();
        PrefData.SetCurrentLevel(1, false);
        rig.Plane.SolidContact();
        Assert.True(rig.Plane.CollideOneTime);

        var ring = Volume("CheckPoint");
        rig.Plane.TriggerContact(ring);
        Assert.False(rig.Gm.ReachCheckPoint);
        // A refused contact must not use the ring up, so its collider stays enabled.
        Assert.True(ring.Enabled);

        var balloon = Volume("Balloon");
        rig.Plane.TriggerContact(balloon);
        // The balance starts at zero: the balloon makes it 100 and the stunt ring below adds 20
        // for 120.
        Assert.Equal(100, Pref("Coins"));
        Assert.Equal("100", rig.CoinText[2].Text); // the HUD counter's plain balance, as at every other moment
        Assert.False(balloon.SceneObject.ActiveSelf);

        rig.Plane.TriggerContact(Volume("StuntRing"));
        Assert.Equal(120, Pref("Coins"));
    }

    [Fact]
    public void One_crash_per_flight_one_second_later_one_failure()
    {
        using var rig = new GameplayRig();
        var blast = new SceneObject("BlastParticle");
        blast.SetActive(false);
        rig.Plane.BlastParticle = blast;

        // Three contacts in a row, the last with water: the first sets the crash flag and the
        // other two must change nothing.
        rig.Plane.SolidContact();
        rig.Plane.SolidContact();
        rig.Plane.TriggerContact(Volume("Water", trigger: true));
        Assert.True(PlaneController.FinishReached);
        Assert.True(blast.ActiveSelf);
        // 0.9 s and then 1.1 s in all bracket the one-second delay between crash and failure
        // panel.
        rig.Run(0.9f);
        Assert.False(rig.Gm.LevelFailedPanel!.ActiveSelf);
        rig.Run(0.2f);
        Assert.True(rig.Gm.LevelFailedPanel!.ActiveSelf);
        // Two more seconds give a wrongly queued second failure time to show up in the coins or
        // the events.
        rig.Run(2f);
        Assert.Equal(500, Pref("Coins"));
        Assert.True(rig.Events.Count(e => e.Contains("Fail")) == 1, string.Join("\n", rig.Events));
    }

    [Fact]
    public void Touching_the_solid_sea_is_the_water_rule_with_its_splash_not_a_second_crash()
    {
        using var rig = new GameplayRig();
        var splash = new SceneObject("WaterParticle");
        splash.SetActive(false);
        rig.Plane.WaterParticle = splash;
        rig.Plane.SolidContact(Volume("Water", trigger: false));
        Assert.True(splash.ActiveSelf);
        Assert.True(rig.Plane.CollideOneTime);
        // The water contact has already set the crash flag, so the ground contact is ignored and
        // the run past the one-second delay ends with a single 500.
        rig.Plane.SolidContact(Volume("Ground", trigger: false));
        rig.Run(1.5f);
        Assert.Equal(500, Pref("Coins"));
    }

    [Fact]
    public void A_raised_shield_takes_one_crash_and_the_next_one_counts()
    {
        using var rig = new GameplayRig();
        int absorbed = 0;
        rig.Gm.SheildCollided += () => absorbed++;
        rig.Gm.SheildActive = true;
        rig.Plane.SolidContact();
        Assert.Equal(1, absorbed);
        Assert.False(rig.Plane.CollideOneTime);
        // The test does not lower the shield itself, so this crash counts only because the first
        // one used the shield up.
        rig.Plane.SolidContact();
        Assert.True(rig.Plane.CollideOneTime);
        Assert.Equal(1, absorbed);
    }

    [Fact]
    public void No_crash_counts_while_the_garage_is_open()
    {
        using var rig = new GameplayRig();
        GameManager.PlaneSelectionOpened = true;
        // The ignored contact must leave CollideOneTime unset, or the real crash after the garage
        // closes would be ignored too.
        rig.Plane.SolidContact();
        Assert.False(rig.Plane.CollideOneTime);
        GameManager.PlaneSelectionOpened = false;
        rig.Plane.SolidContact();
        Assert.True(rig.Plane.CollideOneTime);
    }

    [Fact]
    public void A_stunt_ring_pays_20_and_outside_the_bonus_world_the_results_come_four_seconds_later()
    {
        using var rig = new GameplayRig();
        var stunt = Volume("StuntRing");
        rig.Plane.TriggerContact(stunt);
        Assert.Equal(20, Pref("Coins"));
        Assert.False(stunt.Enabled);
        // 3.9 s and then 4.1 s in all bracket the four-second delay.
        rig.Run(3.9f);
        Assert.False(rig.Gm.LevelCompletePanel!.ActiveSelf);
        rig.Run(0.2f);
        Assert.True(rig.Gm.LevelCompletePanel!.ActiveSelf);
    }

    /// <summary>
    /// Level 1 opens the results within 4.1 s. Level 6 shows the rescue cut scene and the second
    /// end object instead, with the results still closed by then. Levels 0 and 4 do neither in that
    /// time.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(4, false, false)]
    [InlineData(1, true, false)]
    [InlineData(6, false, true)]
    public void A_finish_point_ends_the_level_its_own_way(int level, bool flyAway, bool dropOff)
    {
        using var rig = new GameplayRig();
        PrefData.SetCurrentLevel(level, false);
        var ends = new[] { new SceneObject("EndCutSceneObject[0]"), new SceneObject("EndCutSceneObject[1]") };
        // Hidden beforehand, as is the rescue cut scene, so that finding them active later proves
        // the contact showed them.
        ends[1].SetActive(false);
        var rescueCut = new SceneObject("RescueCutScene");
        rescueCut.SetActive(false);
        rig.Gm.EndCutSceneObject = ends;
        rig.Gm.RescueCutScene = rescueCut;
        var finish = Volume("FinishPoint");
        rig.Plane.TriggerContact(finish);
        Assert.False(finish.SceneObject.ActiveSelf);
        Assert.True(PlaneController.FinishReached);
        Assert.Equal(dropOff, rescueCut.ActiveSelf);
        Assert.Equal(dropOff, ends[1].ActiveSelf);
        rig.Run(4.1f);
        Assert.Equal(flyAway, rig.Gm.LevelCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void The_garage_floor_reaches_the_plane_s_colours_exactly_three_tenths_of_a_second_later()
    {
        using var rig = new GameplayRig();
        rig.Plane.floorInnerColor = new Color(0.2f, 0.4f, 0.8f);
        rig.Plane.floorOuterColor = new Color(0.1f, 0.1f, 0.3f, 0.5f);
        var inner = new Skylark.Engine.Rendering.Material("FloorInner", Color.White);
        var outer = new Skylark.Engine.Rendering.Material("FloorOuter", Color.Black);
        rig.Plane.ChangeFloorColor(inner, outer);
        // Halfway through the 0.3 s the inner colour must not have arrived yet; the second run
        // brings the total to 0.35 s, past the end. White and black start colours differ from both
        // targets, so an unchanged material cannot pass.
        rig.Run(0.15f);
        Assert.NotEqual(rig.Plane.floorInnerColor, inner.Color);
        rig.Run(0.2f);
        Assert.Equal(rig.Plane.floorInnerColor, inner.Color);
        Assert.Equal(rig.Plane.floorOuterColor, outer.Color);
    }

    [Fact]
    public void Reach_points_of_rescue_level_0_start_cut_scene_0_then_1()
    {
        using var rig = new GameplayRig();
        LevelSelection.ModeNum = 3;
        var started = new List<int>();
        // Subscribed before the first contact, so the list holds each requested cut scene in
        // order.
        rig.Gm.RescueCutSceneRequested += started.Add;
        rig.Plane.TriggerContact(Volume("ReachPoint"));
        Assert.True(rig.Gm.ActiveCheckPoint);
        // A fresh volume stands for the second reach point. The first contact turns
        // ActiveCheckPoint on and requests scene 0; this one turns it off and requests scene 1.
        rig.Plane.TriggerContact(Volume("ReachPoint"));
        Assert.False(rig.Gm.ActiveCheckPoint);
        Assert.Equal([0, 1], started);
    }
}
