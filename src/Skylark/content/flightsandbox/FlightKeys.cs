using Skylark.Engine;
using Skylark.Engine.Input;
using B = Skylark.Frontend.ControlBindings;

namespace Skylark.Content.FlightSandbox;

/// <summary>
/// Lays the keyboard and the gamepad over the touch-control rig for flying, while the scene
/// is open, with the keys the player set on the controls screen (by default W/S or the triggers move the throttle, the arrows or the left stick hold the yoke,
/// A/D or the right stick the rudder, Space or B the brake, G or Y the gear, L the livery, Q/E the camera,
/// Ctrl or X the air brakes, R or Back puts the plane back on the runway), Esc or Start pauses.
/// Invert pitch swaps the yoke's keys and the stick's fore-and-aft; the sensitivity speeds or
/// slows the keys' ramp and scales the stick's reach (never past full deflection).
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
        $"{Pair(B.ThrottleUp, B.ThrottleDown)} throttle  |  {YokeKeys()} yoke: bank, pull to turn  |  {Pair(B.RudderLeft, B.RudderRight)} rudder  |  {B.Name(B.Brake)} brake  |  {B.Name(B.AirBrake)} air brake\n"
        + (gear ? $"{B.Name(B.Gear)} gear  |  " : "") + (livery ? $"{B.Name(B.Livery)} livery  |  " : "")
        + $"{Pair(B.LookLeft, B.LookRight)} look round  |  {B.Name(B.ResetPlane)} reset  |  Esc pause  |  pad: sticks, triggers, B brake, Start";

    /// <summary>Two keys of a pair as the help lines write them, "W/S".</summary>
    public static string Pair(string first, string second) => B.Name(first) + "/" + B.Name(second);

    /// <summary>"arrows" while the yoke is on the arrows, else its four keys.</summary>
    public static string YokeKeys()
    {
        var (fwd, back, left, right) = (B.KeyOf(B.YokeForward), B.KeyOf(B.YokeBack), B.KeyOf(B.BankLeft), B.KeyOf(B.BankRight));
        if (fwd == Key.Up && back == Key.Down && left == Key.Left && right == Key.Right) return "arrows";
        return $"{B.KeyName(left)}/{B.KeyName(right)}/{B.KeyName(fwd)}/{B.KeyName(back)}";
    }

    /// <summary>Raised after the keys were laid again for a change on the controls screen, so keys laid on top (the cockpit's) follow.</summary>
    public static event Action? Rebound;

    /// <summary>Forgets every listener, which a run that ends without closing its scenes leaves holding its runtime.</summary>
    internal static void ResetStatics() => Rebound = null;

    /// <summary>Counts the changes of keys in this run, so a text naming them can tell whether it is out of date.</summary>
    public static int KeysVersion { get; private set; }

    protected override void OnEnabled()
    {
        Bind(Runtime.Rig);
        B.Changed += Rebind;
    }

    private void Rebind()
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        Bind(Runtime.Rig);
        KeysVersion++;
        Rebound?.Invoke();
    }

    /// <summary>The flying keys as the player has set them (<see cref="B"/>), the pad's fixed, over a cleared rig.</summary>
    private static void Bind(TouchRig rig)
    {
        bool invert = B.InvertPitch;
        float sens = B.YokeSensitivity;
        rig.ClearAllBindings();
        rig.BindKeys("Mouse X", B.KeyOf(B.BankLeft), B.KeyOf(B.BankRight));
        rig.BindPadAxis("Mouse X", PadAxis.LeftX, sens);
        // Forward pushes the yoke, nose down, as the on-screen stick does; inverted, back does.
        // The on-screen stick is not touched: a finger does what it shows.
        var back = B.KeyOf(B.YokeBack);
        var forward = B.KeyOf(B.YokeForward);
        if (invert) rig.BindKeys("Mouse Y", forward, back);
        else rig.BindKeys("Mouse Y", back, forward);
        rig.BindPadAxis("Mouse Y", PadAxis.LeftY, invert ? sens : -sens);
        rig.SetKeyResponse("Mouse X", RollKeyRate * sens, KeyReturnRate);
        rig.SetKeyResponse("Mouse Y", PitchKeyRate * sens, KeyReturnRate);
        rig.BindKeys("Horizontal", B.KeyOf(B.RudderLeft), B.KeyOf(B.RudderRight));
        rig.BindPadAxis("Horizontal", PadAxis.RightX);
        rig.BindKeys(ThrottleAxis, B.KeyOf(B.ThrottleDown), B.KeyOf(B.ThrottleUp));
        rig.BindPadAxis(ThrottleAxis, PadAxis.RightTrigger, 1f, 0.05f);
        rig.BindPadAxis(ThrottleAxis, PadAxis.LeftTrigger, -1f, 0.05f);
        rig.BindKey(BrakeButton, B.KeyOf(B.Brake));
        rig.BindPadButton(BrakeButton, PadButton.B);
        rig.BindKey(GearButton, B.KeyOf(B.Gear));
        rig.BindPadButton(GearButton, PadButton.Y);
        rig.BindKey(LiveryButton, B.KeyOf(B.Livery));
        rig.BindKeys(CameraAxis, B.KeyOf(B.LookLeft), B.KeyOf(B.LookRight));
        rig.BindKey(ResetButton, B.KeyOf(B.ResetPlane));
        rig.BindPadButton(ResetButton, PadButton.Back);
        rig.BindKey(MenuButton, Key.Escape);
        rig.BindPadButton(MenuButton, PadButton.Start);
        rig.BindKey("Fire1", B.KeyOf(B.AirBrake));
        rig.BindPadButton("Fire1", PadButton.X);
    }

    protected override void OnDisabled()
    {
        B.Changed -= Rebind;
        var rig = Runtime.Rig;
        rig.ClearAllBindings();
        rig.AddDefaultBindings();
    }
}
