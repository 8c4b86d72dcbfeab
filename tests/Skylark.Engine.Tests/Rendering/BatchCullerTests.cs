using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class BatchCullerTests
{
    private const float Spacing = 20f;

    /// <summary>A 16 × 16 field of cones (with stand-ins) 20 m apart, x and z from 0 to 300, batched without cells.</summary>
    private static (MeshRenderer Batch, Mesh Cone) Field()
    {
        var root = new SceneObject("Field");
        var cone = MeshBuilder.Cone(1.5f, 4, 8);
        var mat = new Material("Cones", Color.White);
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 16; j++)
            {
                var r = SceneObject.Create($"Cone{i}_{j}", new Vector3(i * Spacing, 2, j * Spacing), root).AddComponent<MeshRenderer>();
                r.Mesh = cone;
                r.Material = mat;
            }
        var batches = StaticBatch.Combine(root, cellSize: 0);
        return (Assert.Single(batches), cone);
    }

    private static Frustum View(Vector3 eye, Vector3 forward) =>
        Frustum.FromViewProjection(CameraMath.ViewProjection(eye, Look.Rotation(forward, Vector3.UnitY), 60, 16f / 9, 0.3f, 2000));

    /// <summary>Which grid cells (by x, z index) the chosen runs draw, at which detail.</summary>
    private static Dictionary<(int, int), DetailLevel> Drawn(MeshRenderer batch, BatchRanges runs)
    {
        var drawn = new Dictionary<(int, int), DetailLevel>();
        void Mark(Mesh mesh, List<(int First, int Count)> list, DetailLevel level)
        {
            foreach (var (first, count) in list)
                for (int t = first; t < first + count; t++)
                {
                    var p = mesh.Vertices[mesh.Indices[t * 3]];
                    var cell = ((int)MathF.Round(p.X / Spacing), (int)MathF.Round(p.Z / Spacing));
                    Assert.True(!drawn.TryGetValue(cell, out var was) || was == level, $"cone {cell} drawn twice");
                    drawn[cell] = level;
                }
        }
        Mark(batch.Mesh!, runs.Full, DetailLevel.Full);
        Mark(batch.Mesh!.Batch!.Low!, runs.Low, DetailLevel.Low);
        return drawn;
    }

    [Fact]
    public void Squares_out_of_view_cost_nothing_and_every_cone_in_view_is_drawn()
    {
        using var rt = new Runtime();
        var (batch, cone) = Field();
        // Standing south of the field's south-west corner, looking east along its first rows
        // through a narrow lens: most of the field is out of view.
        var eye = new Vector3(-30, 10, -10);
        var frustum = Frustum.FromViewProjection(CameraMath.ViewProjection(eye, Look.Rotation(new Vector3(1, -0.05f, 0.15f), Vector3.UnitY), 20, 16f / 9, 0.3f, 2000));
        var runs = new BatchRanges();
        BatchCuller.Select(batch.Mesh!.Batch!, batch.WorldMatrix, frustum, new DetailRule(eye, 600, 0, 0), runs);
        var drawn = Drawn(batch, runs);
        int inView = 0;
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 16; j++)
            {
                var c = new Vector3(i * Spacing, 2, j * Spacing);
                Frustum.TransformBounds(cone.BoundsMin, cone.BoundsMax, Matrix4x4.CreateTranslation(c), out var min, out var max);
                if (!frustum.Intersects(min, max)) continue;
                inView++;
                Assert.True(drawn.ContainsKey((i, j)), $"cone {i},{j} is in view but not drawn");
            }
        // Whole squares are skipped: a few cones beside the view come along with their square, the far rows do not.
        Assert.InRange(inView, 10, 100);
        Assert.InRange(drawn.Count, inView, inView + 40);
        Assert.DoesNotContain((0, 15), drawn.Keys);
        Assert.DoesNotContain((15, 15), drawn.Keys);
        Assert.All(drawn.Values, l => Assert.Equal(DetailLevel.Full, l));
    }

    [Fact]
    public void Squares_wholly_in_total_fog_are_dropped_and_the_rest_of_the_view_is_drawn()
    {
        using var rt = new Runtime();
        var (batch, cone) = Field();
        // West of the field looking east along it: the fog is total from 150 m of eye depth.
        var eye = new Vector3(-20, 10, 150);
        var forward = new Vector3(1, 0, 0);
        var frustum = View(eye, forward);
        var clear = new BatchRanges();
        BatchCuller.Select(batch.Mesh!.Batch!, batch.WorldMatrix, frustum, new DetailRule(eye, 600, 0, 0), clear);
        var fogged = new BatchRanges();
        BatchCuller.Select(batch.Mesh!.Batch!, batch.WorldMatrix, frustum, new DetailRule(eye, 600, 0, 0).WithFog(forward, FogRange.Linear(50, 150)), fogged);
        var all = Drawn(batch, clear);
        var drawn = Drawn(batch, fogged);
        Assert.True(drawn.Count < all.Count, $"{drawn.Count} of {all.Count} cones drawn in the fog");
        foreach (var (i, j) in all.Keys)
        {
            float depth = i * Spacing - eye.X;
            // Every cone short of the fog's depth is drawn; none wholly past it by more than a square's reach is.
            if (depth + cone.BoundingRadius < 150) Assert.True(drawn.ContainsKey((i, j)), $"cone {i},{j} at {depth} m of depth is not drawn");
            if (depth - cone.BoundingRadius > 150 + 4 * Spacing) Assert.False(drawn.ContainsKey((i, j)), $"cone {i},{j} at {depth} m of depth is drawn");
        }
    }

    // A field seen whole at low detail (every cone under the low size), through a narrow lens
    // looking along its rows, with and without a fog that is total partway across it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_batch_drawn_with_its_stand_ins_draws_only_the_squares_in_view(bool fog)
    {
        using var rt = new Runtime();
        var (batch, cone) = Field();
        var eye = new Vector3(-400, 20, 60);
        var forward = new Vector3(1, -0.03f, 0);
        var frustum = Frustum.FromViewProjection(CameraMath.ViewProjection(eye, Look.Rotation(forward, Vector3.UnitY), 12, 16f / 9, 0.3f, 5000));
        var rule = new DetailRule(eye, 600, minPixels: 0.01f, lowPixels: 1000);
        if (fog) rule = rule.WithFog(forward, FogRange.Linear(100, 560));
        var runs = new BatchRanges();
        BatchCuller.Select(batch.Mesh!.Batch!, batch.WorldMatrix, frustum, rule, runs);
        var drawn = Drawn(batch, runs);
        Assert.Empty(runs.Full);
        int inView = 0;
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 16; j++)
            {
                var c = new Vector3(i * Spacing, 2, j * Spacing);
                Frustum.TransformBounds(cone.BoundsMin, cone.BoundsMax, Matrix4x4.CreateTranslation(c), out var min, out var max);
                if (!frustum.Intersects(min, max) || rule.WhollyFogged(min, max)) continue;
                inView++;
                Assert.True(drawn.TryGetValue((i, j), out var level) && level == DetailLevel.Low, $"cone {i},{j} is in view but not drawn low");
            }
        Assert.InRange(inView, 8, 200);
        // Whole squares out of view or in the fog are left out, not the whole field drawn.
        Assert.InRange(drawn.Count, inView, inView + 60);
        Assert.True(drawn.Count < 200, $"{drawn.Count} of 256 cones drawn");
        if (fog) Assert.DoesNotContain(drawn.Keys, k => k.Item1 >= 12);
    }

    [Fact]
    public void Far_cones_take_their_stand_ins_near_ones_stay_whole_and_tiny_ones_are_dropped()
    {
        using var rt = new Runtime();
        var (batch, cone) = Field();
        // Above the south-west corner looking north-east over the whole field.
        var eye = new Vector3(-20, 30, -20);
        var frustum = View(eye, new Vector3(1, -0.25f, 1));
        var rule = new DetailRule(eye, 600, minPixels: 4, lowPixels: 15);
        var runs = new BatchRanges();
        BatchCuller.Select(batch.Mesh!.Batch!, batch.WorldMatrix, frustum, rule, runs);
        var drawn = Drawn(batch, runs);
        Assert.NotEmpty(runs.Full);
        Assert.NotEmpty(runs.Low);
        foreach (var ((i, j), level) in drawn)
        {
            float d = Vector3.Distance(eye, new Vector3(i * Spacing, 2, j * Spacing));
            float pixels = 2 * cone.BoundingRadius * 600 / d;
            // A square swaps or drops only when its biggest cone would everywhere in it: the rule errs towards detail.
            if (level == DetailLevel.Low) Assert.True(pixels < 15, $"cone {i},{j} at {pixels:F1} px drawn low");
        }
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 16; j++)
            {
                float d = Vector3.Distance(eye, new Vector3(i * Spacing, 2, j * Spacing));
                float pixels = 2 * cone.BoundingRadius * 600 / d;
                if (pixels >= 4.5f && frustum.Contains(new Vector3(i * Spacing, 2, j * Spacing))) Assert.True(drawn.ContainsKey((i, j)), $"cone {i},{j} at {pixels:F1} px not drawn");
                if (pixels > 15) Assert.Equal(DetailLevel.Full, drawn.GetValueOrDefault((i, j), DetailLevel.Full));
            }
        // Dropping: with no stand-ins and a 9 px floor, the far corner goes and the near one stays.
        var strict = new BatchRanges();
        BatchCuller.Select(batch.Mesh!.Batch!, batch.WorldMatrix, frustum, new DetailRule(eye, 600, minPixels: 9, lowPixels: 0), strict);
        var kept = Drawn(batch, strict);
        Assert.DoesNotContain((15, 15), kept.Keys);
        Assert.Contains((1, 1), kept.Keys);
        Assert.Empty(strict.Low);
    }

    [Fact]
    public void Runs_that_touch_are_joined()
    {
        using var rt = new Runtime();
        var (batch, _) = Field();
        // High above, looking straight down from far: everything in view, nothing small.
        var eye = new Vector3(150, 400, 150);
        var frustum = Frustum.FromViewProjection(CameraMath.ViewProjection(eye, Look.Rotation(-Vector3.UnitY, Vector3.UnitZ), 90, 1, 0.3f, 2000));
        var runs = new BatchRanges();
        BatchCuller.Select(batch.Mesh!.Batch!, batch.WorldMatrix, frustum, new DetailRule(eye, 600, 0, 0), runs);
        Assert.Equal(new[] { (0, batch.Mesh!.TriangleCount) }, runs.Full);
        Assert.Empty(runs.Low);
    }

    [Fact]
    public void Squares_a_lamp_reaches_are_listed_apart()
    {
        using var rt = new Runtime();
        var (batch, _) = Field();
        var eye = new Vector3(150, 400, 150);
        var frustum = Frustum.FromViewProjection(CameraMath.ViewProjection(eye, Look.Rotation(-Vector3.UnitY, Vector3.UnitZ), 90, 1, 0.3f, 2000));
        var lamps = new FrameLighting { PointCount = 1 };
        lamps.PointPositions[0] = new Vector3(300, 3, 300);
        lamps.PointRanges[0] = 15;
        var runs = new BatchRanges();
        BatchCuller.Select(batch.Mesh!.Batch!, batch.WorldMatrix, frustum, new DetailRule(eye, 600, 0, 0), runs, lamps);
        var mesh = batch.Mesh!;
        var lit = runs.LitFull.SelectMany(r => Enumerable.Range(r.First, r.Count)).Select(t => mesh.Vertices[mesh.Indices[t * 3]]).ToList();
        Assert.NotEmpty(lit);
        // Only the corner square (the four cones nearest the lamp) needs the lamp loop.
        Assert.All(lit, p => Assert.True(p.X > 270 && p.Z > 270));
        Assert.Equal(mesh.TriangleCount, BatchRanges.Triangles(runs.Full) + BatchRanges.Triangles(runs.LitFull));
        Assert.Empty(runs.Low);
    }
}
