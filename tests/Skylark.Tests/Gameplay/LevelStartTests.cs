/*
 * Drives GameManager's level set-up and checks what it loads, plays and reports. The tests build a
 * GameplayRig that has not started, write their choices into static state
 * (GameManager.PlaneSelectionOpened, Mode, PrefData), and only then call Run, because the set-up
 * reads those choices before the first frame. Results come back through the rig's trace lines, its
 * event list and the GameManager itself. The statics outlive a rig, so the class joins a test
 * collection, whose classes xUnit does not run in parallel with one another.
 */
using Skylark.Engine;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;
using static Skylark.Tests.Gameplay.GameplayRig;

namespace Skylark.Tests.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class LevelStartTests
{
    /// <summary>
    /// Keeps the "scene" trace entries whose op is "load", in trace order, so a repeated load
    /// appears twice.
    /// </summary>
    private static List<string> Loads(GameplayRig rig) =>
        TraceLines.Of(rig.Lines, "scene").Where(e => e.GetProperty("op").GetString() == "load").Select(e => e.GetProperty("name").GetString()!).ToList();

    private static List<string?> Musics(GameplayRig rig) => TraceLines.Of(rig.Lines, "music").Select(e => e.GetProperty("name").GetString()).ToList();

    [Fact]
    public void The_garage_pass_lays_the_garage_over_the_scene_and_the_flight_pass_starts_the_music_and_the_level()
    {
        using var rig = new GameplayRig(started: false);
        Skylark.Content.Audio.SoundLibrary.CreateSoundManager();
        rig.Rt.Scenes.Register(SceneNames.PlaneSelection, _ => { });
        GameManager.PlaneSelectionOpened = true;
        PrefData.SetCurrentLevel(1, false);
        rig.Run(0.1f); // the set-up runs once before the first frame
        Assert.Equal([SceneNames.PlaneSelection], Loads(rig));
        Assert.Empty(Musics(rig));
        Assert.Empty(rig.Events);

        // The garage's play button clears the flag and runs the set-up again.
        GameManager.PlaneSelectionOpened = false;
        // Calling the set-up by hand is needed here: it has already had its one automatic run, so
        // clearing the flag alone would start nothing.
        rig.Gm.SetUpLevel();
        rig.Run(0.1f);
        Assert.Equal([SceneNames.PlaneSelection], Loads(rig));
        Assert.Equal(["gameplaymusic"], Musics(rig));
        // The mode name may be written as null or as an empty string; the replacement makes both
        // read alike. The stored level index 1 is reported as "Level 2", one higher.
        Assert.Equal(["GameData {\"\":{\"Level 2\":\"Start\"}}"], rig.Events.Select(e => e.Replace("null", "\"\"")).ToList());
        Assert.Equal(1, rig.Gm.LevelIndex);
    }

    [Fact]
    public void Without_a_garage_in_the_build_the_first_pass_goes_straight_on_with_the_plane_chosen()
    {
        using var rig = new GameplayRig(started: false);
        GameManager.PlaneSelectionOpened = true;
        rig.Run(0.05f);
        Assert.False(GameManager.PlaneSelectionOpened);
        Assert.Single(rig.Events);
    }

    [Fact]
    public void After_the_career_is_finished_the_start_event_carries_the_training_number()
    {
        using var rig = new GameplayRig(started: false);
        Mode.ModeName = "Career";
        // The two numbers differ on purpose: index 3 alone would be reported as "Level 4", so
        // "Level 12" can only come from the temporary career level.
        PrefData.SetTempCareerLevel(12, false);
        PrefData.SetCurrentLevel(3, false);
        rig.Run(0.05f);
        Assert.Equal("GameData {\"Career\":{\"Level 12\":\"Start\"}}", rig.Events.Single());
    }

    [Theory]
    [InlineData(true, 24f)]
    [InlineData(false, 0f)]
    public void Career_level_4_hands_over_after_its_own_scenes_24_second_intro(bool sceneInBuild, float handOver)
    {
        using var rig = new GameplayRig(started: false);
        var record = LevelsDataHandler.Shipped.levelData[4];
        if (sceneInBuild) rig.Rt.Scenes.Register(record.AdditiveSceneName, _ => { });
        var group = new SceneObject("CheckPointObject[4]");
        group.SetActive(false);
        var brain = new SceneObject("CameraBrainObject");
        // The group sits at index 4 to match the level number set below; the other slots stay
        // null.
        rig.Gm.CheckPointObject = [null, null, null, null, group];
        rig.Gm.CameraBrainObject = brain;
        PrefData.SetCurrentLevel(4, false);
        rig.Run(0.05f);
        Assert.True(group.ActiveSelf);
        Assert.Equal(!sceneInBuild, rig.Gm.FlightHandedOver);
        // With the scene present, 0.05 + 23.8 = 23.85 seconds have been asked for, just short of
        // 24; the next 0.3 brings it to 24.15, just past it. Without the scene the hand-over
        // already happened in the first run.
        rig.Run(handOver - 0.2f);
        Assert.Equal(!sceneInBuild, rig.Gm.FlightHandedOver);
        rig.Run(0.3f);
        Assert.True(rig.Gm.FlightHandedOver);
        Assert.True(brain.ActiveSelf);
        Assert.Equal(sceneInBuild ? [record.AdditiveSceneName] : [], Loads(rig));
    }

    [Fact]
    public void A_level_scene_already_open_is_not_loaded_a_second_time()
    {
        using var rig = new GameplayRig(started: false);
        var name = LevelsDataHandler.Shipped.levelData[4].AdditiveSceneName;
        rig.Rt.Scenes.Register(name, _ => { });
        rig.Rt.Scenes.Load(name, SceneLoadMode.Additive);
        PrefData.SetCurrentLevel(4, false);
        rig.Run(0.1f);
        // The single load in the trace is the one this test made itself, so the set-up added none.
        Assert.Single(Loads(rig));
    }
}
