using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Content.FlightSandbox;

/// <summary>
/// Lays the keyboard and the gamepad over the touch-control rig for flying, while the scene
/// is open: W/S or the triggers move the throttle, the arrows or the left stick hold the yoke,
/// A/D or the right stick the rudder, Space or B the brake, G or Y the gear, L the livery, Q/E the camera,
/// Ctrl or X the air brakes. The rig's usual bindings come back when the scene closes.
/// </summary>
public sealed class FlightKeys : Component
{
    /// <summary>Rig axis the throttle slider follows.</summary>
    public const string ThrottleAxis = "Throttle";
    public const string BrakeButton = "Brake";
    public const string GearButton = "Gear";
    public const string LiveryButton = "Livery";
    /// <summary>Rig axis that swings the chase camera round the plane.</summary>
    public const string CameraAxis = "CameraOrbit";

    /// <summary>The help line the scene shows for these keys; the gear key only where the plane's gear folds away.</summary>
    public static string Help(bool gear) =>
        "W/S or RT/LT throttle   |   arrows or left stick yoke: bank, pull to turn   |   A/D rudder   |   Space brake   |   "
        + (gear ? "G gear   |   " : "") + "Q/E look round";

    protected override void OnEnabled()
    {
        var rig = Runtime.RequireCurrent.Rig;
        rig.ClearAllBindings();
        rig.BindKeys("Mouse X", Key.Left, Key.Right);
        rig.BindPadAxis("Mouse X", PadAxis.LeftX);
        // Up pushes the yoke forward, nose down, as the on-screen stick does.
        rig.BindKeys("Mouse Y", Key.Down, Key.Up);
        rig.BindPadAxis("Mouse Y", PadAxis.LeftY, -1f);
        rig.SetKeyResponse("Mouse X", 0.55f, 4f);
        rig.SetKeyResponse("Mouse Y", 2f, 4f);
        rig.BindKeys("Horizontal", Key.A, Key.D);
        rig.BindPadAxis("Horizontal", PadAxis.RightX);
        rig.BindKeys(ThrottleAxis, Key.S, Key.W);
        rig.BindPadAxis(ThrottleAxis, PadAxis.RightTrigger, 1f, 0.05f);
        rig.BindPadAxis(ThrottleAxis, PadAxis.LeftTrigger, -1f, 0.05f);
        rig.BindKey(BrakeButton, Key.Space);
        rig.BindPadButton(BrakeButton, PadButton.B);
        rig.BindKey(GearButton, Key.G);
        rig.BindPadButton(GearButton, PadButton.Y);
        rig.BindKey(LiveryButton, Key.L);
        rig.BindKeys(CameraAxis, Key.Q, Key.E);
        rig.BindKey("Fire1", Key.LeftControl);
        rig.BindPadButton("Fire1", PadButton.X);
    }

    protected override void OnDisabled()
    {
        var rig = Runtime.Current?.Rig;
        if (rig == null) return;
        rig.ClearAllBindings();
        rig.AddDefaultBindings();
    }
}
