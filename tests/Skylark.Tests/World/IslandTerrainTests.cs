/*
 * Samples the shared island terrain and its building boxes against the rules for runways,
 * approaches and villages. Runway tests take a name from Runways, look the layout up again and
 * walk a grid in runway coordinates, along its direction and across it. Limits such as the
 * approach slope and length come from IslandTerrain itself, so the checks follow those constants
 * when they change.
 */
using System.Numerics;
using Skylark.Content.World;

namespace Skylark.Tests.World;

/// <summary>
/// The island keeps its promises to the levels flown over it: every runway of the fixed sites
/// is flat and level at its height, its approaches are clear, nothing solid stands on it, and
/// the villages stand on dry land.
/// </summary>
public sealed class IslandTerrainTests
{
    /// <summary>
    /// Passing names gives each runway its own test case, and a failure names the runway concerned.
    /// </summary>
    public static TheoryData<string> Runways()
    {
        var d = new TheoryData<string>();
        foreach (var r in WorldSites.Runways) d.Add(r.Name);
        return d;
    }

    /// <summary>
    /// Single also demands that names are unique: two runways with one name would throw here.
    /// </summary>
    private static RunwayLayout Runway(string name) => WorldSites.Runways.Single(r => r.Name == name);

    [Theory]
    [MemberData(nameof(Runways))]
    public void The_ground_under_a_runway_is_flat_and_level_at_its_height(string name)
    {
        var r = Runway(name);
        var t = IslandCache.Terrain;
        // A horizontal vector at right angles to the runway: direction (0, 0, 1) gives (1, 0, 0).
        var across = new Vector3(r.Direction.Z, 0, -r.Direction.X);
        // The grid reaches 20 m past both ends and both sides, so the edge of the levelled ground
        // is tested too.
        for (float along = -20; along <= r.Length + 20; along += 25)
            for (float side = -r.Width / 2f - 20; side <= r.Width / 2f + 20; side += 10)
            {
                var p = r.Threshold + r.Direction * along + across * side;
                float h = t.SurfaceHeight(p.X, p.Z);
                // The ground lies UnderRunway below the strip, not at its height; 5 cm of
                // deviation is allowed.
                Assert.True(MathF.Abs(h - (r.Threshold.Y - IslandTerrain.UnderRunway)) < 0.05f,
                    $"{name}: ground at {along:F0} m along, {side:F0} m across is {h:F2}, the strip is at {r.Threshold.Y}");
            }
    }

    [Theory]
    [MemberData(nameof(Runways))]
    public void Both_approaches_stay_under_a_gentle_climb_from_the_runway(string name)
    {
        var r = Runway(name);
        var t = IslandCache.Terrain;
        var across = new Vector3(r.Direction.Z, 0, -r.Direction.X);
        // -1 walks backwards from the threshold and 1 onwards from the far end, so landings from
        // both directions are covered.
        foreach (int end in new[] { -1, 1 })
            for (float beyond = 0; beyond <= IslandTerrain.ApproachLength; beyond += 40)
            {
                float half = IslandTerrain.ApproachHalfWidth(r, beyond);
                var from = end < 0 ? r.Threshold - r.Direction * beyond : r.End + r.Direction * beyond;
                // Quarter steps test the centre line and both edges at any width. The half width
                // must be above zero, or the loop would not advance.
                for (float side = -half; side <= half; side += half / 4f)
                {
                    var p = from + across * side;
                    // The threshold's height serves for both ends because the runway is level; the
                    // limit rises from there with distance.
                    float ceiling = r.Threshold.Y + beyond * IslandTerrain.ApproachSlope;
                    Assert.True(t.SurfaceHeight(p.X, p.Z) <= ceiling + 0.5f,
                        $"{name}: a hill rises to {t.SurfaceHeight(p.X, p.Z):F0} m {beyond:F0} m past the {(end < 0 ? "threshold" : "far end")}, above the approach's {ceiling:F0} m");
                }
            }
    }

    [Theory]
    [MemberData(nameof(Runways))]
    public void No_building_stands_on_a_runway_or_pokes_into_its_approach(string name)
    {
        var r = Runway(name);
        foreach (var b in IslandCache.Boxes)
        {
            // Covers a box however it is turned: a square of 20 m has a half diagonal of about
            // 14.1 m, and this gives 15 m.
            float reach = MathF.Max(b.Size.X, b.Size.Z) * 0.75f;
            var (along, across) = r.Local(b.Centre.X, b.Centre.Z);
            bool onStrip = along > -30 - reach && along < r.Length + 30 + reach && MathF.Abs(across) < r.Width / 2f + 15f + reach;
            Assert.False(onStrip, $"{b.Name} stands on {name}");
            // Distance outside the runway, negative beside it. With a length of 1000, along -50
            // gives 50, 1200 gives 200 and 400 gives -600, which the next line skips.
            float beyond = along < 0 ? -along : along - r.Length;
            if (beyond <= 0 || beyond > IslandTerrain.ApproachLength || MathF.Abs(across) > IslandTerrain.ApproachHalfWidth(r, beyond) + reach) continue;
            float top = b.Centre.Y + b.Size.Y / 2f;
            Assert.True(top < r.Threshold.Y + beyond * IslandTerrain.ApproachSlope, $"{b.Name} rises into the approach of {name}");
        }
    }

    [Fact]
    public void Every_village_stands_on_dry_land()
    {
        var t = IslandCache.Terrain;
        // A village is a two-dimensional map point, so its Y is the world's Z.
        foreach (var v in WorldSites.Villages)
            Assert.True(t.SurfaceHeight(v.X, v.Y) > IslandTerrain.SeaLevel + 2f, $"the village at {v} is under water");
    }
}
