using System.Numerics;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Ui;
using Skylark.Gameplay;
using B = Skylark.Frontend.ControlBindings;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The first level's hints, each a holder laid exactly over the control it teaches: a pulsing
/// gold halo round the control, a hand that shows the gesture (up the throttle, down and up
/// on the yoke, a press on the brake, side to side across the screen) and one short line in a
/// bubble beside it. A hint's holder moves under <c>TutorialObjectsParent</c>, a canvas above
/// the controls, when its step comes. Nothing of a hint catches a touch, except the yoke's
/// slide surface and the drag screen, which are the gestures themselves.
/// </summary>
public static class TutorialHints
{
    private static readonly Color Halo = Color.FromBytes(255, 214, 60);
    private static readonly Color Bubble = new(0.05f, 0.08f, 0.16f, 0.9f);

    public static void Build(GameManager gm, GameplayHud hud)
    {
        var controls = hud.PlaneControlsButton;
        var front = UiFactory.Canvas("TutorialObjectsParent", CockpitControls.TutorialOrder).SceneObject;
        gm.TutorialObjectsParent = front;

        // The inert yoke shown while the real one is not to be used yet.
        var fake = UiFactory.Joystick(controls, "FakeJoyStick", AnchorPreset.BottomLeft, new Vector2(50, -50), 230);
        fake.Interactable = false;
        fake.RaycastTarget = false;
        fake.ShowRigInput = false;
        fake.SceneObject.SetActive(false);
        gm.FakeJoyStick = fake.SceneObject;

        Throttle(gm, controls);
        Yoke(gm, controls);
        Brake(gm, controls);
        DragScreen(gm, controls);
        new SceneObject("TutorialKeys").AddComponent(new TutorialKeys { Gm = gm });
        new SceneObject("TutorialTaxi").AddComponent(new TutorialTaxi { Gm = gm });
    }

