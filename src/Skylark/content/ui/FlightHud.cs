using Skylark.Content.FlightSandbox;
using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Content.Ui;

/// <summary>
/// The cockpit controls of the sandbox, laid out as the gameplay scene lays them out and named
/// the same: the throttle slider on the right (its top is the plane's top speed), the yoke
/// joystick at the bottom left, the brake button at the bottom right, the speed and altitude
/// read-outs at the top, and a help line with the keys along the bottom.
/// </summary>
public sealed class FlightHud
{
    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.11f, 0.62f);
    private static readonly Color Caption = new(0.75f, 0.85f, 0.95f);

    public required Slider ThrottleSlider { get; init; }
    public required Joystick RealJoyStick { get; init; }
    public required Button BrakeButton { get; init; }
    public Button? GearButton { get; init; }
    public Button? LiveryButton { get; init; }
    public required Label SpeedText { get; init; }
    public required Label Altitude { get; init; }

    public static FlightHud Build(PlaneModel plane)
    {
        var canvas = UiFactory.Canvas("HUDCanvas");
        var root = canvas.SceneObject;
        // Under everything else: dragging the open screen swings the camera round the plane.
        var drag = UiFactory.DragArea(root, "CameraDrag", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        drag.XAxis = FlightKeys.CameraAxis;
        drag.AxisScale = 0.15f;

        // Read-outs at the top.
        UiFactory.Panel(root, "SpeedPanel", AnchorPreset.TopCenter, new Vector2(-120, 16), new Vector2(210, 92), PanelColor, 16);
        UiFactory.Label(root, "SpeedCaption", "SPEED  m/s", AnchorPreset.TopCenter, new Vector2(-120, 20), new Vector2(200, 26), 18).Color = Caption;
        var speed = UiFactory.Label(root, "SpeedText", "0", AnchorPreset.TopCenter, new Vector2(-120, 44), new Vector2(200, 58), 46);
        UiFactory.Panel(root, "AltitudePanel", AnchorPreset.TopCenter, new Vector2(120, 16), new Vector2(210, 92), PanelColor, 16);
        UiFactory.Label(root, "AltitudeCaption", "ALTITUDE", AnchorPreset.TopCenter, new Vector2(120, 20), new Vector2(200, 26), 18).Color = Caption;
        var altitude = UiFactory.Label(root, "Altitude", "0m", AnchorPreset.TopCenter, new Vector2(120, 44), new Vector2(200, 58), 46);

        UiFactory.Panel(root, "PlaneNamePanel", AnchorPreset.TopLeft, new Vector2(20, 16), new Vector2(300, 54), PanelColor, 14);
        UiFactory.Label(root, "PlaneName", DisplayName(plane.Tuning.Name), AnchorPreset.TopLeft, new Vector2(36, 22), new Vector2(280, 42), 28, TextAlign.Left);

        // Throttle on the right, its top the plane's top speed.
        UiFactory.Panel(root, "ThrottlePanel", AnchorPreset.MiddleRight, new Vector2(-24, -30), new Vector2(118, 440), PanelColor, 20);
        UiFactory.Label(root, "ThrottleCaption", "THROTTLE", AnchorPreset.MiddleRight, new Vector2(-24, -228), new Vector2(118, 26), 17).Color = Caption;
        var throttle = UiFactory.Slider(root, "ThrottleSlider", AnchorPreset.MiddleRight, new Vector2(-44, -20), new Vector2(78, 380), 0f, plane.Tuning.TopSpeed, 0f, SliderDirection.BottomToTop);
        throttle.RigAxis = FlightKeys.ThrottleAxis;
        throttle.FillColor = new Color(1f, 0.62f, 0.16f);
        throttle.TrackThickness = 26;
        throttle.HandleSize = 62;

        // The yoke at the bottom left.
        var yoke = UiFactory.Joystick(root, "RealJoyStick", AnchorPreset.BottomLeft, new Vector2(60, -70), 240);

        // Brake (and gear, where the plane has one) at the bottom right.
        var brake = UiFactory.Button(root, "BrakeButton", "BRAKE", AnchorPreset.BottomRight, new Vector2(-26, -60), new Vector2(150, 84), new Color(0.86f, 0.2f, 0.18f), 30);
        brake.RigButton = FlightKeys.BrakeButton;
        Button? gear = null;
        if (plane.HaveLandingGear)
        {
            gear = UiFactory.Button(root, "GearButton", "GEAR", AnchorPreset.BottomRight, new Vector2(-192, -60), new Vector2(150, 84), UiFactory.ButtonBlue, 30);
            gear.RigButton = FlightKeys.GearButton;
        }
        Button? livery = null;
        if (plane.HaveExtraTextures)
        {
            livery = UiFactory.Button(root, "LiveryButton", "LIVERY", AnchorPreset.TopLeft, new Vector2(20, 80), new Vector2(150, 56), UiFactory.ButtonGreen, 24);
            livery.RigButton = FlightKeys.LiveryButton;
        }

        var help = UiFactory.Label(root, "HelpLine", FlightKeys.Help(plane.HaveLandingGear), AnchorPreset.BottomCenter, new Vector2(0, -10), new Vector2(1000, 28), 17);
        help.Color = new Color(1f, 1f, 1f, 0.9f);
        help.ShrinkToFit = true;

        return new FlightHud
        {
            ThrottleSlider = throttle,
            RealJoyStick = yoke,
            BrakeButton = brake,
            GearButton = gear,
            LiveryButton = livery,
            SpeedText = speed,
            Altitude = altitude,
        };
    }

    /// <summary>"LightTrainer" as "Light Trainer".</summary>
    internal static string DisplayName(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
