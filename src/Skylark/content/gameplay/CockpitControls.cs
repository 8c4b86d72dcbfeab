/*
 * Builds the on-screen controls and offers of a level's flight and hands them to its GameManager,
 * keeping no state here beyond constant sort orders and colours. Build runs one private builder
 * per group of pieces, each of which makes scene objects, subscribes the manager's methods to the
 * buttons and stores in the manager's fields the objects it is to work with later. Control then
 * runs from a button, or the rig button named on it, into the manager, and the manager reaches the
 * pieces through those fields. The warnings, offers and conditional buttons are built complete but
 * inactive, so something must switch them on before a player sees them.
 */
using System.Numerics;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The cockpit laid into the flight's HUD: the fuel gauge in its slot with the low-fuel warning
/// and the freeze button, the refill offer with its countdown ring, the brake's two looks and
/// its tutorial cover, the landing-gear button, the action column (boost, shield, roll, smoke)
/// beside the throttle, the camera drag, the ring-stunt offer, and every binding of these to
/// the controller. Keys and pad buttons reach each control through its rig button.
/// </summary>
public static class CockpitControls
{
    /// <summary>
    /// Canvas sort orders, where the higher number lies on top: tutorial 40, refill offer 45, stunt
    /// offer 46. If both offers were open at once, the stunt offer would cover the refill card.
    /// </summary>
    public const int RefillOrder = 45, OfferOrder = 46, TutorialOrder = 40;
    private static readonly Color PanelColor = new(0.04f, 0.07f, 0.13f, 0.66f);
    private static readonly Color Caption = new(0.72f, 0.86f, 1f);
    private static readonly Color Ice = Color.FromBytes(120, 205, 255);
    private static readonly Color Purple = Color.FromBytes(128, 92, 226);
    private static readonly Color Red = Color.FromBytes(226, 64, 60);

    /// <summary>Builds the cockpit on <paramref name="hud"/>, sets the controller's references and binds the controls.</summary>
    public static void Build(GameManager gm, GameplayHud hud, PlaneController chosen)
    {
        // Parent of the brake's cover, the gear button and the action column. The fuel pieces hang
        // from their own slot, and the two offers are separate root objects with canvases of their
        // own, so hiding this object does not hide those.
        var controls = hud.PlaneControlsButton;
        new SceneObject("CockpitKeys").AddComponent<CockpitKeys>();

        // Fuel, Brake and ActionColumn have to run before the ring marker's covers are gathered
        // below: that step finds the buttons by name, and a button not yet built would be looked
        // up as null.
        Fuel(gm, hud.FuelUIMainElement);
        RefillPanel(gm);
        Brake(gm, hud, controls);
        ActionColumn(gm, controls);
        CameraDrag(gm, hud.Canvas);
        StuntOffer(gm);
        gm.CanvasMainObject = hud.Canvas;
        // The ring marker keeps clear of the cockpit's buttons as of the HUD's pieces.
        string[] buttons = ["FreezeFuel", "_2xMultiplySpeedBtn", "ActiveSheild", "RotatePlane", "SimplePlaySmoke", "LandingGearBTN"];
        hud.RingMarker.Covers = [.. hud.RingMarker.Covers, .. buttons.Select(b => controls.FindDeep(b) ?? hud.HudSystem.FindDeep(b))];
        TutorialHints.Build(gm, hud);

        // The help line names every control this plane has.
        var help = hud.HudSystem.FindDeep("HelpLine")?.GetComponent<Label>();
        // The boost is offered on the race level alone (the level start shows its button there),
        // which race mode plays as career record 5.
        bool boost = Frontend.LevelSelection.ModeNum is GameMode.Career or GameMode.Race && Frontend.PrefData.GetCurrentLevel() == 5;
        // Read once and captured by the function below, as the boost flag is, so a later change of
        // plane or level does not reach the help text. A function is handed on instead of a
        // finished string so that the text can be made again when the keys change.
        bool gear = chosen.HaveLandingGear;
        Func<string> keys = () => CockpitKeys.Help(gear, boost);
        if (help != null) KeyedText.On(help, keys);
        // The tutorial hides the line above with the rest of the read-outs: it gets its own.
        if (Frontend.LevelSelection.ModeNum == GameMode.Career && Frontend.PrefData.GetCurrentLevel() == 0) TutorialHints.KeysLine(controls, keys);
    }

