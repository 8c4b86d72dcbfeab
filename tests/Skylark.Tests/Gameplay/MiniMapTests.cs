/*
 * Tests the mini map at two levels. The flight tests use Fly to load the real gameplay scene, then
 * change the world or the input, tick the runtime so the map can catch up, and compare what it
 * shows with MiniMap.ToMap of a world position. The remaining tests need no scene and check the
 * projection, the heading arrows and the island picture directly. Flights share static game state,
 * so they run inside Fresh, and each disposes its own runtime before Fresh resets that state for
 * the last time.
 */
using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Levels;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Physics;
using Skylark.Engine.Ui;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The HUD's map in the real gameplay scene: it marks the next ring or reach point and moves on
/// as rings are passed, picks out the runway a level lands on, follows the convoy, and grows and
/// shrinks with M; and its pictures and projection hold what they should.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MiniMapTests
{
    /// <summary>The gameplay scene flying a level, handed over; disposed with the returned runtime.</summary>
    private static (Runtime Rt, GameManager Gm, MiniMap Map) Fly(int mode, int level)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        GameSetup.Configure(rt);
        // The request has to be applied before the scene loads, as the scene starts from the mode
        // and level it sets.
        new FlyRequest(mode, level, 0).Apply();
        rt.Scenes.Load(GameplayScene.Name);
        // GameManager._Instance is read only after these frames, when the loaded scene has had
        // time to start; the cut scene is then ended and five more frames let the hand-over reach
        // the HUD.
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60f);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        for (int i = 0; i < 5; i++) rt.Tick(1f / 60f);
        var map = rt.Find("MiniMap")!.GetComponent<MiniMap>()!;
        return (rt, gm, map);
    }

    /// <summary>
    /// Compares in map fractions, where 0 to 1 spans the picture, so 0.002 allows a fifth of a
    /// percent of its side. Height is dropped: world X and Z are what the map uses.
    /// </summary>
    private static void AssertAt(Vector3 world, MiniMap map, string what)
    {
        var at = map.TargetAt;
        Assert.True(at.HasValue, $"the map shows no target; expected {what}");
        var expected = MiniMap.ToMap(new Vector2(world.X, world.Z));
        Assert.True(Vector2.Distance(expected, at!.Value) < 0.002f, $"the map's target is at {at}, {what} at {expected}");
    }

    [Theory]
    [InlineData(1, -1)] // level 1 ends with a fly-past over the coast
    [InlineData(2, 1)]  // the mountain plateau
    [InlineData(3, 2)]  // the desert strip, from its far end
    public void A_career_flight_shows_its_next_ring_moves_on_past_it_and_picks_out_the_runway_to_land_on(int level, int runway) => Fresh(() =>
    {
        var (rt, gm, map) = Fly(0, level);
        using var _ = rt;
        Assert.True(map.SceneObject.ActiveInHierarchy, "the map is not on the flight's HUD");
        var rings = gm.CheckPointObject[level]!.Children.Where(c => c.Tag == "CheckPoint").ToList();
        AssertAt(rings[0].Transform.Position, map, "the first ring");
        // The value is a runway number, with -1 for a level that lands on none. It is checked
        // again after the first ring, since moving the target must not change it.
        Assert.Equal(runway, map.LandingRunway);

        // Reports the contact straight to the plane, so the test need not fly it through the ring;
        // the map follows on the next tick.
        gm.CurrentPlane!.TriggerContact(rings[0].GetComponent<Collider>()!);
        rt.Tick(1f / 60f);
        AssertAt(rings[1].Transform.Position, map, "the second ring");
        Assert.Equal(runway, map.LandingRunway);
    });

    [Fact]
    public void A_rescue_flight_shows_its_reach_point_once_the_rings_before_it_are_passed() => Fresh(() =>
    {
        var (rt, gm, map) = Fly(3, 0);
        using var _ = rt;
        var course = gm.RescueModeCheckPointsObject.First(g => g is { ActiveInHierarchy: true })!;
        var reach = course.Children.First(c => c.Tag == "ReachPoint");
        // Switching a ring off is how the course marks it as passed. This depends on child order:
        // TakeWhile stops at the reach point, so whatever comes after it stays active.
        foreach (var c in course.Children.TakeWhile(c => c != reach))
            if (c.Tag is "CheckPoint" or "StuntRing" or "FinishPoint" or "StopPoint") c.SetActive(false);
        rt.Tick(1f / 60f);
        AssertAt(reach.Transform.Position, map, "the reach point");
    });

    [Fact]
    public void An_escort_shows_each_vehicle_of_the_convoy_and_its_depot() => Fresh(() =>
    {
        var (rt, gm, map) = Fly(0, 9);
        using var _ = rt;
        var escort = rt.Find("ConvoyLevel")!.GetComponent<ConvoyEscort>()!;
        AssertAt(escort.ReachPoint!.Transform.Position, map, "the depot");
        for (int i = 0; i < escort.Movers.Length; i++)
        {
            var dot = rt.Find($"MiniMapVehicle{i}");
            Assert.NotNull(dot);
            var p = escort.Movers[i].Transform.Position;
            // A dot is placed by its anchor, which is already a fraction of the map, so it can be
            // compared with ToMap without any scaling.
            Assert.True(Vector2.Distance(dot!.GetComponent<UiRect>()!.AnchorMin, MiniMap.ToMap(new Vector2(p.X, p.Z))) < 0.002f, $"vehicle {i}'s dot is off its vehicle");
        }
        // Indexes run from 0, so the name built from the vehicle count would be one dot too many.
        Assert.Null(rt.Find($"MiniMapVehicle{escort.Movers.Length}"));
    });

    [Fact]
    public void M_enlarges_the_map_and_shrinks_it_again_but_not_behind_the_pause_panel() => Fresh(() =>
    {
        var (rt, gm, map) = Fly(0, 2);
        using var _ = rt;
        rt.Ui.SetScreenSize(1280, 720);
        // Looks the map up afresh on each call, so it gives the current width rather than one kept
        // from before the key press.
        float Side() => rt.Find("MiniMap")!.GetComponent<UiRect>()!.Rect.Width;
        rt.Tick(1f / 60f);
        float small = Side();
        rt.Input.Tap(Key.M);
        rt.Tick(1f / 60f);
        rt.Tick(1f / 60f);
        Assert.True(Side() > small * 1.5f, $"M left the map at {Side()} from {small}");
        rt.Input.Tap(Key.M);
        rt.Tick(1f / 60f);
        rt.Tick(1f / 60f);
        Assert.Equal(small, Side());

        // The map is small again at this point, so a press of M that got through would enlarge it
        // and fail the last check. The wait is the same two ticks as above, long enough for a
        // change to show.
        gm.GamePauseButton();
        rt.Tick(1f / 60f);
        rt.Input.Tap(Key.M);
        rt.Tick(1f / 60f);
        rt.Tick(1f / 60f);
        Assert.Equal(small, Side());
    });

    /// <summary>
    /// A full turn has 32 steps of 11.25 degrees, so east is 8 and north-east 4. The last case is
    /// about 1.1 degrees west of north and must round to 0, not wrap to 31.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(1f, 0f, 8)]
    [InlineData(0f, -1f, 16)]
    [InlineData(-1f, 0f, 24)]
    [InlineData(1f, 1f, 4)]
    [InlineData(-0.02f, 1f, 0)]
    public void The_planes_arrow_turns_clockwise_from_north_and_points_the_way_it_flies(float x, float z, int step)
    {
        Assert.Equal(step, MiniMap.HeadingStep(new Vector3(x, 0.3f, z)));
        // The arrow's tip, its most forward opaque pixel, lies the way the plane flies (east right,
        // north up), on the arrow's middle line, and well ahead of the centre.
        var art = MapArt.Headings[step];
        var centre = new Vector2(art.Width, art.Height) / 2f;
        // Picture rows grow downwards while north is up, so z changes sign: flying north (0, 1)
        // becomes (0, -1), towards the top row.
        var way = Vector2.Normalize(new Vector2(x, -z));
        var side = new Vector2(-way.Y, way.X);
        float ahead = float.MinValue, off = 0f;
        for (int py = 0; py < art.Height; py++)
            for (int px = 0; px < art.Width; px++)
            {
                // Pixels less than half opaque are skipped, so a faint edge does not count as the
                // tip. The half added below measures from the middle of each pixel.
                if (art.GetPixel(px, py).A < 0.5f) continue;
                var d = new Vector2(px + 0.5f, py + 0.5f) - centre;
                if (Vector2.Dot(d, way) > ahead) { ahead = Vector2.Dot(d, way); off = Vector2.Dot(d, side); }
            }
        // The tip must reach beyond 35% of the picture's width from the centre and stay within 3
        // pixels of the line of flight, which an arrow drawn for another heading would miss.
        Assert.True(ahead > art.Width * 0.35f && MathF.Abs(off) < 3f, $"the arrow for step {step} reaches {ahead} px ahead, {off} px aside");
    }

    [Fact]
    public void Every_runway_ring_and_reach_point_of_every_level_lies_inside_the_map()
    {
        var points = new List<(string, Vector3)>();
        foreach (var r in WorldSites.Runways) { points.Add((r.Name, r.Threshold)); points.Add((r.Name, r.End)); }
        foreach (var g in Courses.Level1.Concat(Courses.Level2).Concat(Courses.Level3).Concat(Courses.Level4).Concat(Courses.Level6).Concat(Courses.PassengerRoutes.SelectMany(x => x)))
            points.Add(("a ring", g.Position));
        // Rescue points are stored relative to their mission, so Along needs the mission number as
        // well to turn each into a world position.
        for (int m = 0; m < RescueSites.Missions.Length; m++)
            foreach (var d in RescueSites.Missions[m].Rings.Concat(RescueSites.Missions[m].Reach).Append(RescueSites.Missions[m].Stop))
                points.Add(($"rescue mission {m}", RescueSites.Along(m, d)));
        foreach (var (what, p) in points)
        {
            var at = MiniMap.ToMap(new Vector2(p.X, p.Z));
            Assert.True(at.X > 0.05f && at.X < 0.95f && at.Y > 0.05f && at.Y < 0.95f, $"{what} at {p} is at {at} on the map, on or past its edge");
            // Going to the map and back must return the same place within 0.01 world units, which
            // ties ToWorld to ToMap as its inverse.
            Assert.True(Vector2.Distance(MiniMap.ToWorld(at), new Vector2(p.X, p.Z)) < 0.01f);
        }
    }

    [Fact]
    public void The_island_picture_is_sea_at_its_corners_land_at_the_airport_and_picks_out_the_landing_runway_alone()
    {
        var plain = MapArt.Island(-1);
        var mountain = MapArt.Island(1);
        Assert.Equal(MapArt.Size, plain.Width);
        Color At(Engine.Rendering.Texture t, Vector3 world)
        {
            // Scales the map fraction up to picture size; the casts then cut it down to a whole
            // pixel.
            var m = MiniMap.ToMap(new Vector2(world.X, world.Z)) * MapArt.Size;
            return t.GetPixel((int)m.X, (int)m.Y);
        }
        // Rounded off at the corners; sea just inside the frame; green by the home runway.
        Assert.Equal(0, plain.GetPixel(0, 0).A8);
        var sea = plain.GetPixel(8, MapArt.Size / 2);
        Assert.True(sea.B > sea.G && sea.B > sea.R, $"the map's west edge is {sea}, not sea");
        var land = At(plain, new Vector3(-200, 0, 600));
        Assert.True(land.G > land.B && land.G > land.R, $"the land by the airport is {land}");
        // The mountain runway differs between the two pictures; the home runway does not.
        Assert.NotEqual(At(plain, WorldSites.MountainRunway.Centre), At(mountain, WorldSites.MountainRunway.Centre));
        Assert.Equal(At(plain, WorldSites.HomeRunway.Centre), At(mountain, WorldSites.HomeRunway.Centre));
    }

    /// <summary>
    /// Resets the static game state on both sides of the test: before, so nothing left by an
    /// earlier test is seen, and in a finally block after, so a failed assertion does not pass its
    /// state on.
    /// </summary>
    private static void Fresh(Action test)
    {
        GameStatics.Reset();
        try { test(); }
        finally { GameStatics.Reset(); }
    }
}
