/*
 * Drives a three-wheeled plane on flat ground and compares its motion with simple formulas. Plane
 * builds the body and its wheels, with the nose wheel at index 0, and RestHeight gives the height
 * at which the springs carry the weight. The tests let the plane settle or roll, then apply
 * forces, brakes or steering and check speed, heading and the state of the wheels. Times are
 * counted in steps, 60 to the second.
 */
using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class WheelTests
{
    private const float Mass = 1000;
    private const float WheelDrop = 0.8f; // wheel mounts sit this far below the body origin

    /// <summary>
    /// A 1000 kg plane: a fuselage box and three wheels placed so the centre of mass sits over
    /// the centroid of the wheel triangle (nose at +2 m, mains at −1 m), so each wheel carries a third.
    /// </summary>
    private static (RigidBody Body, WheelCollider[] Wheels) Plane(PhysicsScene s, Vector3 at, float mass = Mass)
    {
        var o = s.Object("Plane", at, tag: "Player");
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.AngularDrag = 0;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1f, 5f);
        // The distances along the body balance round its origin, 2 - 1 - 1 = 0, which is what
        // gives each wheel an equal share. Moving one mount breaks the thirds that RestHeight and
        // the load check rely on.
        var mounts = new[] { new Vector3(0, -WheelDrop, 2), new Vector3(-1.5f, -WheelDrop, -1), new Vector3(1.5f, -WheelDrop, -1) };
        var wheels = new WheelCollider[3];
        for (int i = 0; i < 3; i++)
        {
            var w = s.Object(i == 0 ? "NoseWheel" : "MainWheel", mounts[i], o);
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].MotorTorque = 0.18f;
        }
        return (rb, wheels);
    }

    private static float RestHeight(WheelCollider w, float mass, float gravity = 9.81f)
    {
        // Each spring carries a third of the weight and gives way by that force over its
        // stiffness: for 1000 kg the force is 3270 N. The result is the height of the body origin
        // above the ground, and equals its y only with the ground at y = 0.
        float compression = mass * gravity / 3 / w.SuspensionSpring;
        return WheelDrop + w.SuspensionDistance + w.Radius - compression;
    }

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1000f, true)]
    [InlineData(5f, false)] // a light body on stiff springs must not shake itself apart
    [InlineData(5f, true)]
    public void A_plane_on_three_wheels_settles_at_the_spring_height_without_jitter(float mass, bool meshRunway)
    {
        using var s = new PhysicsScene();
        if (meshRunway) s.MeshFloor(cells: 40, cell: 5); else s.Floor(size: 200);
        var (rb, wheels) = Plane(s, new Vector3(0, 1.6f, 0), mass);
        // The flight model's standing drive torque would (rightly) roll a 5 kg toy away.
        if (mass < 100) foreach (var w in wheels) w.MotorTorque = 0;

        s.Steps(180);

        float expected = RestHeight(wheels[0], mass);
        Assert.True(MathF.Abs(rb.Position.Y - expected) < 0.005f, $"rests at {rb.Position.Y}, springs say {expected}");
        Assert.True(Vector3.Distance(Vector3.UnitY, rb.Transform.Up) < 2e-3f, $"tilted: up {rb.Transform.Up}");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.All(wheels, w => Assert.InRange(w.Load, mass * 9.81f / 3 * 0.95f, mass * 9.81f / 3 * 1.05f));

        // Still: no creeping, no buzzing, whatever the small drive torque.
        var settled = rb.Position;
        // The peak speed over two seconds is kept because a buzzing body can happen to be slow at
        // the last step. The position check after the loop catches the opposite case, a creep too
        // slow to show as speed.
        float worst = 0;
        for (int i = 0; i < 120; i++)
        {
            s.Steps(1);
            worst = MathF.Max(worst, rb.Velocity.Length());
        }
        Assert.True(worst < 0.01f, $"moves at up to {worst} m/s while parked");
        Assert.True(Vector3.Distance(settled, rb.Position) < 0.005f);
    }

    [Fact]
    public void Thrust_rolls_the_plane_straight_along_its_nose()
    {
        using var s = new PhysicsScene();
        s.MeshFloor(cells: 60, cell: 10);
        var (rb, wheels) = Plane(s, new Vector3(0, 1.45f, -200));
        s.Steps(60);
        // Thrust 3 kN along the nose plus a crosswind push: side grip keeps the track straight.
        rb.SceneObject.AddComponent<StepAction>().Action = () =>
        {
            rb.AddForce(rb.Transform.Forward * 3000);
            rb.AddForce(new Vector3(800, 0, 0));
        };
        s.Steps(180);

        var v = rb.Velocity;
        // 3000 N on 1000 kg for 3 s gives 9 m/s, and the range allows a little loss. The side push
        // alone would reach 2.4 m/s in that time, so the small limit on v.X shows that the tyres
        // hold.
        Assert.InRange(v.Z, 3000f / Mass * 3 * 0.9f, 3000f / Mass * 3 * 1.05f);
        Assert.True(MathF.Abs(v.X) < 0.05f, $"slides sideways at {v.X} m/s");
        Assert.True(MathF.Abs(rb.Position.X) < 0.1f, $"wandered to x = {rb.Position.X}");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // Free rolling: 9 m/s on 0.4 m wheels is about 215 rpm.
        float rpm = v.Z / (2 * MathF.PI * 0.4f) * 60;
        Assert.All(wheels, w => Assert.InRange(w.Rpm, rpm * 0.95f, rpm * 1.05f));
    }

    [Fact]
    public void Brakes_stop_a_rolling_plane_and_steering_turns_it()
    {
        using var s = new PhysicsScene();
        s.MeshFloor(cells: 60, cell: 10);
        var (rb, wheels) = Plane(s, new Vector3(0, 1.45f, -200));
        s.Steps(30);
        rb.Velocity = new Vector3(0, 0, 10);
        s.Steps(60);
        Assert.InRange(rb.Velocity.Z, 9.5f, 10.01f); // coasts freely

        foreach (var w in wheels) w.BrakeTorque = 4000;
        s.Steps(180);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still rolling at {rb.Velocity}");

        // The brakes have to come off first, or the plane would stop again before the steering
        // could turn it.
        foreach (var w in wheels) w.BrakeTorque = 0;
        wheels[0].SteerAngle = 20; // nose wheel turned toward +x
        rb.Velocity = new Vector3(0, 0, 8);
        s.Steps(120);
        // A sideways part of 0.2 is a turn of about 12 degrees. The velocity is checked as well,
        // because the path has to follow the nose rather than slide straight on.
        Assert.True(rb.Transform.Forward.X > 0.2f, $"heading {rb.Transform.Forward}");
        Assert.True(rb.Velocity.X > 0.5f);
    }

    [Fact]
    public void A_kinematic_plane_reports_ground_but_is_not_pushed()
    {
        using var s = new PhysicsScene();
        s.Floor(size: 100);
        var (rb, wheels) = Plane(s, new Vector3(0, 1.2f, 0));
        rb.IsKinematic = true;
        s.Steps(30);
        // The height is compared exactly, since a kinematic body must not move at all. The wheels
        // still find the ground but carry no load.
        Assert.Equal(1.2f, rb.Position.Y);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.All(wheels, w => Assert.Equal(0, w.Load));
        // Once dynamic again the body must settle at the usual spring height, so the time spent
        // kinematic leaves no lasting effect on the wheels.
        rb.IsKinematic = false;
        s.Steps(180);
        Assert.True(MathF.Abs(rb.Position.Y - RestHeight(wheels[0], Mass)) < 0.005f);
    }

    [Fact]
    public void An_airborne_wheel_is_not_grounded_and_shows_the_full_drop()
    {
        using var s = new PhysicsScene();
        var (rb, wheels) = Plane(s, new Vector3(0, 50, 0));
        rb.UseGravity = false;
        s.Steps(2);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        wheels[1].GetWorldPose(out var pos, out _);
        var mount = wheels[1].Transform.Position;
        // With nothing to press on it, the wheel hangs a full SuspensionDistance below its mount.
        // Straight down in the world is right here only because the plane is still level.
        Assert.True(Vector3.Distance(mount - new Vector3(0, wheels[1].SuspensionDistance, 0), pos) < 1e-4f);
    }
}
