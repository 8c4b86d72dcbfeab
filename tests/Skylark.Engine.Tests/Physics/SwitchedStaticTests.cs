using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>
/// A static box switched off and on again (a race ring's volume at every pass) keeps its body:
/// out of rays and contacts while off, back where its object is now when on, and no garbage.
/// </summary>
public class SwitchedStaticTests
{
    [Theory]
    [InlineData(false)] // solid: a ball rests on it
    [InlineData(true)]  // a volume: rays that ask for triggers find it
    public void A_static_box_switched_off_and_on_keeps_its_body_follows_a_move_and_makes_no_garbage(bool trigger)
    {
        using var s = new PhysicsScene();
        var box = s.Object("Ring", Vector3.Zero, tag: "CheckPoint").AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 1, 4);
        box.IsTrigger = trigger;
        s.Steps(2);
        int builds = s.World.RebuildCount;
        bool Hit(float x) => s.World.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var hit, 20f, hitTriggers: true) && hit.Collider == box;

        Assert.True(Hit(0));
        box.Enabled = false;
        s.Steps(1);
        Assert.False(Hit(0));

        // Moved while off: on again, it is where its object is, before any step.
        box.Transform.Position = new Vector3(10, 0, 0);
        box.Enabled = true;
        Assert.True(Hit(10));
        Assert.False(Hit(0));
        Assert.Equal(builds, s.World.RebuildCount);

        // Once round, a second pass off and on makes nothing new.
        s.Steps(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        box.Enabled = false;
        s.Steps(1);
        box.Enabled = true;
        s.Steps(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        if (!trigger)
        {
            var ball = s.Ball(new Vector3(10, 2, 0));
            s.Steps(120);
            Assert.InRange(ball.Position.Y, 0.9f, 1.1f);
        }
    }

    [Fact]
    public void A_volume_switched_off_while_a_body_is_inside_leaves_silently_and_enters_again_once_on()
    {
        using var s = new PhysicsScene();
        var o = s.Object("Zone", Vector3.Zero, tag: "CheckPoint");
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 6, 6);
        box.IsTrigger = true;
        var log = o.AddComponent<Recorder>();
        var crate = s.Object("Crate", Vector3.Zero);
        var rb = crate.AddComponent<RigidBody>();
        rb.UseGravity = false;
        crate.AddComponent<SphereCollider>();
        s.Steps(3);
        Assert.Equal("enter stay", log.Sequence("Crate"));

        box.Enabled = false;
        s.Steps(3);
        Assert.Equal(0, log.Count("exit:"));
        box.Enabled = true;
        s.Steps(2);
        Assert.Equal(2, log.Count("enter:"));
    }
}
