/*
 * Flies rescue missions through the full gameplay scene on a headless runtime, advancing one
 * sixtieth of a second per tick and checking state between ticks. Two helpers build that runtime:
 * Mission goes in through a FlyRequest, while OpenWorld sets the mode, level and garage flags by
 * hand. Both reset the shared game statics, configure the runtime, write their selection and only
 * then load the scene, because the selection lives in statics. Each test disposes its runtime and
 * then resets the statics again, so nothing leaks into the next case.
 */
using Skylark.Content.Gameplay;
using Skylark.Content.Levels;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The rescue missions in the real gameplay scene, frame by frame: what the screen shows from
/// the opening to the results, and the open-world pick of a mission, which skips the garage.
/// </summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class RescueFlowTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A camera counts only when it is enabled and its object is active, so one sitting on a hidden
    /// object does not hide a gap in the picture.
    /// </summary>
    private static bool CameraLive(Runtime rt) => rt.AllComponents.Any(c => c is Camera && c.IsActiveAndEnabled);

    private static Runtime Mission(int mission, int plane)
    {
        GameStatics.Reset();
        var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        GameSetup.Configure(rt);
        new FlyRequest(3, mission, plane).Apply();
        rt.Scenes.Load(GameplayScene.Name);
        // A tick of zero length runs the loaded scene's first frame without spending mission time;
        // callers read GameManager._Instance straight afterwards.
        rt.Tick(0);
        return rt;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void Some_camera_shows_the_mission_from_its_opening_through_the_rescue_end_to_the_results(int mission, int plane)
    {
        try
        {
            using var rt = Mission(mission, plane);
            var gm = GameManager._Instance!;
            // The opening, with the level scene's cameras or the gameplay ones.
            for (int i = 0; i < 11 * 60; i++)
            {
                // The check follows every tick, so even a single frame without a camera at a
                // hand-over fails. The loop covers 660 frames, or 11 seconds.
                rt.Tick(Dt);
                Assert.True(CameraLive(rt), $"no camera {i} frames into the opening");
            }
            // The stop point at the end of the mission's line: the rescue end's cut scene, then the results.
            var stop = rt.FindIncludingInactive(mission == 0 ? "Rescue1StopPoint" : $"Rescue{mission + 1}StopPoint")!;
            // The contact is delivered directly, so the plane need not fly the course. The stop
            // point's number is the mission's plus one: mission 3 ends at Rescue4StopPoint.
            gm.CurrentPlane!.TriggerContact(stop.GetComponent<BoxCollider>()!);
            Assert.True(gm.EndSequenceStarted);
            // Runs half a second past the drop-off, so the change from cut scene to results is
            // watched too, before completion is asserted.
            for (int i = 0; i < (EndSequences.DropOffSeconds + 0.5) * 60; i++)
            {
                rt.Tick(Dt);
                Assert.True(CameraLive(rt), $"no camera {i} frames into the rescue end");
            }
            Assert.True(gm.isComplete);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>Open world drew rescue mission <paramref name="mission"/>: level selection sets the flags and the gameplay scene opens with the garage's flag up.</summary>
    private static Runtime OpenWorld(int mission)
    {
        GameStatics.Reset();
        var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        GameSetup.Configure(rt);
        LevelSelection.ModeNum = 3;
        LevelSelection.OpenWorldLevelCall = true;
        Mode.ModeName = FlyRequest.ModeNameOf(3);
        PrefData.RescueSetCurrentLevel(mission, false);
        // Plane 0 is none of the planes the tests expect (1 or 3), so a plane taken from the
        // garage's choice instead of the mission would show up.
        Garage.PlaneIndex = 0;
        // Raised before the load so that a test can see the flag taken down again by the scene
        // itself.
        GameManager.PlaneSelectionOpened = true;
        rt.Scenes.Load(GameplayScene.Name);
        rt.Tick(0);
        rt.Tick(Dt);
        return rt;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void An_open_world_rescue_flies_the_missions_plane_alone_and_skips_the_garage(int mission, int plane)
    {
        try
        {
            using var rt = OpenWorld(mission);
            var gm = GameManager._Instance!;
            Assert.Equal(plane, gm.PlaneIndex);
            // Each plane is compared with the expected index, which proves both that the mission's
            // plane is on and that the others are off.
            for (int i = 0; i < gm.Planes.Length; i++)
                Assert.True(gm.Planes[i]!.SceneObject.ActiveSelf == (i == plane), $"plane {i} is {(gm.Planes[i]!.SceneObject.ActiveSelf ? "on" : "off")}");
            Assert.False(GameManager.PlaneSelectionOpened);
            Assert.False(rt.Scenes.IsLoaded(SceneNames.PlaneSelection));
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_world_rescue_fails_on_a_crash_or_in_the_sea(bool sea)
    {
        try
        {
            using var rt = OpenWorld(1);
            var gm = GameManager._Instance!;
            // Seven seconds of play, 420 frames, pass before the contact, so the failure comes
            // during the mission and not on its first frames.
            for (int i = 0; i < 7 * 60; i++) rt.Tick(Dt);
            var plane = gm.CurrentPlane!;
            Collider? other = null;
            if (sea)
            {
                // Only the tag marks this collider as sea. In the other case the collider stays
                // null, which stands for a crash with nothing identified as hit.
                var water = new SceneObject("Sea") { Tag = "Water" };
                other = water.AddComponent<BoxCollider>();
            }
            plane.SolidContact(other);
            // The failure and its panel are checked two seconds after the contact, leaving time
            // for a delayed failure to arrive.
            for (int i = 0; i < 2 * 60; i++) rt.Tick(Dt);
            Assert.True(gm.isFailed);
            Assert.True(gm.LevelFailedPanel!.ActiveSelf);
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}
