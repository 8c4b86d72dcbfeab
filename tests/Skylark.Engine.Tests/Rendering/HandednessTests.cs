/*
 * Follows points, triangles and rotations from the left-handed simulation through Handedness and
 * CameraMath to clip space or pixels, and asserts the side, sign or winding they end up with. Most
 * tests build a view-projection matrix from a camera pose, project known points with it and
 * compare them with the middle of a 1280 × 720 picture. The others compare two routes to the same
 * conversion, or check the index conversion used for upload.
 */
using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

/// <summary>
/// The simulation is left-handed and raylib right-handed. These run the renderer's own
/// conversion and projection maths (no window) and check what lands where on screen.
/// </summary>
public class HandednessTests
{
    /// <summary>
    /// Floats, so that W / H is the true aspect ratio of about 1.78 and not an integer division.
    /// </summary>
    private const float W = 1280, H = 720;

    private static Matrix4x4 ChaseCamera(out Vector3 camPos)
    {
        // Behind and a little above a plane at the origin flying along +z.
        camPos = new Vector3(0, 2, -12);
        // The direction from the camera to the origin is 0 - camPos, so -camPos aims it straight
        // at the plane.
        return CameraMath.ViewProjection(camPos, Look.Rotation(-camPos, Vector3.UnitY), 60, W / H, 0.3f, 1000);
    }

    [Fact]
    public void Plane_rolled_right_in_the_simulation_appears_rolled_right_on_screen()
    {
        using var rt = new Runtime();
        var plane = new SceneObject("Plane");
        // Roll right: the right wing drops. In this frame that is a negative turn about forward (+z).
        plane.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -30 * Euler.Deg2Rad);
        // A turn of -30° takes (5, 0, 0) to about (4.33, -2.5, 0) and the left tip to (-4.33, 2.5,
        // 0).
        var rightTip = plane.Transform.TransformPoint(new Vector3(5, 0, 0));
        var leftTip = plane.Transform.TransformPoint(new Vector3(-5, 0, 0));
        // Checks the setup first, so that a wrong roll sign here is not mistaken for a projection
        // error.
        Assert.True(rightTip.Y < leftTip.Y, "the fixture itself: right wing lower in the world");

