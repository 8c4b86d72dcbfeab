/*
 * Checks the geometry MeshBuilder produces: vertex and triangle counts, bounds, normals, colours
 * and, above all, winding. A front face is clockwise in the left-handed simulation space, which
 * makes the cross product of its first two edges point outward, and several tests rest on that one
 * rule. The basic shapes come first, then height fields, then the operations that rework finished
 * meshes: Transform, Merge and SplitForGpu. The last two must keep each result within
 * MaxVerticesPerMesh without losing triangles.
 */
using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs an arm in Make, which throws on an unknown one. Add new shapes in both
    /// places, and only convex ones, because the outward test relies on that.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new()
    {
        "box", "cylinder-flat", "cylinder-smooth", "cone-flat", "cone-smooth", "sphere-flat", "sphere-smooth", "frustum-flat",
    };

    /// <summary>
    /// Faceted shapes leave out the flat argument and so use its default; the smooth ones pass
    /// flat: false. Segment counts are both odd and even, so the checks do not lean on symmetry.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "cylinder-flat" => MeshBuilder.Cylinder(1, 2, 7),
        "cylinder-smooth" => MeshBuilder.Cylinder(1, 2, 9, flat: false),
        "cone-flat" => MeshBuilder.Cone(1, 2, 6),
        "cone-smooth" => MeshBuilder.Cone(1.5f, 1, 12, flat: false),
        "sphere-flat" => MeshBuilder.Sphere(2, 8, 5),
        "sphere-smooth" => MeshBuilder.Sphere(2, 12, 7, flat: false),
        "frustum-flat" => MeshBuilder.Frustum(2, 1, 3, 5),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_valid_indices_unit_normals_and_outward_clockwise_faces(string kind)
    {
        var m = Make(kind);
        Assert.True(m.TriangleCount > 0);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // The middle of the bounds lies inside a convex shape, so a face points outward exactly
        // when its normal leads away from this point.
        var centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The length of the cross product is twice the triangle's area. Near zero the face has
            // no usable direction, and the sign tests below would mean nothing.
            Assert.True(face.Length() > 1e-6f, $"{kind}: degenerate triangle {t / 3}");
            // Convex and centred: the front (cross of the clockwise edges) must face away from the centre...
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{kind}: triangle {t / 3} faces inward");
            // ...and agree with the stored normals the lighting uses.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            // Uses the sum of the three corner normals because on smooth shapes they differ from
            // each other and from the face.
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind}: triangle {t / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void Box_is_24_vertices_12_triangles_and_spans_its_size()
    {
        var m = MeshBuilder.Box(new Vector3(2, 4, 6), new Color(1, 0, 0));
        // Four vertices for each of the 6 faces: corners are not shared, so each face can keep its
        // own normal.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(12, m.TriangleCount);
        Assert.Equal(new Vector3(-1, -2, -3), m.BoundsMin);
        Assert.Equal(new Vector3(1, 2, 3), m.BoundsMax);
        Assert.All(m.Colors!, c => Assert.Equal(new Color(1, 0, 0), c));
    }

    [Fact]
    public void Tiny_shapes_keep_all_their_faces()
    {
        // A box of 1 mm has edge cross products of about 1e-6. A builder that dropped triangles
        // below a fixed area would lose faces here, and the counts would show it.
        Assert.Equal(24, MeshBuilder.Box(new Vector3(0.001f)).VertexCount);
        Assert.Equal(MeshBuilder.Sphere(1, 6, 4).TriangleCount, MeshBuilder.Sphere(0.001f, 6, 4).TriangleCount);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(16, 8)]
    [InlineData(64, 64)]
    public void Height_field_is_an_indexed_grid_facing_up(int cx, int cz)
    {
        // The 100 × 50 field is centred on the origin, so x runs from -50 to 50 and z from -25 to
        // 25 whatever the cell counts.
        var m = MeshBuilder.HeightField(cx, cz, 100, 50, (x, z) => MathF.Sin(x * 0.1f) * 3 + z * 0.05f, (_, _, y) => new Color(0, y > 0 ? 1 : 0.5f, 0));
        // Neighbouring cells share vertices: 16 × 8 cells need 17 · 9 = 153 vertices and 256
        // triangles, and a single cell needs 4 and 2.
        Assert.Equal((cx + 1) * (cz + 1), m.VertexCount);
        Assert.Equal(cx * cz * 2, m.TriangleCount);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => { Assert.Equal(1f, n.Length(), 3); Assert.True(n.Y > 0); });
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var face = Vector3.Cross(m.Vertices[m.Indices[t + 1]] - a, m.Vertices[m.Indices[t + 2]] - a);
            Assert.True(face.Y > 0, "height field triangles must face up (clockwise seen from above)");
        }
        Assert.Equal(-50f, m.BoundsMin.X, 3);
        Assert.Equal(25f, m.BoundsMax.Z, 3);
        Assert.NotNull(m.Colors);
    }

    [Fact]
    public void Height_field_normals_lean_away_from_the_slope()
    {
        // Rising towards +x: the surface normal must tip towards -x.
        var m = MeshBuilder.HeightField(4, 4, 4, 4, (x, _) => x);
        // A slope of 1 gives the normal (-1, 1, 0) / √2, with x about -0.71. Border vertices are
        // included: if the slope there came out halved, x would be about -0.45 and fail.
        Assert.All(m.Normals, n => Assert.True(n.X < -0.5f));
    }

    [Fact]
    public void Mirroring_transform_keeps_faces_outward()
    {
        // A scale of -1 on one axis mirrors the mesh and so reverses its winding. Transform has to
        // swap the corner order back, or the faces would point inward.
        var m = MeshBuilder.Transform(MeshBuilder.Cone(1, 2, 6), Matrix4x4.CreateScale(-1, 1, 2) * Matrix4x4.CreateTranslation(5, 0, 0), new Color(0.5f, 1, 1));
        var centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        Assert.Equal(5f, centre.X, 3);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0);
            // The normals must be mirrored too, in step with the winding. Getting only one of the
            // two right fails either this check or the one above.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), m.Normals[m.Indices[t]]) > 0);
        }
        Assert.All(m.Colors!, c => Assert.Equal(0.5f, c.R, 3));
    }

    [Fact]
    public void Merge_bakes_transforms_and_tints_into_one_batch()
    {
        var box = MeshBuilder.Box(Vector3.One, new Color(1, 1, 1));
        var merged = MeshBuilder.Merge(new[]
        {
            new MeshPart(box, Matrix4x4.CreateTranslation(10, 0, 0), new Color(1, 0, 0)),
            new MeshPart(box, Matrix4x4.CreateTranslation(-10, 0, 0), new Color(0, 0, 1)),
        });
        var m = Assert.Single(merged);
        // Two boxes of 24 vertices, appended in the order of the parts: vertex 0 is from the red
        // box and vertex 47 from the blue one.
        Assert.Equal(48, m.VertexCount);
        Assert.Equal(24, m.TriangleCount);
        Assert.Equal(-10.5f, m.BoundsMin.X, 3);
        Assert.Equal(10.5f, m.BoundsMax.X, 3);
        Assert.Equal(new Color(1, 0, 0), m.Colors![0]);
        Assert.Equal(new Color(0, 0, 1), m.Colors![47]);
        // The first box takes 12 · 3 = 36 indices. Those of the second must be shifted by 24, or
        // they would draw the first box again.
        Assert.All(m.Indices.Skip(36), i => Assert.InRange(i, 24, 47));
    }

    [Fact]
    public void Merge_splits_at_the_16_bit_vertex_limit_without_losing_triangles()
    {
        var sphere = MeshBuilder.Sphere(1, 24, 16); // flat: a few thousand vertices each
        int per = sphere.VertexCount;
        // The division gives how many whole spheres fit in one mesh; five more force a second one.
        int count = MeshBuilder.MaxVerticesPerMesh / per + 5;
        var parts = Enumerable.Range(0, count).Select(i => new MeshPart(sphere, Matrix4x4.CreateTranslation(i * 3, 0, 0))).ToArray();
        var merged = MeshBuilder.Merge(parts);
        Assert.True(merged.Length >= 2);
        Assert.All(merged, m => Assert.InRange(m.VertexCount, 1, MeshBuilder.MaxVerticesPerMesh));
        Assert.All(merged, m => Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1)));
        Assert.Equal(count * sphere.TriangleCount, merged.Sum(m => m.TriangleCount));
        Assert.Equal(count * per, merged.Sum(m => m.VertexCount)); // parts are never cut in two
    }

    [Fact]
    public void Oversized_mesh_splits_into_pieces_holding_every_triangle()
    {
        // 257 × 257 = 66049 vertices: one more row than 16-bit indices can reach.
        var big = MeshBuilder.HeightField(256, 256, 256, 256, (x, z) => x * 0.01f + z * 0.02f);
        Assert.True(big.VertexCount > MeshBuilder.MaxVerticesPerMesh);
        var pieces = MeshBuilder.SplitForGpu(big);
        Assert.True(pieces.Length >= 2);
        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 1, MeshBuilder.MaxVerticesPerMesh));
        // Describes a triangle by its corner positions, because splitting renumbers the vertices.
        // The tuple is ordered, so a triangle with reversed winding does not match.
        static IEnumerable<(Vector3, Vector3, Vector3)> Tris(Mesh m) =>
            Enumerable.Range(0, m.TriangleCount).Select(t => (m.Vertices[m.Indices[t * 3]], m.Vertices[m.Indices[t * 3 + 1]], m.Vertices[m.Indices[t * 3 + 2]]));
        var expected = Tris(big).ToHashSet();
        var actual = pieces.SelectMany(Tris).ToList();
        // The actual triangles stay in a list, not a set, so one that is emitted twice makes the
        // counts differ.
        Assert.Equal(expected.Count, actual.Count);
        Assert.True(expected.SetEquals(actual), "split must keep every triangle with its winding");
    }

    [Fact]
    public void Small_mesh_is_not_split()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // A mesh that already fits comes back as the same instance, not as a copy.
        Assert.Same(box, Assert.Single(MeshBuilder.SplitForGpu(box)));
    }

    /// <summary>
    /// Each row breaks one limit and keeps the other value valid: 2 segments enclose no volume, and
    /// 1 ring is too few.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(8, 1)]
    public void Round_shapes_reject_too_few_segments(int segments, int rings)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1, segments, rings));
    }
}
