using System.Globalization;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;
using Skylark.Flight;

namespace Skylark.Content.AiSandbox;

/// <summary>
/// Runs the AI sandbox: shows where the AI plane is on its course (the route point it flies at,
/// its speed and its thrust), and moves the chase camera on to the next thing to watch when
/// the camera button (C) is pressed: the AI plane, the parked plane and each piece of traffic.
/// </summary>
public sealed class AiSandboxController : Component
{
    public const string NextCameraButton = "NextCamera";

    public AeroplaneAiControl? Opponent;
    public Label? Status;
    public VirtualCamera? ChaseCamera;
    public OrbitalFollow? ChaseFollow;
    /// <summary>What the camera can watch, in turn, and the offset it watches each from.</summary>
    public (Transform Target, Vector3 Offset)[] CameraTargets = Array.Empty<(Transform, Vector3)>();

    private int _camera;
    private int _shownIndex = -1, _shownSpeed = -1, _shownPower = -1;

    protected override void OnEnabled() => Runtime.Rig.BindKey(NextCameraButton, Key.C);

    protected override void OnDisabled() => Runtime.Rig.ClearBindings(NextCameraButton);

    protected override void OnFrame()
    {
        if (CameraTargets.Length == 0 || ChaseCamera == null) return;
        if (!Runtime.Rig.GetButtonDown(NextCameraButton)) return;
        _camera = (_camera + 1) % CameraTargets.Length;
        var (target, offset) = CameraTargets[_camera];
        ChaseCamera.Follow = target;
        ChaseCamera.LookAt = target;
        if (ChaseFollow != null) ChaseFollow.FollowOffset = offset;
        ChaseCamera.SnapNextUpdate();
    }

    protected override void OnLateFrame()
    {
        var ai = Opponent;
        var flight = ai?.aeroplaneController;
        if (ai == null || flight == null || Status == null) return;
        int index = ai.WayPointIndex, speed = (int)MathF.Round(flight.ForwardSpeed), power = (int)MathF.Round(flight.m_MaxEnginePower);
        // PERF: a new string only when a shown number changes.
        if (index == _shownIndex && speed == _shownSpeed && power == _shownPower) return;
        _shownIndex = index;
        _shownSpeed = speed;
        _shownPower = power;
        int count = ai.wayPointManager?.WayPoints.Length ?? 0;
        Status.Text = string.Create(CultureInfo.InvariantCulture,
            $"AI: ring {index + 1}/{count}   {speed} m/s   thrust {power}{(ai.m_TakenOff ? "" : "   taking off")}");
    }
}