        var vp = ChaseCamera(out _);
        // WorldToScreen gives null for a point behind the camera. Both tips are about 12 m in
        // front of it, so Value can be read.
        var r = CameraMath.WorldToScreen(rightTip, vp, W, H)!.Value;
        var l = CameraMath.WorldToScreen(leftTip, vp, W, H)!.Value;
        Assert.True(r.X > W / 2 && l.X < W / 2, "right wing on the right of the screen");
        Assert.True(r.Y > l.Y, "right wing lower on the screen (pixel y grows downward)");
    }

    [Theory]
    [InlineData(10, 0, 20, "right")]
    [InlineData(-10, 0, 20, "left")]
    [InlineData(0, 10, 20, "up")]
    [InlineData(0, -10, 20, "down")]
    public void World_axes_land_on_the_matching_side_of_the_screen(float x, float y, float z, string side)
    {
        // Half of the 60° vertical view reaches about 11.5 m up at z = 20, so the points 10 m off
        // the axis are inside the picture on all four sides.
        var vp = CameraMath.ViewProjection(Vector3.Zero, Quaternion.Identity, 60, W / H, 0.3f, 1000);
        var p = CameraMath.WorldToScreen(new Vector3(x, y, z), vp, W, H)!.Value;
        switch (side)
        {
            case "right": Assert.True(p.X > W / 2); break;
            case "left": Assert.True(p.X < W / 2); break;
            case "up": Assert.True(p.Y < H / 2); break;
            case "down": Assert.True(p.Y > H / 2); break;
        }
    }

    [Fact]
    public void Camera_yawed_right_sees_what_was_on_its_right_straight_ahead()
    {
        // Positive yaw turns +z toward +x in this frame.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90 * Euler.Deg2Rad);
        var vp = CameraMath.ViewProjection(Vector3.Zero, rot, 60, W / H, 0.3f, 1000);
        var p = CameraMath.WorldToScreen(new Vector3(50, 0, 0), vp, W, H)!.Value;
        Assert.Equal(W / 2, p.X, 1);
        Assert.Equal(H / 2, p.Y, 1);
        // A point behind the camera must give null. Dividing by its negative depth would otherwise
        // put it on screen at a mirrored place.
        Assert.Null(CameraMath.WorldToScreen(new Vector3(-50, 0, 0), vp, W, H));
    }

    [Fact]
    public void Faces_toward_the_camera_are_counter_clockwise_after_upload_so_OpenGL_keeps_them()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var vp = ChaseCamera(out var camPos);
        var flipped = new ushort[box.Indices.Length];
        // Flips into a separate 16-bit buffer of the same length. The box's own indices stay as
        // they were, and the loop reads its vertices through the flipped ones.
        Handedness.FlipWinding(box.Indices, flipped);
        int front = 0, back = 0;
        for (int t = 0; t < flipped.Length; t += 3)
        {
            var a = box.Vertices[flipped[t]]; var b = box.Vertices[flipped[t + 1]]; var c = box.Vertices[flipped[t + 2]];
            var na = CameraMath.WorldToNdc(a, vp); var nb = CameraMath.WorldToNdc(b, vp); var nc = CameraMath.WorldToNdc(c, vp);
            // This is twice the signed area in normalized device coordinates, where y points up.
            // In pixels, where y points down, the sign would be reversed.
            float area = (nb.X - na.X) * (nc.Y - na.Y) - (nc.X - na.X) * (nb.Y - na.Y); // > 0: counter-clockwise
            // Decides the facing in the simulation's space from the stored normal, independently
            // of the winding under test. One corner is enough, since each box face has its own
            // vertices with one normal.
            bool facesCamera = Vector3.Dot(box.Normals[flipped[t]], camPos - a) > 0;
            if (facesCamera) { Assert.True(area > 0, $"front triangle {t / 3} would be culled"); front++; }
            else { Assert.True(area < 0, $"back triangle {t / 3} would be drawn"); back++; }
        }
        // Keeps the loop from passing with only one kind seen. From behind and above, the camera
        // faces the rear and top sides: 4 front triangles and 8 back ones.
        Assert.True(front > 0 && back > 0);
    }

    [Fact]
    public void Converted_quaternion_matches_the_mirrored_matrix()
    {
        // Turns about all three axes, so a wrong sign on any component of the quaternion shows up.
        var q = Quaternion.Normalize(Euler.FromEuler(20, 35, -50));
        var expected = Handedness.ToRightHanded(Matrix4x4.CreateFromQuaternion(q));
        var actual = Matrix4x4.CreateFromQuaternion(Handedness.ToRightHanded(q));
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(expected[i, j], actual[i, j], 4);
        // The same rule on a vector: rotating and then mirroring must equal mirroring and then
        // rotating with the converted quaternion.
        var v = new Vector3(1, 2, 3);
        var mirroredAfter = Handedness.ToRightHanded(Vector3.Transform(v, q));
        var mirroredBefore = Vector3.Transform(Handedness.ToRightHanded(v), Handedness.ToRightHanded(q));
        Assert.True(Vector3.Distance(mirroredAfter, mirroredBefore) < 1e-4f);
    }

    [Fact]
    public void View_matrix_puts_what_the_camera_faces_down_negative_z()
    {
        var pos = new Vector3(3, 4, 5);
        var rot = Euler.FromEuler(10, 70, 0);
        var view = Handedness.ViewMatrix(pos, rot);
        // Ahead is +z in the simulation, but the right-handed eye space looks down -z, so a point
        // 10 m ahead must arrive at (0, 0, -10).
        var ahead = pos + Vector3.Transform(Vector3.UnitZ, rot) * 10;
        var eye = Vector3.Transform(ahead, view);
        Assert.Equal(0, eye.X, 3);
        Assert.Equal(0, eye.Y, 3);
        Assert.Equal(-10, eye.Z, 3);
    }

    [Fact]
    public void Camera_component_projects_like_the_renderer()
    {
        using var rt = new Runtime();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // No rotation is set, so the camera looks along +z and the origin lies 10 m straight
        // ahead.
        cam.Transform.Position = new Vector3(0, 0, -10);
        var centre = cam.WorldToScreen(Vector3.Zero, W, H)!.Value;
        Assert.Equal(W / 2, centre.X, 2);
        Assert.Equal(H / 2, centre.Y, 2);
        Assert.True(cam.WorldToScreen(new Vector3(1, 0, 0), W, H)!.Value.X > W / 2);
    }

    [Fact]
    public void Winding_flip_refuses_indices_beyond_16_bits()
    {
        var dst = new ushort[3];
        // 70000 is above the ushort maximum of 65535. An unchecked cast would wrap it to 4464 and
        // silently point at another vertex, so the flip must throw.
        Assert.Throws<OverflowException>(() => Handedness.FlipWinding(new[] { 0, 1, 70000 }, dst));
    }
}
