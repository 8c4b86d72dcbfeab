using System.Numerics;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The flight's heads-up display: speed and altitude at the top, coins and the pause button
/// at the top right, the objective under the read-outs, the throttle on the right, the yoke at
/// the bottom left, and an empty slot on the left for the fuel gauge. The read-outs hang under
/// <c>HudSystem</c> on the canvas <c>HUDCanvas</c>; the controls are the canvas
/// <c>PlaneControlsButton</c> above it, so the level start can switch each on its own.
/// </summary>
public sealed class GameplayHud
{
    private static readonly Color PanelColor = new(0.04f, 0.07f, 0.13f, 0.66f);
    private static readonly Color Caption = new(0.72f, 0.86f, 1f);

    public required SceneObject Canvas { get; init; }
    public required SceneObject HudSystem { get; init; }
    public required SceneObject PlaneControlsButton { get; init; }
    public required Slider ThrottleSlider { get; init; }
    public required Joystick RealJoyStick { get; init; }
    public required Button BrakeButton { get; init; }
    public required Button GamePauseButton { get; init; }
    public required Label SpeedText { get; init; }
    public required Label Altitude { get; init; }
    public required Label Objective { get; init; }
    public required Label HudCoins { get; init; }
    public required SceneObject FuelUIMainElement { get; init; }
    public required NextRingMarker RingMarker { get; init; }

