using Skylark.Content.FlightSandbox;
using Skylark.Engine;
using Skylark.Engine.Input;

namespace Skylark.Gameplay;

/// <summary>
/// The gameplay cockpit's keys and pad buttons on top of the flying ones (<see cref="FlightKeys"/>,
/// which must be enabled first): Shift or d-pad up boosts, H or d-pad down raises the shield,
/// K or d-pad left lays smoke, R or d-pad right rolls, F or Back freezes the fuel, and the
/// bumpers swing the camera round as Q/E do.
/// </summary>
public sealed class CockpitKeys : Component
{
    public const string BoostButton = "Boost";
    public const string SheildButton = "Sheild";
    public const string SmokeButton = "Smoke";
    public const string RollButton = "Roll";
    public const string FreezeButton = "FreezeFuel";

    /// <summary>The help line of the gameplay scene: every control's key, the gear's only where the plane has one and the boost's where the level offers it.</summary>
    public static string Help(bool gear, bool boost) =>
        "W/S throttle  |  arrows yoke  |  A/D rudder  |  Space brake  |  " + (gear ? "G gear  |  " : "")
        + (boost ? "Shift boost  |  " : "") + "H shield  |  K smoke  |  R roll  |  F freeze fuel  |  Q/E look  |  Esc pause";

    protected override void OnEnabled()
    {
        var rig = Runtime.Rig;
        Bind(rig, BoostButton, Key.LeftShift, PadButton.DpadUp);
        rig.BindKey(BoostButton, Key.RightShift);
        Bind(rig, SheildButton, Key.H, PadButton.DpadDown);
        Bind(rig, SmokeButton, Key.K, PadButton.DpadLeft);
        Bind(rig, RollButton, Key.R, PadButton.DpadRight);
        Bind(rig, FreezeButton, Key.F, PadButton.Back);
        rig.BindPadButtons(FlightKeys.CameraAxis, PadButton.LeftBumper, PadButton.RightBumper);
    }

    private static void Bind(TouchRig rig, string button, Key key, PadButton pad)
    {
        rig.BindKey(button, key);
        rig.BindPadButton(button, pad);
    }
}
