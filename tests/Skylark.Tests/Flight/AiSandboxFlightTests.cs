using System.Numerics;
using Skylark.Content.AiSandbox;
using Skylark.Content.Planes;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

/// <summary>
/// The AI sandbox flown headless for 110 seconds of game time: the AI plane, on the same
/// flight model and plane model as the player's, takes off from the home runway beside the
/// parked player plane and flies its course of rings; the traffic drives its loops.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class AiSandboxFlightTests : IClassFixture<AiSandboxFlightTests.Flight>
{
    private readonly Flight _f;

    public AiSandboxFlightTests(Flight flight) => _f = flight;

    /// <summary>One flight, measured every physics step.</summary>
    public sealed class Flight
    {
        public const float Dt = 1f / 60f;
        public const float Seconds = 110f;

        public readonly List<(float Time, Vector3 Position, float Roll, float Yaw, float Altitude, bool TakenOff, int Index)> Samples = new();
        /// <summary>Where the plane was, in the frame of the ring it had just passed, each time its route moved on.</summary>
        public readonly List<(int Ring, Vector3 Local, float Time)> Advances = new();
        public readonly float[] Closest = new float[AiSandboxScene.Rings.Length];
        /// <summary>When the plane came closest to each ring: when it flew through it.</summary>
        public readonly float[] ClosestTime = new float[AiSandboxScene.Rings.Length];
        public Vector3 PlayerStart, PlayerEnd, TruckStart, TaxiStart;
        public readonly List<Vector3> Truck = new(), Taxi = new();
        public int FinalIndex, RouteLength;
        public float TaxiRestHeight;

        public Flight()
        {
            using var statics = new FreshStatics();
            using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
            GameSetup.Configure(rt);
            rt.Scenes.Load(AiSandboxScene.Name);
            rt.Tick(0);
            var ai = rt.Find(AiSandboxScene.AiPlaneName)!.GetComponent<AeroplaneAiControl>()!;
            var flight = ai.aeroplaneController!;
            var player = rt.Find(AiSandboxScene.PlayerName)!.Transform;
            var truck = rt.Find("FuelTruck")!.Transform;
            var taxi = rt.Find("TaxiingPlane")!.Transform;
            var rings = AiSandboxScene.Rings.Select((_, i) => rt.Find($"CheckPoints[{i}]")!.Transform).ToArray();
            PlayerStart = player.Position;
            TruckStart = truck.Position;
            TaxiStart = taxi.Position;
            TaxiRestHeight = PlaneBuilder.RestPose(taxi.Owner.GetComponent<PlaneModel>()!.Tuning).Height;
            RouteLength = ai.wayPointManager!.WayPoints.Length;
            Array.Fill(Closest, float.MaxValue);

            int index = ai.WayPointIndex;
            for (int step = 1; step <= Seconds * 60; step++)
            {
                rt.Tick(Dt);
                var p = ai.Transform.Position;
                for (int r = 0; r < Closest.Length; r++)
                {
                    float d = Vector3.Distance(p, AiSandboxScene.Rings[r]);
                    if (d >= Closest[r]) continue;
                    Closest[r] = d;
                    ClosestTime[r] = step * Dt;
                }
                if (ai.WayPointIndex != index)
                {
                    Advances.Add((index, rings[index].InverseTransformPoint(p), step * Dt));
                    index = ai.WayPointIndex;
                }
                Samples.Add((step * Dt, p, flight.RollAngle, flight.YawInput, flight.Altitude, ai.m_TakenOff, ai.WayPointIndex));
                if (step % 60 == 0)
                {
                    Truck.Add(truck.Position);
                    Taxi.Add(taxi.Position);
                }
            }
            FinalIndex = ai.WayPointIndex;
            PlayerEnd = player.Position;
        }
    }

    [Fact]
    public void It_rolls_straight_down_the_runway_wings_level_and_leaves_it_before_its_end()
    {
        var runway = IslandTerrain.HomeRunway;
        var ground = _f.Samples.TakeWhile(s => !s.TakenOff).ToList();
        Assert.NotEmpty(ground);
        // No bank and no rudder until it is above the take-off height.
        Assert.All(ground, s => Assert.Equal(0f, s.Yaw));
        Assert.All(ground, s => Assert.InRange(MathF.Abs(s.Roll), 0f, 1f * MathF.PI / 180f));
        Assert.All(ground, s => Assert.InRange(runway.Local(s.Position.X, s.Position.Z).Across, -runway.Width / 2f, runway.Width / 2f));
        var off = _f.Samples[ground.Count];
        Assert.True(off.Altitude > 20f);
        Assert.True(runway.Local(off.Position.X, off.Position.Z).Along < runway.Length,
            $"still not airborne {runway.Local(off.Position.X, off.Position.Z).Along:F0} m down a {runway.Length:F0} m runway");
        // It rolled first: it was on its wheels for a while before it lifted off.
        Assert.InRange(off.Time, 8f, 30f);
    }

    [Fact]
    public void It_flies_through_every_ring_in_order_to_the_last_point_of_its_route()
    {
        var half = AiSandboxScene.RingVolume / 2f;
        Assert.Equal(_f.RouteLength - 1, _f.FinalIndex);
        // The route moved on once per ring, in order, each time inside that ring's volume.
        Assert.Equal(Enumerable.Range(0, _f.RouteLength - 1), _f.Advances.Select(a => a.Ring));
        Assert.All(_f.Advances, a =>
        {
            Assert.InRange(MathF.Abs(a.Local.X), 0f, half.X + 4f);
            Assert.InRange(MathF.Abs(a.Local.Y), 0f, half.Y + 4f);
            Assert.InRange(MathF.Abs(a.Local.Z), 0f, half.Z + 4f);
        });
        // And close to each ring's centre: through the ring, not past its edge.
        Assert.All(_f.Closest, c => Assert.InRange(c, 0f, AiSandboxScene.RingRadius + 2f));
    }

    [Fact]
    public void Between_take_off_and_the_last_ring_it_keeps_well_clear_of_the_ground()
    {
        float lastRing = _f.ClosestTime[^1];
        var flying = _f.Samples.Where(s => s.TakenOff && s.Time < lastRing).ToList();
        Assert.NotEmpty(flying);
        float lowest = flying.Min(s => s.Altitude);
        Assert.True(lowest > 15f, $"down to {lowest:F1} m above the ground");
    }

    [Fact]
    public void The_parked_plane_stays_put_and_the_traffic_keeps_to_its_loops()
    {
        // Parked with its throttle shut it stays where it stands (its wheels let it creep a few millimetres a second).
        Assert.InRange(Vector3.Distance(_f.PlayerStart, _f.PlayerEnd), 0f, 1f);

        // The fuel truck goes round its loop on the apron, on the ground.
        Assert.True(_f.Truck.Max(p => Vector3.Distance(p, _f.TruckStart)) > 100f);
        Assert.All(_f.Truck, p =>
        {
            Assert.InRange(p.X, AiSandboxScene.Apron.Min(c => c.X) - 1f, AiSandboxScene.Apron.Max(c => c.X) + 1f);
            Assert.InRange(p.Z, AiSandboxScene.Apron.Min(c => c.Y) - 1f, AiSandboxScene.Apron.Max(c => c.Y) + 1f);
            Assert.InRange(p.Y - Ground(p), -0.5f, 0.5f);
        });

        // The taxiing plane goes up and down the taxiway at its resting height, within its lanes.
        Assert.True(_f.Taxi.Max(p => p.Z) > 150f);
        Assert.All(_f.Taxi, p => Assert.InRange(p.Y - Ground(p), _f.TaxiRestHeight - 0.5f, _f.TaxiRestHeight + 0.5f));
        Assert.All(_f.Taxi, p => Assert.InRange(p.X, AirportBuilder.TaxiwayX - AiSandboxScene.TaxiLane - 0.5f, AirportBuilder.TaxiwayX + AiSandboxScene.TaxiLane + 0.5f));
    }

    [Fact]
    public void The_program_opens_the_scene_by_name_and_its_dumps_show_both_planes()
    {
        using var run = new EndToEnd.GameRun();
        int rc = run.Headless("wait 1\ndump\nwait 24\ndump\n", "--scene", AiSandboxScene.Name, "--plane", "5");
        Assert.True(rc == 0, run.Stderr);
        var dumps = run.Dumps();
        var first = Planes(dumps[0]);
        var later = Planes(dumps[1]);
        // The parked plane is the one chosen with --plane; the AI plane beside it is the AI's.
        Assert.Equal(new[] { "AiPlane", "PlayerPlane" }, first.Select(p => p.Name).Order());
        var ai = later.Single(p => p.Ai);
        var parked = later.Single(p => !p.Ai);
        Assert.True(ai.Altitude > 50f, $"the AI plane is only {ai.Altitude} m up after 25 s");
        Assert.InRange(parked.Speed, 0f, 0.3f);
        Assert.InRange(Vector3.Distance(first.Single(p => !p.Ai).Position, parked.Position), 0f, 0.5f);
    }

    private static List<(string Name, bool Ai, float Altitude, float Speed, Vector3 Position)> Planes(System.Text.Json.JsonElement dump) =>
        dump.GetProperty("planes").EnumerateArray().Select(p =>
        {
            var pos = p.GetProperty("position");
            return (p.GetProperty("name").GetString()!, p.GetProperty("AIPlane").GetBoolean(), p.GetProperty("Altitude").GetSingle(),
                p.GetProperty("ForwardSpeed").GetSingle(), new Vector3(pos[0].GetSingle(), pos[1].GetSingle(), pos[2].GetSingle()));
        }).Where(p => p.Item1 != "TaxiingPlane").ToList();

    /// <summary>The ground as the wheels meet it.</summary>
    private static float Ground(Vector3 p) => Content.FlightSandbox.FlightSandboxScene.Terrain.SurfaceHeight(p.X, p.Z);
}