    public static GameplayHud Build(float throttleTop)
    {
        var canvas = UiFactory.Canvas("HUDCanvas", 10).SceneObject;
        // Dragging the open screen swings the camera round the plane; everything else lies above it.
        var drag = UiFactory.DragArea(canvas, "CameraDrag", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        drag.XAxis = FlightKeys.CameraAxis;
        drag.AxisScale = 0.15f;

        var hud = UiFactory.Rect(canvas, "HudSystem", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).SceneObject;
        // The read-outs, the objective, the ring counter and the keys line make one column at the
        // top left, beside the pause button: the top middle of the screen is where the rings
        // ahead show from the chase camera, so nothing of the HUD sits there.
        var speed = ReadOut(hud, "Speed", "SPEED  m/s", Column, out _);
        var altitude = ReadOut(hud, "Altitude", "ALTITUDE", Column + ColumnWidth - ReadOutWidth, out _);
        speed.Name = "SpeedText";
        altitude.Name = "Altitude";
        var speedLabel = speed.GetComponent<Label>()!;
        var altLabel = altitude.GetComponent<Label>()!;

        var objPanel = UiFactory.Panel(hud, "ObjectivePanel", AnchorPreset.TopLeft, new Vector2(Column, 100), new Vector2(ColumnWidth, 52), PanelColor, 18);
        objPanel.RaycastTarget = false;
        var objective = UiFactory.Label(objPanel.SceneObject, "Objective", "", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-20, -6), 18);
        objective.ShrinkToFit = true;
        objective.Wrap = true;
        objPanel.SceneObject.AddComponent(new BackingWhileText { Backing = objPanel, Text = objective });
        objective.Color = new Color(1f, 0.95f, 0.8f);

        // Coins at the top right, the pause button at the top left: apart at every width.
        var coins = UiFactory.Panel(hud, "CoinsPanel", AnchorPreset.TopRight, new Vector2(-24, 20), new Vector2(210, 56), PanelColor, 28);
        coins.RaycastTarget = false;
        coins.OutlineWidth = 2f;
        coins.OutlineColor = new Color(1, 1, 1, 0.5f);
        var coin = UiFactory.Panel(coins.SceneObject, "CoinIcon", AnchorPreset.MiddleLeft, new Vector2(6, 0), new Vector2(44, 44), UiLook.Gold, 22);
        coin.Gloss = true;
        coin.RaycastTarget = false;
        coin.OutlineWidth = 3f;
        coin.OutlineColor = Color.FromBytes(200, 120, 0);
        var coinText = UiFactory.Label(coins.SceneObject, "CoinText[2]", "0", AnchorPreset.StretchAll, new Vector2(24, 0), new Vector2(-70, 0), 30, TextAlign.Right);
        coinText.ShrinkToFit = true;

        // The controls are a canvas of their own: the tutorial shows them while the read-outs' canvas is off.
        var controls = UiFactory.Canvas("PlaneControlsButton", 11).SceneObject;
        var pause = UiLook.Button(controls, "GamePauseButton", "II", AnchorPreset.TopLeft, new Vector2(24, 20), new Vector2(72, 72), UiFactory.ButtonBlue, 34);

        // The fuel gauge's place, under the pause button; the cockpit fills it.
        var fuel = UiFactory.Rect(hud, "FuelUIMainElement", AnchorPreset.TopLeft, new Vector2(24, 110), new Vector2(64, 260)).SceneObject;

        UiFactory.Panel(controls, "ThrottlePanel", AnchorPreset.MiddleRight, new Vector2(-20, 40), new Vector2(110, 400), PanelColor, 20).RaycastTarget = false;
        UiFactory.Label(controls, "ThrottleCaption", "THROTTLE", AnchorPreset.MiddleRight, new Vector2(-20, -148), new Vector2(110, 26), 16).Color = Caption;
        var throttle = UiFactory.Slider(controls, "ThrottleSlider", AnchorPreset.MiddleRight, new Vector2(-36, 52), new Vector2(78, 330), 0f, throttleTop, 0f, SliderDirection.BottomToTop);
        throttle.RigAxis = FlightKeys.ThrottleAxis;
        throttle.FillColor = new Color(1f, 0.62f, 0.16f);
        throttle.TrackThickness = 26;
        throttle.HandleSize = 60;

        var yoke = UiFactory.Joystick(controls, "RealJoyStick", AnchorPreset.BottomLeft, new Vector2(50, -50), 230);
        var brake = UiLook.Button(controls, "BrakeButton", "BRAKE", AnchorPreset.BottomRight, new Vector2(-150, -40), new Vector2(150, 76), new Color(0.86f, 0.2f, 0.18f), 28);
        brake.RigButton = FlightKeys.BrakeButton;

        // Under the objective line, on a dark band so it reads over sky, sand and snow, for the
        // first seconds of a flight: the bottom edge belongs to the stick, the gear and brake
        // buttons and the ad banner.
        var helpBand = UiFactory.Panel(hud, "HelpBand", AnchorPreset.TopLeft, new Vector2(Column, 196), new Vector2(ColumnWidth, 70), new Color(0.05f, 0.07f, 0.12f, 0.5f), 12f);
        var help = UiFactory.Label(helpBand.SceneObject, "HelpLine", "W/S throttle  |  arrows yoke: bank, pull to turn  |  A/D rudder  |  Space brake  |  Q/E look  |  Esc pause",
            AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-16, -6), 15);
        help.Color = new Color(1f, 1f, 1f, 0.8f);
        help.ShrinkToFit = true;
        helpBand.SceneObject.AddComponent(new ShowForSeconds { Seconds = 20f });

        var marker = BuildRingMarker(hud);
        marker.Covers =
        [
            hud.FindDeep("SpeedPanel"), hud.FindDeep("AltitudePanel"),
            objPanel.SceneObject, marker.Counter!.SceneObject.Transform.Parent!.Owner, coins.SceneObject, helpBand.SceneObject, fuel,
            pause.SceneObject, controls.FindDeep("ThrottlePanel"), yoke.SceneObject, brake.SceneObject,
        ];

