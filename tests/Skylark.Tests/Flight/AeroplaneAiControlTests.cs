using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

/// <summary>The AI steering's commands to the flight model, and how its route moves on at checkpoints and ends at the finish.</summary>
[Collection(FlightStatics.Name)]
public sealed class AeroplaneAiControlTests
{
    private const float Deg = MathF.PI / 180f;

    [Fact]
    public void Without_a_target_it_lets_the_flight_model_level_the_plane_and_keeps_the_throttle()
    {
        using var f = new AiPlaneFixture();
        f.Step(60); // a second towards the first point: the throttle climbs
        float throttle = f.Flight.Throttle;
        Assert.True(throttle > 0.1f);

        f.Ai.SetTarget(null);
        f.Body.Rotation = Euler.FromEuler(10, 0, -30); // nose down, banked right
        f.Step();

        // Zero inputs: the flight model's levelling terms take over, the throttle stays.
        Assert.Equal(0f, f.Flight.ThrottleInput);
        Assert.Equal(throttle, f.Flight.Throttle);
        Assert.Equal(-f.Flight.RollAngle * f.Flight.m_AutoRollLevel, f.Flight.RollInput, 5);
        float bank = MathF.Sin(f.Flight.RollAngle);
        Assert.Equal(-f.Flight.PitchAngle * f.Flight.m_AutoPitchLevel - bank * bank * f.Flight.m_AutoTurnPitch, f.Flight.PitchInput, 5);
    }