    /// <summary>
    /// The keys line of the tutorial, where the other levels show theirs under the objective: the
    /// tutorial hides the read-outs' canvas, so this one sits on the controls at the top, and
    /// stays for the whole lesson.
    /// </summary>
    public static void KeysLine(SceneObject controls, Func<string> text)
    {
        var band = UiFactory.Panel(controls, "TutorialHelpBand", AnchorPreset.TopCenter, new Vector2(0, 24), new Vector2(620, 50), new Color(0.05f, 0.07f, 0.12f, 0.5f), 12f);
        band.RaycastTarget = false;
        var help = UiFactory.Label(band.SceneObject, "TutorialHelpLine", "", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-16, -6), 15);
        help.Color = new Color(1f, 1f, 1f, 0.8f);
        help.ShrinkToFit = true;
        KeyedText.On(help, text);
    }

    private static void Throttle(GameManager gm, SceneObject controls)
    {
        var holder = UiFactory.Rect(controls, "ParentThrottleTutorial", AnchorPreset.MiddleRight, new Vector2(-36, 52), new Vector2(78, 330)).SceneObject;
        var hint = UiFactory.Rect(holder, "ThrottleTutorial", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).SceneObject;
        HaloAround(hint, new Vector2(40, 40));
        var arrow = UiLook.Picture(hint, "ThrottleArrow", AnchorPreset.TopCenter, new Vector2(0, -130), new Vector2(56, 56), UiLook.Art(() => CockpitArt.Arrow()));
        Bob(arrow.SceneObject, 8f);
        // The hand slides up the track again and again, as a thumb pushes the throttle.
        Gesture(Hand(hint, "ThrottleHand", AnchorPreset.Center, 84), new Vector2(14, 130), new Vector2(14, -110), 1.3f, TweenLoop.Restart);
        Line(hint, "ThrottleTutorialText", () => $"Push the throttle up (or hold {B.Name(B.ThrottleUp)}) to roll down the runway", AnchorPreset.MiddleLeft, new Vector2(-330, -40), new Vector2(300, 96));
        hint.SetActive(false);
        gm.ParentThrottleTutorial = holder;
        gm.ThrottleTutorial = hint;
    }

    private static void Yoke(GameManager gm, SceneObject controls)
    {
        var holder = UiFactory.Rect(controls, "ParentYoke", AnchorPreset.BottomLeft, new Vector2(50, -50), new Vector2(230, 230)).SceneObject;
        var hint = UiFactory.Rect(holder, "YokeMovement", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).SceneObject;
        HaloAround(hint, new Vector2(24, 24), round: true);
        Gesture(Hand(hint, "YokeHand", AnchorPreset.Center, 90), new Vector2(10, -40), new Vector2(10, 70), 0.9f, TweenLoop.PingPong);
        Bob(UiLook.Picture(hint, "YokeArrowUp", AnchorPreset.TopRight, new Vector2(30, 10), new Vector2(44, 44), UiLook.Art(() => CockpitArt.Arrow())).SceneObject, 6f);
        Bob(UiLook.Picture(hint, "YokeArrowDown", AnchorPreset.BottomRight, new Vector2(30, -10), new Vector2(44, 44), UiLook.Art(() => CockpitArt.Arrow(2))).SceneObject, -6f);
        Line(hint, "YokeTutorialText", () => $"Slide on the yoke (or hold {ClimbKey()}): on the runway only the flaps move. In the air, pull down to climb.", AnchorPreset.MiddleLeft, new Vector2(268, -30), new Vector2(330, 96));
        hint.SetActive(false);

        // The slide surface over the yoke: it catches the first slide, then lets the yoke have the touches.
        var surface = UiFactory.DragArea(holder, "YokeJoyStick", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        var image = surface.SceneObject.GetComponent<Image>()!;
        image.RaycastTarget = false;
        surface.Interactable = false;
        surface.Dragged += _ => gm.SlideUpSide(true);
        surface.Released += () => gm.SlideUpSide(false);
        gm.ParentYoke = holder;
        gm.YokeMovement = hint;
        gm.YokeJoyStick = image;
    }

    private static void Brake(GameManager gm, SceneObject controls)
    {
        var holder = UiFactory.Rect(controls, "ParentBreak", AnchorPreset.BottomRight, new Vector2(-150, -40), new Vector2(150, 76)).SceneObject;
        var hint = UiFactory.Rect(holder, "BreakTutorial", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).SceneObject;
        HaloAround(hint, new Vector2(26, 26));
        var hand = Hand(hint, "BrakeHand", AnchorPreset.Center, 80);
        hand.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(16, 30);
        Pulse(hand, 0.82f, 1.05f, 0.5f);
        Line(hint, "BreakTutorialText", () => $"Hold BRAKE (or {B.Name(B.Brake)}) to stop on the runway", AnchorPreset.TopCenter, new Vector2(-40, -120), new Vector2(330, 70));
        hint.SetActive(false);
        gm.ParentBreak = holder;
        gm.BreakTutorial = hint;
    }

    private static void DragScreen(GameManager gm, SceneObject controls)
    {
        var screen = UiFactory.DragArea(controls, "DragScreen", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        // A faint veil says the whole screen is the control now.
        screen.SceneObject.GetComponent<Image>()!.Color = new Color(0.02f, 0.05f, 0.12f, 0.18f);
        screen.Dragged += d => gm.RotateCamera(true, d.X);
        screen.Released += () => gm.RotateCamera(false);
        var o = screen.SceneObject;
        Bob(UiLook.Picture(o, "DragArrowLeft", AnchorPreset.Center, new Vector2(-250, 60), new Vector2(70, 70), UiLook.Art(() => CockpitArt.Arrow(3))).SceneObject, 0f, 10f);
        Bob(UiLook.Picture(o, "DragArrowRight", AnchorPreset.Center, new Vector2(250, 60), new Vector2(70, 70), UiLook.Art(() => CockpitArt.Arrow(1))).SceneObject, 0f, -10f);
        Gesture(Hand(o, "DragHand", AnchorPreset.Center, 110), new Vector2(-170, 70), new Vector2(170, 70), 1.2f, TweenLoop.PingPong);
        Line(o, "DragScreenText", () => $"Drag the screen (or hold {FlightKeys.Pair(B.LookLeft, B.LookRight)}) to look around", AnchorPreset.Center, new Vector2(0, -70), new Vector2(460, 70));
        o.SetActive(false);
        gm.DragScreen = o;
    }

    // ---------------------------------------------------------------- pieces

    private static SceneObject Hand(SceneObject parent, string name, AnchorPreset anchor, float size)
    {
        var art = UiLook.Art(() => CockpitArt.Hand);
        var hand = UiLook.Picture(parent, name, anchor, Vector2.Zero, new Vector2(size, size), art, Color.White.WithAlpha(0.85f));
        return hand.SceneObject;
    }

    private static void HaloAround(SceneObject hint, Vector2 grow, bool round = false)
    {
        var halo = UiFactory.Rect(hint, hint.Name + "Halo", AnchorPreset.StretchAll, Vector2.Zero, grow).SceneObject;
        var glow = halo.AddComponent<Image>();
        glow.Sprite = UiLook.Art(() => CockpitArt.Glow);
        glow.Color = glow.Sprite != null ? Halo.WithAlpha(0.55f) : Color.Clear;
        glow.RaycastTarget = false;
        // A clear panel draws nothing at all, outline included: the ring keeps a trace of gold inside.
        var ring = UiFactory.Panel(hint, hint.Name + "Ring", AnchorPreset.StretchAll, Vector2.Zero, grow * 0.5f, Halo.WithAlpha(0.1f), round ? 200 : 30);
        ring.RaycastTarget = false;
        ring.OutlineWidth = 6f;
        ring.OutlineColor = Halo;
        ring.SceneObject.AddComponent(new FloatTween { From = 1f, To = 0.35f, Duration = 0.55f, Loop = TweenLoop.PingPong, Ease = Ease.InOutSine, PlayOnStart = true,
            Setter = a => { ring.OutlineColor = Halo.WithAlpha(a); ring.Color = Halo.WithAlpha(0.1f * a); glow.Color = glow.Sprite != null ? Halo.WithAlpha(a * 0.55f) : Color.Clear; } });
    }

    /// <summary>The key that raises the nose: the yoke-back key, or the yoke-forward one with the pitch inverted.</summary>
    private static string ClimbKey() => B.Name(B.InvertPitch ? B.YokeForward : B.YokeBack);

    private static void Line(SceneObject parent, string name, Func<string> text, AnchorPreset anchor, Vector2 at, Vector2 size)
    {
        var bubble = UiFactory.Panel(parent, name + "Bubble", anchor, at, size, Bubble, 22);
        bubble.RaycastTarget = false;
        bubble.OutlineWidth = 3f;
        bubble.OutlineColor = Halo;
        bubble.DropShadow = true;
        var l = UiFactory.Label(bubble.SceneObject, name, "", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-28, -14), 26);
        l.ShrinkToFit = true;
        KeyedText.On(l, text);
        l.Color = Color.White;
        l.OutlineWidth = 1.5f;
        l.OutlineColor = new Color(0, 0, 0, 0.4f);
    }

    private static void Pulse(SceneObject o, float from, float to, float seconds) =>
        o.AddComponent(new ScaleTween { Target = o.Transform, From = new Vector3(from), To = new Vector3(to), Duration = seconds, Loop = TweenLoop.PingPong, Ease = Ease.InOutSine, PlayOnStart = true });

    /// <summary>Nudges a picture back and forth the way it points: up by <paramref name="up"/> pixels, or sideways by <paramref name="side"/>.</summary>
    private static void Bob(SceneObject o, float up, float side = 0f)
    {
        var rect = o.GetComponent<UiRect>()!;
        var home = rect.AnchoredPosition;
        o.AddComponent(new FloatTween { From = 0f, To = 1f, Duration = 0.5f, Loop = TweenLoop.PingPong, Ease = Ease.InOutSine, PlayOnStart = true,
            Setter = v => rect.AnchoredPosition = home + new Vector2(-side * v, -up * v) });
    }

    /// <summary>The hand's gesture: from <paramref name="a"/> to <paramref name="b"/> (canvas pixels from where it is anchored), over and over.</summary>
    private static void Gesture(SceneObject hand, Vector2 a, Vector2 b, float seconds, TweenLoop loop)
    {
        var rect = hand.GetComponent<UiRect>()!;
        rect.AnchoredPosition = a;
        hand.AddComponent(new FloatTween { From = 0f, To = 1f, Duration = seconds, Loop = loop, Ease = Ease.InOutSine, PlayOnStart = true,
            Setter = t => rect.AnchoredPosition = Vector2.Lerp(a, b, t) });
    }
}
