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
        Assert.Equal(-11f, min.X, 3);
        Assert.Equal(4f, max.Y, 3); // scaled ×2 cone: tip at +4
        int v = forest.Version;
        forest.Clear();
        Assert.NotEqual(v, forest.Version);
        Assert.Equal(0, forest.Count);
    }
}
