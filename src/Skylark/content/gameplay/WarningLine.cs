using System.Numerics;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The ground and stall warning's line: a red band across the lower middle of the view, under
/// the plane the chase camera shows and above the stick and the brake, where the eye falls from
/// the plane without it covering the rings ahead. It hangs under the HUD, so it goes with it.
/// </summary>
public static class WarningLine
{
    public static FlightWarnings Build(GameManager gm, SceneObject hud)
    {
        var band = UiFactory.Panel(hud, "WarningLine", AnchorPreset.Center, new Vector2(0, 150), new Vector2(560, 58), new Color(0.78f, 0.08f, 0.06f, 0.88f), 16f);
        band.RaycastTarget = false;
        band.OutlineWidth = 3f;
        band.OutlineColor = new Color(1f, 0.9f, 0.3f, 0.95f);
        var text = UiFactory.Label(band.SceneObject, "WarningText", "", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-20, -6), 30);
        text.Color = Color.White;
        text.ShrinkToFit = true;
        band.SceneObject.SetActive(false);
        var host = new SceneObject("FlightWarnings");
        return host.AddComponent(new FlightWarnings { Manager = gm, Line = band.SceneObject, Text = text });
    }
}
