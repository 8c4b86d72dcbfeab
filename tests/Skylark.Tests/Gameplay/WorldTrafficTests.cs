/*
 * Loads the real gameplay scene with a fixed seed and follows its five road trucks for ten
 * simulated seconds. Once per simulated second each truck's height is compared with the terrain,
 * and its movement since the last sample with its facing. At the end the straight distance from
 * the start must show real progress. Static game state is reset before and after, even on failure.
 */
using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;

namespace Skylark.Tests.Gameplay;

/// <summary>The road traffic of the gameplay scene: every truck drives its road, on the ground, facing the way it goes.</summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class WorldTrafficTests
{
    [Fact]
    public void Every_truck_drives_along_its_road_on_the_ground_facing_where_it_goes()
    {
        GameStatics.Reset();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
            GameSetup.Configure(rt);
            new FlyRequest(0, 1, 0).Apply();
            rt.Scenes.Load(GameplayScene.Name);
            rt.Tick(0);
            var trucks = Enumerable.Range(0, 5).Select(i => rt.Find($"RoadTruck{i}")!.Transform).ToArray();
            var start = trucks.Select(t => t.Position).ToArray();
            var before = trucks.Select(t => t.Position).ToArray();
            for (int step = 0; step < 600; step++)
            {
                rt.Tick(1f / 60f);
                // Samples at steps 59, 119 and so on up to 599, which gives ten checks one second
                // apart.
                if (step % 60 != 59) continue;
                for (int i = 0; i < trucks.Length; i++)
                {
                    var p = trucks[i].Position;
                    float ground = GameplayWorld.Terrain.Height(p.X, p.Z);
                    Assert.InRange(p.Y - ground, -0.5f, 1.5f);
                    // A truck that did not move gives a zero vector, whose normalized form is NaN,
                    // so the comparison below fails for it too. The limit of 0.7 allows roughly 45
                    // degrees.
                    var moved = p - before[i];
                    // Facing the way it drives, give or take the turn it is making.
                    Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0 }), trucks[i].Forward with { Y = 0 }) > 0.7f, $"truck {i} drives sideways");
                    before[i] = p;
                }
            }
            // Measured in a straight line over 10 s, so 80 units means an average above 8 units
            // per second.
            for (int i = 0; i < trucks.Length; i++) Assert.True(Vector3.Distance(start[i], trucks[i].Position) > 80f, $"truck {i} stood still");
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}
