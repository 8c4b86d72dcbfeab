using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>The broad phase's pair set, walked whole every step, is brought back to a small size once its pairs part.</summary>
public class PairSetTests
{
    [Fact]
    public void The_pair_set_grows_for_many_touching_pairs_shrinks_when_they_part_and_still_finds_contacts()
    {
        using var s = new PhysicsScene();
        s.Floor(size: 200);
        var balls = new List<RigidBody>();
        for (int x = 0; x < 30; x++)
            for (int z = 0; z < 30; z++)
                balls.Add(s.Ball(new Vector3(x * 2 - 30, 0.26f, z * 2 - 30), radius: 0.25f));
        s.Steps(2);
        var tree = s.World.JitterWorld.DynamicTree;
        Assert.True(tree.HashSetInfo.TotalSize > PhysicsWorld.SmallPairSlots, $"{tree.HashSetInfo} for 900 balls on the floor");

        foreach (var b in balls.Skip(1)) b.SceneObject.Destroy();
        s.Steps(3);
        Assert.Equal(PhysicsWorld.SmallPairSlots, tree.HashSetInfo.TotalSize);

        // The one ball left, and one dropped afterwards, still rest on the floor.
        var dropped = s.Ball(new Vector3(5, 3, 5), radius: 0.25f);
        s.Steps(120);
        Assert.InRange(balls[0].Transform.Position.Y, 0.2f, 0.3f);
        Assert.InRange(dropped.Transform.Position.Y, 0.2f, 0.3f);
    }
}
