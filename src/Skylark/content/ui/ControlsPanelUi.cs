using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Content.Ui;

/// <summary>
/// Builds the controls screen "ControlsPanel" (a <see cref="ControlsPanel"/> on a canvas of its
/// own that holds the keys): the actions in two columns, each with its key on a button
/// ("BindKey[i]", pressed to rebind) and its pad control; invert pitch, the yoke's sensitivity
/// with minus and plus, reset and done along the bottom; the prompt that waits for a key and the
/// clash question. The main menu's settings and the pause panel open it.
/// </summary>
public static class ControlsPanelUi
{
    public const string Name = "ControlsPanel";
    private const int RowsPerColumn = 10;
    private const float RowStep = 38f, RowTop = 100f;

    public static ControlsPanel Build(SceneObject? parent, int sortOrder)
    {
        var panel = new SceneObject(Name, parent);
        UiLook.ScreenCanvas(panel, sortOrder, dim: 0.7f);
        panel.GetComponent<Canvas>()!.HoldsKeys = true;
        // Up from the middle: the banner along the bottom of the screen stays clear of the bottom row.
        var card = UiLook.Card(panel, "ControlsCard", new Vector2(1140, 610), new Vector2(0, -40)).SceneObject;
        UiLook.Header(card, "ControlsHeader", "CONTROLS", UiFactory.ButtonBlue, 1140, 76);
        var cp = new ControlsPanel();

        var actions = ControlBindings.Actions;
        cp.KeyButtons = new Button[actions.Count];
        cp.KeyLabels = new Label?[actions.Count];
        for (int i = 0; i < actions.Count; i++)
        {
            int row = i;
            float x = i < RowsPerColumn ? 30 : 590;
            float y = RowTop + (i % RowsPerColumn) * RowStep;
            var title = UiFactory.Label(card, $"BindTitle[{i}]", actions[i].Title, AnchorPreset.TopLeft, new Vector2(x, y), new Vector2(270, 36), 19f, TextAlign.Left);
            title.Color = UiLook.Ink;
            title.ShadowOffset = Vector2.Zero;
            title.ShrinkToFit = true;
            var key = UiLook.Button(card, $"BindKey[{i}]", "", AnchorPreset.TopLeft, new Vector2(x + 280, y + 1), new Vector2(116, 36), Color.FromBytes(90, 104, 132), 20f);
            key.SceneObject.GetComponent<Image>()!.DropShadow = false;
            key.Clicked += () => cp.BeginRebind(row);
            cp.KeyButtons[i] = key;
            cp.KeyLabels[i] = key.SceneObject.FindDeep($"BindKey[{i}]Text")?.GetComponent<Label>();
            var pad = UiFactory.Label(card, $"BindPad[{i}]", actions[i].Pad, AnchorPreset.TopLeft, new Vector2(x + 404, y), new Vector2(130, 36), 16f, TextAlign.Left);
            pad.Color = UiLook.SoftInk;
            pad.ShadowOffset = Vector2.Zero;
            pad.Bold = false;
            pad.ShrinkToFit = true;
        }
        cp.KeyButtons[0].FocusFirst = true;
        var fixedLine = UiLook.Body(card, "ControlsFixedKeys", "Esc or Start pauses and goes back, Enter or A presses, the arrows or d-pad move between buttons. Keys shown are for the keyboard; the pad's are fixed.",
            AnchorPreset.TopCenter, new Vector2(0, RowTop + RowsPerColumn * RowStep + 4), new Vector2(1080, 30), 17f);
        fixedLine.ShrinkToFit = true;

        float bottom = -20;
        var invert = UiLook.Button(card, "InvertPitchBtn", "", AnchorPreset.BottomLeft, new Vector2(30, bottom), new Vector2(290, 70), Color.FromBytes(128, 92, 226), 24f);
        invert.Clicked += cp.ToggleInvert;
        cp.InvertText = invert.SceneObject.FindDeep("InvertPitchBtnText")?.GetComponent<Label>();

        var sensCaption = UiLook.Body(card, "YokeSensitivityCaption", "YOKE SENSITIVITY", AnchorPreset.BottomLeft, new Vector2(340, bottom - 44), new Vector2(260, 26), 18f);
        sensCaption.ShrinkToFit = true;
        var minus = UiLook.Button(card, "YokeSensitivityDown", "-", AnchorPreset.BottomLeft, new Vector2(340, bottom), new Vector2(64, 44), UiFactory.ButtonOrange, 32f);
        minus.Clicked += () => cp.StepSensitivity(-1);
        cp.SensitivityText = UiLook.Title(card, "YokeSensitivityValue", "1.00", AnchorPreset.BottomLeft, new Vector2(408, bottom - 2), new Vector2(124, 48), 32f);
        cp.SensitivityText.Color = UiLook.Ink;
        var plus = UiLook.Button(card, "YokeSensitivityUp", "+", AnchorPreset.BottomLeft, new Vector2(536, bottom), new Vector2(64, 44), UiFactory.ButtonOrange, 32f);
        plus.Clicked += () => cp.StepSensitivity(1);

        var reset = UiLook.Button(card, "ResetControlsBtn", "RESET TO DEFAULTS", AnchorPreset.BottomRight, new Vector2(-250, bottom), new Vector2(290, 70), UiLook.Grey, 22f);
        reset.Clicked += cp.ResetDefaults;
        var done = UiLook.Button(card, "ControlsDoneBtn", "DONE", AnchorPreset.BottomRight, new Vector2(-30, bottom), new Vector2(200, 70), UiFactory.ButtonGreen, 30f);
        done.Clicked += cp.Close;

        // The prompt and the question cover the card (their dim catches the touches), so the
        // focus can only be on their own buttons while they show.
        var prompt = Cover(card, "RebindPrompt");
        cp.PromptText = UiLook.Title(prompt, "RebindPromptText", "", AnchorPreset.Center, new Vector2(0, -10), new Vector2(900, 120), 34f);
        cp.PromptText.Color = Color.White;
        cp.PromptText.ShrinkToFit = true;
        cp.PromptPanel = prompt;

        var clash = Cover(card, "RebindClash");
        var box = UiLook.Card(clash, "RebindClashCard", new Vector2(760, 280)).SceneObject;
        cp.ClashText = UiLook.Body(box, "RebindClashText", "", AnchorPreset.TopCenter, new Vector2(0, 40), new Vector2(700, 110), 26f);
        var swap = UiLook.Button(box, "RebindSwapBtn", "SWAP", AnchorPreset.BottomCenter, new Vector2(-150, -30), new Vector2(260, 76), UiFactory.ButtonGreen, 30f);
        swap.Clicked += cp.ConfirmSwap;
        var cancel = UiLook.Button(box, "RebindCancelBtn", "CANCEL", AnchorPreset.BottomCenter, new Vector2(150, -30), new Vector2(260, 76), UiLook.Grey, 30f);
        cancel.Clicked += cp.CancelSwap;
        // Enter on the question changes nothing until the player chooses SWAP.
        cancel.FocusFirst = true;
        cp.ClashPanel = clash;

        panel.AddComponent(cp);
        panel.SetActive(false);
        return cp;
    }

    private static SceneObject Cover(SceneObject card, string name)
    {
        var cover = UiFactory.Panel(card, name, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.06f, 0.16f, 0.86f), 30f);
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }
}
