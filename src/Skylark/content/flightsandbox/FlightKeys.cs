using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Content.FlightSandbox;

/// <summary>
/// Lays the keyboard and the gamepad over the touch-control rig for flying, while the scene
/// is open: W/S or the triggers move the throttle, the arrows or the left stick hold the yoke,
/// A/D or the right stick the rudder, Space or B the brake, G or Y the gear, L the livery, Q/E the camera,
/// Ctrl or X the air brakes, R or Back puts the plane back on the runway, Esc or Start pauses.
/// The rig's usual bindings come back when the scene closes.
/// </summary>
/// <remarks>
/// A held key ramps the yoke rather than throwing it to the stop, so that a key is a firm but
/// controllable command like a thumb on the stick: the yoke's roll rises at 0.55 a second (a
/// second of a held arrow banks about 18° to 35°, the full 80° command comes after 1.8 s), its pitch at
/// 2 a second (the nose answers more slowly than the wings, a second gives about 20° to 30° of pitch).
/// Let go, either springs back to the centre in a quarter of a second.
/// </remarks>
public sealed class FlightKeys : Component
{
    /// <summary>Rig axis the throttle slider follows.</summary>
    public const string ThrottleAxis = "Throttle";
    public const string BrakeButton = "Brake";
    public const string GearButton = "Gear";
    public const string LiveryButton = "Livery";
    public const string ResetButton = "Reset";
    public const string MenuButton = "Menu";
    /// <summary>Rig axis that swings the chase camera round the plane.</summary>
    public const string CameraAxis = "CameraOrbit";

    /// <summary>Yoke ramp of a held key, per second, and its return to the centre.</summary>
    public const float RollKeyRate = 0.55f, PitchKeyRate = 2f, KeyReturnRate = 4f;

    /// <summary>The help line the scene shows for these keys, on two lines; the gear and livery keys only where the plane has them.</summary>
    public static string Help(bool gear, bool livery) =>
        "W/S throttle  |  arrows yoke: bank, pull to turn  |  A/D rudder  |  Space brake  |  Ctrl air brake\n"
        + (gear ? "G gear  |  " : "") + (livery ? "L livery  |  " : "")
        + "Q/E look round  |  R reset  |  Esc pause  |  pad: sticks, triggers, B brake, Start";

    protected override void OnEnabled()
    {
        var rig = Runtime.Rig;
        rig.ClearAllBindings();
        rig.BindKeys("Mouse X", Key.Left, Key.Right);
        rig.BindPadAxis("Mouse X", PadAxis.LeftX);
        // Up pushes the yoke forward, nose down, as the on-screen stick does.
        rig.BindKeys("Mouse Y", Key.Down, Key.Up);
        rig.BindPadAxis("Mouse Y", PadAxis.LeftY, -1f);
        rig.SetKeyResponse("Mouse X", RollKeyRate, KeyReturnRate);
        rig.SetKeyResponse("Mouse Y", PitchKeyRate, KeyReturnRate);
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
        rig.BindKey(ResetButton, Key.R);
        rig.BindPadButton(ResetButton, PadButton.Back);
        rig.BindKey(MenuButton, Key.Escape);
        rig.BindPadButton(MenuButton, PadButton.Start);
        rig.BindKey("Fire1", Key.LeftControl);
        rig.BindPadButton("Fire1", PadButton.X);
    }

    protected override void OnDisabled()
    {
        var rig = Runtime.Rig;
        rig.ClearAllBindings();
        rig.AddDefaultBindings();
    }
}
