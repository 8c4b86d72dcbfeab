/*
 * Feeds small triangles through a MeshArrayPool and compares array references as well as contents.
 * Tri makes new arrays on every call, so two shared meshes can hold the same array only if the
 * pool gave it to both. The theory varies the position or the normals to see which arrays stop
 * being shared, while the fact follows a coloured mesh with a low-detail version through the pool
 * and then adds meshes that differ from it only in colour.
 */
using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

/// <summary>Meshes handed to the pool come back with the same contents, sharing the arrays that are the same to the bit and no others.</summary>
public sealed class MeshArrayPoolTests
{
    /// <summary>
    /// x moves only the second vertex and nz sets the normals; indices and UVs are the same for
    /// every call, so they must be shared in every case.
    /// </summary>
    private static Mesh Tri(float x, float nz = 1f, Color? c = null, string name = "t") =>
        new(name, [new(0, 0, 0), new(x, 0, 0), new(0, 1, 0)], [0, 1, 2], [new(0, 0, nz), new(0, 0, nz), new(0, 0, nz)],
            [new(0, 0), new(1, 0), new(0, 1)], c is { } col ? [col, col, col] : null);

    public static TheoryData<string, float, float, float, float, bool, bool> Pairs => new()
    {
        // label, first x, first nz, second x, second nz, vertices shared, normals shared
        { "equal", 1f, 1f, 1f, 1f, true, true },
        { "one vertex apart", 1f, 1f, 1.0001f, 1f, false, true },
        { "normals apart", 1f, 1f, 1f, -1f, true, false },
        { "zero and minus zero", 0f, 1f, -0f, 1f, false, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Arrays_are_shared_only_when_they_are_the_same_to_the_bit(string label, float x1, float n1, float x2, float n2, bool vertices, bool normals)
    {
        var pool = new MeshArrayPool();
        var a = pool.Share(Tri(x1, n1));
        var b = pool.Share(Tri(x2, n2, name: "other"));
        Assert.True(vertices == ReferenceEquals(a.Vertices, b.Vertices), label);
        Assert.True(normals == ReferenceEquals(a.Normals, b.Normals), label);
        Assert.Same(a.Indices, b.Indices);
        Assert.Same(a.Uvs, b.Uvs);
        Assert.Equal("other", b.Name);
        Assert.Equal(x2, b.Vertices[1].X);
        // 0f equals -0f in the check above, so only the bits show that the sign survived.
        Assert.Equal(BitConverter.SingleToInt32Bits(x2), BitConverter.SingleToInt32Bits(b.Vertices[1].X));
    }

    [Fact]
    public void A_shared_mesh_keeps_its_contents_bounds_colours_and_low_detail()
    {
        var pool = new MeshArrayPool();
        var red = new Color(1, 0, 0);
        var source = Tri(2f, c: red);
        // A different x from the main mesh, so mixing up the two would show.
        source.LowDetail = Tri(3f, c: red);
        source.KeepOnGpu = true;
        var shared = pool.Share(source);
        Assert.Equal(source.Vertices, shared.Vertices);
        Assert.Equal(source.Normals, shared.Normals);
        Assert.Equal(source.Colors, shared.Colors);
        Assert.Equal(source.BoundsMin, shared.BoundsMin);
        Assert.Equal(source.BoundsMax, shared.BoundsMax);
        Assert.Equal(source.BoundingRadius, shared.BoundingRadius);
        Assert.True(shared.KeepOnGpu);
        Assert.NotNull(shared.LowDetail);
        Assert.Equal(source.LowDetail.Vertices, shared.LowDetail!.Vertices);

        var blue = pool.Share(Tri(2f, c: new Color(0, 0, 1)));
        Assert.Same(shared.Vertices, blue.Vertices);
        Assert.NotSame(shared.Colors, blue.Colors);
        // A mesh without colours must not pick up a pooled colour array.
        Assert.Null(pool.Share(Tri(2f)).Colors);
    }
}
