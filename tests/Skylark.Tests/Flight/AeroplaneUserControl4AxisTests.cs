/*
 * Drives AeroplaneUserControl4Axis inside a running engine and checks what reaches the
 * AeroplaneController on the same plane. Most tests take a started plane and pilot from Build,
 * raise the slider through GameManager or pose the body, tick the runtime at 60 steps a second,
 * then read the controller's inputs, throttle and thrust ceiling. The two yoke tests call
 * AdjustInputForMobileControls directly instead. The slider event and the pilot's instance are
 * static, so each test disposes its fixture at the end.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Tests.Flight;

/// <summary>
/// xUnit runs tests of one collection one after another. In parallel, a slider raised by one test
/// would reach the pilots of another through the static event.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class AeroplaneUserControl4AxisTests
{
    private const float Dt = 1f / 60f;
    private const float Deg = MathF.PI / 180f;

    private static (PlaneFixture Fixture, AeroplaneUserControl4Axis Pilot) Build(CheckPlaneType type = CheckPlaneType.Player)
    {
        var f = new PlaneFixture();
        // The pilot has to be on the plane before Start runs, so that it starts along with the
        // rest of the fixture.
        var pilot = f.Plane.AddComponent(new AeroplaneUserControl4Axis { checkPlaneType = type, ThrottleSlider = FlightLinks.Game });
        f.Start();
        return (f, pilot);
    }

    /// <summary>
    /// The threshold is exclusive: 25 leaves the flag off, 25.5 sets it. The 2500 row shows that
    /// the ceiling takes the slider's value as it is, with no upper clamp.
    /// </summary>
    [Theory]
    [InlineData(25f, false)]
    [InlineData(25.5f, true)]
    [InlineData(0f, false)]
    [InlineData(2500f, true)]
    public void The_slider_sets_the_thrust_ceiling_and_above_25_full_throttle(float slider, bool flag)
    {
        var (f, pilot) = Build();
        using var _ = f;
        GameManager.RaiseSliderValueChanged(slider);
        Assert.Equal(slider, f.Controller.m_MaxEnginePower);
        Assert.Equal(flag, pilot.setSpeedFlag);

        // Above 25 the throttle climbs at 0.3 a second; at 25 or below, with no axis fed, it stays put.
        for (int i = 0; i < 60; i++) f.Runtime.Tick(Dt);
        // m_Throttle is the pilot's command, while Controller.Throttle is the position that moves
        // towards it: 60 steps of 1/60 s at 0.3 a second give 0.3.
        Assert.Equal(flag ? 1f : 0f, pilot.m_Throttle);
        Assert.Equal(flag ? 0.3f : 0f, f.Controller.Throttle, 4);
    }

    [Fact]
    public void A_slider_at_zero_leaves_no_thrust_whatever_the_throttle()
    {
        var (f, pilot) = Build();
        using var _ = f;
        GameManager.RaiseSliderValueChanged(80f);
        for (int i = 0; i < 30; i++) f.Runtime.Tick(Dt);
        // Half a second has opened the throttle to about 0.15, so the zero power below can only
        // come from the ceiling.
        Assert.True(f.Controller.Throttle > 0.1f);
        GameManager.RaiseSliderValueChanged(0f);
        f.Runtime.Tick(Dt);
        Assert.Equal(0f, f.Controller.EnginePower);
        Assert.False(pilot.setSpeedFlag);
    }

    [Fact]
    public void The_brake_beats_the_slider()
    {
        var (f, pilot) = Build();
        using var _ = f;
        GameManager.RaiseSliderValueChanged(100f);
        for (int i = 0; i < 60; i++) f.Runtime.Tick(Dt);
        float throttle = f.Controller.Throttle;

        pilot.BrakePointer(true);
        for (int i = 0; i < 30; i++) f.Runtime.Tick(Dt);
        Assert.Equal(-1f, pilot.m_Throttle);
        Assert.Equal(throttle - 0.15f, f.Controller.Throttle, 4); // half a second at 0.3 a second
        // About 0.15 is left, which takes half a second to close. Two seconds run well past that
        // and show the throttle stopping at 0.
        for (int i = 0; i < 120; i++) f.Runtime.Tick(Dt);
        Assert.Equal(0f, f.Controller.Throttle);

        pilot.BrakePointer(false);
        f.Runtime.Tick(Dt);
        // The slider is still at 100, so releasing the brake restores full throttle without a new
        // slider event.
        Assert.Equal(1f, pilot.m_Throttle);
    }

    [Fact]
    public void An_AI_component_never_flies_and_ignores_the_slider()
    {
        var (f, pilot) = Build(CheckPlaneType.AI);
        using var _ = f;
        // The body really moves at 40, so a single call to Move would show up as a non-zero
        // ForwardSpeed.
        f.Pose(velocity: new Vector3(0, 0, 40));
        GameManager.RaiseSliderValueChanged(90f);
        for (int i = 0; i < 10; i++) f.Runtime.Tick(Dt);
        Assert.Equal(40f, f.Controller.m_MaxEnginePower);
        Assert.False(pilot.setSpeedFlag);
        Assert.Equal(0f, f.Controller.ForwardSpeed); // Move was never called
        Assert.Equal(Vector3.Zero, f.Body.AccumulatedForce);
    }

    /// <summary>
    /// Expected roll is yoke × 80° minus the present bank, in radians, clamped to −1..1. For −0.25
    /// and level wings that is −20°, or −0.3491.
    /// </summary>
    [Theory]
    [InlineData(1f, 80f, 0f)]          // full right, already banked 80° right: nothing left to do
    [InlineData(1f, 0f, 1f)]           // 80° (1.396 rad) to go is clamped to one
    [InlineData(0f, 30f, -0.5236f)]    // centred yoke asks for level wings: 30° back
    [InlineData(-1f, -80f, 0f)]
    [InlineData(0.25f, 0f, 0.3491f)]   // a quarter of the way: 20°
    [InlineData(-0.25f, 0f, -0.3491f)]
    [InlineData(-1f, 80f, -1f)]        // 160° the other way is clamped too
    public void The_yoke_commands_a_bank_angle(float yoke, float bankRightDeg, float expected)
    {
        var (f, pilot) = Build();
        using var _ = f;
        f.Pose(bankRightDeg: bankRightDeg);
        // Move makes the controller measure its angles from the new pose; without it the pilot
        // would work from the bank held before Pose.
        f.Controller.Move(0.1f, 0.1f, 0, 0, false);
        float roll = yoke, pitch = 0f, throttle = 0.7f;
        pilot.AdjustInputForMobileControls(ref roll, ref pitch, ref throttle);
        Assert.Equal(expected, roll, 4);
        Assert.Equal(0.7f, throttle);
    }

    /// <summary>
    /// Same rule as for roll, with nose-down positive: yoke × 80° minus the present nose-down
    /// angle, in radians, clamped to −1..1.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f, 0.3491f)]   // nose 20° up, centred yoke: push it down by 20°
    [InlineData(1f, 80f, 0f)]
    [InlineData(-0.5f, 0f, -0.6981f)] // half back: 40° nose-up
    [InlineData(0.5f, 0f, 0.6981f)]
    [InlineData(1f, 0f, 1f)]          // 80° to go is clamped to one
    public void The_yoke_commands_a_pitch_angle(float yoke, float noseDownDeg, float expected)
    {
        var (f, pilot) = Build();
        using var _ = f;
        f.Pose(noseDownDeg: noseDownDeg);
        f.Controller.Move(0.1f, 0.1f, 0, 0, false);
        float roll = 0f, pitch = yoke, throttle = 0f;
        pilot.AdjustInputForMobileControls(ref roll, ref pitch, ref throttle);
        Assert.Equal(expected, pitch, 4);
    }

    [Fact]
    public void Each_step_a_centred_yoke_flies_the_remaining_error()
    {
        var (f, _) = Build();
        using var __ = f;
        f.Pose(bankRightDeg: 30, velocity: new Vector3(0, 0, 50));
        f.Runtime.Tick(Dt); // first step measures the bank
        // This step's command uses the 30° measured in the one before, giving −0.5236.
        f.Runtime.Tick(Dt);
        Assert.Equal(-30 * Deg, f.Controller.RollInput, 3);
        Assert.Equal(0f, f.Controller.YawInput);
    }

    [Theory]
    [InlineData(false, 0f, -0.1f, 0f)]
    [InlineData(true, 0.1f, -0.3f, 1f)]
    public void The_autopilot_ignores_the_yoke(bool rollsAway, float roll, float pitch, float yaw)
    {
        var (f, pilot) = Build();
        using var _ = f;
        pilot.AutopilotRollsAway = rollsAway;
        pilot.ExternalControls = true;
        f.Pose(bankRightDeg: 30, velocity: new Vector3(0, 0, 50));
        f.Runtime.Tick(Dt);
        f.Runtime.Tick(Dt);
        var c = f.Controller;
        // A roll of exactly 0 is levelled by the flight model (a fifth of the bank, still about 30°,
        // rolled back); the yoke's own command would be the whole −30° (−0.52).
        if (roll == 0f) Assert.InRange(c.RollInput, -0.11f, -0.10f);
        else Assert.Equal(roll, c.RollInput, 4);
        Assert.Equal(pitch, c.PitchInput, 6);
        Assert.Equal(yaw, c.YawInput);
        Assert.Equal(1f, c.ThrottleInput);
    }

    [Fact]
    public void A_destroyed_pilot_no_longer_hears_the_slider()
    {
        var (f, pilot) = Build();
        using var _ = f;
        GameManager.RaiseSliderValueChanged(60f);
        pilot.Destroy();
        GameManager.RaiseSliderValueChanged(30f);
        // Still 60: the 30 raised after Destroy did not arrive.
        Assert.Equal(60f, f.Controller.m_MaxEnginePower);
        Assert.Null(AeroplaneUserControl4Axis.instance);
    }

    [Fact]
    public void A_pilot_gone_with_its_plane_no_longer_hears_the_slider()
    {
        var (f, pilot) = Build();
        using var _ = f;
        var other = new SceneObject("OtherPlane");
        var otherController = other.AddComponent(new AeroplaneController { m_Rigidbody = other.AddComponent<Engine.Physics.RigidBody>() });
        var otherPilot = other.AddComponent(new AeroplaneUserControl4Axis { m_Aeroplane = otherController, ThrottleSlider = FlightLinks.Game });
        // The newest pilot takes over instance as soon as it is added, before any tick.
        Assert.Same(otherPilot, AeroplaneUserControl4Axis.instance);

        // Here the whole object goes, not just the component, and the pilot must still drop its
        // subscription.
        other.Destroy();
        GameManager.RaiseSliderValueChanged(70f);
        // 40 is the ceiling a controller starts with, so the 70 never reached it.
        Assert.Equal(40f, otherController.m_MaxEnginePower);
        Assert.Equal(70f, f.Controller.m_MaxEnginePower);
        Assert.False(otherPilot.setSpeedFlag);
        Assert.True(pilot.setSpeedFlag);
    }

    [Fact]
    public void A_switched_off_pilot_still_follows_the_slider_and_keeps_its_flags()
    {
        // The brake switches the pilot off, zeroes the ceiling and then moves the slider to 0.5.
        var (f, pilot) = Build();
        using var _ = f;
        // Sets the flag first, so that finding it false later proves the disabled pilot handled
        // the second slider event.
        GameManager.RaiseSliderValueChanged(80f);
        pilot.BrakePointer(true);
        pilot.Enabled = false;
        f.Controller.m_MaxEnginePower = 0f;
        GameManager.RaiseSliderValueChanged(0.5f);
        Assert.Equal(0.5f, f.Controller.m_MaxEnginePower);
        Assert.False(pilot.setSpeedFlag);

        pilot.Enabled = true;
        // Switching the pilot off and on leaves the brake pressed, so the next step still commands
        // −1.
        Assert.True(pilot.brakePressed);
        f.Runtime.Tick(Dt);
        Assert.Equal(-1f, pilot.m_Throttle);
    }

    [Fact]
    public void A_switched_off_pilot_does_not_fly()
    {
        var (f, pilot) = Build();
        using var _ = f;
        pilot.Enabled = false;
        f.Pose(velocity: new Vector3(0, 0, 30));
        f.Runtime.Tick(Dt);
        Assert.Equal(0f, f.Controller.ForwardSpeed);
    }
}
