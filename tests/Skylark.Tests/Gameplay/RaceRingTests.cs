using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>A race ring the player has passed: it counts once for the player and opens again for the opponent.</summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class RaceRingTests
{
    [Fact]
    public void A_ring_the_player_passed_stays_in_view_and_reopens_for_the_opponent_after_a_second_and_a_half()
    {
        using var rig = new GameplayRig();
        LevelSelection.ModeNum = 2;
        PrefData.SetCurrentLevel(5, false);
        var ring = new SceneObject("RaceRing") { Tag = "CheckPoint" };
        var volume = ring.AddComponent(new BoxCollider { IsTrigger = true });
        ring.AddComponent(new RaceRing { Volume = volume });
        rig.Plane.TriggerContact(volume);
        Assert.True(ring.ActiveSelf);
        Assert.False(volume.Enabled);
        rig.Run(RaceRing.RearmSeconds - 0.1f);
        Assert.False(volume.Enabled);
        rig.Run(0.2f);
        Assert.True(volume.Enabled);
        // Open again, it stays open.
        rig.Run(3f);
        Assert.True(volume.Enabled);
    }
}
