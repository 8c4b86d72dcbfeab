using Skylark.Engine;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The AI opponent and the waypoint traffic reaching a real gameplay controller: the
/// opponent's win fails the race with its reason, after the player's finish it changes
/// nothing, and a mover at a reach point starts the fly-away.
/// </summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class AiHooksTests
{
    [Theory]
    [InlineData(false, true)]  // the opponent is first: the race is lost
    [InlineData(true, false)]  // the player was first: the opponent's arrival changes nothing
    public void The_opponent_at_the_finish_fails_the_race_only_ahead_of_the_player(bool playerFirst, bool lost)
    {
        using var rig = new GameplayRig();
        LevelSelection.ModeNum = 2;
        var ai = new SceneObject("Opponent").AddComponent(new AeroplaneAiControl { RaceOpponent = true });
        if (playerFirst) rig.Plane.TriggerContact(GameplayRig.Volume("FinishPoint"));
        ai.VolumeEntered("FinishPoint");

        Assert.Equal(lost, rig.Gm.isFailed);
        Assert.Equal(lost, rig.Gm.LevelFailedPanel!.ActiveSelf);
        Assert.Equal(lost, !ai.SceneObject.ActiveSelf);
        Assert.Equal(lost ? 500 : 0, PrefData.GetCoinsAmount());
    }

    [Fact]
    public void An_opponent_after_the_player_has_won_cannot_turn_the_results_into_a_failure()
    {
        using var rig = new GameplayRig();
        LevelSelection.ModeNum = 2;
        PrefData.SetCurrentLevel(5, false);
        var ai = new SceneObject("Opponent").AddComponent(new AeroplaneAiControl { RaceOpponent = true });
        rig.Plane.TriggerContact(GameplayRig.Volume("FinishPoint"));
        rig.Run(5f);
        Assert.True(rig.Gm.LevelCompletePanel!.ActiveSelf);
        ai.VolumeEntered("FinishPoint");
        Assert.False(rig.Gm.LevelFailedPanel!.ActiveSelf);
        Assert.True(ai.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_mover_at_a_reach_point_hides_the_guide_and_completes_the_level_after_the_fly_away()
    {
        using var rig = new GameplayRig();
        var guide = new SceneObject("CheckPoint");
        rig.Gm.CheckPoint = guide;
        var mover = new SceneObject("Truck").AddComponent<Movement>();
        mover.ReachPointEntered();
        Assert.False(guide.ActiveSelf);
        Assert.False(rig.Gm.LevelCompletePanel!.ActiveSelf);
        rig.Run(4.1f);
        Assert.True(rig.Gm.LevelCompletePanel!.ActiveSelf);
    }
}
