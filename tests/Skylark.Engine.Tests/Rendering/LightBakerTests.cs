using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class LightBakerTests
{
    // Sun straight down, white; grey ambient.
    private static readonly BakeLight Noon = new(-Vector3.UnitY, new Vector3(1f, 0.9f, 0.8f), new Vector3(0.4f, 0.5f, 0.6f));

    [Fact]
    public void The_baker_and_the_lit_shader_use_the_same_formula()
    {
        // If this fails the shader's lighting changed: change BakeLight.At to match, or baked props stop looking like the rest.
        Assert.Contains("vec3 light = ambientColor * (0.75 + 0.25 * n.y) + sunColor * max(dot(n, -sunDirection), 0.0);", ShaderSources.MeshVertex);
        Assert.Contains("fragShade = colDiffuse * vertexColor * vec4(light, 1.0);", ShaderSources.MeshVertex);
    }

    [Theory]
    // Worked out by hand from ambient·(0.75 + 0.25·n.y) + sun·max(n·(−sun direction), 0).
    [InlineData(0, 1, 0, 1.4f, 1.4f, 1.4f)]           // facing the sun: full ambient and sun
    [InlineData(1, 0, 0, 0.3f, 0.375f, 0.45f)]        // sideways: three quarters of the ambient, no sun
    [InlineData(0, -1, 0, 0.2f, 0.25f, 0.3f)]         // facing the ground: half the ambient
    [InlineData(0.6f, 0.8f, 0, 1.18f, 1.195f, 1.21f)] // tilted: ambient·0.95 + sun·0.8
    public void A_baked_vertex_gets_the_shaders_light(float nx, float ny, float nz, float r, float g, float b)
    {
        var light = Noon.At(new Vector3(nx, ny, nz));
        Assert.Equal(r, light.X, 4);
        Assert.Equal(g, light.Y, 4);
        Assert.Equal(b, light.Z, 4);
    }

    [Fact]
    public void Shade_multiplies_material_and_vertex_colours_as_eight_bit_channels()
    {
        var c = LightBaker.Shade(new Color(1f, 0.5f, 0f), new Color(0.5f, 1f, 1f, 0.5f), Vector3.UnitY, Noon);
        // 0.5 arrives on the GPU as 128/255; facing the sun the light is 1.4 on every channel.
        Assert.Equal(128f / 255f * 1.4f, c.X, 4);
        Assert.Equal(128f / 255f * 1.4f, c.Y, 4);
        Assert.Equal(0f, c.Z, 4);
        Assert.Equal(128f / 255f, c.W, 4); // alpha is not lit
    }

    [Fact]
    public void Normals_turn_with_the_batch_transform()
    {
        // A quad facing +z, turned to face up (+y), under a sun straight down: fully lit.
        var quad = new Mesh("Quad", new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
            new[] { 0, 2, 1, 0, 3, 2 }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ });
        var up = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateScale(3, 1, 0.5f) * Matrix4x4.CreateTranslation(10, 0, 0);
        Assert.True(Vector3.TransformNormal(Vector3.UnitZ, up).Y > 0.1f); // the turn really points the quad up
        var baked = LightBaker.Bake(quad, up, Color.White, Noon, flatShading: false);
        Assert.All(baked.Colors, c => Assert.Equal(1.4f, c.X, 3));
        var plain = LightBaker.Bake(quad, Matrix4x4.Identity, Color.White, Noon, flatShading: false);
        Assert.All(plain.Colors, c => Assert.Equal(0.3f, c.X, 3));
    }

    public static TheoryData<string> Faceted => new() { "box", "cylinder", "cone", "sphere", "tree" };

    private static Mesh Shape(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(1, 2, 7),
        "cone" => MeshBuilder.Cone(1.5f, 4, 6),
        "sphere" => MeshBuilder.Sphere(1, 6, 4),
        _ => MeshBuilder.Merge(new[]
        {
            new MeshPart(MeshBuilder.Cylinder(0.3f, 1.5f, 5), Matrix4x4.CreateTranslation(0, 0.75f, 0), new Color(0.45f, 0.3f, 0.2f)),
            new MeshPart(MeshBuilder.Cone(1.4f, 4, 6), Matrix4x4.CreateTranslation(0, 3.5f, 0), new Color(0.2f, 0.5f, 0.22f)),
        })[0],
    };

    [Theory]
    [MemberData(nameof(Faceted))]
    public void Faceted_shapes_share_corners_and_every_triangle_keeps_its_shape_winding_and_shade(string kind)
    {
        var mesh = Shape(kind);
        var world = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 1, -2);
        var sun = new BakeLight(Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.5f)), new Vector3(1.1f), new Vector3(0.55f, 0.6f, 0.7f));
        var baked = LightBaker.Bake(mesh, world, new Color(0.9f, 0.8f, 0.7f), sun, flatShading: false);

        Assert.True(baked.Flat);
        Assert.Equal(mesh.TriangleCount, baked.TriangleCount);
        Assert.True(baked.VertexCount < mesh.VertexCount * 0.75f, $"{kind}: {baked.VertexCount} of {mesh.VertexCount} vertices left");
        var nm = MeshBuilder.NormalMatrix(world);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var p0 = baked.Positions[baked.Indices[t * 3]];
            var p1 = baked.Positions[baked.Indices[t * 3 + 1]];
            var p2 = baked.Positions[baked.Indices[t * 3 + 2]];
            // The GPU winds a, c, b (see Handedness.FlipWinding); a turn of the corners is the same triangle.
            var gpu = new[] { mesh.Vertices[a], mesh.Vertices[c], mesh.Vertices[b] };
            int start = Array.IndexOf(gpu, p0);
            Assert.True(start >= 0, $"{kind}: triangle {t} lost a corner");
            Assert.Equal(gpu[(start + 1) % 3], p1);
            Assert.Equal(gpu[(start + 2) % 3], p2);
            // The flat value the GPU reads (the last corner) is the face's shade.
            var expected = LightBaker.Shade(new Color(0.9f, 0.8f, 0.7f), mesh.Colors![b], LightBaker.WorldNormal(mesh.Normals[b], nm), sun);
            Assert.Equal(expected, baked.Colors[baked.Indices[t * 3 + 2]]);
        }
    }

    [Fact]
    public void Smooth_shapes_keep_a_shade_per_corner()
    {
        var mesh = MeshBuilder.Sphere(1, 8, 5, flat: false);
        var baked = LightBaker.Bake(mesh, Matrix4x4.Identity, Color.White, Noon, flatShading: false);
        Assert.False(baked.Flat);
        for (int t = 0; t < mesh.TriangleCount; t++)
            for (int k = 0; k < 3; k++)
            {
                // GPU order a, c, b.
                int src = mesh.Indices[t * 3 + (k == 0 ? 0 : k == 1 ? 2 : 1)];
                int dst = baked.Indices[t * 3 + k];
                Assert.Equal(mesh.Vertices[src], baked.Positions[dst]);
                Assert.Equal(LightBaker.Shade(Color.White, mesh.Colors![src], Vector3.Normalize(mesh.Normals[src]), Noon), baked.Colors[dst]);
            }
    }

    [Fact]
    public void A_flat_shaded_material_takes_each_triangles_second_corner_as_the_flat_shader_does()
    {
        var mesh = MeshBuilder.Sphere(1, 8, 5, flat: false);
        var baked = LightBaker.Bake(mesh, Matrix4x4.Identity, Color.White, Noon, flatShading: true);
        Assert.True(baked.Flat);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int b = mesh.Indices[t * 3 + 1];
            Assert.Equal(LightBaker.Shade(Color.White, mesh.Colors![b], Vector3.Normalize(mesh.Normals[b]), Noon), baked.Colors[baked.Indices[t * 3 + 2]]);
        }
    }

    [Fact]
    public void Baking_into_kept_buffers_gives_the_same_result_and_no_garbage_once_grown()
    {
        // Faceted and smooth bakes of two sizes, taking turns in one scratch: each must match a fresh bake,
        // whatever the bigger one left behind, and once the buffers fit the biggest no bake allocates.
        var big = MeshBuilder.Sphere(1, 16, 9, flat: false);
        var small = MeshBuilder.Sphere(1, 6, 4, flat: false);
        var world = Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(5, 1, 0);
        var scratch = new BakeScratch();
        (Mesh Mesh, bool Flat)[] bakes = [(big, true), (small, false), (big, false), (small, true)];
        foreach (var (mesh, flat) in bakes) LightBaker.Bake(mesh, world, Color.White, Noon, flat, scratch);
        foreach (var (mesh, flat) in bakes)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            LightBaker.Bake(mesh, world, Color.White, Noon, flat, scratch);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            var fresh = LightBaker.Bake(mesh, world, Color.White, Noon, flat);
            Assert.Equal(fresh.Flat, scratch.Flat);
            Assert.Equal(fresh.Positions, scratch.Positions.ToArray());
            Assert.Equal(fresh.Colors, scratch.Colors.ToArray());
            Assert.Equal(fresh.Indices, scratch.Indices.ToArray());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scratch_reserved_for_a_batch_bakes_it_without_garbage_the_first_time(bool flat)
    {
        // The painter reserves for every batch of a scene at its start; the first bake of the biggest, in flight, then makes nothing.
        var big = MeshBuilder.Sphere(1, 24, 12, flat: false);
        var scratch = new BakeScratch();
        scratch.Reserve(big.VertexCount, big.Indices.Length);
        LightBaker.Bake(MeshBuilder.Sphere(1, 4, 3, flat: false), Matrix4x4.Identity, Color.White, Noon, flat, scratch); // the code's own first run
        long before = GC.GetAllocatedBytesForCurrentThread();
        LightBaker.Bake(big, Matrix4x4.Identity, Color.White, Noon, flat, scratch);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(LightBaker.Bake(big, Matrix4x4.Identity, Color.White, Noon, flat).Indices, scratch.Indices.ToArray());
    }

    [Theory]
    // Batches of a scene come in any order; what is kept must fit the biggest and no more.
    [InlineData(false, new[] { 12, 24 })]
    [InlineData(false, new[] { 6, 9, 12, 16, 20, 24 })]
    [InlineData(false, new[] { 24, 6, 12 })]
    [InlineData(true, new[] { 8, 16, 24 })]
    public void Reserving_for_batches_one_after_another_keeps_what_the_biggest_needs(bool facetedOnly, int[] segments)
    {
        var scratch = new BakeScratch();
        Mesh? biggest = null;
        foreach (int n in segments)
        {
            var mesh = MeshBuilder.Sphere(1, n, n / 2 + 1, flat: false);
            scratch.Reserve(mesh.VertexCount, mesh.Indices.Length, facetedOnly);
            if (biggest == null || mesh.VertexCount > biggest.VertexCount) biggest = mesh;
            // Now and then a bake between the reservations, as frames go by.
            if (n % 3 == 0) Bake(tiny, scratch);
        }
        var alone = new BakeScratch();
        alone.Reserve(biggest!.VertexCount, biggest.Indices.Length, facetedOnly);
        Bake(tiny, alone);
        Bake(tiny, scratch);
        Assert.Equal(alone.ReservedBytes, scratch.ReservedBytes);
    }

    private static readonly Mesh tiny = MeshBuilder.Sphere(1, 4, 3, flat: false);

    private static void Bake(Mesh mesh, BakeScratch into) => LightBaker.Bake(mesh, Matrix4x4.Identity, Color.White, Noon, true, into);

    [Fact]
    public void Reservations_for_growing_batches_make_the_buffers_once_at_the_next_bake()
    {
        // A frame reserves for every batch, smallest first here, then bakes: one set of buffers is made, none thrown away.
        var scratch = new BakeScratch();
        Bake(tiny, scratch);
        foreach (int n in new[] { 8, 12, 16, 20, 24 })
        {
            var mesh = MeshBuilder.Sphere(1, n, n / 2 + 1, flat: false);
            long made = GC.GetAllocatedBytesForCurrentThread();
            scratch.Reserve(mesh.VertexCount, mesh.Indices.Length, facetedOnly: true);
            Assert.Equal(made, GC.GetAllocatedBytesForCurrentThread());
        }
        long reserved = GC.GetAllocatedBytesForCurrentThread();
        Bake(tiny, scratch);
        long grown = GC.GetAllocatedBytesForCurrentThread() - reserved;
        // What the bake made is the buffers it keeps (give or take the dictionary's buckets), not several sets of them.
        Assert.InRange(grown, scratch.ReservedBytes / 2, scratch.ReservedBytes * 3 / 2);
    }

    [Fact]
    public void A_scratch_reserved_for_a_flat_shaded_batch_bakes_it_without_garbage_and_keeps_no_smooth_table()
    {
        // A smooth sphere baked faceted is the most vertices a faceted bake can give: a carrier for nearly every triangle.
        var big = MeshBuilder.Sphere(1, 24, 12, flat: false);
        var scratch = new BakeScratch();
        scratch.Reserve(big.VertexCount, big.Indices.Length, facetedOnly: true);
        var both = new BakeScratch();
        both.Reserve(big.VertexCount, big.Indices.Length);
        LightBaker.Bake(MeshBuilder.Sphere(1, 4, 3, flat: false), Matrix4x4.Identity, Color.White, Noon, true, scratch); // the code's own first run
        Bake(tiny, both);
        Assert.True(scratch.ReservedBytes < both.ReservedBytes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        LightBaker.Bake(big, Matrix4x4.Identity, Color.White, Noon, true, scratch);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var fresh = LightBaker.Bake(big, Matrix4x4.Identity, Color.White, Noon, true);
        Assert.Equal(fresh.Positions, scratch.Positions.ToArray());
        Assert.Equal(fresh.Indices, scratch.Indices.ToArray());
    }
}
