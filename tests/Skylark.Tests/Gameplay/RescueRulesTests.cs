using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The rescue start and its cut scenes on a small fixture: the four openings, the second leg
/// of rescue level 0, the level scene's skip and its fire.
/// </summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class RescueRulesTests
{
    /// <summary>
    /// Owns the rig and disposes it. The arrays are the same ones given to the game manager, so
    /// tests read its effects directly from them.
    /// </summary>
    private sealed class Rescue : IDisposable
    {
        public readonly GameplayRig Rig;
        public readonly SceneObject[] Groups = new SceneObject[5];
        public readonly TimelinePlayer[] Cuts = new TimelinePlayer[6];
        public readonly List<int> Ended = new();

        public Rescue(int level, LevelsDataHandler? records = null)
        {
            // Created unstarted because mode, level, groups and cut scenes must be in place before
            // the rescue start reads them; the first Run comes from the test.
            Rig = new GameplayRig(records, started: false);
            LevelSelection.ModeNum = 3;
            PrefData.RescueSetCurrentLevel(level, false);
            for (int i = 0; i < Groups.Length; i++)
            {
                Groups[i] = new SceneObject($"RescueModeCheckPointsObject[{i}]");
                // Groups begin hidden, so any that is active later was shown by the rescue start.
                Groups[i].SetActive(false);
            }
            for (int i = 0; i < Cuts.Length; i++)
            {
                var o = new SceneObject($"RescueCutScenes[{i}]");
                // A copy per pass is needed: the lambda would otherwise capture the loop variable
                // itself, and each cut scene would report 6, its value after the loop.
                int index = i;
                Cuts[i] = o.AddComponent(new TimelinePlayer());
                // A long cut scene: the tests decide when it ends.
                Cuts[i].Add(new SignalTrack()).At(30, () => Ended.Add(index));
                o.SetActive(false);
            }
            Rig.Gm.RescueModeCheckPointsObject = Groups;
            Rig.Gm.RescueCutScenes = Cuts;
            Rig.Gm.HUDCanvas = new SceneObject("HUDCanvas");
            Rig.Gm.CameraMainObject = new SceneObject("CameraMainObject");
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Rescue_level_3_shows_its_rings_and_hands_over_at_once_with_no_routine()
    {
        using var r = new Rescue(3);
        r.Rig.Run(0.05f);
        Assert.True(r.Groups[4].ActiveSelf);
        Assert.True(r.Rig.Gm.FlightHandedOver);
        // Handed over, but held on the ground until the player's throttle sets it going.
        Assert.True(r.Rig.Plane.PlaneRigidbody!.IsKinematic);
        // Twelve more seconds outlast the timed hand-overs of the other levels tested here, so a
        // late routine that changed the groups would be caught.
        r.Rig.Run(12f);
        Assert.Equal([false, false, false, false, true], r.Groups.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void Rescue_level_1_plays_its_intro_with_the_plane_held_and_hands_over_at_6_seconds_even_if_the_intro_runs_on()
    {
        using var r = new Rescue(1);
        r.Rig.Run(0.05f);
        Assert.True(r.Cuts[2].IsPlaying);
        Assert.False(r.Rig.Gm.HUDCanvas!.ActiveSelf);
        Assert.False(r.Groups[2].ActiveSelf);
        r.Rig.Plane.Transform.Position = new System.Numerics.Vector3(500, 500, 500); // wherever the intro left it
        // The runs bracket the 6 second mark: 0.05 + 5.8 = 5.85 seconds is still held, and 0.3
        // more gives 6.15, handed over. The cut scene lasts 30 seconds, so its end cannot be what
        // triggers it.
        r.Rig.Run(5.8f);
        Assert.False(r.Rig.Gm.FlightHandedOver);
        r.Rig.Run(0.3f);
        Assert.True(r.Rig.Gm.FlightHandedOver);
        Assert.True(r.Groups[2].ActiveSelf);
        Assert.True(r.Cuts[2].IsPlaying);
        var spawn = r.Rig.Gm.RescueRecord(1).PlaneSpawnPos;
        // The plane was moved far away above, so being near the spawn proves that the hand-over
        // puts it back. The 3 metres leave room for movement since then.
        Assert.InRange(System.Numerics.Vector3.Distance(r.Rig.Plane.Transform.Position, spawn), 0f, 3f);
    }

    [Theory]
    [InlineData(true, 1)]   // the record flies two legs: the second leg's rings replace the first's
    [InlineData(false, 0)]  // a record of one leg keeps its rings
    public void After_rescue_level_0s_first_reach_point_and_its_cut_scene_the_second_leg_appears(bool twoLegs, int shown)
    {
        // The shipped records, read afresh so the change stays in this test.
        var path = Path.Combine(AppContext.BaseDirectory, LevelsDataHandler.FileName);
        var records = LevelsDataHandler.Parse(File.ReadAllBytes(path), path);
        records.RescueLevelData[0].HaveTwoCheckpoints = twoLegs;
        using var r = new Rescue(0, records);
        // Level 0's rings are checked only after 10.1 seconds, once its opening has run; the reach
        // point makes sense only after that.
        r.Rig.Run(10.1f);
        Assert.True(r.Groups[0].ActiveSelf);
        r.Rig.Plane.TriggerContact(GameplayRig.Volume("ReachPoint"));
        Assert.True(r.Cuts[0].IsPlaying);
        Assert.False(r.Rig.Plane.SceneObject.ActiveSelf);
        // Called directly instead of waiting for the 30 second marker; this call brings the plane
        // back, hides the cut scene and picks the leg.
        r.Rig.Gm.EndRescueLevelCutScene(0);
        Assert.True(r.Rig.Plane.SceneObject.ActiveSelf);
        Assert.False(r.Cuts[0].SceneObject.ActiveSelf);
        Assert.Equal(shown, Array.FindIndex(r.Groups, g => g.ActiveSelf));
        // FindIndex reports only the first active group, so this also rules out both legs being
        // visible together.
        Assert.Single(r.Groups, g => g.ActiveSelf);
    }

    [Fact]
    public void A_skip_leaves_the_level_scenes_cut_scene_playing_from_its_end_index_and_a_later_play_starts_from_0()
    {
        using var rig = new GameplayRig();
        var o = new SceneObject("LevelScene");
        var fired = new List<double>();
        var cut = o.AddComponent(new TimelinePlayer());
        // Markers lie before, at and after the skip's target of 12, to show which ones a jump
        // fires.
        cut.Add(new SignalTrack()).At(5, () => fired.Add(5)).At(12, () => fired.Add(12)).At(20, () => fired.Add(20));
        var controller = o.AddComponent(new CutSceneControllerOnAdditiveScene { CutScene = cut });
        Assert.Same(controller, CutSceneControllerOnAdditiveScene.Instance);
        cut.Play();
        rig.Run(1f);
        controller.StopCutScene(12);
        Assert.True(cut.IsPlaying);
        Assert.InRange(cut.Time, 12.0, 12.1);
        Assert.True(rig.Gm.FlightHandedOver);
        rig.Run(9f);
        // The marker at 5 was jumped over and stays silent, while the one exactly at 12 fires.
        // Nine seconds on from 12 is 21, past the marker at 20.
        Assert.Equal([12.0, 20.0], fired);
        cut.Play();
        Assert.InRange(cut.Time, 0.0, 0.1);
    }

    [Fact]
    public void A_fire_put_out_disappears_4_seconds_after_the_call()
    {
        using var rig = new GameplayRig();
        var fire = new SceneObject("Fire");
        new SceneObject("LevelScene").AddComponent(new CutSceneControllerOnAdditiveScene { fireParticleForRescueLevel1 = fire });
        rig.Gm.DisableFireObject();
        // The two runs bracket the delay: still burning at 3.9 seconds, gone by 4.1.
        rig.Run(3.9f);
        Assert.True(fire.ActiveSelf);
        rig.Run(0.2f);
        Assert.False(fire.ActiveSelf);
    }
}