    // ---------------------------------------------------------------- fuel

    private static void Fuel(GameManager gm, SceneObject slot)
    {
        var back = UiFactory.Panel(slot, "FuelPanel", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, PanelColor, 20);
        // Decoration is taken out of pointer hit-testing here and on the other gauge pieces;
        // otherwise it could swallow a tap or drag meant for something beneath it.
        back.RaycastTarget = false;
        back.OutlineWidth = 2f;
        back.OutlineColor = new Color(1, 1, 1, 0.35f);
        UiLook.Picture(slot, "FuelPump", AnchorPreset.TopCenter, new Vector2(0, 6), new Vector2(40, 40), UiLook.Art(() => CockpitArt.Pump), Red);
        UiFactory.Label(slot, "FuelCaption", "FUEL", AnchorPreset.TopCenter, new Vector2(0, 46), new Vector2(64, 20), 14).Color = Caption;

        var track = UiFactory.Panel(slot, "FuelTrack", AnchorPreset.TopCenter, new Vector2(0, 70), new Vector2(30, 178), new Color(0, 0, 0, 0.45f), 10);
        track.RaycastTarget = false;
        // On a stretched panel the size is added to the parent's, so -6 leaves 3 units on each
        // side: a 24 by 172 gauge in the 30 by 178 track. The ticks below rely on this: a quarter
        // of 172 is 43, which puts them at 46, 89 and 132 from the track's top. Change the track's
        // height and the tick step must change too.
        var gauge = UiFactory.Panel(track.SceneObject, "FuelImage", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-6, -6), Color.White, 8);
        gauge.RaycastTarget = false;
        gauge.Sprite = UiLook.Art(() => CockpitArt.Gauge);
        // Without art, as in a run with scripted devices, there is no colour ramp to show, so the
        // fill is plain green. With art the colour stays white, which leaves the ramp's own
        // colours untinted.
        if (gauge.Sprite == null) gauge.Color = Color.FromBytes(90, 220, 90);
        gauge.HasFill = true;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillAmount = 1f;
        // Tick marks at each quarter, so a tenth gone is easy to see.
        for (int i = 1; i < 4; i++)
            UiFactory.Panel(track.SceneObject, "FuelTick" + i, AnchorPreset.TopCenter, new Vector2(0, 3 + i * 43f), new Vector2(30, 2), new Color(0, 0, 0, 0.4f), 0).RaycastTarget = false;

