using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class DetailRuleTests
{
    // 600 pixels per metre at 1 m: a sphere of radius 1 covers 1200 / distance pixels.
    private static readonly DetailRule Rule = new(Vector3.Zero, 600, minPixels: 2, lowPixels: 10);

    [Theory]
    [InlineData(100, true, "Full")]    // 12 px
    [InlineData(119, true, "Full")]    // just over 10 px
    [InlineData(121, true, "Low")]     // just under 10 px
    [InlineData(121, false, "Full")]   // nothing cheaper to draw
    [InlineData(590, true, "Low")]     // just over 2 px
    [InlineData(610, true, "Hidden")]  // under 2 px
    [InlineData(610, false, "Hidden")]
    [InlineData(0.5f, true, "Full")]   // camera inside the sphere
    public void Size_on_screen_picks_the_level(float distance, bool hasLow, string expected)
    {
        Assert.Equal(Enum.Parse<DetailLevel>(expected), Rule.ForSphere(new Vector3(0, 0, distance), 1, hasLow));
    }

    [Fact]
    public void Limits_of_zero_never_swap_or_hide()
    {
        // At 1e6 m the sphere covers about 0.0012 px, still above a limit of zero, so neither
        // limit can trigger.
        var off = new DetailRule(Vector3.Zero, 600, 0, 0);
        Assert.Equal(DetailLevel.Full, off.ForSphere(new Vector3(0, 0, 1e6f), 1, true));
    }

    [Fact]
    public void A_mesh_is_measured_by_its_own_sphere_scaled_and_moved_by_its_transform()
    {
        // The sphere is centred at half the cone's height, so the rim is its farthest point: 1.5
        // out and 2 down gives 2.5.
        var cone = MeshBuilder.Cone(1.5f, 4, 6);
        Assert.Equal(MathF.Sqrt(1.5f * 1.5f + 2 * 2), cone.BoundingRadius, 3);
        // Radius 2.5 at 300 m is 10 px; twice as big it is 20.
        var at = Matrix4x4.CreateTranslation(0, 0, 290);
        // With radius 2.5 the size is 3000 / distance: 10.3 px at 290 m and 9.7 px at 310 m, one
        // on each side of the limit of 10.
        Assert.Equal(DetailLevel.Full, Rule.ForMesh(cone, at));
        Assert.Equal(DetailLevel.Low, Rule.ForMesh(cone, Matrix4x4.CreateTranslation(0, 0, 310)));
        // Scale comes first because System.Numerics applies the left matrix first. The other order
        // would also double the distance to 620 m, giving 9.7 px and Low.
        Assert.Equal(DetailLevel.Full, Rule.ForMesh(cone, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0, 310)));
    }

    [Fact]
    public void Box_distance_is_zero_inside_and_to_the_nearest_face_outside()
    {
        var r = new DetailRule(new Vector3(0, 5, 0), 1, 0, 0);
        Assert.Equal(0f, r.DistanceTo(new Vector3(-1, 0, -1), new Vector3(1, 10, 1)));
        Assert.Equal(4f, r.DistanceTo(new Vector3(4, 0, -1), new Vector3(6, 10, 1)), 4);
        // The eye (0, 5, 0) is outside on all three axes, by 3 in x, 5 above the top at y = 0 and
        // 4 in z, so the nearest point is a corner.
        Assert.Equal(MathF.Sqrt(3 * 3 + 5 * 5 + 4 * 4), r.DistanceTo(new Vector3(3, -10, 4), new Vector3(6, 0, 8)), 4);
    }

    // Looking along +x from the origin, the fog total from an eye depth of 100 m.
    [Theory]
    [InlineData(100, 0, 110, 500, true)]     // a box wholly past the depth
    [InlineData(95, 0, 110, 500, false)]     // its near side still in front of it
    [InlineData(-200, 0, 110, 500, false)]   // reaching back round the camera
    [InlineData(105, -900, 110, 900, true)]  // far off to the side: depth, not distance, decides
    [InlineData(60, 50, 80, 70, false)]      // 80 m away along the ray at most
    public void A_box_past_the_depth_where_the_fog_is_total_is_wholly_fogged(float minX, float minZ, float maxX, float maxZ, bool fogged)
    {
        var rule = Rule.WithFog(new Vector3(3, 0, 0), FogRange.Linear(20, 100));
        Assert.Equal(fogged, rule.WhollyFogged(new Vector3(minX, -5, minZ), new Vector3(maxX, 5, maxZ)));
    }

    [Fact]
    public void A_fog_that_is_never_total_hides_nothing()
    {
        var far = (new Vector3(1e5f, -1, -1), new Vector3(1e5f + 1, 1, 1));
        var dense = FogRange.For(new RenderSettings { Fog = true, FogDensity = 0.01f }, QualityPreset.High, 1e6f);
        Assert.False(Rule.WithFog(Vector3.UnitX, dense).WhollyFogged(far.Item1, far.Item2));
        Assert.False(Rule.WithFog(Vector3.UnitX, default).WhollyFogged(far.Item1, far.Item2));
        Assert.False(Rule.WhollyFogged(far.Item1, far.Item2));
        Assert.False(Rule.WithFog(Vector3.UnitX, FogRange.Linear(20, 100)).WithoutFog().WhollyFogged(far.Item1, far.Item2));
        Assert.False(Rule.WithFog(Vector3.Zero, FogRange.Linear(20, 100)).WhollyFogged(far.Item1, far.Item2));
        // A rule with a fog keeps its size limits.
        var fogged = Rule.WithFog(Vector3.UnitX, FogRange.Linear(20, 100));
        Assert.Equal((Rule.PixelScale, Rule.MinPixels, Rule.LowPixels, Rule.Camera), (fogged.PixelScale, fogged.MinPixels, fogged.LowPixels, fogged.Camera));
    }

    public static TheoryData<string, int> RoundShapes => new()
    {
        { "cylinder", 8 }, { "cone", 6 }, { "frustum", 12 }, { "sphere", 8 }, { "smooth-sphere", 12 },
    };

    private static Mesh Round(string kind, int segments) => kind switch
    {
        "cylinder" => MeshBuilder.Cylinder(1, 3, segments),
        "cone" => MeshBuilder.Cone(1.5f, 4, segments),
        "frustum" => MeshBuilder.Frustum(2, 1, 2, segments, flat: false),
        "sphere" => MeshBuilder.Sphere(1.2f, segments, 5),
        _ => MeshBuilder.Sphere(1, segments, 7, flat: false),
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Round_shapes_carry_a_cheaper_stand_in_of_the_same_size(string kind, int segments)
    {
        var m = Round(kind, segments);
        var low = m.LowDetail;
        Assert.NotNull(low);
        Assert.True(low!.TriangleCount * 3 <= m.TriangleCount * 2, $"{kind}: {low.TriangleCount} of {m.TriangleCount} triangles");
        Assert.Null(low.LowDetail);
        // Same height, same footprint within a side's sagging.
        Assert.Equal(m.BoundsMin.Y, low.BoundsMin.Y, 3);
        Assert.Equal(m.BoundsMax.Y, low.BoundsMax.Y, 3);
        Assert.InRange(low.BoundingRadius, m.BoundingRadius * 0.7f, m.BoundingRadius * 1.001f);
    }

    [Fact]
    public void Boxes_and_four_sided_shapes_have_no_stand_in_and_copies_keep_theirs()
    {
        Assert.Null(MeshBuilder.Box(Vector3.One).LowDetail);
        Assert.Null(MeshBuilder.Cylinder(1, 1, 4).LowDetail);
        var cone = MeshBuilder.Cone(1, 2, 8);
        Assert.Equal(new Color(1, 0, 0), MeshBuilder.WithColor(cone, new Color(1, 0, 0)).LowDetail!.Colors![0]);
        Assert.Equal(10f, MeshBuilder.Transform(cone, Matrix4x4.CreateTranslation(10, 0, 0)).LowDetail!.BoundsMin.X + 1f, 3);
        var tree = MeshBuilder.Merge(new[]
        {
            new MeshPart(MeshBuilder.Cylinder(0.3f, 1.5f, 5), Matrix4x4.Identity),
            new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(0, 2, 0)),
        })[0];
        Assert.NotNull(tree.LowDetail);
        Assert.True(tree.LowDetail!.TriangleCount < tree.TriangleCount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    public void Caps_fan_from_the_rim(int segments)
    {
        // Sides: two triangles per segment; each cap: segments − 2.
        var m = MeshBuilder.Cylinder(1, 2, segments);
        // For 6 segments that is 12 + 2 · 4 = 20. A fan around a centre vertex would need 6 per
        // cap, and that vertex would lie on the axis, which the next check rules out.
        Assert.Equal(2 * segments + 2 * (segments - 2), m.TriangleCount);
        Assert.DoesNotContain(m.Vertices, v => v.X == 0 && v.Z == 0);
    }
}
