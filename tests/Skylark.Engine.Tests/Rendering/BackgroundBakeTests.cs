using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class BackgroundBakeTests
{
    private static readonly BakeLight Sun = new(Vector3.Normalize(new Vector3(-0.45f, -0.7f, 0.55f)), new Vector3(1.05f, 1f, 0.92f), new Vector3(0.47f, 0.51f, 0.6f));

    /// <summary>A small static batch of a few props, with its low-detail stand-in.</summary>
    private static Mesh Batch()
    {
        var parts = new List<MeshPart>();
        for (int i = 0; i < 12; i++)
        {
            parts.Add(new MeshPart(MeshBuilder.Box(new Vector3(4, 6, 4)), Matrix4x4.CreateTranslation(i * 30f, 3, 0), new Color(0.7f, 0.6f, 0.5f)));
            parts.Add(new MeshPart(MeshBuilder.Sphere(2, 8, 5), Matrix4x4.CreateTranslation(i * 30f, 8, 12), new Color(0.2f, 0.5f, 0.2f)));
        }
        return StaticBatch.Build(parts, "Test")[0];
    }

    private static void Settle(BackgroundBake job)
    {
        var spin = new SpinWait();
        while (!job.Done) spin.SpinOnce();
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0.8f)]
    public void A_bake_in_the_background_is_the_bake_made_in_place(bool flatShading, float turn)
    {
        var mesh = Batch();
        Assert.NotNull(mesh.Batch?.Low);
        var world = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(100, 2, -50);
        var color = new Color(0.9f, 0.85f, 0.8f);
        var job = new BackgroundBake();
        Assert.True(job.Start("owner", mesh, mesh.Batch!.Low, world, color, Sun, flatShading));
        Settle(job);
        job.ThrowIfFaulted();
        foreach (var (source, result) in new[] { (mesh, job.Full), (mesh.Batch.Low!, job.Low) })
        {
            var here = LightBaker.Bake(source, world, color, Sun, flatShading);
            Assert.Equal(here.Flat, result.Flat);
            Assert.Equal(here.Positions, result.Positions.ToArray());
            Assert.Equal(here.Colors, result.Colors.ToArray());
            Assert.Equal(here.Indices, result.Indices.ToArray());
        }
        // What it was made from goes with the result, so the painter can tell a stale one.
        Assert.Equal("owner", job.Owner);
        Assert.Same(mesh, job.Mesh);
        Assert.Equal(mesh.Version, job.MeshVersion);
        Assert.Equal(world, job.World);
        Assert.Equal(color, job.Color);
        Assert.Equal(Sun, job.Light);
        Assert.Equal(flatShading, job.FlatShading);
    }

    [Fact]
    public void One_bake_at_a_time_and_its_result_stays_until_released()
    {
        var a = Batch();
        var b = MeshBuilder.Sphere(1, 6, 4);
        var job = new BackgroundBake();
        Assert.True(job.RunHere("a", a, null, Matrix4x4.Identity, Color.White, Sun, false));
        Assert.True(job.Done);
        var expected = job.Full.Indices.ToArray();
        // A second batch waits while the first's result is not taken, and leaves it as it was.
        Assert.False(job.Start("b", b, null, Matrix4x4.Identity, Color.White, Sun, false));
        Assert.Equal("a", job.Owner);
        // Growing the buffers for a bigger batch now would drop the waiting result: it waits too.
        job.Reserve(MeshBuilder.Sphere(1, 40, 20));
        Assert.Equal(expected, job.Full.Indices.ToArray());
        job.Release();
        Assert.False(job.Busy);
        Assert.Null(job.Owner);
        Assert.True(job.Start("b", b, null, Matrix4x4.Identity, Color.White, Sun, false));
        Settle(job);
        Assert.Equal("b", job.Owner);
        Assert.Equal(LightBaker.Bake(b, Matrix4x4.Identity, Color.White, Sun, false).Colors, job.Full.Colors.ToArray());
        Assert.Equal(0, job.Low.VertexCount);
    }

    [Fact]
    public void What_a_background_bake_throws_is_thrown_where_its_result_is_taken()
    {
        // More vertices than 16-bit indices reach: the baker refuses it.
        var huge = MeshBuilder.HeightField(300, 300, 100, 100, (_, _) => 0f, null, "Huge");
        Assert.True(huge.VertexCount > MeshBuilder.MaxVerticesPerMesh);
        var job = new BackgroundBake();
        Assert.True(job.Start("huge", huge, null, Matrix4x4.Identity, Color.White, Sun, false));
        Settle(job);
        Assert.Throws<ArgumentException>(job.ThrowIfFaulted);
        job.Release();
        Assert.False(job.Busy);
        job.ThrowIfFaulted();
    }
}
