using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Gameplay;

// The tutorial of the first career level: throttle, yoke, brake and camera drag, each hint
// shown in turn by the control before it and a short wait, then the level completes itself.
// The three flags keep each control's hook from moving the chain on out of turn.
public partial class GameManager
{
    /// <summary>The tutorial's throttle step is done.</summary>
    public bool TutorialPlayOneTime { get; private set; }
    /// <summary>The brake step is armed: a brake press moves the tutorial on.</summary>
    public bool BreakTutorialCallBlocker { get; private set; }
    /// <summary>The camera-drag step is armed.</summary>
    public bool DragCameraTutorialBlock { get; private set; }

    // The first level's cockpit as the tutorial starts it: the throttle hint, the stand-in
    // joystick over the real one, and the blocker that keeps the brake from being pressed early.
    public SceneObject? ParentThrottleTutorial;
    public SceneObject? ThrottleTutorial;
    public SceneObject? TutorialObjectsParent;
    public SceneObject? DragScreen;
    public SceneObject? FakeJoyStick;
    public SceneObject? RealJoyStick;
    public SceneObject? BrakeClickBlocker;

    /// <summary>Touch surface of the yoke step's slide gesture.</summary>
    public Image? YokeJoyStick;
    public SceneObject? YokeMovement, ParentYoke;
    public SceneObject? BreakTutorial, ParentBreak;

    /// <summary>The first push above half: the throttle hint goes, the plane rolls, and the yoke hint follows in five seconds.</summary>
    private void TutorialThrottlePushed()
    {
        TutorialPlayOneTime = true;
        Show(ThrottleTutorial, false);
        StartRoutine(DelayShowYokeJoyStick(5));
        var body = CurrentPlane?.PlaneRigidbody;
        if (body != null) body.IsKinematic = false;
    }

    public IEnumerator<Wait> DelayShowYokeJoyStick(int Time)
    {
        yield return Wait.Seconds(Time);
        Show(FakeJoyStick, false);
        Show(RealJoyStick, true);
        ActiveYokePanelTutorial();
    }

    public void ActiveYokePanelTutorial()
    {
        if (ParentYoke != null && TutorialObjectsParent != null) ParentYoke.SetParent(TutorialObjectsParent, keepWorld: false);
        SetYokeSurface(true);
        Show(YokeMovement, true);
    }

    /// <summary>The yoke step's slide gesture: the hint has been followed; two seconds later the brake step is armed.</summary>
    public void SlideUpSide(bool Check)
    {
        if (!Check) return;
        // One slide is enough: the surface stops catching touches (the yoke under it takes them).
        if (YokeJoyStick == null || !YokeJoyStick.RaycastTarget) return;
        SetYokeSurface(false);
        StartRoutine(DelayShowBreak(2));
    }

    private void SetYokeSurface(bool on)
    {
        if (YokeJoyStick == null) return;
        YokeJoyStick.RaycastTarget = on;
        var drag = YokeJoyStick.SceneObject.GetComponent<DragArea>();
        if (drag != null) drag.Interactable = on;
    }

    public IEnumerator<Wait> DelayShowBreak(int Time)
    {
        yield return Wait.Seconds(Time);
        DisableYokeTutorial();
    }

    public void DisableYokeTutorial()
    {
        BreakTutorialCallBlocker = true;
        StartRoutine(DelayActiveBrakes(5));
        Show(YokeMovement, false);
    }

    public IEnumerator<Wait> DelayActiveBrakes(int Time)
    {
        yield return Wait.Seconds(Time);
        Show(FakeJoyStick, true);
        Show(RealJoyStick, false);
        Show(BrakeClickBlocker, false);
        ActiveBreakTutorial();
    }

    public void ActiveBreakTutorial()
    {
        if (ParentBreak != null && TutorialObjectsParent != null) ParentBreak.SetParent(TutorialObjectsParent, keepWorld: false);
        Show(BreakTutorial, true);
    }

    /// <summary>A brake press or release: on the armed brake step, the camera-drag hint follows in two seconds.</summary>
    private void TutorialBrakeTouched()
    {
        if (PrefData.GetCurrentLevel() != 0 || !TutorialPlayOneTime || DragCameraTutorialBlock || !BreakTutorialCallBlocker) return;
        StartRoutine(DelayHideBreak(2));
        BreakTutorialCallBlocker = false;
    }

    public IEnumerator<Wait> DelayHideBreak(int Time)
    {
        yield return Wait.Seconds(Time);
        Show(BrakeClickBlocker, true);
        DisActiveBreakTutorial();
    }

    public void DisActiveBreakTutorial()
    {
        Show(BreakTutorial, false);
        if (DragScreen != null && TutorialObjectsParent != null) DragScreen.SetParent(TutorialObjectsParent, keepWorld: false);
        DragCameraTutorialBlock = true;
        ActiveDragScreen();
    }

    public void ActiveDragScreen() => Show(DragScreen, true);

    /// <summary>A camera drag or release: on the armed drag step the tutorial is done, and the level completes two seconds later.</summary>
    private void TutorialCameraDragged()
    {
        if (PrefData.GetCurrentLevel() != 0 || !DragCameraTutorialBlock) return;
        DisableDragScreen();
        DragCameraTutorialBlock = false;
    }

    /// <summary>The camera swung round with the keys or the pad's bumpers: on the armed drag step, the same as a drag.</summary>
    public void CameraKeysTurned() => TutorialCameraDragged();

    public void DisableDragScreen()
    {
        Show(DragScreen, false);
        StartRoutine(TutorialComplete(2));
    }

    public IEnumerator<Wait> TutorialComplete(int time)
    {
        yield return Wait.Seconds(time);
        BeforeCompleteLevelActions();
    }
}
