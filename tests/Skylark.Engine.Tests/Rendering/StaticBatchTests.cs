/*
 * Checks how small meshes under one root are joined into batches, how a batch's triangles are
 * ordered by its quadtree, and how much memory the joining takes. The scene tests hang mesh
 * renderers on a root object, pass that root to StaticBatch.Combine and inspect the renderers it
 * returns. The memory test needs no scene and hands a list of placed parts straight to
 * StaticBatch.Build. One test stands apart and checks the bounds and version of InstancedProps,
 * with no batching involved. The tests share no state: each scene test holds its own Runtime until
 * it ends.
 */
using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class StaticBatchTests
{
    [Fact]
    public void Combines_by_material_and_override_and_switches_the_originals_off()
    {
        using var rt = new Runtime();
        var root = SceneObject.Create("Village", new Vector3(100, 0, 0));
        var wood = new Material("Wood", new Color(0.5f, 0.3f, 0.1f));
        var stone = new Material("Stone", Color.Grey);
        var box = MeshBuilder.Box(Vector3.One);
        MeshRenderer Add(Vector3 pos, Material m, Color? over = null)
        {
            var o = SceneObject.Create("Hut", pos, root);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box; r.Material = m; r.ColorOverride = over;
            return r;
        }
        // Five huts fall into three groups: two plain wood, one stone, two wood with a red
        // override. An override therefore splits huts that share a material, while equal overrides
        // stay together.
        var originals = new[]
        {
            Add(new Vector3(1, 0, 0), wood), Add(new Vector3(2, 0, 0), wood), Add(new Vector3(3, 0, 0), stone),
            Add(new Vector3(4, 0, 0), wood, Color.Red), Add(new Vector3(5, 0, 0), wood, Color.Red),
        };
        var batches = StaticBatch.Combine(root);
        Assert.Equal(3, batches.Count);
        Assert.All(originals, r => Assert.False(r.Enabled));
        Assert.All(batches, b => Assert.True(b.IsActiveAndEnabled));
        var plainWood = batches.Single(b => b.Material == wood && b.ColorOverride == null);
        // Two boxes of 24 vertices each, four for each of the six faces, make 48. The unit box at
        // x = 1 reaches down to 1 - 0.5 = 0.5 in the root's frame, and the root at x = 100 puts
        // that at 100.5 in the world.
        Assert.Equal(48, plainWood.Mesh!.VertexCount);
        // Vertices live in the root's frame; the batch object sits at the root, so world bounds match the huts.
        Assert.Equal(0.5f, plainWood.Mesh.BoundsMin.X, 3);
        Assert.Equal(100.5f, plainWood.WorldBounds.Min.X, 3);
        Assert.Equal(Color.Red, batches.Single(b => b.ColorOverride != null).EffectiveColor);
        Assert.Equal("StaticBatch[0]", batches[0].SceneObject.Name);
        Assert.Same(root, batches[0].SceneObject.Parent);
    }

    [Fact]
    public void Instanced_props_bounds_cover_every_instance()
    {
        using var rt = new Runtime();
        var forest = new SceneObject("Forest").AddComponent<InstancedProps>();
        forest.Mesh = MeshBuilder.Cone(1, 4);
        forest.Add(new Vector3(-10, 0, 0));
        forest.Add(new Vector3(20, 0, 5), 45, 2);
        var (min, max) = forest.LocalBounds;
        // The unscaled cone has radius 1 and stands at x = -10, so it reaches -11. The height of 4
        // is centred on the origin: the tip is at 2, and the second instance's scale doubles it to
        // 4.
        Assert.Equal(-11f, min.X, 3);
        Assert.Equal(4f, max.Y, 3); // scaled ×2 cone: tip at +4
        int v = forest.Version;
        forest.Clear();
        // Clearing must change the version, but by how much is left open.
        Assert.NotEqual(v, forest.Version);
        Assert.Equal(0, forest.Count);
    }

    [Fact]
    public void Faceted_and_smooth_props_go_to_separate_batches()
    {
        using var rt = new Runtime();
        var root = new SceneObject("Yard");
        // All three props share one material and have no override, so only the shading of their
        // meshes can part them.
        var mat = new Material("Paint", Color.White);
        void Add(Mesh m, float x)
        {
            var r = SceneObject.Create("Prop", new Vector3(x, 0, 0), root).AddComponent<MeshRenderer>();
            r.Mesh = m; r.Material = mat;
        }
        Add(MeshBuilder.Box(Vector3.One), 0);
        Add(MeshBuilder.Sphere(1, 8, 5, flat: false), 3);
        Add(MeshBuilder.Cone(1, 2, 6), 6);
        var batches = StaticBatch.Combine(root);
        Assert.Equal(2, batches.Count);
        Assert.Single(batches, b => StaticBatch.IsFaceted(b.Mesh!));
        // The triangle sum shows that the box and the cone went into the faceted batch whole,
        // which leaves the sphere alone in the other.
        Assert.Equal(MeshBuilder.Box(Vector3.One).TriangleCount + MeshBuilder.Cone(1, 2, 6).TriangleCount, batches.Single(b => StaticBatch.IsFaceted(b.Mesh!)).Mesh!.TriangleCount);
    }

    [Fact]
    public void The_quadtree_of_a_batch_covers_each_triangle_once_in_both_meshes()
    {
        using var rt = new Runtime();
        var root = new SceneObject("Village");
        var mat = new Material("Paint", Color.White);
        var kinds = new[] { MeshBuilder.Box(new Vector3(2, 3, 2)), MeshBuilder.Cylinder(1, 3, 8), MeshBuilder.Cone(1.5f, 4, 6) };
        // A fixed seed gives the same village on each run, so a failure can be repeated.
        var rnd = new Random(3);
        for (int i = 0; i < 150; i++)
        {
            var r = SceneObject.Create($"House{i}", new Vector3(rnd.NextSingle() * 300, 0, rnd.NextSingle() * 300), root).AddComponent<MeshRenderer>();
            r.Mesh = kinds[i % 3];
            r.Material = mat;
        }
        // With a cell size of 0 the 300 by 300 area is not cut into cells, so one batch holds all
        // 150 houses and its tree has the whole village to divide.
        var batch = Assert.Single(StaticBatch.Combine(root, cellSize: 0));
        var layout = batch.Mesh!.Batch!;
        var low = layout.Low!;
        Assert.True(low.TriangleCount < batch.Mesh.TriangleCount);
        // Node 0 is the root: its run starts at triangle 0 and spans the whole mesh, in the full
        // and in the low version alike.
        Assert.Equal((0, batch.Mesh.TriangleCount, 0, low.TriangleCount),
            (layout.Nodes[0].FirstTriangle, layout.Nodes[0].TriangleCount, layout.Nodes[0].LowFirstTriangle, layout.Nodes[0].LowTriangleCount));
        // Sorted by first triangle, the leaves must follow one another without gap or overlap.
        // Each has to start at the running total of those before it, in both meshes, so the low
        // runs must keep the same order as the full ones.
        var leaves = layout.Nodes.Where(n => n.IsLeaf).OrderBy(n => n.FirstTriangle).ToList();
        int full = 0, lowAt = 0;
        foreach (var leaf in leaves)
        {
            Assert.Equal(full, leaf.FirstTriangle);
            Assert.Equal(lowAt, leaf.LowFirstTriangle);
            full += leaf.TriangleCount;
            lowAt += leaf.LowTriangleCount;
            // Every triangle of the leaf lies inside the leaf's box.
            for (int t = leaf.FirstTriangle; t < leaf.FirstTriangle + leaf.TriangleCount; t++)
            {
                // Index t * 3 is the triangle's first corner, which stands for the triangle here.
                // It is compared in X and Z only, with a margin of 0.001 for rounding.
                var p = batch.Mesh.Vertices[batch.Mesh.Indices[t * 3]];
                Assert.True(p.X >= leaf.Min.X - 1e-3f && p.X <= leaf.Max.X + 1e-3f && p.Z >= leaf.Min.Z - 1e-3f && p.Z <= leaf.Max.Z + 1e-3f);
            }
        }
        Assert.Equal(batch.Mesh.TriangleCount, full);
        Assert.Equal(low.TriangleCount, lowAt);
        // A parent's run is exactly its children's runs end to end.
        foreach (var n in layout.Nodes.Where(n => !n.IsLeaf))
        {
            // A node has up to four children, and a negative index marks a missing one, which must
            // be dropped before the lookup in Nodes.
            var kids = Enumerable.Range(0, 4).Select(n.Child).Where(c => c >= 0).Select(c => layout.Nodes[c]).ToList();
            Assert.Equal(n.TriangleCount, kids.Sum(k => k.TriangleCount));
            Assert.Equal(n.FirstTriangle, kids.Min(k => k.FirstTriangle));
        }
    }

    [Fact]
    public void Batches_past_the_vertex_limit_split_into_pieces_that_each_know_their_layout()
    {
        using var rt = new Runtime();
        var root = new SceneObject("Forest");
        var mat = new Material("Paint", Color.White);
        var cone = MeshBuilder.Cone(1, 3, 12); // 12 × 3 + 12 = 48 vertices
        for (int i = 0; i < 3000; i++)
        {
            // The trees stand in rows of 60, four units apart: i = 125 gives x = 5 * 4 = 20 and z
            // = 2 * 4 = 8.
            var r = SceneObject.Create("Tree", new Vector3(i % 60 * 4, 0, i / 60 * 4), root).AddComponent<MeshRenderer>();
            r.Mesh = cone; r.Material = mat;
        }
        var batches = StaticBatch.Combine(root, cellSize: 0);
        // 3000 cones of 48 vertices make 144,000, which must come out as three pieces, each within
        // the limit and with no triangle lost between them.
        Assert.Equal(3, batches.Count);
        Assert.All(batches, b => Assert.InRange(b.Mesh!.VertexCount, 1, MeshBuilder.MaxVerticesPerMesh));
        Assert.Equal(3000 * cone.TriangleCount, batches.Sum(b => b.Mesh!.TriangleCount));
        // Each piece has a tree of its own, whose root counts that piece's triangles and not those
        // of the whole forest.
        Assert.All(batches, b => Assert.Equal(b.Mesh!.TriangleCount, b.Mesh.Batch!.Nodes[0].TriangleCount));
    }

    [Theory]
    // A forest's worth of props: many small parts, one batch or several pieces.
    [InlineData(400, 6)]
    [InlineData(3000, 6)]
    [InlineData(1500, 12)]
    public void Building_a_batch_makes_little_more_than_the_batch_itself(int props, int sides)
    {
        var cone = MeshBuilder.Cone(3f, 8f, sides, color: Color.Green);
        var parts = new List<MeshPart>();
        for (int i = 0; i < props; i++)
            parts.Add(new MeshPart(cone, Matrix4x4.CreateTranslation(i % 60 * 7f, 0, i / 60 * 7f)));
        // A small build first, so that one-time allocations of the first call are not charged to
        // the measured one.
        StaticBatch.Build(parts.GetRange(0, 10), "Warm-up");
        // This counter covers the current thread only, so tests running beside this one do not
        // disturb it. It never goes down when memory is freed, so short-lived lists count in full.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var meshes = StaticBatch.Build(parts, "Forest");
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        long kept = 0;
        foreach (var m in meshes)
            foreach (var mesh in new[] { m, m.Batch!.Low ?? m })
                kept += mesh.VertexCount * (12L + 12 + 8 + 16) + mesh.Indices.Length * 4L;
        // The working lists and the batch's arrays once each, and the layout (under 3x); lists doubling their way up made 3.7-4.9x.
        Assert.True(made < kept * 33 / 10, $"made {made:N0} bytes for a batch of {kept:N0}");
    }
}
