using Skylark.Content.FlightSandbox;
using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Ui;

namespace Skylark.Content.Ui;

/// <summary>
/// The flight sandbox's heads-up display (<c>--scene FlightSandbox</c>): its cockpit controls,
/// laid out as the gameplay scene lays them out and named the same: the throttle slider on the right (its top is the plane's top speed), the yoke
/// joystick at the bottom left, the brake button at the bottom right, the speed and altitude
/// read-outs at the top right, the plane's name at the top left, a help line with every key
/// along the bottom, and the pause panel that Esc opens.
/// </summary>
/// <remarks>
/// The canvas is always 720 high and as wide as the window's aspect allows: 960 at 800×600,
/// 1280 at 16:9. Every panel is anchored to a corner or an edge and the columns are sized so that
/// nothing meets down to a square window (720 wide): the top row is 20 + 250 (name) + 20 + 350
/// (read-outs) + 20 = 660, the bottom row 60 + 240 (yoke) + 60 + 316 (gear and brake) + 26 = 702.
/// </remarks>
public sealed class SandboxHud
{
    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.11f, 0.62f);
    private static readonly Color Caption = new(0.75f, 0.85f, 0.95f);

    /// <summary>Height of the help line's dark band along the bottom.</summary>
    public const float HelpHeight = 56f;

    public required Slider ThrottleSlider { get; init; }
    public required Joystick RealJoyStick { get; init; }
    public required Button BrakeButton { get; init; }
    public Button? GearButton { get; init; }
    public Button? LiveryButton { get; init; }
    public required Label SpeedText { get; init; }
    public required Label Altitude { get; init; }
    public required Label HelpLine { get; init; }
    /// <summary>The pause panel (its own canvas, hidden until Esc).</summary>
    public required SceneObject PausePanel { get; init; }
    public required Button ResumeButton { get; init; }
    public required Button ResetButton { get; init; }
    public required Button QuitButton { get; init; }

    public static SandboxHud Build(PlaneModel plane)
    {
        var canvas = UiFactory.Canvas("HUDCanvas");
        var root = canvas.SceneObject;
        // Under everything else: dragging the open screen swings the camera round the plane.
        var drag = UiFactory.DragArea(root, "CameraDrag", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        drag.XAxis = FlightKeys.CameraAxis;
        drag.AxisScale = 0.15f;

        // Read-outs at the top right, above the throttle.
        Readout(root, "Speed", "SPEED  m/s", "0", -200, out var speed);
        Readout(root, "Altitude", "ALTITUDE", "0m", -20, out var altitude);

        UiFactory.Panel(root, "PlaneNamePanel", AnchorPreset.TopLeft, new Vector2(20, 16), new Vector2(250, 54), PanelColor, 14);
        var name = UiFactory.Label(root, "PlaneName", DisplayName(plane.Tuning.Name), AnchorPreset.TopLeft, new Vector2(34, 22), new Vector2(226, 42), 28, TextAlign.Left);
        name.ShrinkToFit = true;

        // Throttle on the right, its top the plane's top speed; it starts below the read-outs.
        UiFactory.Panel(root, "ThrottlePanel", AnchorPreset.MiddleRight, new Vector2(-24, -20), new Vector2(118, 420), PanelColor, 20);
        UiFactory.Label(root, "ThrottleCaption", "THROTTLE", AnchorPreset.MiddleRight, new Vector2(-24, -206), new Vector2(118, 26), 17).Color = Caption;
        var throttle = UiFactory.Slider(root, "ThrottleSlider", AnchorPreset.MiddleRight, new Vector2(-44, -6), new Vector2(78, 360), 0f, plane.Tuning.TopSpeed, 0f, SliderDirection.BottomToTop);
        throttle.RigAxis = FlightKeys.ThrottleAxis;
        throttle.FillColor = new Color(1f, 0.62f, 0.16f);
        throttle.TrackThickness = 26;
        throttle.HandleSize = 62;

        // The yoke at the bottom left, above the help line.
        var yoke = UiFactory.Joystick(root, "RealJoyStick", AnchorPreset.BottomLeft, new Vector2(60, -(HelpHeight + 20)), 240);

        // Brake (and gear, where the plane has one) at the bottom right.
        var brake = UiFactory.Button(root, "BrakeButton", "BRAKE", AnchorPreset.BottomRight, new Vector2(-26, -(HelpHeight + 20)), new Vector2(150, 84), new Color(0.86f, 0.2f, 0.18f), 30);
        brake.RigButton = FlightKeys.BrakeButton;
        Button? gear = null;
        if (plane.HaveLandingGear)
        {
            gear = UiFactory.Button(root, "GearButton", "GEAR", AnchorPreset.BottomRight, new Vector2(-192, -(HelpHeight + 20)), new Vector2(150, 84), UiFactory.ButtonBlue, 30);
            gear.RigButton = FlightKeys.GearButton;
        }
        Button? livery = null;
        if (plane.HaveExtraTextures)
        {
            livery = UiFactory.Button(root, "LiveryButton", "LIVERY", AnchorPreset.TopLeft, new Vector2(20, 82), new Vector2(150, 56), UiFactory.ButtonGreen, 24);
            livery.RigButton = FlightKeys.LiveryButton;
        }

        // The help line on a dark band: two lines of 19 (about 14 pixels high in a 960×540 window).
        var band = UiFactory.Panel(root, "HelpBand", AnchorPreset.StretchBottom, new Vector2(0, 0), new Vector2(0, HelpHeight), new Color(0.02f, 0.03f, 0.06f, 0.78f), 0);
        band.RaycastTarget = false;
        var help = UiFactory.Label(band.SceneObject, "HelpLine", FlightKeys.Help(plane.HaveLandingGear, plane.HaveExtraTextures), AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-24, -6), 19);
        help.Color = new Color(1f, 1f, 1f, 0.95f);
        help.ShrinkToFit = true;
        help.RaycastTarget = false;
        bool hasGear = plane.HaveLandingGear, hasLivery = plane.HaveExtraTextures;
        Skylark.Gameplay.KeyedText.On(help, () => FlightKeys.Help(hasGear, hasLivery));

        var (panel, resume, reset, quit) = BuildPausePanel();
        return new SandboxHud
        {
            ThrottleSlider = throttle,
            RealJoyStick = yoke,
            BrakeButton = brake,
            GearButton = gear,
            LiveryButton = livery,
            SpeedText = speed,
            Altitude = altitude,
            HelpLine = help,
            PausePanel = panel,
            ResumeButton = resume,
            ResetButton = reset,
            QuitButton = quit,
        };
    }

    private static void Readout(SceneObject root, string name, string caption, string text, float x, out Label value)
    {
        UiFactory.Panel(root, name + "Panel", AnchorPreset.TopRight, new Vector2(x, 16), new Vector2(170, 86), PanelColor, 16);
        UiFactory.Label(root, name + "Caption", caption, AnchorPreset.TopRight, new Vector2(x, 20), new Vector2(170, 24), 17).Color = Caption;
        value = UiFactory.Label(root, name == "Speed" ? "SpeedText" : "Altitude", text, AnchorPreset.TopRight, new Vector2(x, 42), new Vector2(170, 54), 42);
    }

    /// <summary>A small card over a dimmed screen: resume, put the plane back on the runway, quit.</summary>
    private static (SceneObject, Button, Button, Button) BuildPausePanel()
    {
        var panel = new SceneObject("PausePanel");
        UiLook.ScreenCanvas(panel, 500);
        var card = UiLook.Card(panel, "PauseCard", new Vector2(420, 400));
        UiLook.Header(card.SceneObject, "PauseHeader", "PAUSED", UiFactory.ButtonBlue, 420);
        var resume = UiLook.Button(card.SceneObject, "ResumeButton", "RESUME", AnchorPreset.TopCenter, new Vector2(0, 124), new Vector2(300, 72), UiFactory.ButtonGreen);
        var reset = UiLook.Button(card.SceneObject, "ResetButton", "RESET PLANE", AnchorPreset.TopCenter, new Vector2(0, 210), new Vector2(300, 72), UiFactory.ButtonOrange);
        var quit = UiLook.Button(card.SceneObject, "QuitButton", "QUIT", AnchorPreset.TopCenter, new Vector2(0, 296), new Vector2(300, 72), new Color(0.86f, 0.2f, 0.18f));
        panel.SetActive(false);
        return (panel, resume, reset, quit);
    }

    /// <summary>"LightTrainer" as "Light Trainer"; the garage's name plates borrow it, so both screens name a plane alike.</summary>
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
