using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class FrustumTests
{
    // Camera at the origin looking along +z, 90° vertical field of view, square picture, 1 to 100 m.
    private static readonly Frustum View = Frustum.FromViewProjection(CameraMath.ViewProjection(Vector3.Zero, Quaternion.Identity, 90, 1, 1, 100));

    [Theory]
    [InlineData(0, 0, 10, true)]      // straight ahead
    [InlineData(0, 0, -10, false)]    // behind
    [InlineData(0, 0, 150, false)]    // beyond the far plane
    [InlineData(0, 0, -0.5f, false)]  // wholly before the near plane
    [InlineData(30, 0, 10, false)]    // far off to the right
    [InlineData(-30, 0, 10, false)]   // far off to the left
    [InlineData(0, 30, 10, false)]    // above
    [InlineData(9, 0, 10, true)]      // just inside the 45° edge
    [InlineData(0, 0, 100.5f, true)]  // straddles the far plane
    [InlineData(11, 0, 10, true)]     // box of half-size 1 reaches back inside the right edge
    [InlineData(12.5f, 0, 10, false)] // ...but not from here
    public void Boxes_are_kept_only_when_some_part_is_in_view(float x, float y, float z, bool visible)
    {
        var c = new Vector3(x, y, z);
        Assert.Equal(visible, View.Intersects(c - Vector3.One, c + Vector3.One));
    }

    [Theory]
    [InlineData(0, 0, 10, true)]      // straight ahead, well inside
    [InlineData(7.5f, 0, 10, true)]   // its right side just short of the 45° edge
    [InlineData(9.5f, 0, 10, false)]  // straddles the right edge
    [InlineData(0, 0, 1.5f, false)]   // straddles the near plane
    [InlineData(0, 0, 99.5f, false)]  // straddles the far plane
    [InlineData(0, 0, -10, false)]    // behind
    public void Only_a_box_inside_every_plane_is_wholly_in_view(float x, float y, float z, bool inside)
    {
        var c = new Vector3(x, y, z);
        Assert.Equal(inside, View.ContainsBox(c - Vector3.One, c + Vector3.One));
    }

    [Fact]
    public void Culling_follows_the_camera_turn()
    {
        var turned = Frustum.FromViewProjection(CameraMath.ViewProjection(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 60, 16f / 9, 0.3f, 500));
        Assert.True(turned.Contains(new Vector3(50, 0, 0)));
        Assert.False(turned.Contains(new Vector3(0, 0, 50)));
        Assert.False(turned.Contains(new Vector3(-50, 0, 0)));
    }

    [Fact]
    public void Transformed_bounds_enclose_a_rotated_scaled_box()
    {
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0);
        Frustum.TransformBounds(-Vector3.One, Vector3.One, m, out var min, out var max);
        var box = MeshBuilder.Box(new Vector3(2, 2, 2));
        foreach (var v in box.Vertices)
        {
            var w = Vector3.Transform(v, m);
            Assert.True(w.X >= min.X - 1e-4f && w.X <= max.X + 1e-4f && w.Y >= min.Y - 1e-4f && w.Y <= max.Y + 1e-4f && w.Z >= min.Z - 1e-4f && w.Z <= max.Z + 1e-4f);
        }
        Assert.Equal(10 + 3 * MathF.Sqrt(0.5f), max.X, 3); // tight: (2 + 1)·cos 45°
    }

    [Fact]
    public void Mesh_renderer_bounds_follow_the_transform()
    {
        using var rt = new Runtime();
        var o = new SceneObject("Crate");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(2, 2, 2));
        o.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(4, -1, -1), r.WorldBounds.Min);
        o.Transform.Position = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(1, 11, 1), r.WorldBounds.Max);
    }
}
