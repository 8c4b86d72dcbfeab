/*
 * Takes GameManager through the tutorial of level 0, a chain of gated steps: throttle, yoke,
 * brake, camera drag, completion. The nested Tutorial class creates the hint objects and assigns
 * them to GameManager's fields. The tests then act as the player through the slider, SlideUpSide,
 * BreakPress and RotateCamera, running the clock in between because later steps open only after a
 * delay. Moves made too early are mixed in to show that they change nothing.
 */
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>The first career level's tutorial: each step in turn, and none out of it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialTests
{
    private sealed class Tutorial
    {
        public SceneObject ThrottleHint = new("ThrottleTutorial"), Fake = new("FakeJoyStick"), Real = new("RealJoyStick");
        public SceneObject YokeHint = new("YokeMovement"), BrakeHint = new("BreakTutorial"), Blocker = new("BrakeClickBlocker");
        public SceneObject DragScreen = new("DragScreen"), Front = new("TutorialObjectsParent");
        public Image Surface;

        public Tutorial(CockpitRig c)
        {
            var holder = new SceneObject("ParentYoke");
            Surface = new SceneObject("YokeJoyStick", holder).AddComponent<Image>();
            // Off at the start; the yoke step turns it on, and until then SlideUpSide has no
            // effect.
            Surface.RaycastTarget = false;
            var gm = c.Gm;
            (gm.ThrottleTutorial, gm.FakeJoyStick, gm.RealJoyStick) = (ThrottleHint, Fake, Real);
            (gm.YokeMovement, gm.ParentYoke, gm.YokeJoyStick) = (YokeHint, holder, Surface);
            (gm.BreakTutorial, gm.ParentBreak, gm.BrakeClickBlocker) = (BrakeHint, new SceneObject("ParentBreak"), Blocker);
            (gm.DragScreen, gm.TutorialObjectsParent) = (DragScreen, Front);
            // These four start hidden, so finding one active later shows that its step ran. The
            // throttle hint and the blocker start active and are watched for the opposite change.
            Real.SetActive(false);
            YokeHint.SetActive(false);
            BrakeHint.SetActive(false);
            DragScreen.SetActive(false);
        }
    }

    [Fact]
    public void Half_throttle_does_not_start_the_tutorial_and_the_first_push_past_it_does_once_without_fuel_or_take_off()
    {
        using var c = new CockpitRig(level: 0);
        var t = new Tutorial(c);
        c.Slider.Value = 0.5f;
        Assert.False(c.Gm.TutorialPlayOneTime);
        Assert.True(t.ThrottleHint.ActiveSelf);
        // The limit is strict: 0.5 is not enough, 0.51 is.
        c.Slider.Value = 0.51f;
        Assert.True(c.Gm.TutorialPlayOneTime);
        Assert.False(t.ThrottleHint.ActiveSelf);
        Assert.False(c.Rig.Plane.PlaneRigidbody!.IsKinematic);
        c.Slider.Value = 80f;
        c.Run(5.1f);
        Assert.True(t.Real.ActiveSelf);
        Assert.True(t.YokeHint.ActiveSelf);
        Assert.Same(t.Front, c.Gm.ParentYoke!.Parent);
        Assert.False(c.Gm.ChangePlanePitchFlag);
        Assert.False(c.Gm.IsConsumingFuelRoutineRunning);
    }

    [Fact]
    public void Brake_and_camera_drag_before_their_steps_do_nothing_and_in_their_turn_lead_to_the_completion()
    {
        using var c = new CockpitRig(level: 0);
        var t = new Tutorial(c);
        c.Gm.BreakPress(true);
        c.Gm.BreakPress(false);
        c.Gm.RotateCamera(true, 30f);
        c.Gm.RotateCamera(false);
        c.Gm.SlideUpSide(true); // the surface is not up yet
        // Ten seconds outlast each single wait between the later steps, so an early move that had
        // armed one would show by now.
        c.Run(10f);
        Assert.False(t.DragScreen.ActiveSelf);
        Assert.False(t.BrakeHint.ActiveSelf);
        Assert.False(c.Gm.BreakTutorialCallBlocker);

        c.Slider.Value = 60f;
        c.Run(5.1f);
        Assert.True(t.Surface.RaycastTarget);
        c.Gm.SlideUpSide(true);
        Assert.False(t.Surface.RaycastTarget);
        c.Gm.BreakPress(true); // the brake step is not armed for two seconds yet
        c.Gm.BreakPress(false);
        c.Run(2.1f);
        Assert.False(t.YokeHint.ActiveSelf);
        // True here means that the brake step is waiting for its press. It is set about two
        // seconds after the slide, and the press clears it.
        Assert.True(c.Gm.BreakTutorialCallBlocker);
        // The brake hint comes up later than the flag, so it is checked only after this second
        // wait.
        c.Run(5f);
        Assert.True(t.BrakeHint.ActiveSelf);
        Assert.False(t.Blocker.ActiveSelf);
        Assert.True(t.Fake.ActiveSelf);
        Assert.False(t.Real.ActiveSelf);
        c.Gm.RotateCamera(true, 30f); // not the drag step yet
        Assert.False(c.Gm.DragCameraTutorialBlock);

        c.Gm.BreakPress(true);
        c.Gm.BreakPress(false); // the release does not start a second wait
        Assert.False(c.Gm.BreakTutorialCallBlocker);
        c.Run(2.1f);
        Assert.False(t.BrakeHint.ActiveSelf);
        Assert.True(t.Blocker.ActiveSelf);
        Assert.True(t.DragScreen.ActiveSelf);
        Assert.Same(t.Front, t.DragScreen.Parent);
        c.Gm.RotateCamera(true, 30f);
        Assert.False(t.DragScreen.ActiveSelf);
        c.Gm.RotateCamera(false);
        // Stops just short of the two second wait after the drag. The next run brings the total to
        // 6.2 seconds, past the 2 + 4 that the results need.
        c.Run(1.9f);
        Assert.False(c.Rig.Gm.LevelCompletePanel!.ActiveSelf);
        c.Run(4.3f); // two seconds to the fly-away, four more to the results
        Assert.True(c.Gm.LevelCompletePanel!.ActiveSelf);
        // Completing level 0 stores 1 as the unlocked level.
        Assert.Equal(1, GameplayRig.Pref("UnlockLevels"));
        Assert.False(c.Gm.IsConsumingFuelRoutineRunning);
    }
}
