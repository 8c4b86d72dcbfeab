using System.Numerics;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// Builds photo mode (<see cref="PhotoMode"/>): the pause panel's <c>PhotoBtn</c> on the
/// header's right end (and last in the panel's keys), and the photo controls' canvas over
/// everything: a screen-wide drag to turn the camera, <c>PhotoBackBtn</c> at the top left,
/// the keys line along the bottom and <c>PhotoSaveBtn</c> at the bottom right.
/// </summary>
public static class PhotoModeUi
{
    /// <summary>Above the panels, so the controls hold the keys while they are up.</summary>
    public const int ControlsOrder = GameplayPanels.PanelOrder + 10;

    private static readonly Color Band = new(0.04f, 0.07f, 0.13f, 0.6f);

    public static PhotoMode Build(GameManager gm)
    {
        var controls = UiFactory.Canvas("PhotoModeCanvas", ControlsOrder).SceneObject;
        controls.GetComponent<Canvas>()!.HoldsKeys = true;
        var look = UiFactory.DragArea(controls, "PhotoLook", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        var back = UiLook.Button(controls, "PhotoBackBtn", "BACK", AnchorPreset.TopLeft, new Vector2(24, 20), new Vector2(150, 64), UiFactory.ButtonBlue, 28);
        var band = UiFactory.Panel(controls, "PhotoHelpBand", AnchorPreset.BottomLeft, new Vector2(24, -24), new Vector2(700, 72), Band, 14f);
        band.RaycastTarget = false;
        var help = UiFactory.Label(band.SceneObject, "PhotoHelp",
            "PHOTO MODE    W/A/S/D move  |  Q/E down, up  |  Shift faster\ndrag or arrows look  |  wheel or Z/X zoom  |  P save  |  Esc back",
            AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-20, -8), 17);
        help.ShrinkToFit = true;
        help.Color = new Color(1f, 1f, 1f, 0.9f);
        var save = UiLook.Button(controls, "PhotoSaveBtn", "SAVE PHOTO", AnchorPreset.BottomRight, new Vector2(-24, -24), new Vector2(260, 76), UiFactory.ButtonGreen, 30);
        // The arrows turn the camera and the pad's A saves and B goes back (the mode's own keys),
        // so no focus is walked here: a focused BACK would take A, and the ring would be in the view.
        back.Focusable = false;
        save.Focusable = false;
        controls.SetActive(false);

        var photo = new SceneObject("PhotoMode").AddComponent(new PhotoMode
        {
            Gm = gm,
            Controls = controls,
            Look = look,
            Ground = GameplayWorld.Terrain.Height,
        });
        back.Clicked += photo.Exit;
        save.Clicked += photo.Save;

        // The pause panel's way in: on the header's right end, and the last stop of its keys.
        var pause = gm.GamePausePanel!;
        var card = pause.FindDeep("PauseCard")!;
        var open = UiLook.Button(card, "PhotoBtn", "PHOTO", AnchorPreset.TopRight, new Vector2(-22, 22), new Vector2(122, 50), UiFactory.ButtonOrange, 22);
        open.Clicked += photo.Enter;
        if (pause.GetComponent<PanelKeys>() is { } keys) keys.Buttons = [.. keys.Buttons, open];
        return photo;
    }
}