        // The freeze gauge lies over the fuel gauge as ice, melting from the top.
        var freeze = UiFactory.Panel(track.SceneObject, "FreezeFuelImage", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-2, -2), Ice.WithAlpha(0.55f), 9);
        // The ice is inset by only 1 unit a side, 28 by 176, so it overlaps the gauge by 2 all
        // round, and its 0.55 alpha lets the fuel level show through. It must be created after the
        // gauge to be drawn over it.
        freeze.RaycastTarget = false;
        freeze.HasFill = true;
        freeze.FillMethod = FillMethod.Vertical;
        freeze.FillAmount = 1f;
        freeze.OutlineWidth = 2f;
        freeze.OutlineColor = Color.White.WithAlpha(0.8f);
        freeze.SceneObject.SetActive(false);

        // The warning: a red glow round the gauge and a blinking line beside it.
        var warning = UiFactory.Rect(slot, "FuelWarningParticle", AnchorPreset.TopLeft, new Vector2(-34, -30), new Vector2(132, 320)).SceneObject;
        var glow = warning.AddComponent<Image>();
        glow.Sprite = UiLook.Art(() => CockpitArt.Glow);
        glow.Color = glow.Sprite != null ? new Color(1f, 0.2f, 0.15f, 0.9f) : new Color(1f, 0.2f, 0.15f, 0.25f);
        glow.RaycastTarget = false;
        var low = UiFactory.Label(warning, "LowFuelText", "LOW FUEL!", AnchorPreset.TopLeft, new Vector2(128, 150), new Vector2(150, 34), 24, TextAlign.Left);
        low.Color = Color.FromBytes(255, 90, 70);
        low.OutlineWidth = 2.5f;
        low.OutlineColor = new Color(0, 0, 0, 0.6f);
        // One value drives both alphas. As it swings between 1 and 0.25, the glow goes from 0.9 to
        // 0.225 while the text goes only from 1 to 0.55, so the words stay readable at the dimmest
        // point. Each way takes 0.45 s, a full blink 0.9 s.
        warning.AddComponent(new FloatTween { From = 1f, To = 0.25f, Duration = 0.45f, Loop = TweenLoop.PingPong, Ease = Ease.InOutSine, PlayOnStart = true,
            Setter = a => { glow.Color = glow.Color.WithAlpha(a * 0.9f); low.Color = low.Color.WithAlpha(0.4f + a * 0.6f); } });
        warning.SetActive(false);

        // The object name is also an entry in Build's list of covers for the ring marker, as are
        // the names of the gear button and the action column's buttons. Rename one here and the
        // list must follow, or the marker no longer keeps clear of it.
        var freezeBtn = RoundButton(slot, "FreezeFuel", AnchorPreset.TopLeft, new Vector2(74, 184), 60, Ice, UiLook.Art(() => CockpitArt.Flake), "\u2744");
        freezeBtn.RigButton = CockpitKeys.FreezeButton;
        freezeBtn.Clicked += gm.FreezeFuel;
        UiLook.AdBadge(freezeBtn.SceneObject, "FreezeAd", AnchorPreset.TopRight, new Vector2(10, -8), 0.55f);

        // The manager gets the two fill images themselves, since the level is shown through
        // FillAmount, where 1 is a full gauge; the warning is handed over as a whole object, so
        // one switch shows both glow and text.
        gm.FuelImage = gauge;
        gm.FreezeFuelImage = freeze;
        gm.FuelWarningParticle = warning;
    }

    private static void RefillPanel(GameManager gm)
    {
        var panel = new SceneObject("FuelRefillPanel");
        // A canvas of its own lets the offer be shown, hidden and scaled as one object without
        // touching the HUD.
        panel.AddComponent<Canvas>().SortOrder = RefillOrder;
        var card = UiLook.Card(panel, "RefillCard", new Vector2(440, 330), new Vector2(0, -30));
        UiLook.Header(card.SceneObject, "RefillHeader", "OUT OF FUEL!", Red, 440, 66);
        // The grey disc has the same place and size as the ring above it, so it shows wherever the
        // sweep has been emptied. A corner radius of 60 on a 120 square makes a circle.
        var ringBack = UiFactory.Panel(card.SceneObject, "RefillRingBack", AnchorPreset.TopLeft, new Vector2(34, 100), new Vector2(120, 120), new Color(0.85f, 0.87f, 0.92f), 60);
        ringBack.RaycastTarget = false;
        // The ring is a round sweep with the card's white laid over its middle.
        var ring = UiFactory.Panel(card.SceneObject, "ReviveTimeToRefillPlane", AnchorPreset.TopLeft, new Vector2(34, 100), new Vector2(120, 120), Color.FromBytes(255, 120, 40), 60);
        ring.HasFill = true;
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 1f;
        ring.RaycastTarget = false;
        // The hole is centred by arithmetic: (120 - 88) / 2 = 16, so it sits at 34 + 16 = 50 and
        // 100 + 16 = 116 and leaves a band 16 wide. It has to come after the ring and before the
        // counter, which share its centre at (94, 160), or it would be hidden or hide the digits.
        UiFactory.Panel(card.SceneObject, "RefillRingHole", AnchorPreset.TopLeft, new Vector2(50, 116), new Vector2(88, 88), UiLook.CardWhite, 44).RaycastTarget = false;
        var counter = UiLook.Title(card.SceneObject, "ReviveCounterText", "10s", AnchorPreset.TopLeft, new Vector2(44, 136), new Vector2(100, 48), 40);
        counter.Color = UiLook.Ink;
        UiLook.Body(card.SceneObject, "RefillLine", "Watch a short video\nfor a full tank", AnchorPreset.TopLeft, new Vector2(170, 108), new Vector2(250, 100), 26);
        var refill = UiLook.Button(card.SceneObject, "RewardFuelRefil", "REFILL", AnchorPreset.BottomCenter, new Vector2(0, -24), new Vector2(340, 72), UiFactory.ButtonGreen, 32);
        UiLook.AdBadge(refill.SceneObject, "RefillAd", AnchorPreset.MiddleLeft, new Vector2(14, 0), 0.85f);
        UiLook.Picture(refill.SceneObject, "RefillPump", AnchorPreset.MiddleRight, new Vector2(-18, 0), new Vector2(46, 46), UiLook.Art(() => CockpitArt.Pump));
        refill.Clicked += gm.RewardFuelRefil;
        // Unscaled time lets the pop play even while the game clock is stopped at a TimeScale of
        // 0. The OutBack ease runs slightly past full size before it settles at 1.
        var pop = panel.AddComponent(new ScaleTween { Target = panel.Transform, From = new Vector3(0.8f), To = Vector3.One, Duration = 0.3f, Ease = Ease.OutBack, IgnoreTimeScale = true });
        panel.AddComponent(new PanelPop { Pop = pop });
        panel.AddComponent(new PanelKeys { Buttons = [refill] });
        // Switched off only once all the children and components are in place; from here on the
        // panel is reached through the manager's field.
        panel.SetActive(false);
        gm.FuelRefillPanel = panel;
        gm.ReviveTimeToRefillPlane = ring;
        gm.ReviveCounterText = counter;
    }

    // ---------------------------------------------------------------- brake, gear, actions

    private static void Brake(GameManager gm, GameplayHud hud, SceneObject controls)
    {
        var brake = hud.BrakeButton;
        var text = brake.SceneObject.FindDeep("BrakeButtonText")?.GetComponent<Label>();
        // The brake button comes from the HUD with a label of its own. It is blanked because the
        // two looks below bring their own words, and the old text would show through them.
        if (text != null) text.Text = "";
        var up = UiFactory.Label(brake.SceneObject, "BrakesUpImg", "BRAKE", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-16, -8), 28);
        up.OutlineWidth = 2f;
        up.OutlineColor = new Color(0, 0, 0, 0.3f);
        // The fill's alpha is 0, so only the outline is seen: a yellow band reaching 5 units
        // beyond the button on every side, which leaves the button's own colour alone.
        var down = UiFactory.Panel(brake.SceneObject, "BrakesDownImg", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(10, 10), new Color(1f, 0.55f, 0.2f, 0.0f), 43);
        // This look lies over the brake, so if it took the pointer it would come between the
        // finger and the button whenever it is shown.
        down.RaycastTarget = false;
        down.OutlineWidth = 5f;
        down.OutlineColor = Color.FromBytes(255, 220, 80);
        // A child of the pressed look, so the word appears and vanishes with it and the manager
        // has only two objects to swap.
        var stop = UiFactory.Label(down.SceneObject, "BrakesDownText", "STOP", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-16, -8), 30);
        stop.Color = Color.FromBytes(255, 240, 170);
        down.SceneObject.SetActive(false);
        // The brake works for as long as it is held, so press and release are wired separately; a
        // single Clicked could not tell the manager when to let go.
        brake.PointerPressed += () => gm.BreakPress(true);
        brake.PointerReleased += () => gm.BreakPress(false);
        gm.BrakesUpImg = up.SceneObject;
        gm.BrakesDownImg = down.SceneObject;

        // The tutorial's cover over the brake, until the brake step.
        var cover = UiFactory.Rect(controls, "BrakeClickBlocker", AnchorPreset.BottomRight, new Vector2(-150, -40), new Vector2(150, 76)).SceneObject;
        // Fully transparent, yet still an image the pointer can hit. Unlike the decorations above,
        // its RaycastTarget is left on, because catching touches is its purpose.
        cover.AddComponent<Image>().Color = Color.Clear;
        cover.AddComponent(new TouchBlocker { Covered = brake });
        cover.SetActive(false);
        gm.BrakeClickBlocker = cover;

        // The gear, left of the brake; the take-off shows it on planes whose gear folds away.
        var gear = UiLook.Button(controls, "LandingGearBTN", "", AnchorPreset.BottomRight, new Vector2(-316, -40), new Vector2(140, 76), UiFactory.ButtonBlue, 24);
        UiLook.Picture(gear.SceneObject, "GearIcon", AnchorPreset.MiddleLeft, new Vector2(14, 0), new Vector2(48, 48), UiLook.Art(() => CockpitArt.Gear));
        var gearText = UiFactory.Label(gear.SceneObject, "GearText", "GEAR", AnchorPreset.MiddleRight, new Vector2(-14, 0), new Vector2(70, 40), 24);
        gearText.OutlineWidth = 2f;
        gearText.OutlineColor = new Color(0, 0, 0, 0.3f);
        // The gear uses the button name that FlightKeys binds to the player's gear key and to Y on
        // the pad, whereas the other actions here take their names from CockpitKeys.
        gear.RigButton = FlightKeys.GearButton;
        gear.Clicked += gm.LandingGearHandler;
        gear.SceneObject.SetActive(false);
        gm.LandingGearBTN = gear.SceneObject;
    }

    private static void ActionColumn(GameManager gm, SceneObject controls)
    {
        // Shared by the four buttons to keep them in one column. Their heights, -140, -46, 48 and
        // 142, are 94 apart: an 84 button and a gap of 10.
        const float x = -154;
        var boost = RoundButton(controls, "_2xMultiplySpeedBtn", AnchorPreset.MiddleRight, new Vector2(x, -140), 84, UiFactory.ButtonOrange, null, "2x");
        // This works only because the boost passes no icon, which makes RoundButton create a Label
        // under the name plus "Icon". Give it a texture and there would be no such label, and the
        // next line would fail on null. The look-up must also come before the rename.
        var boostText = boost.SceneObject.FindDeep("_2xMultiplySpeedBtnIcon")!.GetComponent<Label>()!;
        boostText.SceneObject.Name = "MultiplySpeedText";
        boost.RigButton = CockpitKeys.BoostButton;
        boost.Clicked += gm.MultiplySpeed;
        UiLook.AdBadge(boost.SceneObject, "BoostAd", AnchorPreset.TopRight, new Vector2(12, -8), 0.55f);
        boost.SceneObject.SetActive(false);
        gm._2xMultiplySpeedBtn = boost.SceneObject;
        gm.MultiplySpeedText = boostText;

        var sheild = RoundButton(controls, "ActiveSheild", AnchorPreset.MiddleRight, new Vector2(x, -46), 84, UiFactory.ButtonBlue, UiLook.Art(() => CockpitArt.Shield), "\u25C6");
        sheild.RigButton = CockpitKeys.SheildButton;
        sheild.Clicked += gm.ActiveSheild;
        UiLook.AdBadge(sheild.SceneObject, "SheildAd", AnchorPreset.TopRight, new Vector2(12, -8), 0.55f);
        var roll = RoundButton(controls, "RotatePlane", AnchorPreset.MiddleRight, new Vector2(x, 48), 84, Purple, UiLook.Art(() => CockpitArt.Roll), "\u21BB");
        roll.RigButton = CockpitKeys.RollButton;
        roll.Clicked += gm.RotatePlane;
        var smoke = RoundButton(controls, "SimplePlaySmoke", AnchorPreset.MiddleRight, new Vector2(x, 142), 84, Color.FromBytes(110, 124, 150), UiLook.Art(() => CockpitArt.Smoke), "~");
        smoke.RigButton = CockpitKeys.SmokeButton;
        smoke.Clicked += gm.SimplePlaySmoke;
        // The boost is left out of this group and has its own field, because it is offered only on
        // certain levels and must not appear together with the other three.
        gm.ActionBtns = [sheild.SceneObject, roll.SceneObject, smoke.SceneObject];
        foreach (var b in gm.ActionBtns) b!.SetActive(false);
    }

    /// <summary>A round glossy button with an icon (or, without art, a glyph) and a caption under it.</summary>
    private static Button RoundButton(SceneObject parent, string name, AnchorPreset anchor, Vector2 at, float size, Color color, Engine.Rendering.Texture? icon, string glyph)
    {
        var b = UiLook.Button(parent, name, "", anchor, at, new Vector2(size, size), color, 30);
        // Picture and glyph get the same object name, so a look-up finds either one, but only the
        // glyph carries a Label. On an 84 button the picture is about 52 units across and the
        // glyph about 35 high.
        if (icon != null) UiLook.Picture(b.SceneObject, name + "Icon", AnchorPreset.Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), icon);
        else
        {
            var l = UiFactory.Label(b.SceneObject, name + "Icon", glyph, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, size * 0.42f);
            l.OutlineWidth = 2.5f;
            l.OutlineColor = new Color(0, 0, 0, 0.35f);
        }
        return b;
    }

    // ---------------------------------------------------------------- camera and stunt offer

    private static void CameraDrag(GameManager gm, SceneObject canvas)
    {
        var drag = canvas.FindDeep("CameraDrag")?.GetComponent<DragArea>();
        // A canvas without a drag area is accepted: the camera then has no drag, and nothing else
        // in the cockpit depends on it.
        if (drag == null) return;
        // The drag turns the camera through the controller (the keys still feed the orbit axis).
        drag.XAxis = null;
        // Only the sideways part of the drag is passed on; moving the finger up or down does not
        // turn the camera. The release sends false with no amount, which marks the end of the
        // drag.
        drag.Dragged += d => gm.RotateCamera(true, d.X);
        drag.Released += () => gm.RotateCamera(false);
    }

    private static void StuntOffer(GameManager gm)
    {
        var offer = new SceneObject("_BonusStuntMultiplyReward");
        offer.AddComponent<Canvas>().SortOrder = OfferOrder;
        var card = UiFactory.Panel(offer, "StuntOfferCard", AnchorPreset.BottomCenter, new Vector2(0, -40), new Vector2(520, 150), UiLook.CardWhite, 26);
        card.DropShadow = true;
        var title = UiLook.Title(card.SceneObject, "StuntOfferTitle", "STUNT RING!", AnchorPreset.TopCenter, new Vector2(0, 10), new Vector2(480, 44), 36);
        title.Color = Color.FromBytes(220, 60, 140);
        var go = UiLook.Button(card.SceneObject, "ShowRingStuntReward", "FLY THE LOOP", AnchorPreset.BottomCenter, new Vector2(0, -16), new Vector2(380, 74), Color.FromBytes(230, 70, 150), 30);
        UiLook.AdBadge(go.SceneObject, "StuntAd", AnchorPreset.MiddleLeft, new Vector2(14, 0), 0.85f);
        go.Clicked += gm.ShowRingStuntReward;
        // Handlers run in the order they were added, so the manager starts the stunt while the
        // offer is still active, and the offer is hidden afterwards.
        go.Clicked += () => offer.SetActive(false);
        offer.AddComponent(new StuntOfferCloser { Manager = gm });
        offer.AddComponent(new PanelKeys { Buttons = [go] });
        var pop = offer.AddComponent(new ScaleTween { Target = offer.Transform, From = new Vector3(0.8f), To = Vector3.One, Duration = 0.3f, Ease = Ease.OutBack, IgnoreTimeScale = true });
        offer.AddComponent(new PanelPop { Pop = pop });
        // Hidden after the tween and the key handling are attached, as with the refill panel, so
        // the offer is complete whenever the manager's field is used to show it.
        offer.SetActive(false);
        gm._BonusStuntMultiplyReward = offer;
    }
}
