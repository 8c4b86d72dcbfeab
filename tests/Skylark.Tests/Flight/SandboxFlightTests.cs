using Skylark;
using Skylark.Content.Ui;
using Skylark.Monetisation;
using Skylark.Content.Audio;
using System.Globalization;
using Skylark.Content;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;
using Sample = Skylark.Tests.Flight.SandboxFlight.Sample;

namespace Skylark.Tests.Flight;

/// <summary>
/// Every plane flown in the sandbox by the real program, as a player flies it: full throttle
/// on the runway, a climb, level flight, full yoke to each side and back to the centre, and a
/// dive into the ground. What is checked is how the plane behaves at each moment of game time.
/// </summary>
[Collection("game")]
public sealed class SandboxFlightTests
{
    public static TheoryData<int> Planes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < PlaneBuilder.SlotCount; i++) data.Add(i);
        return data;
    }

    private static List<Sample> Phase(List<Sample> s, string phase) => s.Where(x => x.Phase == phase).ToList();

    [Theory]
    [MemberData(nameof(Planes))]
    public void Takes_off_climbs_holds_its_height_banks_and_levels_out(int plane)
    {
        var tuning = PlaneTuning.Slots[plane];
        var flight = new SandboxFlight()
            .Hold("rest", 1.5f, 0.25f)
            .Do("slide ThrottleSlider 100000")
            .Hold("takeoff", 17f)
            .Yoke(0, -12f / 80f) // ask for 12° nose up
            .Hold("climb", 20f, 1f)
            .Yoke(0, 0)
            .Hold("settle", 8f, 1f)
            .Hold("level", 30f)
            .Yoke(1, 0)
            .Hold("bankRight", 10f, 0.25f)
            .Yoke(0, 0)
            .Hold("levelRight", 6f, 0.25f)
            .Yoke(-1, 0)
            .Hold("bankLeft", 10f, 0.25f)
            .Yoke(0, 0)
            .Hold("levelLeft", 6f, 0.25f);
        var s = flight.Fly(plane);

        Assert.All(s, x => Assert.Equal(PlaneNameOnScreen(tuning), x.PlaneName));

        // At rest at the threshold, facing down the runway: still, and not twitching on its wheels.
        var rest = Phase(s, "rest");
        var start = rest[0];
        Assert.InRange(start.Position.Z, -700f, -600f);
        Assert.All(rest, x => Assert.InRange(x.ForwardSpeed, 0f, 0.3f));
        Assert.InRange(rest.Max(x => x.Position.Y) - rest.Min(x => x.Position.Y), 0f, 0.05f);
        Assert.All(rest, x => Assert.InRange(MathF.Abs(x.Pitch - start.Pitch) + MathF.Abs(x.Roll), 0f, 1f));

        // Full slider: the thrust ceiling is the plane's top speed, and the wheels leave the runway.
        var takeoff = Phase(s, "takeoff");
        Assert.All(takeoff, x => Assert.Equal(tuning.TopSpeed, x.MaxEnginePower, 3));
        var airborne = takeoff.FirstOrDefault(x => x.Position.Y > start.Position.Y + 0.5f);
        Assert.True(airborne != null, $"still on the runway after {takeoff[^1].Time - rest[^1].Time:F0} s at {takeoff[^1].ForwardSpeed:F0} m/s");
        var last = takeoff[^1];
        Assert.Equal(last.ForwardSpeed.ToString("f0", CultureInfo.InvariantCulture), last.SpeedLabel);
        Assert.EndsWith("m", last.AltitudeLabel);

        // Pulling the yoke back climbs.
        var climb = Phase(s, "climb");
        Assert.True(climb[^1].Position.Y > climb[0].Position.Y + 50f, $"climbed only {climb[^1].Position.Y - climb[0].Position.Y:F0} m");

        // Level flight at full throttle with the yoke centred holds its height and its wings level.
        var level = Phase(s, "level");
        Assert.InRange(level.Max(x => x.Position.Y) - level.Min(x => x.Position.Y), 0f, 20f);
        Assert.All(level, x => Assert.InRange(MathF.Abs(x.Roll), 0f, 2f));
        Assert.All(level, x => Assert.InRange(x.ForwardSpeed, tuning.CruiseSpeed * 0.9f, tuning.CruiseSpeed * 1.1f));

        // Full yoke to one side banks that way and holds near the 80° it asks for; centred, the wings come level.
        foreach (var (bank, levelOut, side) in new[] { ("bankRight", "levelRight", 1f), ("bankLeft", "levelLeft", -1f) })
        {
            var b = Phase(s, bank);
            double t0 = b[0].Time;
            Assert.All(b.Where(x => x.Time - t0 >= 0.5), x => Assert.True(x.Roll * side > 0, $"{bank}: rolled the wrong way ({x.Roll:F0}°)"));
            Assert.All(b.Where(x => x.Time - t0 >= 5), x => Assert.InRange(x.Roll * side, 75f, 85f));
            var l = Phase(s, levelOut);
            double t1 = l[0].Time;
            Assert.All(l.Where(x => x.Time - t1 >= 5), x => Assert.InRange(MathF.Abs(x.Roll), 0f, 3f));
            // No swinging through to the other side.
            Assert.All(l, x => Assert.True(x.Roll * side > -5f, $"{levelOut}: overshot to {x.Roll:F0}°"));
        }

        // Never below the ground, and every value a number.
        Assert.All(s, x => Assert.True(x.Position.Y > SandboxFlight.GroundBelow(x.Position) + 0.5f, $"{x.Phase} at {x.Time:F1} s: {x.Position} is in the ground"));
        Assert.All(s, x => Assert.True(float.IsFinite(x.Position.Length() + x.Roll + x.Pitch + x.ForwardSpeed + x.Altitude)));
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void A_full_throttle_dive_into_the_ground_stops_on_it(int plane)
    {
        var s = new SandboxFlight()
            .Hold("rest", 0.5f)
            .Do("slide ThrottleSlider 100000")
            .Hold("takeoff", 17f, 1f)
            .Yoke(0, -16f / 80f)
            .Hold("climb", 12f, 1f)
            .Yoke(0, 1) // stick fully forward: 80° nose down
            .Hold("dive", 16f, 0.1f)
            .Fly(plane);

        var dive = Phase(s, "dive");
        float top = dive.Max(x => x.ForwardSpeed);
        Assert.True(top > PlaneTuning.Slots[plane].CruiseSpeed, $"the dive only reached {top:F0} m/s");
        // It hit the ground: it ends far below where the dive began, and slow.
        Assert.True(dive[^1].Position.Y < dive[0].Position.Y - 50f);
        Assert.All(s, x => Assert.True(x.Position.Y > SandboxFlight.GroundBelow(x.Position) - 0.25f,
            $"{x.Phase} at {x.Time:F1} s: {x.Position} went through the ground at {x.ForwardSpeed:F0} m/s"));
    }

    [Fact]
    public void The_brake_button_runs_the_throttle_down_while_held()
    {
        var s = new SandboxFlight()
            .Hold("rest", 0.5f)
            .Do("slide ThrottleSlider 100000")
            .Hold("rolling", 3f)
            .Do("press BrakeButton")
            .Hold("braking", 4f)
            .Do("release BrakeButton")
            .Hold("released", 2f)
            .Fly(0);
        var rolling = Phase(s, "rolling")[^1];
        Assert.InRange(rolling.Throttle, 0.85f, 0.95f);
        var braking = Phase(s, "braking");
        Assert.All(braking.Zip(braking.Skip(1)), p => Assert.True(p.Second.Throttle <= p.First.Throttle));
        Assert.Equal(0f, braking[^1].Throttle);
        Assert.Equal(0f, braking[^1].EnginePower);
        Assert.True(Phase(s, "released")[^1].Throttle > 0.5f);
    }

    [Fact]
    public void A_plane_at_boost_speed_does_not_pass_through_the_terrain()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        rt.Scenes.Register("World", _ => FlightSandboxScene.BuildWorld(Runtime.RequireCurrent));
        rt.Scenes.Load("World");
        var plane = PlaneBuilder.Build(7, player: false);
        // Over the hills beside the runway, nose down at the speed a 2500 boost drives a fighter to.
        var x = new System.Numerics.Vector3(300, 0, 200);
        float ground = FlightSandboxScene.Terrain.Height(x.X, x.Z);
        plane.Transform.Position = x + new System.Numerics.Vector3(0, ground + 60, 0);
        plane.Transform.Rotation = Euler.FromEuler(89, 0, 0);
        var body = plane.GetComponent<RigidBody>()!;
        rt.Tick(1f / 60);
        body.Velocity = new System.Numerics.Vector3(0, -700, 0);
        float lowest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            rt.Tick(1f / 60);
            lowest = MathF.Min(lowest, body.Position.Y - SandboxFlight.GroundBelow(body.Position));
        }
        Assert.True(lowest > -0.25f, $"sank {-lowest:F1} m into the ground");
    }

    private static string PlaneNameOnScreen(PlaneTuning t) => SandboxHud.DisplayName(t.Name);
}
