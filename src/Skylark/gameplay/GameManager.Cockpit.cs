using System.Numerics;
using Skylark.Engine;

namespace Skylark.Gameplay;

// The cockpit's own controls beside the throttle: the brake, the landing gear, the camera
// drag, and the two stunt buttons with their camera sweeps.
public partial class GameManager
{
    /// <summary>Brake button art, released and pressed.</summary>
    public SceneObject? BrakesUpImg, BrakesDownImg;

    /// <summary>How much farther back a stunt sweep takes the chase camera than its usual offset.</summary>
    public const float FarPlaneFactor = 300f / 140f;

    // PERF: a sweep writes the offset every frame; the usual offset is read once per sweep.
    private Vector3 _nearOffset;

    /// <summary>The brake button: true on press, false on release.</summary>
    public void BreakPress(bool check)
    {
        var plane = CurrentPlane;
        if (check)
        {
            ChangePlanePitchFlag = false;
            Show(BrakesUpImg, false);
            Show(BrakesDownImg, true);
            if (plane?.aeroplaneUserControl4Axis != null) plane.aeroplaneUserControl4Axis.Enabled = false;
            if (plane?.AeroplaneController != null) plane.AeroplaneController.m_MaxEnginePower = 0f;
            if (ThrottleSlider != null) ThrottleSlider.Value = 0.5f;
            if (plane?.PlaneRigidbody != null) plane.PlaneRigidbody.Drag = 1f;
        }
        else
        {
            Show(BrakesDownImg, false);
            Show(BrakesUpImg, true);
            if (ThrottleSlider != null) ThrottleSlider.Value = 1f;
            if (plane?.aeroplaneUserControl4Axis != null) plane.aeroplaneUserControl4Axis.Enabled = true;
            if (plane?.PlaneRigidbody != null) plane.PlaneRigidbody.Drag = 0f;
        }
        TutorialBrakeTouched();
    }

    /// <summary>
    /// The landing-gear button: folds the gear away, or lowers it when it is up. The gear doors
    /// move with their legs both ways (a door that only ever closed would leave a lowered wheel
    /// shut in).
    /// </summary>
    public void LandingGearHandler()
    {
        var plane = CurrentPlane;
        if (plane == null) return;
        bool up = !plane.IsPressed;
        for (int i = 0; i < plane.LandingGears.Length; i++)
        {
            Play(plane.LandingGears[i], up);
            if (plane.HaveTyreDock && i < plane.Tyredocks.Length) Play(plane.Tyredocks[i], up);
        }
        if (plane.HaveFrontWheel)
            for (int i = 0; i < 3 && i < plane.FrontWheel.Length; i++) Play(plane.FrontWheel[i], up);
        plane.IsPressed = up;
    }

    private static void Play(Engine.Animation.Tween t, bool forward)
    {
        if (forward) t.PlayForward();
        else t.PlayBackwards();
    }

    /// <summary>
    /// The camera drag area: while dragging, the finger's sideways movement since the last
    /// frame (<paramref name="touchDeltaX"/>, pixels) swings the camera round the plane; on the
    /// release the camera swings back behind it, unless the garage is open.
    /// </summary>
    public void RotateCamera(bool Check, float touchDeltaX = 0f)
    {
        _orbital ??= PlaneCamera?.GetComponent<Engine.CameraRig.OrbitalFollow>();
        if (Check)
        {
            if (_orbital != null)
            {
                _orbital.HorizontalAxis += touchDeltaX * Runtime.Clock.FixedDeltaTime * 5f;
                _orbital.RecenterToTargetHeading = false;
            }
        }
        else if (!PlaneSelectionOpened) SetRecenter(true);
        TutorialCameraDragged();
    }

    /// <summary>A stunt button: a roll with smoke while the camera draws back and comes in again.</summary>
    public void RotatePlane()
    {
        var plane = CurrentPlane;
        if (plane != null) plane.Enabled = false;
        StartRoutine(FarPlane(1.25f));
        StuntAssets?.StuntTween?.Restart();
        Smokes(true);
    }

    /// <summary>The smoke button: smoke trails while the camera draws back and comes in again.</summary>
    public void SimplePlaySmoke()
    {
        StartRoutine(FarPlane(1.25f));
        StartRoutine(RevertPlaneRotate(1.5f));
        Smokes(true);
    }

    private void Smokes(bool on)
    {
        var s = StuntAssets?.Smokes;
        if (s == null) return;
        for (int i = 0; i < 2 && i < s.Count; i++) Show(s[i], on);
    }

    private Vector3 NearOffset => CurrentPlane?._PlaneCameraOffsets.FollowOffSet ?? _nearOffset;
    private Vector3 FarOffset(Vector3 near) => new(near.X, near.Y, near.Z * FarPlaneFactor);

    /// <summary>Draws the chase camera back over <paramref name="duration"/> seconds, then hands the plane back.</summary>
    public IEnumerator<Wait> FarPlane(float duration)
    {
        var near = _nearOffset = NearOffset;
        var far = FarOffset(near);
        double start = Runtime.Clock.Time;
        while (Runtime.Clock.Time - start < duration)
        {
            float t = Math.Clamp((float)((Runtime.Clock.Time - start) / duration), 0f, 1f);
            SetFollowOffset(Vector3.Lerp(near, far, t));
            yield return Wait.NextFrame;
        }
        StartRoutine(RevertPlaneRotate(0f));
    }

    /// <summary>After <paramref name="Duration"/> seconds the plane's contact rules are on again and the camera comes in.</summary>
    public IEnumerator<Wait> RevertPlaneRotate(float Duration)
    {
        if (Duration <= 0f) yield return Wait.NextFrame;
        else yield return Wait.Seconds(Duration);
        var plane = CurrentPlane;
        if (plane != null) plane.Enabled = true;
        StartRoutine(NearPlane(1.25f));
    }

    /// <summary>Brings the chase camera in to its usual offset over <paramref name="duration"/> seconds; the smoke ends with it.</summary>
    public IEnumerator<Wait> NearPlane(float duration)
    {
        var near = NearOffset;
        var far = FarOffset(near);
        double start = Runtime.Clock.Time;
        while (true)
        {
            float t = Math.Clamp((float)((Runtime.Clock.Time - start) / duration), 0f, 1f);
            SetFollowOffset(Vector3.Lerp(far, near, t));
            if (t >= 1f) break;
            yield return Wait.NextFrame;
        }
        Smokes(false);
    }

    private void SetFollowOffset(Vector3 offset)
    {
        _orbital ??= PlaneCamera?.GetComponent<Engine.CameraRig.OrbitalFollow>();
        if (_orbital != null) _orbital.FollowOffset = offset;
    }
}
