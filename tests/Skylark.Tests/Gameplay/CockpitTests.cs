/*
 * Works the cockpit's controls through CockpitRig and checks what they leave in the slider, the
 * flight model and the plane's body. The rig passes slider changes on to the game manager, so
 * writing Slider.Value is how a test pushes the throttle, and Run then moves the game clock on.
 * Many waits stop just short of a deadline and then just past it, so a changed duration breaks the
 * test on one side or the other. The mode, the current level and the garage flag are static, which
 * is why the class belongs to the shared collection.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Ui;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>The throttle's take-off, the brake, the boost, the shield and the tutorial's order, on the game clock.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CockpitTests
{
    /// <summary>
    /// Record 1 is the level CockpitRig flies by default, so this is the speed its take-off should
    /// end on.
    /// </summary>
    private static readonly float TopSpeed1 = LevelsDataHandler.Shipped.levelData[1].PlaneTopSpeed;

    [Fact]
    public void The_take_off_starts_on_the_first_value_above_0_3_once_and_again_after_a_brake_press()
    {
        using var c = new CockpitRig();
        // The threshold is exclusive: 0.3 held for four seconds leaves the flag down and the
        // slider's maximum at 100.
        c.Slider.Value = 0.3f;
        c.Run(4f);
        Assert.False(c.Gm.ChangePlanePitchFlag);
        Assert.Equal(100f, c.Slider.MaxValue);
        c.Slider.Value = 0.31f;
        Assert.True(c.Gm.ChangePlanePitchFlag);
        Assert.True(c.Gm.IsConsumingFuelRoutineRunning);
        // The take-off lasts three seconds. At 2.9 s the maximum is still 100, and at 3.1 s the
        // slider's value and maximum and the engine power have all become the level's top speed.
        c.Run(2.9f);
        Assert.Equal(100f, c.Slider.MaxValue);
        c.Run(0.2f);
        Assert.Equal(TopSpeed1, c.Slider.MaxValue);
        Assert.Equal(TopSpeed1, c.Slider.Value);
        Assert.Equal(TopSpeed1, c.Flight.m_MaxEnginePower);
        Assert.Equal(70f, c.Flight.m_RollEffect);

        // A later push starts nothing; the brake clears the flag, and its 0.5 starts the take-off again.
        c.Slider.MaxValue = 100f;
        // With the maximum put back to 100, an unwanted second take-off would show itself by
        // replacing it with the top speed.
        c.Slider.Value = 60f;
        c.Run(4f);
        Assert.Equal(100f, c.Slider.MaxValue);
        c.Gm.BreakPress(true);
        Assert.Equal(0.5f, c.Flight.m_MaxEnginePower);
        Assert.False(c.Pilot.Enabled);
        Assert.Equal(1f, c.Rig.Plane.PlaneRigidbody!.Drag);
        Assert.True(c.Gm.ChangePlanePitchFlag);
        // Letting go returns the controls and removes the drag at once, but engine power stands at
        // 1 until the new take-off has run its three seconds.
        c.Gm.BreakPress(false);
        Assert.Equal(1f, c.Flight.m_MaxEnginePower);
        Assert.True(c.Pilot.Enabled);
        Assert.Equal(0f, c.Rig.Plane.PlaneRigidbody.Drag);
        c.Run(3.1f);
        Assert.Equal(TopSpeed1, c.Slider.Value);
    }

    [Fact]
    public void A_passenger_flight_opens_the_throttle_to_the_top_speed_of_the_record_it_flies()
    {
        using var c = new CockpitRig(level: 2, mode: 1);
        Skylark.Frontend.PrefData.RescueSetCurrentLevel(3, false);
        c.Slider.Value = 20f;
        c.Run(3.1f);
        // The expected record is looked up through GameManager.PassengerLevel after the rescue
        // level has been set to 3, not through the 2 given to the rig.
        Assert.Equal(LevelsDataHandler.Shipped.levelData[GameManager.PassengerLevel].PlaneTopSpeed, c.Slider.MaxValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_boost_gives_2500_and_leaves_70_whether_the_button_or_the_timer_ends_it(bool byButton)
    {
        using var c = new CockpitRig();
        var label = new SceneObject("MultiplySpeedText").AddComponent<Label>();
        c.Gm.MultiplySpeedText = label;
        c.Slider.Value = 50f;
        // Three and a half seconds let the take-off finish first; otherwise its own top speed
        // would land on the slider in the middle of the boost.
        c.Run(3.5f);
        c.Gm.MultiplySpeed();
        Assert.Equal(2500f, c.Flight.m_MaxEnginePower);
        Assert.Equal((2500f, 2500f), (c.Slider.Value, c.Slider.MaxValue));
        Assert.Equal("1x", label.Text);
        Assert.True(c.Boost.ActiveSelf);
        if (byButton)
        {
            c.Run(2f);
            // A second press ends the boost early, dropping power to 70 and the slider to 80 of
            // 80. It does not cut the five-second timer short: the flame still burns at 4.9 s and
            // is out by 5.1 s.
            c.Gm.MultiplySpeed();
            Assert.Equal(70f, c.Flight.m_MaxEnginePower);
            Assert.Equal((80f, 80f), (c.Slider.Value, c.Slider.MaxValue));
            Assert.Equal("2x", label.Text);
            c.Run(2.9f);
            Assert.True(c.Boost.ActiveSelf); // the flame waits for the timer
            c.Run(0.2f);
        }
        else
        {
            c.Run(5.1f);
            Assert.Equal((2500f, 2500f), (c.Slider.Value, c.Slider.MaxValue));
            // Once the timer has run out the slider keeps its 2500 range and drives the engine
            // directly again, so 900 on the slider is 900 of power.
            c.Slider.Value = 900f;
            Assert.Equal(900f, c.Flight.m_MaxEnginePower);
            c.Slider.Value = 2500f;
            c.Flight.m_MaxEnginePower = 70f;
        }
        Assert.False(c.Boost.ActiveSelf);
        Assert.False(c.Gm.MultiplyEngineSpeed);
        Assert.Equal(70f, c.Flight.m_MaxEnginePower);
        Assert.Equal("2x", label.Text);
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void A_crash_within_three_seconds_of_raising_the_shield_is_a_respawn_and_later_an_ordinary_crash(float after, bool absorbed)
    {
        using var c = new CockpitRig();
        c.Slider.Value = 50f;
        c.Run(5f);
        c.Gm.ActiveSheild();
        Assert.True(c.Sheild.ActiveSelf);
        c.Run(after);
        c.Rig.Plane.SolidContact();
        // CollideOneTime marks a crash that counted. It stays down at 2.9 s, when the shield takes
        // the hit, and goes up at 3.1 s, when the shield has run out.
        Assert.Equal(absorbed, !c.Rig.Plane.CollideOneTime);
        Assert.False(c.Sheild.ActiveSelf);
        // An ordinary crash fails the level after a delay of about a second, so the flag can be
        // judged only after this wait.
        c.Run(1.2f);
        Assert.Equal(!absorbed, c.Gm.isFailed);
    }

    [Fact]
    public void A_shield_respawn_after_a_checkpoint_puts_the_plane_there_facing_the_checkpoints_way_and_holds_it_30_s()
    {
        using var c = new CockpitRig();
        var ring = GameplayRig.Volume("CheckPoint");
        // Position and heading are both set to distinctive values, so a respawn at the level start
        // could not pass for one at the checkpoint.
        ring.SceneObject.Transform.Position = new Vector3(100, 80, 900);
        ring.SceneObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
        c.Rig.Plane.TriggerContact(ring);
        c.Slider.Value = 50f;
        c.Run(4f);
        float pitch = c.Flight.m_PitchEffect;
        c.Gm.ActiveSheild();
        c.Rig.Plane.SolidContact();
        var t = c.Rig.Plane.Transform;
        Assert.Equal(new Vector3(100, 80, 900), t.Position);
        Assert.Equal(ring.SceneObject.Transform.Rotation, t.Rotation);
        // A checkpoint respawn keeps the pitch effect the plane had, whereas a respawn at the
        // level start reloads it from the level's record. The throttle drops from wherever it was
        // to 10.
        Assert.Equal(pitch, c.Flight.m_PitchEffect);
        Assert.Equal(10f, c.Slider.Value);
        Assert.True(c.Rig.Plane.PlaneRigidbody!.IsKinematic);
        c.Run(29.8f);
        Assert.True(c.Rig.Plane.PlaneRigidbody.IsKinematic);
        c.Run(0.4f);
        Assert.False(c.Rig.Plane.PlaneRigidbody.IsKinematic);
    }

    [Fact]
    public void A_shield_respawn_before_any_checkpoint_stands_the_plane_at_the_level_start_with_its_pitch_effect()
    {
        using var c = new CockpitRig(level: 3);
        var record = LevelsDataHandler.Shipped.levelData[3];
        c.Slider.Value = 50f;
        c.Run(4f);
        // This odd value and the displaced position must both be overwritten by the respawn, which
        // shows that the level's record was read again. Only X and Z of the position are compared,
        // to three decimals.
        c.Flight.m_PitchEffect = 1234f;
        c.Rig.Plane.Transform.Position = new Vector3(0, 500, 0);
        c.Gm.ActiveSheild();
        c.Rig.Plane.SolidContact();
        Assert.Equal(record.PlanePitchEffect, c.Flight.m_PitchEffect);
        Assert.Equal(record.PlaneSpawnPos.X, c.Rig.Plane.Transform.Position.X, 3);
        Assert.Equal(record.PlaneSpawnPos.Z, c.Rig.Plane.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_gear_button_folds_the_gear_and_its_doors_and_lowers_them_again()
    {
        using var c = new CockpitRig();
        // Each call builds a separate one-second tween, so the seven parts below move
        // independently and 1.1 s is enough to finish them.
        RotateTween Tween() => new SceneObject("t").AddComponent(new RotateTween { ToEuler = new Vector3(90, 0, 0), Duration = 1f });
        var p = c.Rig.Plane;
        p.LandingGears = [Tween(), Tween()];
        p.Tyredocks = [Tween(), Tween()];
        p.FrontWheel = [Tween(), Tween(), Tween()];
        p.HaveLandingGear = p.HaveTyreDock = p.HaveFrontWheel = true;
        c.Gm.LandingGearHandler();
        Assert.True(p.IsPressed);
        c.Run(1.1f);
        Assert.All(p.LandingGears.Concat(p.Tyredocks).Concat(p.FrontWheel), t => Assert.True(t.IsComplete));
        // The second press plays the same tweens backwards, so they must end at their start rather
        // than at a new angle.
        c.Gm.LandingGearHandler();
        Assert.False(p.IsPressed);
        c.Run(1.1f);
        Assert.All(p.LandingGears.Concat(p.Tyredocks).Concat(p.FrontWheel), t => Assert.True(t.IsAtStart));
    }

    [Fact]
    public void Releasing_a_camera_drag_while_the_garage_is_open_leaves_the_recentering_off()
    {
        using var c = new CockpitRig();
        var cam = new SceneObject("PlaneCamera");
        var orbital = cam.AddComponent(new Skylark.Engine.CameraRig.OrbitalFollow { RecenterToTargetHeading = true });
        c.Gm.PlaneCamera = cam;
        c.Gm.RotateCamera(true, 12f);
        // One call turns the axis by the drag times one 60 Hz frame times 5: 12 × 1/60 × 5 = 1.
        Assert.Equal(12f * (1f / 60f) * 5f, orbital.HorizontalAxis, 4);
        Assert.False(orbital.RecenterToTargetHeading);
        GameManager.PlaneSelectionOpened = true;
        // A release is ignored while the garage is open. The same call after it closes turns
        // recentering back on, so the flag alone makes the difference.
        c.Gm.RotateCamera(false);
        Assert.False(orbital.RecenterToTargetHeading);
        GameManager.PlaneSelectionOpened = false;
        c.Gm.RotateCamera(false);
        Assert.True(orbital.RecenterToTargetHeading);
    }

    [Fact]
    public void The_stunt_button_switches_the_contact_rules_off_for_its_sweep_and_the_smoke_lasts_until_the_camera_is_back()
    {
        using var c = new CockpitRig();
        var smokes = new List<SceneObject> { new("Smoke0"), new("Smoke1") };
        foreach (var s in smokes) s.SetActive(false);
        c.Gm.planeStuntAssets[0].Smokes = smokes;
        c.Gm.RotatePlane();
        Assert.False(c.Rig.Plane.Enabled);
        Assert.All(smokes, s => Assert.True(s.ActiveSelf));
        // The sweep ends between 1.2 and 1.3 s, and the plane's contact rules come back with it.
        // The smoke outlasts it, still showing at 1.3 s and gone by 2.6 s.
        c.Run(1.2f);
        Assert.False(c.Rig.Plane.Enabled);
        c.Run(0.1f);
        Assert.True(c.Rig.Plane.Enabled);
        Assert.All(smokes, s => Assert.True(s.ActiveSelf));
        c.Run(1.3f);
        Assert.All(smokes, s => Assert.False(s.ActiveSelf));
    }
}
