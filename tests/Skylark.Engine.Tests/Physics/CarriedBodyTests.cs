using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>
/// A kinematic body its transform carries (a truck driven along a road): the broad phase keeps
/// it in its box for many steps, over a terrain of thousands of triangles, and it still pushes
/// aside what stands in its way.
/// </summary>
public class CarriedBodyTests
{
    [Theory]
    [InlineData("box", 10f)]
    [InlineData("sphere", 10f)]
    [InlineData("box", 25f)]
    public void A_carried_truck_stays_in_its_broad_phase_box_and_still_pushes_a_crate(string shape, float speed)
    {
        using var s = new PhysicsScene();
        s.MeshFloor(cells: 60); // 7,200 triangles
        var truck = s.Object("Truck", new Vector3(-40, 1.2f, 0));
        if (shape == "box") truck.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 2);
        else truck.AddComponent<SphereCollider>().Radius = 1f;
        truck.AddComponent<RigidBody>().IsKinematic = true;
        truck.AddComponent(new StepAction { Action = () => truck.Transform.Position += new Vector3(speed * PhysicsScene.Dt, 0, 0) });
        var crate = s.Crate(new Vector3(0, 0.5f, 0));
        var log = crate.SceneObject.AddComponent<Recorder>();
        s.Steps(2);

        var tree = s.World.JitterWorld.DynamicTree;
        int reinserted = 0, steps = 0;
        // Up to the crate: only the truck moves.
        while (truck.Transform.Position.X < -4f)
        {
            s.Steps(1);
            reinserted += tree.UpdatedProxyCount;
            steps++;
        }
        // Grown by its speed, its box lasts several steps (it used to be left every step).
        Assert.True(reinserted * 3 < steps, $"{reinserted} reinsertions in {steps} steps");

        s.Steps(90);
        Assert.Contains(log.Events, e => e.StartsWith("hit:Truck", StringComparison.Ordinal));
        // Carried (not driven by a velocity), it pushes the crate out of its way rather than along.
        Assert.True(Vector3.Distance(crate.Transform.Position, new Vector3(0, 0.5f, 0)) > 0.05f, $"the crate should be pushed, at {crate.Transform.Position}");
    }
}
