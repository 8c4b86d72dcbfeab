using System.Numerics;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// Builds the HUD's map (<see cref="MiniMap"/>) under the read-outs, so it shows and hides with
/// them: the island picture, which a tap enlarges, and over it the convoy's dots, the next
/// target and the plane's arrow, in that order. The ring marker counts the map among the
/// pieces a ring can hide behind.
/// </summary>
public static class MiniMapUi
{
    /// <summary>Dots kept for a convoy's vehicles: more than any convoy has.</summary>
    public const int VehicleDots = 4;

    public static MiniMap Build(GameManager gm, GameplayHud hud)
    {
        var small = MiniMapLayout.For(new Vector2(Engine.Ui.CanvasScale.ReferenceWidth, Engine.Ui.CanvasScale.ReferenceHeight), false);
        var frame = UiFactory.Rect(hud.HudSystem, "MiniMap", AnchorPreset.TopLeft, new Vector2(small.X, small.Y), new Vector2(small.Width, small.Height));
        var picture = frame.SceneObject.AddComponent<Image>();
        picture.Sprite = UiLook.Art(() => MapArt.Island(-1));
        // Headless, where no picture is painted, the map is a clear rect that still catches the tap.
        picture.Color = picture.Sprite != null ? Color.White : Color.Clear;
        var tap = frame.SceneObject.AddComponent<Button>();
        tap.PressedScale = 1f;

        var dots = new UiRect?[VehicleDots];
        var vehicle = UiLook.Art(MapArt.Vehicle);
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = UiLook.Picture(frame.SceneObject, $"MiniMapVehicle{i}", AnchorPreset.Center, Vector2.Zero, new Vector2(10, 10), vehicle, new Color(1f, 0.55f, 0.12f));
            dot.SceneObject.SetActive(false);
            dots[i] = dot.SceneObject.GetComponent<UiRect>();
        }
        var target = UiLook.Picture(frame.SceneObject, "MiniMapTarget", AnchorPreset.Center, Vector2.Zero, new Vector2(16, 16), UiLook.Art(MapArt.Target), UiLook.Gold);
        target.SceneObject.SetActive(false);
        bool painted = picture.Sprite != null;
        Engine.Rendering.Texture?[] headings = painted ? MapArt.Headings : [];
        var plane = UiLook.Picture(frame.SceneObject, "MiniMapPlane", AnchorPreset.Center, Vector2.Zero, new Vector2(26, 26), headings.Length > 0 ? headings[0] : null, Color.White);
        // Every heading's arrow goes up with the first: turning to a new heading uploads nothing.
        if (headings.Length > 0) plane.SpritesAhead = headings;

        var map = frame.SceneObject.AddComponent(new MiniMap
        {
            Gm = gm,
            Rings = hud.RingMarker,
            Frame = frame,
            Picture = picture,
            PictureFor = painted ? MapArt.Island : null,
            Plane = plane.SceneObject.GetComponent<UiRect>(),
            PlaneArrow = plane,
            Headings = headings,
            Target = target.SceneObject.GetComponent<UiRect>(),
            Vehicles = dots,
        });
        tap.Clicked += map.Toggle;
        hud.RingMarker.Covers = [.. hud.RingMarker.Covers, frame.SceneObject];
        return map;
    }
}