        return new GameplayHud
        {
            Canvas = canvas,
            HudSystem = hud,
            PlaneControlsButton = controls,
            ThrottleSlider = throttle,
            RealJoyStick = yoke,
            BrakeButton = brake,
            GamePauseButton = pause,
            SpeedText = speedLabel,
            Altitude = altLabel,
            Objective = objective,
            HudCoins = coinText,
            FuelUIMainElement = fuel,
            RingMarker = marker,
        };
    }

    /// <summary>
    /// The ring counter under the objective and the next-ring marker, on a canvas of its own
    /// above the HUD's two, so the marker shows over any piece it has to sit beside.
    /// </summary>
    private static NextRingMarker BuildRingMarker(SceneObject hud)
    {
        var counterPanel = UiFactory.Panel(hud, "RingCounterPanel", AnchorPreset.TopLeft, new Vector2(Column, 158), new Vector2(110, 32), PanelColor, 16);
        counterPanel.RaycastTarget = false;
        counterPanel.OutlineWidth = 2f;
        counterPanel.OutlineColor = UiLook.Gold.WithAlpha(0.7f);
        var counter = UiFactory.Label(counterPanel.SceneObject, "RingCounter", "", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-12, -4), 22);
        counter.Color = UiLook.Gold;
        counter.ShrinkToFit = true;
        counterPanel.SceneObject.SetActive(false);

        var canvas = UiFactory.Canvas("RingMarkerCanvas", 12).SceneObject;
        var badge = UiFactory.Panel(canvas, "RingMarker", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(86, 86), new Color(0.04f, 0.07f, 0.13f, 0.72f), 43);
        badge.RaycastTarget = false;
        badge.OutlineWidth = 4f;
        badge.OutlineColor = UiLook.Gold;
        var rect = badge.SceneObject.GetComponent<UiRect>()!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var ringIcon = UiFactory.Panel(badge.SceneObject, "RingMarkerIcon", AnchorPreset.TopCenter, new Vector2(0, 12), new Vector2(32, 32), UiLook.Gold.WithAlpha(0.12f), 16);
        ringIcon.RaycastTarget = false;
        ringIcon.OutlineWidth = 5f;
        ringIcon.OutlineColor = UiLook.Gold;
        var distance = UiFactory.Label(badge.SceneObject, "RingMarkerDistance", "", AnchorPreset.BottomCenter, new Vector2(0, -10), new Vector2(80, 28), 20);
        distance.Color = Color.White;
        distance.ShrinkToFit = true;
        var arrows = new SceneObject?[4];
        Vector2[] at = [new(0, -58), new(58, 0), new(0, 58), new(-58, 0)];
        for (int q = 0; q < 4; q++)
        {
            var a = UiLook.Picture(badge.SceneObject, "RingMarkerArrow" + q, AnchorPreset.Center, at[q], new Vector2(36, 36), UiLook.Art(() => CockpitArt.Arrow(q)), UiLook.Gold);
            a.Color = UiLook.Gold;
            a.RaycastTarget = false;
            a.SceneObject.SetActive(false);
            arrows[q] = a.SceneObject;
        }
        badge.SceneObject.SetActive(false);
        return canvas.AddComponent(new NextRingMarker { Marker = rect, Distance = distance, Arrows = arrows, Counter = counter });
    }

    /// <summary>Left edge of the HUD's column, past the pause button; its width; a read-out's width.</summary>
    public const float Column = 108f, ColumnWidth = 250f, ReadOutWidth = 122f;

    private static SceneObject ReadOut(SceneObject parent, string name, string caption, float x, out Label captionLabel)
    {
        var panel = UiFactory.Panel(parent, name + "Panel", AnchorPreset.TopLeft, new Vector2(x, 20), new Vector2(ReadOutWidth, 72), PanelColor, 16);
        panel.RaycastTarget = false;
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color(1, 1, 1, 0.35f);
        captionLabel = UiFactory.Label(parent, name + "Caption", caption, AnchorPreset.TopLeft, new Vector2(x, 22), new Vector2(ReadOutWidth, 20), 14);
        captionLabel.Color = Caption;
        var value = UiFactory.Label(parent, name + "Value", "0", AnchorPreset.TopLeft, new Vector2(x, 40), new Vector2(ReadOutWidth, 48), 34);
        return value.SceneObject;
    }
}
