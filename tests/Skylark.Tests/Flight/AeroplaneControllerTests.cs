/*
 * Pins down the flight model's control step. A test typically builds a PlaneFixture, tunes the
 * controller or body, calls Start, sets attitude and velocity with Pose, and runs Move once. It
 * then reads the controller's measured values, the body, the HUD labels, or the force and torque
 * that Move hands back. The order matters: start-up stores the body's damping and binds the speed
 * label, and Move measures the pose it finds. An exact zero roll or pitch input is replaced by the
 * levelling, so tests that want it out of the way pass a small value such as 0.1.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Tests.Flight;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with other
/// test classes that carry the same collection name.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class AeroplaneControllerTests
{
    /// <summary>
    /// The step length behind the throttle sums below: 60 calls of Move count as one second.
    /// </summary>
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Poses are given in degrees, while the controller reports its angles in radians.
    /// </summary>
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// The cases cover both limits and a value in between. Zero is left out because a zero roll or
    /// pitch would come back as the levelling's command, not as the input.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(0.5f, 0.5f)]
    public void Inputs_are_clamped_to_one(float input, float expected)
    {
        using var f = new PlaneFixture().Start();
        f.Pose(velocity: new Vector3(0, 0, 30));
        f.Move(input, input, input, input);
        Assert.Equal(expected, f.Controller.RollInput);
        Assert.Equal(expected, f.Controller.PitchInput);
        Assert.Equal(expected, f.Controller.YawInput);
        Assert.Equal(expected, f.Controller.ThrottleInput);
    }

    /// <summary>
    /// The headings differ from case to case to show that bank and pitch are measured against the
    /// horizon and do not depend on where the plane points. A 30° right bank must read +0.5236 rad.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 125f)]
    [InlineData(-50f, 0f, 0f)]
    [InlineData(0f, 10f, -60f)]
    [InlineData(0f, -35f, 200f)]
    public void Attitude_angles_read_bank_right_and_nose_down_as_positive(float bankRight, float noseDown, float heading)
    {
        using var f = new PlaneFixture().Start();
        f.Pose(bankRightDeg: bankRight, noseDownDeg: noseDown, headingDeg: heading);
        f.Move(0.1f, 0.1f, 0, 0);
        Assert.Equal(bankRight * Deg, f.Controller.RollAngle, 4);
        Assert.Equal(noseDown * Deg, f.Controller.PitchAngle, 4);
    }

    /// <summary>
    /// With the nose vertical, the forward axis has no horizontal part to measure bank and pitch
    /// against, so the controller must keep the earlier reading.
    /// </summary>
    [Fact]
    public void Nose_straight_up_keeps_the_last_angles()
    {
        using var f = new PlaneFixture().Start();
        f.Pose(bankRightDeg: 20, noseDownDeg: -40);
        f.Move(0.1f, 0.1f, 0, 0);
        float roll = f.Controller.RollAngle, pitch = f.Controller.PitchAngle;
        f.Pose(noseDownDeg: -90);
        f.Move(0.1f, 0.1f, 0, 0);
        // The comparison is exact because the values must be left alone, not worked out again to
        // something close.
        Assert.Equal(roll, f.Controller.RollAngle);
        Assert.Equal(pitch, f.Controller.PitchAngle);
    }

    /// <summary>
    /// The test for zero has no dead band: an input of 0.0001 already counts as the pilot's and
    /// switches the levelling off for that axis.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.0001f, false)]
    [InlineData(-0.0001f, false)]
    public void Only_an_input_of_exactly_zero_is_replaced_by_the_levelling(float input, bool levelled)
    {
        using var f = new PlaneFixture().Start();
        f.Pose(bankRightDeg: 30, velocity: new Vector3(0, 0, 40));
        f.Move(input, input, 0, 0);
        var c = f.Controller;
        // Checked before the branch, since the bank is measured whether or not the levelling steps
        // in.
        Assert.Equal(0.5f, c.m_BankedTurnAmount, 5); // the sine of the 30° bank
        if (!levelled)
        {
            Assert.Equal(input, c.RollInput);
            Assert.Equal(input, c.PitchInput);
            return;
        }
        // At the default strengths: a fifth of the 30° bank (0.5236 rad) rolled back, and the nose,
        // level already, lifted by 0.5 × 0.5² to hold the turn.
        Assert.Equal(-0.10472f, c.RollInput, 4);
        Assert.Equal(-0.125f, c.PitchInput, 4);
    }

    /// <summary>
    /// With no bank the turn-holding term drops out and only the pitch term is left: for 40° nose
    /// up, 0.6981 rad × 0.2 = 0.1396, positive because positive pitch means nose down.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0.03491f)] // a fifth of the 10° (0.1745 rad) nose-up pushed back down
    [InlineData(10f, -0.03491f)]
    [InlineData(-40f, 0.13963f)]
    public void Wings_level_the_levelling_brings_the_nose_back_to_the_horizon(float noseDownDeg, float pitch)
    {
        var levelled = Levelling(0, noseDownDeg);
        Assert.Equal(0f, levelled.Roll, 5);
        Assert.Equal(pitch, levelled.Pitch, 4);
    }

    /// <summary>The roll and pitch inputs that the levelling gives at a bank and nose-down angle (degrees).</summary>
    private static (float Roll, float Pitch) Levelling(float bankRightDeg, float noseDownDeg = 0)
    {
        using var f = new PlaneFixture().Start();
        f.Pose(bankRightDeg: bankRightDeg, noseDownDeg: noseDownDeg, velocity: new Vector3(0, 0, 40));
        // The zeros for roll and pitch are what call the levelling in; the commands it chose are
        // then read back as the controller's inputs.
        f.Move(0, 0, 0, 0);
        return (f.Controller.RollInput, f.Controller.PitchInput);
    }

    /// <summary>
    /// Roll correction follows the bank angle, so it changes sign with the side. The nose lift
    /// follows the squared sine of the bank, so it is the same for both sides. At 10°, 30° and 60°
    /// the roll is about -0.035, -0.105 and -0.209, and the pitch about -0.015, -0.125 and -0.375.
    /// </summary>
    [Fact]
    public void The_levelling_rolls_back_either_bank_alike_and_lifts_the_nose_more_the_steeper_the_bank()
    {
        Assert.Equal((0f, 0f), Levelling(0));
        // Starting from zero, the level result, makes the first round check that even 10° gives a
        // correction. Both commands are negative, so stronger means smaller.
        float lastRoll = 0, lastPitch = 0;
        foreach (var bank in new[] { 10f, 30f, 60f })
        {
            var right = Levelling(bank);
            var left = Levelling(-bank);
            Assert.True(right.Roll < lastRoll, $"a {bank}° bank is rolled back no harder than a shallower one: {right.Roll}");
            Assert.True(right.Pitch < lastPitch, $"a {bank}° bank lifts the nose no more than a shallower one: {right.Pitch}");
            Assert.Equal(-right.Roll, left.Roll, 5);
            Assert.Equal(right.Pitch, left.Pitch, 5);
            (lastRoll, lastPitch) = right;
        }
    }

    /// <summary>
    /// Control torque scales with forward speed, so full inputs at rest turn nothing. The throttle
    /// moves by 0.3 a second at full input, which is 0.005 after one step.
    /// </summary>
    [Fact]
    public void A_plane_at_rest_gets_thrust_only()
    {
        using var f = new PlaneFixture().Start();
        f.Pose(headingDeg: 90);
        var (force, torque) = f.Move(1, 1, 1, 1);
        var c = f.Controller;
        Assert.Equal(0f, c.ForwardSpeed);
        Assert.Equal(Dt * 0.3f, c.Throttle, 6);
        Assert.Equal(c.Throttle * c.m_MaxEnginePower, c.EnginePower, 6);
        // At heading 90° the nose points along +x, so thrust must follow the nose and not a fixed
        // world axis.
        AssertNear(c.EnginePower * Vector3.UnitX, force);
        Assert.Equal(Vector3.Zero, torque);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal("0", f.SpeedLabel!.Text);
    }

    /// <summary>
    /// The factor is the squared cosine of the angle between nose and velocity. A zero velocity has
    /// no direction to compare, so the last value stays.
    /// </summary>
    [Fact]
    public void At_zero_velocity_the_aerodynamic_factor_keeps_its_last_value()
    {
        using var f = new PlaneFixture().Start();
        var c = f.Controller;
        Assert.Equal(0f, c.m_AeroFactor);
        // A velocity 45° above the nose gives cos² 45° = 0.5.
        f.Pose(velocity: new Vector3(0, 10, 10));
        f.Move(0, 0, 0, 0);
        Assert.Equal(0.5f, c.m_AeroFactor, 5);
        f.Pose(bankRightDeg: 40);
        var (_, torque) = f.Move(1, 1, 1, 0);
        Assert.Equal(0.5f, c.m_AeroFactor, 5);
        // The kept factor of 0.5 does no harm here: forward speed is zero, and so the torque is
        // too.
        Assert.Equal(Vector3.Zero, torque);
    }

    /// <summary>
    /// Forward speed is floored at zero, so a plane sliding backwards gets no reversed controls,
    /// and its velocity must not be bent towards the nose either.
    /// </summary>
    [Fact]
    public void Flying_backwards_gives_no_forward_speed_and_no_control()
    {
        using var f = new PlaneFixture().Start();
        f.Pose(velocity: new Vector3(0, 0, -20));
        var (_, torque) = f.Move(1, 1, 1, 0);
        Assert.Equal(0f, f.Controller.ForwardSpeed);
        Assert.Equal(Vector3.Zero, torque);
        Assert.Equal(new Vector3(0, 0, -20), f.Body.Velocity);
        Assert.Equal("0", f.SpeedLabel!.Text);
    }

    /// <summary>
    /// For 3 m/s sideways and 40 forwards the factor is 40² / (40² + 3²) = 1600/1609. Mirrored
    /// cases catch a wrong sign on either axis.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 1600f / 1609f)]   // cos² of the angle between the nose and the velocity
    [InlineData(-3f, 0f, 1600f / 1609f)]
    [InlineData(0f, 4f, 1600f / 1616f)]
    [InlineData(0f, -4f, 1600f / 1616f)]
    public void The_velocity_is_bent_towards_the_nose_keeping_its_forward_part(float side, float up, float aero)
    {
        using var f = new PlaneFixture().Start();
        f.Pose(velocity: new Vector3(side, up, 40));
        f.Move(0.1f, 0.1f, 0, 0);
        var c = f.Controller;
        var bent = f.Body.Velocity;
        Assert.Equal(aero, c.m_AeroFactor, 5);
        AssertNear(bent, c.newVelocity, 1e-6f);
        // The nose points along +z: the forward part stays, the part across the nose shrinks without turning over.
        Assert.Equal(40f, bent.Z, 3);
        var across = new Vector2(side, up);
        var after = new Vector2(bent.X, bent.Y);
        Assert.True(after.Length() < across.Length(), $"{after} is no closer to the nose than {across}");
        // A positive dot product means the sideways part still points to its old side, so the bend
        // has not swung past the nose.
        Assert.True(Vector2.Dot(after, across) > 0, $"{after} overshot the nose from {across}");
        // The nose swings a little towards the flight path too.
        var nose = Vector3.Transform(Vector3.UnitZ, f.Body.Rotation);
        if (side != 0) Assert.Equal(MathF.Sign(side), MathF.Sign(nose.X));
        if (up != 0) Assert.Equal(MathF.Sign(up), MathF.Sign(nose.Y));
    }

    [Fact]
    public void A_stronger_aerodynamic_effect_bends_the_velocity_further_and_at_most_onto_the_nose()
    {
        // A new plane for each effect, so that no bent velocity or turned nose carries over from
        // one measurement to the next.
        static Vector3 Bent(float effect)
        {
            using var f = new PlaneFixture(tune: c => c.m_AerodynamicEffect = effect).Start();
            f.Pose(velocity: new Vector3(3, 0, 40));
            f.Move(0.1f, 0.1f, 0, 0);
            return f.Body.Velocity;
        }
        float weak = Bent(0.02f).X, strong = Bent(0.2f).X;
        Assert.True(0 < strong && strong < weak && weak < 3f, $"across the nose: {weak} at the default effect, {strong} at ten times it");
        // However strong, the blend stops at the nose direction at the forward speed.
        AssertNear(new Vector3(0, 0, 40), Bent(1000f), 1e-5f);
    }

    /// <summary>
    /// The expected lift is m_Lift times a factor that falls from 1 at rest to 0 at the zero-lift
    /// speed and is held within 0 to 1: at 100 of 300 it is 2/3. Squared speed multiplies this only
    /// above 0.06 with the flag off, or with m_Lift above the ceiling with it on. So at 0.06 the
    /// lift is about 0.002, but at 0.07 only about 0.00001. With a zero-lift speed of -1 the factor
    /// would be 101 and is held at 1.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float> LiftCases => new()
    {
        // speedFlag, forwardSpeed, m_Lift, m_ZeroLiftSpeed, LiftingSpeedValue, expected lift
        { false, 100f, 0.002f, 300f, 0.01f, 100f * 100f * 0.002f * (200f / 300f) },
        { false, 350f, 0.002f, 300f, 0.01f, 0f },          // above the zero-lift speed
        { false, 100f, 0.002f, 0f, 0.01f, 0f },            // zero-lift speed 0: no lift at all
        { true, 100f, 0.002f, 300f, 0.01f, 0.002f * (200f / 300f) }, // never above m_Lift
        { true, 100f, 0.05f, 300f, 0.01f, 100f * 100f * 0.05f * (200f / 300f) },
        { true, 100f, 0.02f, -1f, 0.02f, 0.02f },           // equal to the ceiling: speed-independent
        { false, 0.05f, 0.002f, 300f, 0.01f, 0.002f * ((0.05f - 300f) / -300f) },
        { false, 0.06f, 0.002f, 300f, 0.01f, 0.002f * ((0.06f - 300f) / -300f) }, // 0.06f is below 0.06 in double
        { false, 0.07f, 0.002f, 300f, 0.01f, 0.07f * 0.07f * 0.002f * ((0.07f - 300f) / -300f) },
    };

    [Theory]
    [MemberData(nameof(LiftCases))]
    public void Lift_follows_the_speed_rule(bool speedFlag, float speed, float lift, float zeroLiftSpeed, float ceiling, float expected)
    {
        using var f = new PlaneFixture(tune: c =>
        {
            c.SpeedFlag = speedFlag;
            c.m_Lift = lift;
            c.m_ZeroLiftSpeed = zeroLiftSpeed;
            c.LiftingSpeedValue = ceiling;
        }).Start();
        f.Pose(velocity: new Vector3(0, 0, speed));
        // Throttle input -1 holds the engine at zero, and the plane flies level, so the whole
        // upward force is lift.
        var (force, _) = f.Move(0, 0, 0, -1);
        Assert.Equal(0f, f.Controller.EnginePower);
        // The tolerance is relative because the expected values run from about 0.00001 to over
        // 300; the small constant serves the cases that expect zero.
        Assert.Equal(expected, force.Y, expected * 1e-4f + 1e-9f);
        Assert.Equal(0f, force.X, 6);
        Assert.Equal(0f, force.Z, 6);
    }

    /// <summary>
    /// One second at full input gives 0.3. Immobilized, the input is forced to -0.5, so the next
    /// second takes off 0.15. Two more seconds would take off 0.3, but the throttle stops at 0.
    /// </summary>
    [Fact]
    public void Immobilized_throttle_runs_down_at_half_rate_whatever_the_input()
    {
        using var f = new PlaneFixture().Start();
        var c = f.Controller;
        for (int i = 0; i < 60; i++) f.Move(0, 0, 0, 1);
        Assert.Equal(0.3f, c.Throttle, 4);

        c.Immobilize();
        for (int i = 0; i < 60; i++) f.Move(0, 0, 0, 1);
        Assert.Equal(-0.5f, c.ThrottleInput);
        Assert.Equal(0.15f, c.Throttle, 4);
        for (int i = 0; i < 120; i++) f.Move(0, 0, 0, 1);
        Assert.Equal(0f, c.Throttle);

        // Reset must give the throttle back to the caller, or the plane would stay immobilized.
        c.Reset();
        f.Move(0, 0, 0, 1);
        Assert.Equal(1f, c.ThrottleInput);
        Assert.True(c.Throttle > 0);
    }

    /// <summary>
    /// The velocity (0, 30, 40) separates two speeds: drag grows with the airspeed of 50, giving
    /// 0.55, or 1.65 with the brakes out, while angular drag follows the forward speed of 40 and
    /// ignores the brakes.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f + 50f * 0.001f)]
    [InlineData(true, (0.5f + 50f * 0.001f) * 3f)]
    public void Drag_grows_with_airspeed_and_air_brakes(bool airBrakes, float expectedDrag)
    {
        using var f = new PlaneFixture();
        // Set before Start, because start-up stores these as the base values that Move scales.
        f.Body.Drag = 0.5f;
        f.Body.AngularDrag = 0.1f;
        f.Start();
        f.Pose(velocity: new Vector3(0, 30, 40));
        f.Move(0, 0, 0, 0, airBrakes);
        Assert.Equal(expectedDrag, f.Body.Drag, 5);
        Assert.Equal(0.1f * 40f, f.Body.AngularDrag, 4);
        Assert.Equal(airBrakes, f.Controller.AirBrakes);
    }

    /// <summary>
    /// The untouched axes add nothing: on a level plane the levelling that replaces their zeros is
    /// itself zero.
    /// </summary>
    public static TheoryData<string, float, float, float> ControlCases => new()
    {
        { "roll", 1f, 0f, 0f },
        { "roll", -1f, 0f, 0f },
        { "pitch", 0f, 1f, 0f },
        { "pitch", 0f, -1f, 0f },
        { "yaw", 0f, 0f, 1f },
        { "yaw", 0f, 0f, -1f },
    };

    /// <summary>Turning the body a little about the torque it got moves the attitude the way the input asked.</summary>
    [Theory]
    [MemberData(nameof(ControlCases))]
    public void Control_torques_turn_the_plane_the_way_the_input_asks(string axis, float roll, float pitch, float yaw)
    {
        using var f = new PlaneFixture().Start();
        f.Pose(headingDeg: 30, velocity: Vector3.Transform(new Vector3(0, 0, 50), Euler.FromEuler(0, 30, 0)));
        var (_, torque) = f.Move(roll, pitch, yaw, 0);
        Assert.NotEqual(Vector3.Zero, torque);
        var heading0 = Heading(f.Body.Rotation);
        // The small turn is multiplied on the left, so it is applied in world space, the frame the
        // torque is given in.
        f.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(torque), 0.05f) * f.Body.Rotation;
        // A second Move is needed to measure the turned attitude; calling Pose here would
        // overwrite it.
        f.Move(0.01f, 0.01f, 0, 0);
        var c = f.Controller;
        switch (axis)
        {
            case "roll": Assert.Equal(MathF.Sign(roll), MathF.Sign(c.RollAngle)); break;
            case "pitch": Assert.Equal(MathF.Sign(pitch), MathF.Sign(c.PitchAngle)); break;
            default: Assert.Equal(MathF.Sign(yaw), MathF.Sign(Heading(f.Body.Rotation) - heading0)); break;
        }
    }

    /// <summary>
    /// The velocity lies along the nose, so the alignment factor is 1 and the sum is (0.75, -0.25,
    /// -1) × 50 = (37.5, -12.5, -50). Roll enters with a minus sign about the forward axis.
    /// </summary>
    [Fact]
    public void The_torque_scales_with_forward_speed_and_alignment()
    {
        using var f = new PlaneFixture(tune: c => { c.m_RollEffect = 2; c.m_PitchEffect = 3; c.m_YawEffect = 0.5f; c.m_BankedTurnEffect = 0; }).Start();
        f.Pose(velocity: new Vector3(0, 0, 50));
        var (_, torque) = f.Move(0.5f, 0.25f, -0.5f, 0);
        // R = +x, U = +y, F = +z for a level plane heading north.
        AssertNear(new Vector3(0.25f * 3, -0.5f * 0.5f, -0.5f * 2) * 50, torque);
    }

    /// <summary>
    /// With the three control effects at zero only the bank term is left: sin 30° × 2 × 50 = 50
    /// about the plane's up axis.
    /// </summary>
    [Fact]
    public void A_bank_adds_a_turning_yaw_torque()
    {
        using var f = new PlaneFixture(tune: c => { c.m_RollEffect = 0; c.m_PitchEffect = 0; c.m_YawEffect = 0; c.m_BankedTurnEffect = 2; }).Start();
        f.Pose(bankRightDeg: 30, velocity: new Vector3(0, 0, 50));
        var (_, torque) = f.Move(0.1f, 0.1f, 0, 0);
        var up = Vector3.Transform(Vector3.UnitY, f.Body.Rotation);
        // The body may have turned by a hair towards the velocity; the torque is about the up axis of the measured pose.
        AssertNear(MathF.Sin(30 * Deg) * 2 * 50 * up, torque, 1e-2f);
    }

    [Theory]
    [InlineData(87.2f, "87")]
    [InlineData(0.4f, "0")]
    [InlineData(151.9f, "152")]
    public void Speed_read_out_has_no_decimals(float speed, string expected)
    {
        using var f = new PlaneFixture().Start();
        f.Pose(velocity: new Vector3(0, 0, speed));
        f.Move(0.1f, 0.1f, 0, 0);
        Assert.Equal(expected, f.SpeedLabel!.Text);
    }

    /// <summary>
    /// The pairs 152.5 and 153.5 tell rounding to even from rounding up, and -0.3 makes sure that
    /// no "-0m" is shown.
    /// </summary>
    [Theory]
    [InlineData(151.6f, "152m")]
    [InlineData(152.5f, "152m")]
    [InlineData(153.5f, "154m")]
    [InlineData(-0.3f, "0m")]
    [InlineData(-3.7f, "-4m")]
    public void Altitude_read_out_rounds_halves_to_even(float height, string expected)
    {
        // Nothing below the plane: the altitude is its world height.
        using var f = new PlaneFixture().Start();
        f.Pose(position: new Vector3(5, height, 7));
        f.Move(0, 0, 0, 0);
        Assert.Equal(height, f.Controller.Altitude);
        Assert.Equal(expected, f.AltitudeLabel!.Text);
    }

    /// <summary>
    /// The labels hold texts that this pose would not produce, so any write shows. Altitude and
    /// speed must still be measured.
    /// </summary>
    [Fact]
    public void An_AI_plane_writes_neither_read_out()
    {
        using var f = new PlaneFixture(tune: c => c.AIPlane = true).Start();
        f.SpeedLabel!.Text = "12";
        f.AltitudeLabel!.Text = "34m";
        f.Pose(velocity: new Vector3(0, 0, 80), position: new Vector3(0, 500, 0));
        f.Move(0, 0, 0, 1);
        Assert.Equal("12", f.SpeedLabel.Text);
        Assert.Equal("34m", f.AltitudeLabel.Text);
        Assert.Equal(500f, f.Controller.Altitude);
        Assert.Equal(80f, f.Controller.ForwardSpeed, 3);
    }

    [Fact]
    public void Without_a_gameplay_controller_every_step_still_runs()
    {
        using var f = new PlaneFixture(withHud: false).Start();
        f.Pose(velocity: new Vector3(0, 0, 60), position: new Vector3(0, -12, 0));
        var (force, torque) = f.Move(0.5f, 0, 0, 1);
        Assert.Equal(-12f, f.Controller.Altitude);
        Assert.True(force.Y > 0);
        Assert.NotEqual(Vector3.Zero, torque);
    }

    /// <summary>
    /// The speed label is bound once at start-up, but the altitude label is looked up when Move
    /// runs, so a HUD that arrives late gets an altitude and no speed.
    /// </summary>
    [Fact]
    public void The_speed_label_uses_the_controller_present_at_start_up()
    {
        using var f = new PlaneFixture(withHud: false).Start();
        var hud = new SceneObject("LateHud");
        var speed = new SceneObject("SpeedText", hud).AddComponent<Engine.Ui.Label>();
        var altitude = new SceneObject("Altitude", hud).AddComponent<Engine.Ui.Label>();
        hud.AddComponent(new GameManager { SpeedText = speed, Altitude = altitude });
        f.Pose(velocity: new Vector3(0, 0, 20), position: new Vector3(0, 40, 0));
        f.Move(0, 0, 0, 0);
        Assert.Equal("", speed.Text);
        Assert.Equal("40m", altitude.Text);
    }

    [Fact]
    public void Read_outs_make_a_new_text_only_when_the_number_changes()
    {
        using var f = new PlaneFixture().Start();
        f.Pose(velocity: new Vector3(0, 0, 87.2f), position: new Vector3(0, 100, 0));
        f.Move(0.1f, 0.1f, 0, 0);
        var speedText = f.SpeedLabel!.Text;
        var altitudeText = f.AltitudeLabel!.Text;
        f.Body.Velocity = new Vector3(0, 0, 87.3f);
        f.Move(0.1f, 0.1f, 0, 0);
        // Same compares references: 87.2 and 87.3 both show as 87, so the string already there
        // must be kept rather than an equal one built.
        Assert.Same(speedText, f.SpeedLabel.Text);
        Assert.Same(altitudeText, f.AltitudeLabel.Text);
        f.Body.Velocity = new Vector3(0, 0, 90f);
        f.Move(0.1f, 0.1f, 0, 0);
        Assert.Equal("90", f.SpeedLabel.Text);
    }

    [Fact]
    public void Move_allocates_nothing_in_steady_flight()
    {
        using var f = new PlaneFixture().Start();
        f.Pose(bankRightDeg: 10, velocity: new Vector3(0, 0, 60), position: new Vector3(0, 200, 0));
        // Warm-up calls take the one-time costs, such as the first label texts, out of the count.
        // The controller is called directly so that the fixture's helper is not measured.
        for (int i = 0; i < 10; i++) f.Controller.Move(0.3f, -0.2f, 0.1f, 1, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Move bends the velocity, so it is put back each round to keep the flight steady;
            // alternating the air brakes covers both settings.
            f.Body.Velocity = new Vector3(0, 0, 60);
            f.Controller.Move(0.3f, -0.2f, 0.1f, 1, i % 2 == 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Start_up_stores_the_damping_and_drives_the_wheels_once()
    {
        using var f = new PlaneFixture();
        var wheels = new[]
        {
            new SceneObject("Wheel0", f.Plane).AddComponent<WheelCollider>(),
            new SceneObject("Wheel1", f.Plane).AddComponent<WheelCollider>(),
        };
        // The wheels must be in place before Start, because start-up is when they get their motor
        // torque.
        f.Controller.m_WheelColliders = wheels;
        f.Body.Drag = 0.2f;
        f.Body.AngularDrag = 0.07f;
        Assert.Equal(0f, f.Controller.m_OriginalDrag);
        f.Start();
        Assert.Equal(0.2f, f.Controller.m_OriginalDrag);
        Assert.Equal(0.07f, f.Controller.m_OriginalAngularDrag);
        Assert.All(wheels, w => Assert.Equal(0.18f, w.MotorTorque));

        // Switching the component off and on does not run start-up again.
        f.Body.Drag = 5f;
        // Drag and torque now differ from what start-up would store and set, so a second start-up
        // would show in the checks below.
        wheels[0].MotorTorque = 3f;
        f.Controller.Enabled = false;
        f.Controller.Enabled = true;
        // A tick of zero length gives a pending start-up its chance to run without moving time on.
        f.Runtime.Tick(0);
        Assert.Equal(0.2f, f.Controller.m_OriginalDrag);
        Assert.Equal(3f, wheels[0].MotorTorque);
    }

    [Fact]
    public void A_missing_body_is_taken_from_the_plane_object()
    {
        using var f = new PlaneFixture();
        f.Controller.m_Rigidbody = null;
        f.Start();
        f.Pose(velocity: new Vector3(0, 0, 25));
        f.Move(0.1f, 0.1f, 0, 0);
        Assert.Same(f.Body, f.Controller.m_Rigidbody);
        Assert.Equal(25f, f.Controller.ForwardSpeed, 3);
    }

    /// <summary>
    /// Here the forces go through the physics: Move applies them and Tick then integrates them.
    /// After 120 steps the throttle has reached 0.6, and the speed gained must lie along +x, where
    /// the nose points.
    /// </summary>
    [Fact]
    public void Full_throttle_accelerates_the_plane_along_its_nose()
    {
        using var f = new PlaneFixture().Start();
        f.Pose(headingDeg: 90);
        for (int i = 0; i < 120; i++)
        {
            f.Controller.Move(0, 0, 0, 1, false);
            f.Runtime.Tick(Dt);
        }
        Assert.True(f.Body.Velocity.X > 1f);
        Assert.True(MathF.Abs(f.Body.Velocity.Z) < 0.01f);
    }

    /// <summary>
    /// Gives radians, zero along +z and growing towards +x. The result wraps at ±π, so differences
    /// hold only for headings away from south, such as the 30° used above.
    /// </summary>
    private static float Heading(Quaternion q)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(fwd.X, fwd.Z);
    }

    /// <summary>
    /// The tolerance grows with the expected length, but never falls below its plain value for
    /// short vectors: 1e-5 at a length of 40 allows 0.0004.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
