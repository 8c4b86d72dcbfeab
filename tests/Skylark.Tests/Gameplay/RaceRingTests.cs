using System.Numerics;
using Skylark.Content.Levels;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>A race ring the player has passed: it counts once for the player and opens again for the opponent as soon as the player is through.</summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class RaceRingTests
{
    private static (SceneObject Ring, BoxCollider Volume, RaceRing Mark) Ring(GameplayRig rig)
    {
        LevelSelection.ModeNum = 2;
        PrefData.SetCurrentLevel(5, false);
        var ring = new SceneObject("RaceRing") { Tag = "CheckPoint" };
        var volume = ring.AddComponent(new BoxCollider { IsTrigger = true, Size = RaceLevelScene.RingVolume });
        var mark = ring.AddComponent(new RaceRing { Volume = volume });
        rig.Gm.PlaneIndex = 0;
        return (ring, volume, mark);
    }

    [Fact]
    public void A_ring_the_player_is_still_in_stays_shut_and_stays_in_view()
    {
        using var rig = new GameplayRig();
        var (ring, volume, mark) = Ring(rig);
        rig.Plane.Transform.Position = new Vector3(0, 0, 2f);
        rig.Plane.TriggerContact(volume);
        rig.Run(3f);
        Assert.True(ring.ActiveSelf);
        Assert.False(volume.Enabled);
        Assert.True(mark.Passed);
    }

    [Theory]
    [InlineData(0f, 0f, 20f)]   // flown on through it
    [InlineData(0f, 0f, -30f)]  // turned back the way it came
    [InlineData(40f, 0f, 0f)]   // out of its side
    public void A_ring_opens_for_the_opponent_the_frame_after_the_player_is_clear_of_it(float x, float y, float z)
    {
        using var rig = new GameplayRig();
        var (_, volume, mark) = Ring(rig);
        rig.Plane.Transform.Position = Vector3.Zero;
        rig.Plane.TriggerContact(volume);
        rig.Run(0.2f);
        Assert.False(volume.Enabled);
        rig.Plane.Transform.Position = new Vector3(x, y, z);
        rig.Run(1f / 60f);
        Assert.True(volume.Enabled);
        // Open again, it stays open, and the pass is remembered for the ring counter.
        rig.Run(3f);
        Assert.True(volume.Enabled);
        Assert.True(mark.Passed);
    }

    [Fact]
    public void A_ring_no_plane_has_flown_through_is_not_passed()
    {
        using var rig = new GameplayRig();
        var (_, volume, mark) = Ring(rig);
        rig.Plane.Transform.Position = new Vector3(0, 0, 200f);
        rig.Run(1f);
        Assert.True(volume.Enabled);
        Assert.False(mark.Passed);
    }
}
