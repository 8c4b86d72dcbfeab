/*
 * Checks that a Spline is measured in distance along its path and that a SplineFollower carries
 * its object along it. The follower tests either tick the Runtime in fixed 1/60 s frames, so that
 * speed times time gives the expected distance, or call Restart with a distance and read the pose
 * at once without ticking. The spline tests need no frames.
 */
using Skylark.Engine.Animation;
using System.Numerics;

namespace Skylark.Engine.Tests.Animation;

public sealed class SplineFollowerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    private void Run(float seconds)
    {
        // Rounding matters because seconds / Dt is a float division: a result just under a whole
        // number would lose a frame if it were only cut off.
        for (int i = 0; i < (int)Math.Round(seconds / Dt); i++) _rt.Tick(Dt);
    }

    private static readonly Vector3[] Line = { new(0, 0, 0), new(0, 0, 10), new(0, 0, 30) };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_path_is_measured_by_arc_length(bool curved)
    {
        var s = new Spline(Line, curved: curved);
        Assert.Equal(30f, s.Length, 2);
        // The points are unevenly spaced, 10 and then 20 apart. Half of the path is therefore z =
        // 15, while going half way by point count would give z = 10.
        Assert.Equal(15f, s.PointAt(15).Z, 1);
        Assert.Equal(Vector3.UnitZ, s.TangentAt(5));
    }

    [Fact]
    public void A_curved_path_goes_through_its_points()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(20, 5, 10), new Vector3(0, 10, 40), new Vector3(-30, 0, 50) };
        var s = new Spline(pts);
        foreach (var p in pts)
        {
            float best = float.MaxValue;
            // Samples 0.05 apart leave the nearest one well within the 0.1 tolerance, even at the
            // last point, where the loop may stop just short of Length.
            for (float d = 0; d <= s.Length; d += 0.05f) best = Math.Min(best, Vector3.Distance(s.PointAt(d), p));
            Assert.True(best < 0.1f, $"path misses {p} by {best}");
        }
    }

    [Fact]
    public void Follower_reaches_the_end_once_and_restart_goes_again_from_0()
    {
        var plane = new SceneObject("StuntPlane");
        var f = plane.AddComponent(new SplineFollower { Spline = new Spline(Line), Speed = 10 });
        int ended = 0;
        f.Ended += () => ended++;
        Run(1.5f);
        Assert.Equal(15f, plane.Transform.Position.Z, 1);
        // 3.5 s at speed 10 would be 35 units on a path of 30, so the follower must stop at the
        // end and not run past it.
        Run(2f);
        Assert.Equal(1, ended);
        Assert.False(f.IsFollowing);
        Assert.Equal(30f, plane.Transform.Position.Z, 2);
        Run(1f);
        Assert.Equal(1, ended);

        f.Restart();
        Assert.Equal(Vector3.Zero, plane.Transform.Position); // placed at position 0 at once
        Assert.Equal(0f, f.Percent);
        Run(3.5f);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void A_looping_follower_goes_round_without_ending()
    {
        var f = new SceneObject("P").AddComponent(new SplineFollower { Spline = new Spline(Line), Speed = 20, Loop = true });
        int ended = 0;
        f.Ended += () => ended++;
        Run(2f); // 40 m on a 30 m path
        Assert.Equal(0, ended);
        Assert.True(f.IsFollowing);
        Assert.Equal(10f, f.Distance, 1);
    }

    [Fact]
    public void A_vertical_loop_keeps_the_pilot_upright_in_the_loop()
    {
        // A loop of radius 50 in the y-z plane, flown from the bottom going +z.
        var pts = new List<Vector3>();
        // The 33 points include both a = 0 and a = 2π, which closes the circle. Point 8 is (0, 50,
        // 50), climbing, and point 16 is (0, 100, 0), the top; these are the quarter and half
        // lengths used below.
        for (int i = 0; i <= 32; i++)
        {
            float a = i / 32f * 2 * MathF.PI;
            pts.Add(new Vector3(0, 50 - 50 * MathF.Cos(a), 50 * MathF.Sin(a)));
        }
        var plane = new SceneObject("StuntPlane");
        var f = plane.AddComponent(new SplineFollower { Spline = new Spline(pts), Speed = 0, FollowOnStart = false });
        f.Restart(f.Spline!.Length / 2); // the top of the loop
        Assert.True(Vector3.Distance(new Vector3(0, 100, 0), plane.Transform.Position) < 0.5f);
        Assert.True(Vector3.Dot(plane.Transform.Forward, -Vector3.UnitZ) > 0.99f, "flying back along −z at the top");
        Assert.True(Vector3.Dot(plane.Transform.Up, -Vector3.UnitY) > 0.99f, "head towards the loop's centre, not flipped");
        f.Restart(f.Spline.Length / 4); // climbing straight up
        Assert.True(Vector3.Dot(plane.Transform.Up, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void The_path_moves_with_its_root()
    {
        var carrier = SceneObject.Create("Plane", new Vector3(100, 0, 0));
        carrier.Transform.Rotation = Euler.FromEuler(0, 90, 0); // path's +z is the world's +x
        var f = new SceneObject("Copy").AddComponent(new SplineFollower { Spline = new Spline(Line), PathRoot = carrier.Transform, FollowOnStart = false });
        f.Restart(10);
        Assert.True(Vector3.Distance(new Vector3(110, 0, 0), f.Transform.Position) < 0.01f);
        Assert.True(Vector3.Dot(f.Transform.Forward, Vector3.UnitX) > 0.999f);
    }
}
