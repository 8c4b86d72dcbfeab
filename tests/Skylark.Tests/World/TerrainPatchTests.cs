using System.Numerics;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.Services;

namespace Skylark.Tests.World;

/// <summary>
/// The terrain's patches: what is collided with is what is drawn at full detail, squares at
/// different levels never open a crack between them, and the detail follows the camera.
/// </summary>
[Collection("game")]
public sealed class TerrainPatchTests
{
    [Fact]
    public void A_ray_down_meets_the_ground_where_it_is_drawn()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        rt.Scenes.Register("Island", _ => IslandWorld.Build(options: new IslandWorldOptions { Buildings = false, Forests = false, Precipitation = false }));
        rt.Scenes.Load("Island");
        rt.Tick(1f / 60);
        var t = IslandCache.Terrain;
        var rnd = new RandomSource(5);
        int tested = 0;
        while (tested < 300)
        {
            float x = rnd.Range(-2800f, 2800f), z = rnd.Range(-2800f, 2800f);
            float drawn = t.SurfaceHeight(x, z);
            if (drawn < IslandTerrain.SeaLevel + 1f) continue;
            if (WorldSites.Runways.Any(r => IslandTerrain.CapsuleDistance(r, x, z, 5f) < r.Width / 2f + 5f)) continue;
            Assert.True(rt.Physics.Raycast(new Vector3(x, 2000, z), -Vector3.UnitY, out var hit, 3000f), $"nothing under ({x:F0}, {z:F0})");
            Assert.True(MathF.Abs(hit.Point.Y - drawn) < 0.05f, $"at ({x:F0}, {z:F0}) the ray meets {hit.Point.Y:F2}, the ground is drawn at {drawn:F2}");
            tested++;
        }
    }

    [Fact]
    public void Level_zero_is_the_drawn_surface_and_every_level_keeps_its_corners_on_it()
    {
        var t = IslandCache.Terrain;
        foreach (var p in IslandCache.Patches.Where((_, i) => i % 7 == 0))
            for (int k = 0; k < TerrainPatches.LevelCount; k++)
            {
                var m = p.Levels[k];
                int side = TerrainPatches.PatchCells / (1 << k) + 1;
                for (int v = 0; v < side * side; v++)
                    Assert.Equal(t.SurfaceHeight(m.Vertices[v].X, m.Vertices[v].Z), m.Vertices[v].Y, 2);
            }
    }

    [Fact]
    public void Neighbours_drawn_at_any_two_levels_leave_no_gap_a_skirt_does_not_cover()
    {
        var t = IslandCache.Terrain;
        var byCell = IslandCache.Patches.ToDictionary(p => (p.Column, p.Row));
        int n = TerrainPatches.PatchCells;
        int pairs = 0;
        foreach (var a in IslandCache.Patches)
            foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
            {
                if (!byCell.TryGetValue((a.Column + dc, a.Row + dr), out var b)) continue;
                pairs++;
                for (int ka = 0; ka < TerrainPatches.LevelCount; ka++)
                    for (int kb = 0; kb < TerrainPatches.LevelCount; kb++)
                        for (int s = 0; s <= n; s++)
                        {
                            // The shared edge: x = a's high side (dc) or z = a's high side (dr), walked corner by corner.
                            int gi = dc == 1 ? (a.Column + 1) * n : a.Column * n + s;
                            int gj = dc == 1 ? a.Row * n + s : (a.Row + 1) * n;
                            float ha = EdgeHeight(t, gi, gj, ka, dc == 1), hb = EdgeHeight(t, gi, gj, kb, dc == 1);
                            float gap = MathF.Abs(ha - hb);
                            float skirt = ha > hb ? a.SkirtDepth : b.SkirtDepth;
                            Assert.True(gap <= skirt, $"{a.Name} at level {ka} and {b.Name} at level {kb}: a {gap:F1} m gap, the skirt hangs {skirt:F1} m");
                        }
            }
        Assert.True(pairs > 50);
    }

    /// <summary>Height of a level's edge at grid corner (gi, gj): its corners every 2^k cells, straight between them.</summary>
    private static float EdgeHeight(IslandTerrain t, int gi, int gj, int level, bool edgeAlongZ)
    {
        int step = 1 << level;
        int along = edgeAlongZ ? gj : gi;
        int lo = along / step * step, hi = Math.Min(lo + step, IslandTerrain.Cells);
        float f = hi == lo ? 0 : (along - lo) / (float)step;
        float h0 = edgeAlongZ ? t.GridHeight(gi, lo) : t.GridHeight(lo, gj);
        float h1 = edgeAlongZ ? t.GridHeight(gi, hi) : t.GridHeight(hi, gj);
        return h0 + (h1 - h0) * f;
    }

    [Fact]
    public void Ground_near_the_camera_is_drawn_finer_than_far_ground_and_hovering_does_not_flicker()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var patches = IslandCache.Patches.ToArray();
        var renderers = patches.Select(p => new SceneObject(p.Name).AddComponent<MeshRenderer>()).ToArray();
        var detail = new SceneObject("Detail").AddComponent<TerrainDetail>();
        detail.Attach(patches, renderers);
        float scale = 720f / (2f * MathF.Tan(30f * Euler.Deg2Rad));
        // Over the mountain plateau, low.
        var eye = new Vector3(WorldSites.MountainRunway.Centre.X, 400, WorldSites.MountainRunway.Centre.Z);
        detail.Choose(eye, scale);
        int Distance(int i) => (int)Vector2.Distance(new(eye.X, eye.Z), new((patches[i].Min.X + patches[i].Max.X) / 2, (patches[i].Min.Z + patches[i].Max.Z) / 2));
        var under = Enumerable.Range(0, patches.Length).MinBy(Distance);
        Assert.Equal(0, detail.LevelOf(under));
        var far = Enumerable.Range(0, patches.Length).Where(i => Distance(i) > 4000).ToList();
        Assert.NotEmpty(far);
        Assert.All(far, i => Assert.True(detail.LevelOf(i) >= 2, $"{patches[i].Name} is drawn at level {detail.LevelOf(i)} from {Distance(i)} m"));
        Assert.Same(patches[under].Levels[0], renderers[under].Mesh);

        // Nudging the camera back and forth by a metre changes no patch's level.
        var before = Enumerable.Range(0, patches.Length).Select(detail.LevelOf).ToArray();
        for (int i = 0; i < 10; i++) detail.Choose(eye + new Vector3(i % 2 == 0 ? 1 : -1, 0, 0), scale);
        detail.Choose(eye, scale);
        Assert.Equal(before, Enumerable.Range(0, patches.Length).Select(detail.LevelOf).ToArray());
    }

    [Fact]
    public void A_higher_quality_option_draws_more_of_the_ground_at_full_detail()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var patches = IslandCache.Patches.ToArray();
        var renderers = patches.Select(p => new SceneObject(p.Name).AddComponent<MeshRenderer>()).ToArray();
        var detail = new SceneObject("Detail").AddComponent<TerrainDetail>();
        detail.Attach(patches, renderers);
        float scale = 720f / (2f * MathF.Tan(30f * Euler.Deg2Rad));
        var triangles = WorldQuality.All.Select(q =>
        {
            detail.PixelTolerance = q.TerrainPixelTolerance;
            detail.Choose(new Vector3(0, 300, -1500), scale);
            return renderers.Sum(r => r.Mesh!.TriangleCount);
        }).ToArray();
        Assert.True(triangles[0] < triangles[1] && triangles[1] < triangles[2], string.Join(", ", triangles));
    }
}
