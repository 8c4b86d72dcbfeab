using Skylark.Content.FlightSandbox;
using Skylark.Engine;
using Skylark.Engine.Input;
using B = Skylark.Frontend.ControlBindings;

namespace Skylark.Gameplay;

/// <summary>
/// The gameplay cockpit's keys and pad buttons on top of the flying ones (<see cref="FlightKeys"/>,
/// which must be enabled first), with the keys the player set (by default Shift or d-pad up boosts, H or d-pad down raises the shield,
/// K or d-pad left lays smoke, R or d-pad right rolls, F or Back freezes the fuel, and the
/// bumpers swing the camera round as Q/E do).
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
        $"{FlightKeys.Pair(B.ThrottleUp, B.ThrottleDown)} throttle  |  {FlightKeys.YokeKeys()} yoke  |  {FlightKeys.Pair(B.RudderLeft, B.RudderRight)} rudder  |  {B.Name(B.Brake)} brake  |  "
        + (gear ? $"{B.Name(B.Gear)} gear  |  " : "") + (boost ? $"{B.Name(B.Boost)} boost  |  " : "")
        + $"{B.Name(B.Shield)} shield  |  {B.Name(B.Smoke)} smoke  |  {B.Name(B.Roll)} roll  |  {B.Name(B.FreezeFuel)} freeze fuel  |  {FlightKeys.Pair(B.LookLeft, B.LookRight)} look  |  Esc pause";

    protected override void OnEnabled()
    {
        Bind();
        FlightKeys.Rebound += Rebind;
    }

    protected override void OnDisabled() => FlightKeys.Rebound -= Rebind;

    private void Rebind()
    {
        if (!IsDestroyed && IsActiveAndEnabled) Bind();
    }

    /// <summary>The cockpit's keys as the player set them, over the flying ones.</summary>
    private void Bind()
    {
        var rig = Runtime.Rig;
        var boost = B.KeyOf(B.Boost);
        Bind(rig, BoostButton, boost, PadButton.DpadUp);
        // The right Shift boosts too while the boost is left on the left one.
        if (boost == Key.LeftShift) rig.BindKey(BoostButton, Key.RightShift);
        Bind(rig, SheildButton, B.KeyOf(B.Shield), PadButton.DpadDown);
        Bind(rig, SmokeButton, B.KeyOf(B.Smoke), PadButton.DpadLeft);
        Bind(rig, RollButton, B.KeyOf(B.Roll), PadButton.DpadRight);
        Bind(rig, FreezeButton, B.KeyOf(B.FreezeFuel), PadButton.Back);
        rig.BindPadButtons(FlightKeys.CameraAxis, PadButton.LeftBumper, PadButton.RightBumper);
    }

    private static void Bind(TouchRig rig, string button, Key key, PadButton pad)
    {
        rig.BindKey(button, key);
        rig.BindPadButton(button, pad);
    }
}
