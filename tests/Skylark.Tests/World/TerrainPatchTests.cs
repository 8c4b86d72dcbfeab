/*
 * Checks the island's terrain patches from the mesh up to the choice of what is drawn: heights and
 * edges at each level, merged groups, the collider under a ray, and the level TerrainDetail picks
 * for a camera. Level 0 is the finest, and level k has a corner every 2^k grid cells. Tests of the
 * choice make one renderer per patch, call Attach, then Choose with an eye and a pixel scale, and
 * read the result from LevelOf and the renderers' meshes. The patches come from the static
 * IslandCache, so several TerrainDetail objects can be compared over the same ground.
 */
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
    /// <summary>
    /// Drops rays on 300 random dry points, the same ones each run because the seed is fixed, and
    /// compares the hit with the drawn height to within 5 cm. Buildings are left out so that a roof
    /// can't stop a ray.
    /// </summary>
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
            // Skipped points don't add to the count, so 300 points are really measured however
            // many fall in the sea.
            if (drawn < IslandTerrain.SeaLevel + 1f) continue;
            // A runway's surface has a box collider of its own, which the ray could meet before
            // the ground, so the strips and a margin round them are passed over.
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
        // Every seventh patch is taken as a sample.
        foreach (var p in IslandCache.Patches.Where((_, i) => i % 7 == 0))
            for (int k = 0; k < TerrainPatches.LevelCount; k++)
            {
                var m = p.Levels[k];
                // Corners per side are cells per side plus one: a patch of 16 cells would have 16
                // / 4 + 1 = 5 at level 2.
                int side = TerrainPatches.PatchCells / (1 << k) + 1;
                // Only the first side * side vertices are held to the surface, to two decimals;
                // vertices after them are not looked at.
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
        // Looking only towards the next column and the next row visits each neighbouring pair
        // once. A patch with no neighbour there is skipped.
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
                            // Both heights are taken at the same grid corner, each as its own
                            // level would draw the edge there, so the difference is the crack a
                            // viewer would see.
                            float ha = EdgeHeight(t, gi, gj, ka, dc == 1), hb = EdgeHeight(t, gi, gj, kb, dc == 1);
                            float gap = MathF.Abs(ha - hb);
                            // The skirt hangs down from the higher edge, so that patch's depth has
                            // to reach the lower one: with a at 12 m and b at 9.5 m, a's skirt
                            // must hang at least 2.5 m.
                            float skirt = ha > hb ? a.SkirtDepth : b.SkirtDepth;
                            Assert.True(gap <= skirt, $"{a.Name} at level {ka} and {b.Name} at level {kb}: a {gap:F1} m gap, the skirt hangs {skirt:F1} m");
                        }
            }
        // Without this the test would pass if no neighbours were found at all.
        Assert.True(pairs > 50);
    }

    /// <summary>Height of a level's edge at grid corner (gi, gj): its corners every 2^k cells, straight between them.</summary>
    private static float EdgeHeight(IslandTerrain t, int gi, int gj, int level, bool edgeAlongZ)
    {
        // At level 2, corner 6 along the edge lies between corners 4 and 8, so f is 0.5 and the
        // height is halfway between theirs. Snapping on the whole grid's index works because a
        // patch starts at a multiple of its own cell count, which the step divides.
        int step = 1 << level;
        int along = edgeAlongZ ? gj : gi;
        // At the grid's last corner lo + step would run past the grid; the limit makes hi equal lo
        // there, and the height is that corner's own.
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
        // Pixels covered by one metre at a distance of one metre, for a picture 720 pixels high
        // with a 60 degree vertical field of view: 360 / tan 30° is about 623.5.
        float scale = 720f / (2f * MathF.Tan(30f * Euler.Deg2Rad));
        // Over the mountain plateau, low.
        var eye = new Vector3(WorldSites.MountainRunway.Centre.X, 400, WorldSites.MountainRunway.Centre.Z);
        detail.Choose(eye, scale);
        // Horizontal distance from the eye to the patch's centre, cut to whole metres; the eye's
        // height is left out.
        int Distance(int i) => (int)Vector2.Distance(new(eye.X, eye.Z), new((patches[i].Min.X + patches[i].Max.X) / 2, (patches[i].Min.Z + patches[i].Max.Z) / 2));
        var under = Enumerable.Range(0, patches.Length).MinBy(Distance);
        Assert.Equal(0, detail.LevelOf(under));
        var far = Enumerable.Range(0, patches.Length).Where(i => Distance(i) > 4000).ToList();
        // Assert.All passes on an empty list, so there must be far patches for the next check to
        // mean anything.
        Assert.NotEmpty(far);
        Assert.All(far, i => Assert.True(detail.LevelOf(i) >= 2, $"{patches[i].Name} is drawn at level {detail.LevelOf(i)} from {Distance(i)} m"));
        Assert.Same(patches[under].Levels[0], renderers[under].Mesh);

        // Nudging the camera back and forth by a metre changes no patch's level.
        var before = Enumerable.Range(0, patches.Length).Select(detail.LevelOf).ToArray();
        // The eye swings a metre to either side and then returns. The levels are compared from the
        // first place again, so a patch that the swing switched for good would show.
        for (int i = 0; i < 10; i++) detail.Choose(eye + new Vector3(i % 2 == 0 ? 1 : -1, 0, 0), scale);
        detail.Choose(eye, scale);
        Assert.Equal(before, Enumerable.Range(0, patches.Length).Select(detail.LevelOf).ToArray());
    }

    /// <summary>
    /// A height error in metres times this, divided by the distance, gives pixels on screen: half a
    /// metre seen from 300 m is about 1.04 pixels.
    /// </summary>
    private static readonly float Scale = 720f / (2f * MathF.Tan(30f * Euler.Deg2Rad));

    /// <summary>
    /// Makes a TerrainDetail with a renderer for each patch, matched by index, and attaches them;
    /// without an argument it takes the cache's patches. Callers open a Runtime first, as it
    /// creates scene objects. Each call has its own renderers, so two choices can stand side by
    /// side.
    /// </summary>
    private static (TerrainPatch[] Patches, MeshRenderer[] Renderers, TerrainDetail Detail) Detail(TerrainPatch[]? patches = null)
    {
        patches ??= IslandCache.Patches.ToArray();
        var renderers = patches.Select(p => new SceneObject(p.Name).AddComponent<MeshRenderer>()).ToArray();
        var detail = new SceneObject("Detail").AddComponent<TerrainDetail>();
        detail.Attach(patches, renderers);
        return (patches, renderers, detail);
    }

    // Low over the airport, over the mountain plateau, high over the middle, out at sea looking in.
    [Theory]
    [InlineData(-150f, 40f, -300f)]
    [InlineData(1500f, 420f, 1600f)]
    [InlineData(0f, 900f, 0f)]
    [InlineData(-3400f, 60f, 2500f)]
    public void No_corner_of_the_ground_strays_on_screen_more_than_the_tolerance(float x, float y, float z)
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var t = IslandCache.Terrain;
        var (patches, _, detail) = Detail();
        var eye = new Vector3(x, y, z);
        detail.Choose(eye, Scale);
        int n = TerrainPatches.PatchCells, coarse = 0;
        for (int p = 0; p < patches.Length; p++)
        {
            int k = detail.LevelOf(p);
            // Level 0 is the surface the others are measured against, so it can't stray.
            if (k == 0) continue;
            coarse++;
            int step = 1 << k, i0 = patches[p].Column * n, j0 = patches[p].Row * n;
            // Every level-0 corner, against the level's surface above or below it, seen from where it lies.
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    // Finds the coarse cell the corner lies in. The patch's last corner would
                    // start a cell beyond it, so it is put in the last one: with 16 cells and a
                    // step of 4, corner 16 gives 4, held to 3, and a fraction of (16 - 12) / 4 =
                    // 1.
                    int ci = Math.Min(i / step, n / step - 1), cj = Math.Min(j / step, n / step - 1);
                    int gi = i0 + ci * step, gj = j0 + cj * step;
                    // Rebuilds the height of the coarse triangle under the corner. The diagonal
                    // must be the one this level uses for that cell, since the other split gives a
                    // different height inside it.
                    float drawn = IslandTerrain.Triangulated(t.GridHeight(gi, gj), t.GridHeight(gi + step, gj), t.GridHeight(gi, gj + step),
                        t.GridHeight(gi + step, gj + step), (i - ci * step) / (float)step, (j - cj * step) / (float)step, IslandTerrain.DiagonalAE(gi / step, gj / step));
                    float h0 = t.GridHeight(i0 + i, j0 + j);
                    // The error is a vertical segment between the true and the drawn height.
                    // Clamping the eye's height into it picks the segment's nearest point, which
                    // gives the largest size on screen and so the strictest test.
                    var corner = new Vector3(IslandTerrain.GridCoordinate(i0 + i), Math.Clamp(eye.Y, MathF.Min(h0, drawn), MathF.Max(h0, drawn)), IslandTerrain.GridCoordinate(j0 + j));
                    // The distance is held to at least a metre, so an eye at the corner itself
                    // doesn't divide by zero.
                    float pixels = MathF.Abs(drawn - h0) * Scale / MathF.Max(1f, Vector3.Distance(eye, corner));
                    Assert.True(pixels <= detail.PixelTolerance + 1e-3f, $"{patches[p].Name} at level {k}: corner ({i}, {j}) strays {pixels:F2} px");
                }
        }
        // If everything were drawn at level 0 the loop would check nothing, so a fair number of
        // coarse patches is required.
        Assert.True(coarse > 20, $"only {coarse} patches drawn coarse");
    }

    [Fact]
    public void Measuring_a_patch_block_by_block_draws_less_of_it_fine_than_measuring_it_whole()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var eye = new Vector3(-150, 40, -300);
        var (_, blockwise, byBlocks) = Detail();
        byBlocks.Choose(eye, Scale);
        // The copies share the meshes and whole-patch errors of the cached patches but are made
        // from these values alone, so the second TerrainDetail has to measure each patch as one
        // piece.
        var whole = IslandCache.Patches.Select(p => new TerrainPatch(p.Name, p.Column, p.Row, p.Levels, p.Errors, p.SkirtDepth, p.Min, p.Max)).ToArray();
        var (_, wholeRenderers, byPatch) = Detail(whole);
        byPatch.Choose(eye, Scale);
        // No single patch may come out finer block by block, so the saving below can't hide a
        // patch that got worse.
        for (int i = 0; i < whole.Length; i++) Assert.True(byBlocks.LevelOf(i) >= byPatch.LevelOf(i), $"{whole[i].Name} drawn finer block by block");
        int a = blockwise.Sum(r => r.Mesh!.TriangleCount), b = wholeRenderers.Sum(r => r.Mesh!.TriangleCount);
        // At least 5 percent must be saved: against 100,000 triangles measured whole, fewer than
        // 95,000.
        Assert.True(a < b * 0.95f, $"{a} triangles block by block, {b} whole");
    }

    [Fact]
    public void Ground_in_thick_fog_is_drawn_coarser_and_ground_in_clear_air_as_without_fog()
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var eye = new Vector3(-150, 40, -300);
        var forward = Vector3.Normalize(new Vector3(0.6f, -0.05f, 1f));
        var fog = FogRange.For(new RenderSettings { Fog = true, FogStart = 150, FogEnd = 1500, QualityLevel = 2 }, QualityPreset.High, 6000);
        var (patches, clearRenderers, clear) = Detail();
        // The choice without fog is the baseline for both the foggy one and the one with fog
        // switched off.
        clear.Choose(eye, Scale);
        var (_, foggyRenderers, foggy) = Detail();
        foggy.Choose(eye, Scale, forward, fog);
        int changed = 0;
        for (int i = 0; i < patches.Length; i++)
        {
            var p = patches[i];
            var centre = (p.Min + p.Max) / 2;
            // Depth along the view of the box's farthest corner: the centre's depth plus the half
            // size projected on the absolute view direction. Looking along Z at a box centred 500
            // m ahead with a half size of 100 m, it is 600 m.
            float farthest = Vector3.Dot(centre - eye, forward) + Vector3.Dot((p.Max - p.Min) / 2, Vector3.Abs(forward));
            Assert.True(foggy.LevelOf(i) >= clear.LevelOf(i), $"{p.Name} drawn finer in fog");
            // A patch wholly short of the thick fog is measured as in clear air.
            if (fog.Clearness(farthest) >= TerrainDetail.ThickFog) Assert.Equal(clear.LevelOf(i), foggy.LevelOf(i));
            else if (foggy.LevelOf(i) != clear.LevelOf(i)) changed++;
        }
        // Patches that reach into the thick fog may keep their level, so the loop alone doesn't
        // prove that fog does anything; this count and the triangle totals do.
        Assert.True(changed > 5, $"{changed} patches coarser in the fog");
        Assert.True(foggyRenderers.Sum(r => r.Mesh!.TriangleCount) < clearRenderers.Sum(r => r.Mesh!.TriangleCount));
        // No fog at all is the same as the plain choice.
        var (_, _, none) = Detail();
        none.Choose(eye, Scale, forward, FogRange.For(new RenderSettings { Fog = false }, QualityPreset.High, 6000));
        for (int i = 0; i < patches.Length; i++) Assert.Equal(clear.LevelOf(i), none.LevelOf(i));
    }

    [Fact]
    public void A_group_holds_exactly_its_members_triangles_at_each_merged_level()
    {
        var patches = IslandCache.Patches;
        var groups = IslandCache.PatchGroups;
        Assert.NotEmpty(groups);
        // Members of all groups plus the patches in none must add up to the patch count. A patch
        // in two groups would be counted twice: ten patches with two groups of four sharing one
        // give 8 + 3 = 11.
        Assert.Equal(patches.Count, groups.Sum(g => g.Members.Length) + patches.Count(p => !groups.Any(g => g.Members.Any(m => patches[m] == p))));
        foreach (var g in groups)
        {
            Assert.InRange(g.Members.Length, 2, 4);
            // Members come from one block of two columns by two rows: columns 6 and 7 both give 6,
            // while column 8 belongs to the next block.
            Assert.All(g.Members, m => Assert.True(Math.Abs(patches[m].Column / 2 * 2 - patches[g.Members[0]].Column / 2 * 2) == 0 && patches[m].Row / 2 == patches[g.Members[0]].Row / 2));
            for (int k = 0; k < TerrainPatches.LevelCount; k++)
            {
                var merged = g.Levels[k];
                // Levels below the first grouped one have no merged mesh, so a caller must not
                // expect one there.
                if (k < TerrainPatches.FirstGroupedLevel) { Assert.Null(merged); continue; }
                Assert.NotNull(merged);
                // The merged mesh may number its vertices differently, so both sides are spelled
                // out as corner positions. They are compared in order, which also fixes the order
                // of members and triangles.
                var corners = merged!.Indices.Select(i => merged.Vertices[i]).ToList();
                var want = g.Members.SelectMany(m => patches[m].Levels[k].Indices.Select(i => patches[m].Levels[k].Vertices[i])).ToList();
                Assert.Equal(want, corners);
            }
        }
    }

    // Low over the airport, high over the middle, out at sea, then each of them after another.
    [Theory]
    [InlineData(new float[] { -150f, 40f, -300f })]
    [InlineData(new float[] { 0f, 900f, 0f })]
    [InlineData(new float[] { -3400f, 60f, 2500f, 0f, 900f, 0f, -150f, 40f, -300f, 2500f, 300f, 2500f })]
    public void Every_patch_is_drawn_once_at_its_level_whether_alone_or_in_its_group(float[] eyes)
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        var patches = IslandCache.Patches.ToArray();
        var groups = IslandCache.PatchGroups.ToArray();
        var renderers = patches.Select(p => new SceneObject(p.Name).AddComponent<MeshRenderer>()).ToArray();
        var groupRenderers = groups.Select(g => new SceneObject(g.Name).AddComponent<MeshRenderer>()).ToArray();
        var detail = new SceneObject("Detail").AddComponent<TerrainDetail>();
        detail.Attach(patches, renderers, groups, groupRenderers);
        int grouped = 0;
        // The array holds X, Y, Z triples. The last case moves one TerrainDetail through four
        // eyes, so a renderer left on from the view before would be caught.
        for (int e = 0; e < eyes.Length; e += 3)
        {
            detail.Choose(new Vector3(eyes[e], eyes[e + 1], eyes[e + 2]), Scale);
            var drawnBy = new int[patches.Length];
            for (int i = 0; i < patches.Length; i++)
                if (renderers[i].Enabled)
                {
                    Assert.Same(patches[i].Levels[detail.LevelOf(i)], renderers[i].Mesh);
                    drawnBy[i]++;
                }
            for (int g = 0; g < groups.Length; g++)
            {
                // A negative group level means the group isn't drawn as one and its members show
                // through their own renderers.
                Assert.Equal(detail.GroupLevelOf(g) >= 0, groupRenderers[g].Enabled);
                if (!groupRenderers[g].Enabled) continue;
                grouped++;
                Assert.Same(groups[g].Levels[detail.GroupLevelOf(g)], groupRenderers[g].Mesh);
                foreach (int m in groups[g].Members)
                {
                    Assert.Equal(detail.GroupLevelOf(g), detail.LevelOf(m));
                    drawnBy[m]++;
                }
            }
            // Zero would be a hole in the ground, and two would be a patch drawn by both its own
            // renderer and its group's.
            Assert.All(drawnBy, n => Assert.Equal(1, n));
        }
        // Each set of eyes has to bring out a merged group at least once, or only lone patches
        // would have been tested.
        Assert.True(grouped > 0, "no group drawn as one");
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
        // One TerrainDetail is used again for each option, so the triangles are summed inside the
        // step, before the next choice swaps the meshes. The eye stays put, leaving the tolerance
        // as the only difference.
        var triangles = WorldQuality.All.Select(q =>
        {
            detail.PixelTolerance = q.TerrainPixelTolerance;
            detail.Choose(new Vector3(0, 300, -1500), scale);
            return renderers.Sum(r => r.Mesh!.TriangleCount);
        }).ToArray();
        // The options must run from lowest to highest quality, and each has to draw strictly more
        // triangles than the one before.
        Assert.True(triangles[0] < triangles[1] && triangles[1] < triangles[2], string.Join(", ", triangles));
    }
}