    /// <summary>Target offsets in the plane's frame, and the yaw and pitch angles they command (degrees).</summary>
    [Theory]
    [InlineData(7f, -40f, 300f, 0f, 0f)]       // 7 m right and 40 m below: on course
    [InlineData(107f, -40f, 100f, 45f, 0f)]    // 45° to the right
    [InlineData(-93f, -40f, 100f, -45f, 0f)]   // 45° to the left
    [InlineData(7f, 500f, 100f, 0f, -45f)]     // far above: the climb is capped at 45°
    [InlineData(7f, -900f, 100f, 0f, 45f)]     // far below: so is the dive
    [InlineData(7f, -30f, 100f, 0f, -5.71f)]   // 10 m too low: a gentle climb
    [InlineData(8f, -40f, -300f, 179.81f, 0f)]  // behind at the right height: it turns, neither climbing nor diving
    [InlineData(8f, -40.5f, -300f, 179.81f, 0.095f)]
    [InlineData(8f, -39.5f, -300f, 179.81f, -0.095f)]
    public void Once_airborne_it_aims_7_m_left_of_and_40_m_above_its_target(float x, float y, float z, float yawDeg, float pitchDeg)
    {
        using var f = new AiPlaneFixture();
        f.Ai.m_LateralWanderDistance = 0f;
        f.Ai.m_TakenOff = true;
        f.Ai.SetTarget(SceneObject.Create("Target", f.Plane.Transform.Position + new Vector3(x, y, z)).Transform);
        f.Step();

        // Level and at rest: the gain is 1 and the flight model's angles are 0; Move clamps to ±1.
        float yaw = yawDeg * Deg, pitch = pitchDeg * Deg;
        Assert.Equal(Math.Clamp(yaw, -1f, 1f), f.Flight.YawInput, 3);
        Assert.Equal(Math.Clamp(yaw, -45f * Deg, 45f * Deg) * f.Ai.m_RollSensitivity, f.Flight.RollInput, 3);
        Assert.Equal(pitch * f.Ai.m_PitchSensitivity, f.Flight.PitchInput, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void A_route_point_laid_out_for_a_pass_keeps_a_plane_on_that_line_on_course(float headingDeg)
    {
        using var f = new AiPlaneFixture();
        f.Ai.m_LateralWanderDistance = 0f;
        f.Ai.m_TakenOff = true;
        f.Body.Rotation = Euler.FromEuler(0, headingDeg, 0);
        var heading = f.Plane.Transform.Forward;
        var passAt = f.Plane.Transform.Position + heading * 400f;
        f.Ai.SetTarget(SceneObject.Create("Target", AeroplaneAiControl.RoutePointFor(passAt, heading)).Transform);
        f.Step();
        Assert.Equal(0f, f.Flight.YawInput, 4);
        Assert.Equal(0f, f.Flight.PitchInput, 4);
    }

    [Fact]
    public void The_speed_makes_every_command_stronger()
    {
        using var f = new AiPlaneFixture();
        f.Ai.m_LateralWanderDistance = 0f;
        f.Ai.m_TakenOff = true;
        var target = SceneObject.Create("Target", f.Plane.Transform.Position + new Vector3(37, -10, 300)).Transform;
        f.Ai.SetTarget(target);
        f.Step();
        float slowYaw = f.Flight.YawInput, slowPitch = f.Flight.PitchInput;

        f.Body.Velocity = new Vector3(0, 0, 50);
        f.Step(2);
        float gain = 1f + f.Flight.ForwardSpeed * f.Ai.m_SpeedEffect;
        Assert.InRange(gain, 1.4f, 1.6f);
        Assert.Equal(slowYaw * gain, f.Flight.YawInput, 1);
        Assert.Equal(slowPitch * gain, f.Flight.PitchInput, 1);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(20f, false)]   // at the take-off height: not yet above it
    [InlineData(20.5f, true)]
    [InlineData(300f, true)]
    public void On_the_ground_it_climbs_wings_level_and_banks_only_after_passing_the_takeoff_height(float height, bool banks)
    {
        using var f = new AiPlaneFixture(position: new Vector3(0, height, 0));
        // The target straight ahead but off to one side: once airborne the plane turns towards it.
        f.Ai.m_LateralWanderDistance = 0f;
        f.Ai.SetTarget(SceneObject.Create("Target", new Vector3(200, height, 400)).Transform);

        f.Step(); // measures the altitude
        f.Step(); // decides: above the take-off height the bank starts with the next step
        Assert.Equal(0f, f.Flight.YawInput);
        Assert.Equal(banks, f.Ai.m_TakenOff);

        f.Step();
        Assert.Equal(banks, f.Flight.YawInput != 0f);
        if (!banks) Assert.Equal(-f.Flight.RollAngle * f.Flight.m_AutoRollLevel, f.Flight.RollInput, 6);
        Assert.Equal(0.5f, f.Flight.ThrottleInput);
    }

    [Fact]
    public void Once_airborne_it_stays_airborne_even_below_the_takeoff_height()
    {
        using var f = new AiPlaneFixture(position: new Vector3(0, 50, 0));
        f.Ai.SetTarget(SceneObject.Create("Target", new Vector3(200, 0, 400)).Transform);
        f.Step(3);
        Assert.True(f.Ai.m_TakenOff);
        f.Body.Position = new Vector3(0, 5, 0);
        f.Step(3);
        Assert.True(f.Ai.m_TakenOff);
        Assert.NotEqual(0f, f.Flight.YawInput);
        f.Ai.Reset();
        Assert.False(f.Ai.m_TakenOff);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_checkpoint_makes_the_next_point_the_target_and_sets_its_thrust(int newIndex, bool sprint)
    {
        using var f = new AiPlaneFixture(routePoints: 8);
        f.Ai.WayPointIndex = newIndex - 1;
        f.Ai.VolumeEntered("CheckPoint");
        Assert.Equal(newIndex, f.Ai.WayPointIndex);
        Assert.Same(f.Route.WayPoints[newIndex], f.Ai.m_Target);
        if (sprint) Assert.Equal(250f, f.Flight.m_MaxEnginePower);
        else Assert.InRange(f.Flight.m_MaxEnginePower, 10f, 19f);
    }

    [Fact]
    public void The_ordinary_thrust_is_a_whole_number_from_10_to_19_with_both_ends_drawn()
    {
        using var f = new AiPlaneFixture(routePoints: 8);
        var seen = new HashSet<float>();
        for (int i = 0; i < 400; i++)
        {
            f.Ai.WayPointIndex = 0;
            f.Ai.InCheckPoint = true;
            f.Ai.VolumeEntered("CheckPoint");
            seen.Add(f.Flight.m_MaxEnginePower);
        }
        Assert.Equal(Enumerable.Range(10, 10).Select(v => (float)v).ToHashSet(), seen);
    }

    [Fact]
    public void At_the_last_point_a_checkpoint_changes_neither_target_nor_thrust()
    {
        using var f = new AiPlaneFixture(routePoints: 4);
        f.Ai.WayPointIndex = 3;
        f.Ai.SetTarget(f.Route.WayPoints[3]);
        f.Flight.m_MaxEnginePower = 33f;
        f.Ai.VolumeEntered("CheckPoint");
        Assert.Equal(3, f.Ai.WayPointIndex);
        Assert.Same(f.Route.WayPoints[3], f.Ai.m_Target);
        Assert.Equal(33f, f.Flight.m_MaxEnginePower);
    }

    [Theory]
    [InlineData("StuntRing")]
    [InlineData("FinishPoint")]
    [InlineData("Untagged")]
    public void Only_checkpoint_volumes_move_the_route_on(string tag)
    {
        using var f = new AiPlaneFixture();
        f.Ai.VolumeEntered(tag);
        Assert.Equal(0, f.Ai.WayPointIndex);
        Assert.Same(f.Route.WayPoints[0], f.Ai.m_Target);
    }

    /// <summary>
    /// A plane coasting along +z through checkpoint volumes laid out along its path (centre z,
    /// depth): how far its route has moved on once it is past them all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f, 20f }, 1)]
    [InlineData(new[] { 50f, 20f, 58f, 20f }, 1)]            // overlapping: one passage
    [InlineData(new[] { 50f, 20f, 50f, 20f }, 1)]            // two volumes in one place: entered in the same step
    [InlineData(new[] { 50f, 20f, 58f, 20f, 66f, 20f }, 1)]  // a chain of overlaps
    [InlineData(new[] { 50f, 20f, 90f, 20f }, 2)]            // apart: two passages
    [InlineData(new[] { 50f, 20f, 72f, 20f }, 1)]            // a gap narrower than the plane: it is in both at once
    [InlineData(new[] { 50f, 20f, 75f, 20f, 120f, 10f }, 3)] // a gap a little wider, then one more
    public void Overlapping_checkpoint_volumes_advance_the_route_once(float[] volumes, int expected)
    {
        using var f = new AiPlaneFixture(routePoints: 8, position: new Vector3(0, 100, 0));
        f.Ai.aeroplaneController = null; // coast: nothing steers, so the path is the test's
        for (int i = 0; i < volumes.Length; i += 2)
            f.Volume($"CheckPoint{i / 2}", new Vector3(0, 100, volumes[i]), new Vector3(30, 30, volumes[i + 1]));
        f.Body.Velocity = new Vector3(0, 0, 30);
        f.Step(60 * 6);
        Assert.True(f.Plane.Transform.Position.Z > 150f);
        Assert.Equal(expected, f.Ai.WayPointIndex);
        Assert.True(f.Ai.InCheckPoint);
    }

    [Fact]
    public void A_plane_of_several_colliders_passes_one_volume_once()
    {
        using var f = new AiPlaneFixture(routePoints: 8);
        f.Ai.aeroplaneController = null;
        for (int i = 0; i < 3; i++)
            new SceneObject($"Collider{i}", f.Plane).AddComponent(new BoxCollider { Center = new Vector3(i * 2f - 2f, 0, 0), Size = new Vector3(2, 1, 4) }); // side by side: into the volume in one step
        f.Volume("CheckPoint", new Vector3(0, 100, 50), new Vector3(30, 30, 4));
        f.Body.Velocity = new Vector3(0, 0, 30);
        f.Step(60 * 4);
        Assert.Equal(1, f.Ai.WayPointIndex);
    }

    [Fact]
    public void A_volume_switched_off_with_the_plane_inside_does_not_cost_it_the_next_checkpoint()
    {
        using var f = new AiPlaneFixture(routePoints: 8);
        f.Ai.aeroplaneController = null;
        var first = f.Volume("CheckPoint0", new Vector3(0, 100, 40), new Vector3(30, 30, 30));
        f.Volume("CheckPoint1", new Vector3(0, 100, 120), new Vector3(30, 30, 10));
        f.Body.Velocity = new Vector3(0, 0, 30);
        f.Step(60); // inside the first volume
        Assert.Equal(1, f.Ai.WayPointIndex);
        Assert.False(f.Ai.InCheckPoint);
        // The player's plane passed it first and switched it off: no exit comes.
        first.SetActive(false);
        f.Step(60 * 4);
        Assert.Equal(2, f.Ai.WayPointIndex);
    }

    [Theory]
    [InlineData(true, false, true)]   // the opponent gets there first: the race is lost
    [InlineData(true, true, false)]   // the player got there first: the opponent can no longer fail it
    [InlineData(false, false, false)] // an AI plane of a cut scene never fails a level
    [InlineData(false, true, false)]
    public void At_the_finish_only_an_opponent_ahead_of_the_player_fails_the_race(bool opponent, bool playerFinished, bool fails)
    {
        using var f = new AiPlaneFixture();
        var reasons = new List<string>();
        AiLevelHooks.Fail = reasons.Add;
        AiLevelHooks.PlayerFinished = () => playerFinished;
        f.Ai.RaceOpponent = opponent;
        f.Ai.aeroplaneController = null;
        f.Volume("Finish", new Vector3(0, 100, 30), new Vector3(30, 30, 10), "FinishPoint");
        f.Body.Velocity = new Vector3(0, 0, 30);
        f.Step(60 * 3);

        Assert.Equal(fails ? new[] { AeroplaneAiControl.AiWinsReason } : Array.Empty<string>(), reasons.ToArray());
        Assert.Equal(!fails, f.Plane.ActiveSelf);
        Assert.Equal(0, f.Ai.WayPointIndex);
    }

    [Fact]
    public void Each_plane_wanders_on_its_own_noise()
    {
        using var f = new AiPlaneFixture();
        var other = new SceneObject("Other").AddComponent<AeroplaneAiControl>();
        Assert.InRange(f.Ai.m_RandomPerlin, 0f, 100f);
        Assert.InRange(other.m_RandomPerlin, 0f, 100f);
        Assert.NotEqual(f.Ai.m_RandomPerlin, other.m_RandomPerlin);
    }
}
