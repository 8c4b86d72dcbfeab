/*
 * Checks which enter, stay and exit events trigger volumes raise, and on which objects. Volume
 * builds a static trigger box with a Recorder beside it; the tests put bodies in or through it,
 * run a number of steps and then read the log. Recorder keeps events as strings such as
 * "enter:Gate". Its Sequence gives the phases seen with one named object, with repeats run
 * together, while Count gives the number of events of one kind.
 */
using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The box has no RigidBody, so it is static, and it is made a trigger before any step runs, so
    /// it is not solid in the simulation at any time.
    /// </summary>
    private static (BoxCollider Volume, Recorder Log) Volume(PhysicsScene s, Vector3 at, Vector3 size, string name = "Zone")
    {
        var o = s.Object(name, at, tag: "CheckPoint");
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (box, o.AddComponent<Recorder>());
    }

    [Fact]
    public void A_body_passing_through_reports_entered_then_staying_then_exited_on_both_sides()
    {
        using var s = new PhysicsScene();
        var (_, zone) = Volume(s, new Vector3(0, 5, 0), new Vector3(4, 2, 4));
        // The volume spans y = 4 to 6, so the ball touches it with its centre between 6.25 and
        // 3.75. In free fall that takes about 0.29 s, some 17 steps at 60 a second, well within
        // the range checked below.
        var ball = s.Ball(new Vector3(0, 9, 0), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<Recorder>();

        s.Steps(120);

        Assert.Equal("enter stay exit", zone.Sequence("Ball"));
        Assert.Equal("enter stay exit", ballLog.Sequence("Zone"));
        Assert.Equal(1, zone.Count("enter:"));
        Assert.Equal(1, zone.Count("exit:"));
        // Staying is reported once per step while inside: the ball needs several steps to cross.
        Assert.InRange(zone.Count("stay:"), 5, 60);
        Assert.Equal(zone.Count("stay:"), ballLog.Count("stay:"));
    }

    [Fact]
    public void A_trigger_has_no_contact_response()
    {
        using var s = new PhysicsScene();
        Volume(s, new Vector3(0, 0, 0), new Vector3(20, 1, 20));
        var ball = s.Ball(new Vector3(0, 3, 0));
        var log = ball.SceneObject.AddComponent<Recorder>();
        s.Steps(90);
        // A ball held up by the slab would stay above y = 0.5, while 1.5 s of free fall takes it
        // far below -2.
        Assert.True(ball.Position.Y < -2, "the ball rests on a trigger");
        Assert.Equal(0, log.Count("hit:"));
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_keeps_staying_without_a_false_exit()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var (_, zone) = Volume(s, new Vector3(0, 1, 0), new Vector3(6, 2, 6));
        var crate = s.Crate(new Vector3(0, 1.5f, 0));

        s.Steps(300);

        Assert.True(crate.IsSleeping, "the crate never slept, so the case is not covered");
        Assert.Equal("enter stay", zone.Sequence("Crate"));
        int stays = zone.Count("stay:");
        // Staying goes on at exactly one event a step although the crate is asleep.
        s.Steps(10);
        Assert.Equal(stays + 10, zone.Count("stay:"));
    }

    [Fact]
    public void A_trigger_on_a_child_collider_reports_to_the_child_and_to_the_body()
    {
        using var s = new PhysicsScene();
        var (_, gate) = Volume(s, new Vector3(0, 0, 10), new Vector3(6, 6, 1), name: "Gate");
        var plane = s.Object("Plane", new Vector3(0, 0, 0), tag: "Player");
        var rb = plane.AddComponent<RigidBody>();
        rb.UseGravity = false;
        plane.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 3);
        var bodyLog = plane.AddComponent<Recorder>();
        var sensor = s.Object("Sensor", new Vector3(0, 0, 1), plane);
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.Size = new Vector3(2, 1, 1);
        sensorBox.IsTrigger = true;
        var sensorLog = sensor.AddComponent<Recorder>();
        // At 20 m/s the 60 steps cover 20 m. Both boxes reach the gate's near face after 8 m; the
        // sensor is clear of it after 10 m and the solid box after 12 m, so both exits fall within
        // the run.
        rb.Velocity = new Vector3(0, 0, 20);

        s.Steps(60);

        // Trigger against trigger: the gate and the plane's sensor see each other; the plane's
        // solid box is not a trigger but overlaps the gate volume too.
        Assert.Equal("enter stay exit", sensorLog.Sequence("Gate"));
        Assert.Contains("enter:Gate", bodyLog.Events);
        Assert.Equal("enter stay exit", gate.Sequence("Sensor"));
        Assert.Equal("enter stay exit", gate.Sequence("Plane"));
        Assert.Equal(0, bodyLog.Count("hit:"));
    }

    [Fact]
    public void Switching_a_collider_off_inside_drops_it_silently()
    {
        using var s = new PhysicsScene();
        var (box, zone) = Volume(s, new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var ball = s.Ball(Vector3.Zero);
        ball.UseGravity = false;
        s.Steps(3);
        Assert.Equal("enter stay", zone.Sequence("Ball"));

        box.Enabled = false; // a checkpoint counts once
        s.Steps(5);
        // Neither an exit nor another stay was logged while the volume was off. Switching it on
        // starts afresh, with a second enter although the ball has not moved.
        Assert.Equal("enter stay", zone.Sequence("Ball"));

        box.Enabled = true;
        s.Steps(2);
        Assert.Equal("enter stay enter stay", zone.Sequence("Ball"));
    }

    [Fact]
    public void Two_static_colliders_never_report_to_each_other()
    {
        using var s = new PhysicsScene();
        var (_, zone) = Volume(s, Vector3.Zero, new Vector3(4, 4, 4));
        s.Object("Rock", Vector3.Zero).AddComponent<SphereCollider>();
        s.Steps(5);
        // The two shapes overlap fully, but neither object has a RigidBody, so there is nothing to
        // report.
        Assert.Empty(zone.Events);
    }

    [Fact]
    public void A_static_trigger_moved_by_game_code_follows_its_transform()
    {
        using var s = new PhysicsScene();
        var (box, zone) = Volume(s, new Vector3(0, 0, 50), new Vector3(2, 2, 2));
        var ball = s.Ball(Vector3.Zero);
        ball.UseGravity = false;
        s.Steps(3);
        Assert.Empty(zone.Events);
        box.Transform.Position = Vector3.Zero;
        s.Steps(1);
        // One step after the move is enough for the enter; the first stay would come with a later
        // step.
        Assert.Equal("enter", zone.Sequence("Ball"));
    }
}
