/*
 * Checks how a RigidBody moves under gravity, forces, drag, constraints, kinematic control and
 * changes to its colliders or transform. Each test builds a PhysicsScene, sets the body up,
 * advances it with Steps at 1/60 s per step, and compares position or velocity with a value worked
 * out by hand. Forces that must act in every step are added from a StepAction on the body's
 * object, since a force lasts for one step. AssertClose does the vector comparisons that need a
 * tolerance.
 */
using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// The default ball has radius 0.5 and the default crate a side of 1, so both shapes rest with
    /// their centre at 0.5 on either kind of floor and can share one range.
    /// </summary>
    [Theory]
    [InlineData(false, "sphere")]
    [InlineData(true, "sphere")]
    [InlineData(false, "box")]
    [InlineData(true, "box")]
    public void A_falling_body_lands_and_comes_to_rest(bool meshFloor, string shape)
    {
        using var s = new PhysicsScene();
        if (meshFloor) s.MeshFloor(); else s.Floor();
        var rb = shape == "sphere" ? s.Ball(new Vector3(0.3f, 4, 0.7f)) : s.Crate(new Vector3(0.3f, 4, 0.7f));

        s.Steps(240);

        Assert.InRange(rb.Position.Y, 0.48f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        var settled = rb.Position;
        // Two more seconds at rest: contact jitter must not make the body creep, and it must have
        // gone to sleep by the end.
        s.Steps(120);
        Assert.True(Vector3.Distance(settled, rb.Position) < 0.01f, "drifts while resting");
        Assert.True(rb.IsSleeping);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(200f)] // more than one step can take: stops dead, never reverses
    public void Drag_damps_velocity_by_the_coefficient_times_the_step(float drag)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0, 10, 0));
        // With gravity off and nothing to touch, drag is the only thing that changes the velocity.
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(4, 0, -2);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        s.Steps(1);

        // Drag 3 gives 1 - 3/60 = 0.95. Drag 200 gives about -2.33, which is clamped to 0 so the
        // body stops instead of flying backwards.
        float factor = MathF.Max(0, 1 - drag * PhysicsScene.Dt);
        AssertClose(new Vector3(4, 0, -2) * factor, rb.Velocity, 1e-5f);
        AssertClose(new Vector3(0, 3, 0) * factor, rb.AngularVelocity, 1e-5f);
    }

    [Fact]
    public void A_continuous_force_changes_momentum_by_force_times_step_in_that_step()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0, 10, 0), mass: 2.5f);
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        var force = new Vector3(30, -6, 12);
        // Captured by the action below, so the force can be stopped without removing the
        // component.
        bool push = true;
        rb.SceneObject.AddComponent<StepAction>().Action = () => { if (push) rb.AddForce(force); };
        s.Steps(1); // OnStart runs first; the action pushes from the first step on
        var before = rb.Velocity;
        s.Steps(1);
        // The velocity change times the mass must equal force times step, here (0.5, -0.1, 0.2).
        // At 2.5 kg that is a velocity change of (0.2, -0.04, 0.08).
        AssertClose(force * PhysicsScene.Dt, (rb.Velocity - before) * rb.Mass, 1e-4f);

        // Forces do not carry over into steps where nobody adds them.
        push = false;
        // Read after the last pushed step; a force kept by mistake would show as a further change
        // over the next three.
        var coasting = rb.Velocity;
        s.Steps(3);
        AssertClose(coasting, rb.Velocity, 1e-6f);
    }

    [Fact]
    public void Gravity_and_torque_act_within_the_step_they_are_applied_in()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0, 10, 0), radius: 0.5f, mass: 2f);
        rb.AngularDrag = 0;
        var torque = new Vector3(0, 0, 1.5f);
        rb.SceneObject.AddComponent<StepAction>().Action = () => rb.AddTorque(torque);
        s.Steps(1);

        AssertClose(s.World.Gravity * PhysicsScene.Dt, rb.Velocity, 1e-5f);
        // Solid sphere: I = 2/5 m r².
        float inertia = 0.4f * 2f * 0.25f;
        // The inertia is 0.4 * 2 * 0.25 = 0.2, so a torque of 1.5 for 1/60 s gives 0.025 / 0.2 =
        // 0.125 rad/s about Z.
        AssertClose(torque * PhysicsScene.Dt / inertia, rb.AngularVelocity, 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_is_held_and_can_be_switched_at_run_time()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        rb.SceneObject.AddComponent<StepAction>().Action = () => rb.AddForce(new Vector3(100, 0, 0));
        // At 3 m/s the body would drift 1.5 m in the 30 steps, so staying at the start shows that
        // velocity, force and gravity are all held off.
        rb.Velocity = new Vector3(3, 0, 0);
        s.Steps(30);
        AssertClose(new Vector3(0, 5, 0), rb.Position, 1e-6f);

        rb.IsKinematic = false;
        // The same action goes on pushing. Without drag, 100 N on 1 kg carries the body more than
        // 5 m in these 20 steps.
        s.Steps(20);
        Assert.True(rb.Position.Y < 4.5f, "released body does not fall");
        Assert.True(rb.Position.X > 0.5f, "released body ignores forces");

        // Back to kinematic while moving fast: the body must stop where it is and report zero
        // velocity rather than keep its old speed.
        rb.IsKinematic = true;
        var held = rb.Position;
        s.Steps(30);
        AssertClose(held, rb.Position, 1e-6f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Crate(new Vector3(2, 0.5f, 0));
        var pusher = s.Crate(new Vector3(0, 0.5f, 0), mass: 50);
        pusher.IsKinematic = true;
        int step = 0;
        // The target advances 0.05 per step, which is 3 m/s and x = 3 after 60 steps. The facing
        // sides start 1 m apart, so the pusher reaches the crate after about 20 steps.
        pusher.SceneObject.AddComponent<StepAction>().Action = () =>
        {
            step++;
            pusher.MovePosition(new Vector3(step * 0.05f, 0.5f, 0));
        };
        s.Steps(60);
        Assert.InRange(pusher.Position.X, 2.9f, 3.1f);
        // Two crates of side 1 that touch have centres 1 apart; 0.9 leaves room for slight overlap
        // in the contact.
        Assert.True(crate.Position.X > pusher.Position.X + 0.9f, $"crate at {crate.Position.X}, pusher at {pusher.Position.X}");
    }

    [Theory]
    [InlineData(FreezeAxes.PositionY)]
    [InlineData(FreezeAxes.PositionX | FreezeAxes.PositionZ)]
    [InlineData(FreezeAxes.Position)]
    public void Frozen_position_axes_do_not_move(FreezeAxes frozen)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(1, 10, 2));
        rb.Constraints = frozen;
        rb.SceneObject.AddComponent<StepAction>().Action = () => rb.AddForce(new Vector3(5, 5, 5));
        s.Steps(30);
        var p = rb.Position;
        // Each line checks both directions: a frozen axis must keep its start value exactly, and a
        // free one must have left it. The force has a part along each axis so that free axes do
        // move.
        Assert.Equal((frozen & FreezeAxes.PositionX) != 0, p.X == 1);
        Assert.Equal((frozen & FreezeAxes.PositionY) != 0, p.Y == 10);
        Assert.Equal((frozen & FreezeAxes.PositionZ) != 0, p.Z == 2);
    }

    [Fact]
    public void Frozen_rotation_axes_do_not_turn_and_clearing_them_frees_the_body()
    {
        using var s = new PhysicsScene();
        var rb = s.Crate(new Vector3(0, 10, 0));
        rb.UseGravity = false;
        rb.Constraints = FreezeAxes.RotationX | FreezeAxes.RotationZ;
        // The torque acts about all three axes, so the zero X and Z spin comes from the
        // constraints and not from a lack of drive.
        rb.SceneObject.AddComponent<StepAction>().Action = () => rb.AddTorque(new Vector3(1, 1, 1));
        s.Steps(20);
        var w = rb.AngularVelocity;
        Assert.Equal(0, w.X);
        Assert.Equal(0, w.Z);
        Assert.True(w.Y > 0);
        var up = rb.Transform.Up;
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f, $"tipped to {up}");

        // The action still applies the same torque, so X and Z should begin to turn within a few
        // steps.
        rb.Constraints = FreezeAxes.None;
        s.Steps(5);
        Assert.True(rb.AngularVelocity.X > 0 && rb.AngularVelocity.Z > 0);
    }

    [Fact]
    public void Setting_the_transform_teleports_a_dynamic_body_and_keeps_its_velocity()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0, 10, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 6);
        // Lets the simulation move the body first, so the new transform has to override a pose
        // that the world already owns.
        s.Steps(10);
        rb.Transform.Position = new Vector3(50, 20, -30);
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        s.Steps(1);
        // The step after the teleport still applies the velocity: 6/60 = 0.1 m, so z ends at
        // -29.9.
        AssertClose(new Vector3(50, 20, -30 + 6 * PhysicsScene.Dt), rb.Position, 1e-4f);
        AssertClose(new Vector3(0, 0, 6), rb.Velocity, 1e-4f);
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), rb.Rotation) > 0.9999f);
    }

    [Fact]
    public void Colliders_on_children_form_one_body_at_their_offsets()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var root = s.Object("Cart", new Vector3(0, 3, 0));
        // The body is added before any collider exists, so it has to take in the children's boxes
        // afterwards.
        var rb = root.AddComponent<RigidBody>();
        // Two feet one metre either side, nothing at the centre.
        foreach (float x in new[] { -1f, 1f })
        {
            var foot = s.Object("Foot", new Vector3(x, -0.5f, 0), root);
            foot.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        }
        s.Steps(180);
        // Feet (0.2 below their centres) rest on the floor: the root sits 0.7 up.
        Assert.InRange(rb.Position.Y, 0.68f, 0.72f);
        Assert.True(Vector3.Distance(Vector3.UnitY, rb.Transform.Up) < 1e-3f);
        // Accepts a centre of mass either at the root's origin or at the height of the feet, 0.5
        // below it.
        Assert.True(rb.CenterOfMass.Length() < 1e-4f || MathF.Abs(rb.CenterOfMass.Y + 0.5f) < 1e-4f);
        Assert.Same(rb, root.Children[0].GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_unless_set()
    {
        using var s = new PhysicsScene();
        var root = s.Object("Lopsided", new Vector3(0, 10, 0));
        var rb = root.AddComponent<RigidBody>();
        root.AddComponent<BoxCollider>().Size = Vector3.One;
        var heavy = s.Object("Heavy", new Vector3(2, 0, 0), root);
        heavy.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
        s.Steps(1);
        // Volumes 1 at x=0 and 2 at x=2: centre at x=4/3.
        Assert.Equal(4f / 3f, rb.CenterOfMass.X, 4);

        // An explicit value replaces the computed centre. Gravity has already acted for one step,
        // so the velocity is cleared below to leave pure spin.
        rb.CenterOfMass = Vector3.Zero;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = new Vector3(0, 2, 0);
        var start = rb.Position;
        // The spin covers about 1 rad. Around the old centre at 4/3 the origin would have moved
        // roughly 1.3 m, far over the tolerance.
        s.Steps(30);
        // Spinning about the set centre, which is the object's origin: the origin stays put.
        Assert.True(Vector3.Distance(start, rb.Position) < 1e-3f);
    }

    [Fact]
    public void Switching_a_body_off_removes_it_and_switching_on_brings_it_back()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Crate(new Vector3(0, 0.5f, 0));
        s.Steps(5);
        // The floor has no RigidBody and is not counted here.
        Assert.Equal(1, s.World.BodyCount);
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb.SceneObject, hit.SceneObject);

        rb.SceneObject.SetActive(false);
        s.Steps(1);
        Assert.Equal(0, s.World.BodyCount);
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Floor", hit.SceneObject!.Name);

        // Moved while switched off: the body must return at this height and fall from it, not
        // reappear at its old pose.
        rb.Transform.Position = new Vector3(0, 3, 0);
        rb.SceneObject.SetActive(true);
        s.Steps(120);
        Assert.Equal(1, s.World.BodyCount);
        Assert.InRange(rb.Position.Y, 0.48f, 0.52f);

        rb.SceneObject.Destroy();
        s.Steps(1);
        Assert.Equal(0, s.World.BodyCount);
    }

    [Fact]
    public void Scale_applies_to_collider_sizes()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 5, 0), radius: 0.5f);
        // Scaled after the collider was created: the radius becomes 0.5 * 3 = 1.5, which is the
        // resting height.
        rb.Transform.LocalScale = new Vector3(3);
        s.Steps(150);
        Assert.InRange(rb.Position.Y, 1.47f, 1.53f);
    }

    /// <summary>
    /// The tolerance is absolute up to a length of 1 and relative beyond it: for an expected vector
    /// 61.6 long, 1e-4 allows about 0.006. A NaN in either vector fails, since the comparison with
    /// NaN is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1, expected.Length()),
            $"expected {expected}, got {actual}");
    }
}
