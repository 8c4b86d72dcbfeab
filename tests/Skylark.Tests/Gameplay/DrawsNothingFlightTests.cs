using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Flight;
using Skylark.Gameplay;

using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// A run that draws nothing (the game's headless runs) leaves out what only makes a picture:
/// the flight it flies must be the very same flight a drawn run flies, to the bit.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DrawsNothingFlightTests
{
    private readonly record struct Flown(Vector3 Position, Quaternion Rotation, Vector3 Velocity, bool SurfacesMoved, bool BladesTurned, int BlurState, int Particles);

    private static Flown Fly(int mode, int level, int plane, bool drawsNothing)
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Headless = true, DrawsNothing = drawsNothing });
        GameSetup.Configure(rt);
        new FlyRequest(mode, level, plane).Apply();
        TestPilot.Requested = true;
        rt.Scenes.Load(GameplayScene.Name);
        AeroplaneControlSurfaceAnimator? surfaces = null;
        AeroplanePropellerAnimator? prop = null;
        Quaternion[] rest = [];
        Quaternion blades = default;
        for (int i = 0; i < 20 * 60; i++)
        {
            rt.Tick(1f / 60);
            var p = GameManager._Instance?.CurrentPlane;
            if (surfaces == null && p != null)
            {
                surfaces = p.SceneObject.GetComponent<AeroplaneControlSurfaceAnimator>();
                prop = p.SceneObject.GetComponent<AeroplanePropellerAnimator>();
                rest = surfaces!.m_ControlSurfaces.Select(s => s.transform!.LocalRotation).ToArray();
                blades = prop?.m_PropellorModel?.Transform.LocalRotation ?? default;
            }
        }
        var gm = GameManager._Instance!;
        var body = gm.CurrentPlane!.SceneObject.GetComponent<RigidBody>()!;
        bool moved = surfaces!.m_ControlSurfaces.Select((s, k) => s.transform!.LocalRotation != rest[k]).Any(m => m);
        int particles = rt.FindAll<ParticleSystem>().Sum(ps => ps.AliveCount);
        // A jet has no propeller: its blades count as turning, so that only a still propeller fails.
        bool turned = prop?.m_PropellorModel is not { } blade || blade.Transform.LocalRotation != blades;
        return new Flown(body.Transform.Position, body.Transform.Rotation, body.Velocity, moved,
            turned, prop?.m_PropellorBlurState ?? -1, particles);
    }

    [Theory]
    // mode, level, plane: a career take-off and climb through the first rings, and a jet's snowy rescue
    [InlineData(GameMode.Career, 1, 0)]
    [InlineData(GameMode.Rescue, 3, 3)]
    public void A_flight_that_draws_nothing_is_the_same_flight_with_its_looks_left_still(int mode, int level, int plane)
    {
        var drawn = Fly(mode, level, plane, drawsNothing: false);
        var bare = Fly(mode, level, plane, drawsNothing: true);
        Assert.True(drawn.Position.Y > 20f, $"the pilot should be flying, at {drawn.Position}");
        Assert.Equal(drawn.Position, bare.Position);
        Assert.Equal(drawn.Rotation, bare.Rotation);
        Assert.Equal(drawn.Velocity, bare.Velocity);
        // The throttle still picks the propeller's look; only the movement for the eye stops.
        Assert.Equal(drawn.BlurState, bare.BlurState);
        Assert.True(drawn.SurfacesMoved && drawn.BladesTurned && drawn.Particles > 0);
        Assert.False(bare.SurfacesMoved);
        Assert.Equal(plane is 3 or 7, bare.BladesTurned);
        Assert.Equal(0, bare.Particles);
    }
}
