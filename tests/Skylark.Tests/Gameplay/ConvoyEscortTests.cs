using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Levels;
using Skylark.Content.Traffic;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The escort levels: their roads, the cover rule, and a convoy driven to its depot inside the
/// real gameplay scene by a plane kept over it, halted when the plane leaves it.
/// </summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class ConvoyEscortTests
{
    [Theory]
    [InlineData(0f, 60f, 0f, true)]        // right overhead
    [InlineData(749f, 60f, 0f, true)]      // at the edge of cover
    [InlineData(751f, 60f, 0f, false)]     // just beyond it
    [InlineData(-540f, 60f, 540f, false)]  // beyond it on a diagonal
    [InlineData(-520f, 60f, 520f, true)]   // within it on a diagonal
    [InlineData(0f, 11.9f, 0f, false)]     // overhead but not yet flying
    [InlineData(0f, 500f, 0f, true)]       // high above still counts
    public void A_plane_covers_the_convoy_only_in_flight_and_within_reach(float dx, float altitude, float dz, bool covers)
    {
        var leader = new Vector3(100, 12, -40);
        Assert.Equal(covers, ConvoyEscort.Covers(leader + new Vector3(dx, altitude, dz), altitude, leader));
    }

    public static TheoryData<int> Levels => [7, 8, 9, 10, 11];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_escort_road_is_drivable_and_its_depot_is_the_convoys_alone(int level)
    {
        var route = ConvoyRoutes.For(level);
        Assert.Equal(level, route.Level);
        var record = LevelsDataHandler.Shipped.levelData[level];
        Assert.True(record.LoadAdditiveScene);
        Assert.Equal(ConvoyLevelScene.Name, record.AdditiveSceneName);

        var t = GameplayWorld.Terrain;
        var points = ConvoyRoutes.Points(route);
        float length = 0;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            Assert.True(t.Height(b.X, b.Z) > IslandTerrain.SeaLevel + 1f, $"level {level}: point {i} is in the water");
            float run = new Vector2(b.X - a.X, b.Z - a.Z).Length();
            length += run;
            Assert.True(MathF.Abs(b.Y - a.Y) / run < 0.3f, $"level {level}: too steep for a truck at point {i}");
        }
        // The trucks wait where no plane takes off or lands.
        var start = new Vector2(points[0].X, points[0].Z);
        foreach (var r in WorldSites.Runways)
        {
            var (along, across) = r.Local(start.X, start.Y);
            Assert.False(along > -50 && along < r.Length + 50 && MathF.Abs(across) < r.Width / 2f + 30f, $"level {level}: the convoy starts on {r.Name}");
        }
        // Any mover at a reach point completes the level, so no island truck may pass this one.
        var reach = points[ConvoyRoutes.ReachPointIndex(points)];
        foreach (var road in RoadBuilder.Routes())
            for (int i = 0; i + 1 < road.Length; i++)
                Assert.True(RoadBuilder.DistanceToSegment(new Vector2(reach.X, reach.Z), road[i], road[i + 1]) > 20f, $"level {level}: island traffic drives through the depot");
        // On one tank: ninety seconds from the take-off, so the drive itself takes at most about a minute.
        Assert.InRange(length / route.Speed, 30f, 62f);
    }

    /// <summary>Runs <paramref name="test"/> on a fresh set of game statics, and leaves them fresh.</summary>
    private static void WithFreshStatics(Action test)
    {
        GameStatics.Reset();
        try { test(); }
        finally { GameStatics.Reset(); }
    }

    /// <summary>The gameplay scene flying career level <paramref name="level"/>, handed over, with the plane's body free.</summary>
    private static (Runtime Rt, GameManager Gm, PlaneController Plane, ConvoyEscort Escort) Fly(int level)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        GameSetup.Configure(rt);
        new FlyRequest(0, level, 0).Apply();
        rt.Scenes.Load(GameplayScene.Name);
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60f);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        var plane = gm.CurrentPlane!;
        plane.PlaneRigidbody!.IsKinematic = false;
        var escort = rt.Find("ConvoyLevel")!.GetComponent<ConvoyEscort>()!;
        return (rt, gm, plane, escort);
    }

    /// <summary>Holds the plane still at <paramref name="at"/> for a step, as if it flew there.</summary>
    private static void Hold(Runtime rt, PlaneController plane, Vector3 at)
    {
        plane.Transform.Position = at;
        plane.PlaneRigidbody!.Position = at;
        plane.PlaneRigidbody.Velocity = Vector3.Zero;
        rt.Tick(1f / 60f);
    }

    [Fact]
    public void A_convoy_drives_only_under_cover_and_its_leader_at_the_depot_completes_the_level() => WithFreshStatics(() =>
    {
        var (rt, gm, plane, escort) = Fly(9);
        using var _ = rt;
        var lead = escort.Movers[0].Transform;
        var start = lead.Position;
        float total = escort.Remaining();

        // On the ground beside the trucks: they wait.
        for (int i = 0; i < 120; i++) Hold(rt, plane, start + new Vector3(30, 1.5f, 0));
        Assert.False(escort.Moving);
        Assert.Equal(start, lead.Position);

        // Flying cover 80 m over them: they drive, all at the leader's pace.
        for (int i = 0; i < 300; i++) Hold(rt, plane, lead.Position + new Vector3(0, 80, 0));
        Assert.True(escort.Moving);
        float driven = total - escort.Remaining();
        Assert.InRange(driven, 0.8f * 5f * ConvoyRoutes.For(9).Speed, 1.05f * 5f * ConvoyRoutes.For(9).Speed);

        // Off out of reach: they stop where they are, and the HUD line says why.
        var halted = lead.Position;
        for (int i = 0; i < 120; i++) Hold(rt, plane, halted + new Vector3(900, 80, 0));
        Assert.False(escort.Moving);
        Assert.True(Vector3.Distance(halted, lead.Position) < ConvoyRoutes.For(9).Speed / 30f);
        Assert.Equal("CONVOY WAITING  \u00B7  900 m away: fly back to it", rt.Find("ConvoyStatus")!.GetComponent<Engine.Ui.Label>()!.Text);

        // Back over them to the depot: the fly-away, then the results.
        for (int i = 0; i < 60 * 80 && !escort.Done; i++) Hold(rt, plane, lead.Position + new Vector3(0, 80, 0));
        Assert.True(escort.Movers[0].ReachedReachPoint);
        Assert.False(gm.CheckPoint!.ActiveSelf);
        for (int i = 0; i < 60 * 5; i++) rt.Tick(1f / 60f);
        Assert.True(gm.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(1000, PrefData.GetCoinsAmount());
        var depot = lead.Position;
        for (int i = 0; i < 120; i++) rt.Tick(1f / 60f);
        Assert.True(Vector3.Distance(depot, lead.Position) < 0.01f, "the convoy drives on after the level is won");
    });

    [Fact]
    public void A_plane_that_skims_the_depot_gate_does_not_use_up_the_convoys_reach_point() => WithFreshStatics(() =>
    {
        var (rt, gm, plane, escort) = Fly(9);
        using var _ = rt;
        var reach = rt.Find("ConvoyReachPoint")!;
        plane.TriggerContact(reach.GetComponent<Engine.Physics.Collider>()!);
        Assert.False(reach.ActiveSelf);
        rt.Tick(1f / 60f);
        Assert.True(reach.ActiveSelf);
        Assert.False(gm.isComplete);
    });

    [Fact]
    public void The_island_trucks_of_the_convoys_roads_keep_off_them_and_the_others_drive_on() => WithFreshStatics(() =>
    {
        var (rt, _, _, _) = Fly(7);
        using var _rt = rt;
        // The supply convoy drives from the terminal's road through the lake village to the north one.
        Assert.False(rt.FindIncludingInactive("RoadTruck0")!.ActiveSelf);
        Assert.False(rt.FindIncludingInactive("RoadTruck1")!.ActiveSelf);
        Assert.True(rt.Find("RoadTruck3")!.ActiveSelf);
        Assert.True(rt.Find("RoadTruck4")!.ActiveSelf);
    });

    [Fact]
    public void The_guide_arrow_points_at_the_convoys_leader() => WithFreshStatics(() =>
    {
        var (rt, gm, plane, escort) = Fly(7);
        using var _ = rt;
        Hold(rt, plane, escort.Movers[0].Transform.Position + new Vector3(300, 100, 0));
        var arrow = gm.CheckPoint!.GetComponent<CheckPointGuide>()!.arrow!;
        Assert.NotNull(arrow.TargetPoint);
        Assert.True(Vector3.Distance(arrow.TargetPoint!.Position, escort.Movers[0].Transform.Position) < 6f);
    });
}
