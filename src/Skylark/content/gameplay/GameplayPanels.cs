using System.Numerics;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Content.Gameplay;

/// <summary>
/// The pause, results and failure panels, the free-coins offer and the two fades, in the
/// kit's look (a dimmed screen, a white card, a coloured header, big glossy buttons). Each
/// panel pops in on unscaled time, since the game clock may stand still behind it, and its
/// buttons answer to the mouse, to Enter and the arrows, and to a gamepad.
/// </summary>
public static class GameplayPanels
{
    /// <summary>
    /// The HUD canvases sit at 10 and 11, so a fade at 50 covers them while a panel at 60 stays
    /// readable above the fade. Keep that order when changing either number.
    /// </summary>
    public const int PanelOrder = 60, FadeOrder = 50;
    private static readonly Color Blue = UiFactory.ButtonBlue, Green = UiFactory.ButtonGreen, Orange = UiFactory.ButtonOrange;
    private static readonly Color Red = Color.FromBytes(226, 64, 60), Purple = Color.FromBytes(128, 92, 226);

    /// <summary>Builds every panel, binds its buttons to <paramref name="gm"/> and sets the controller's references to them.</summary>
    public static void Build(GameManager gm)
    {
        var coinText = new Label?[3];
        var totals = new Label?[2];
        var pause = PausePanel(gm);
        var done = ResultsPanel(gm, coinText, totals);
        var fail = FailurePanel(gm, coinText, totals);
        var offer = FreeCoinsOffer(gm);
        var fade = Fade("FadeScreenLevelComplete", 0.35f, 0.6f);
        var garageFade = Fade("PlaneSelectionFadeScreen", 1f, 0.8f);

        gm.GamePausePanel = pause;
        gm.LevelCompletePanel = done;
        gm.LevelFailedPanel = fail;
        gm.GetFreeCoins = offer;
        gm.CoinText = coinText;
        gm.TotalCoins = totals;
        gm.FadeScreenLevelComplete = fade;
        gm.PlaneSelectionFadeScreen = garageFade;
        foreach (var p in new[] { pause, done, fail, offer, fade, garageFade }) p.SetActive(false);
        gm.BadgeNum2!.SceneObject.SetActive(false);
    }

    /// <summary>The pause panel: resume first, so Enter goes straight back to the flight.</summary>
    private static SceneObject PausePanel(GameManager gm)
    {
        var pause = Screen("GamePausePanel");
        var pc = UiLook.Card(pause, "PauseCard", new Vector2(580, 580));
        UiLook.Header(pc.SceneObject, "PauseHeader", "PAUSED", Blue, 580);
        var sound = UiLook.Button(pc.SceneObject, "SoundStateChanger", "", AnchorPreset.TopCenter, new Vector2(-125, 116), new Vector2(210, 64), Purple, 26);
        var music = UiLook.Button(pc.SceneObject, "MusicStateChanger", "", AnchorPreset.TopCenter, new Vector2(125, 116), new Vector2(210, 64), Purple, 26);
        var quality = QualityChoice(pc.SceneObject, gm);
        var resume = UiLook.Button(pc.SceneObject, "ResumeButton", "RESUME", AnchorPreset.TopCenter, new Vector2(0, 300), new Vector2(460, 74), Green, 34);
        var restartP = UiLook.Button(pc.SceneObject, "RestartButton", "RESTART", AnchorPreset.TopCenter, new Vector2(-118, 396), new Vector2(214, 68), Orange, 28);
        var homeP = UiLook.Button(pc.SceneObject, "HomeButton", "HOME", AnchorPreset.TopCenter, new Vector2(118, 396), new Vector2(214, 68), Blue, 28);
        resume.Clicked += gm.ResumeButton;
        restartP.Clicked += gm.RestartButton;
        homeP.Clicked += gm.HomeButton;
        SoundToggles(gm, sound, music);
        ControlsButton(pc.SceneObject);
        // Esc on the pause panel is the flight's own toggle (GameplayInput), so the panel has no back key.
        Keys(pause, [resume, sound, music, quality[0], quality[1], quality[2], restartP, homeP], null);
        return pause;
    }

    /// <summary>The pause panel's way to the controls screen, which opens over it and gives it the keys back when done.</summary>
    private static void ControlsButton(SceneObject card)
    {
        var controls = ControlsPanelUi.Build(null, PanelOrder + 10);
        var open = UiLook.Button(card, "ControlsBtn", "CONTROLS", AnchorPreset.TopCenter, new Vector2(0, 482), new Vector2(460, 64), Purple, 28);
        open.Clicked += () => Frontend.SoundManager.instance?.PlaySoundsOneShot("click");
        open.Clicked += () =>
        {
            // The square ad would stand over the screen's left column.
            Monetisation.AdsManager.Instance?.HideMREC();
            controls.Open();
        };
    }

    /// <summary>The graphics choice: three options, the chosen one green with a gold tick, and a caption that says what waits for the next launch.</summary>
    private static Button[] QualityChoice(SceneObject card, GameManager gm)
    {
        var qualityCaption = UiLook.Body(card, "QualityCaption", "GRAPHICS", AnchorPreset.TopCenter, new Vector2(0, 190), new Vector2(540, 26), 20);
        var quality = new Button[3];
        var frames = new Image?[3];
        var ticks = new Image?[3];
        string[] names = ["LOW", "MEDIUM", "HIGH"];
        for (int k = 0; k < 3; k++)
        {
            int option = k;
            quality[k] = UiLook.Button(card, $"QualityButton{k}", names[k], AnchorPreset.TopCenter, new Vector2((k - 1) * 170, 220), new Vector2(156, 56), Grey(), 24);
            quality[k].Clicked += () => gm.SetQuality(option);
            frames[k] = quality[k].GetComponent<Image>();
            // The tick: a gold dot on the chosen option's corner.
            var tick = UiFactory.Panel(quality[k].SceneObject, $"QualityCheckBoxes[{k}]", AnchorPreset.TopRight, new Vector2(4, -4), new Vector2(22, 22), UiLook.Gold, 11);
            tick.RaycastTarget = false;
            tick.OutlineWidth = 2f;
            tick.OutlineColor = Color.White;
            ticks[k] = tick;
        }
        gm.QualityCheckBoxesSelected = frames;
        gm.QualityCheckBoxes = ticks;
        void ShowQuality(int k)
        {
            // What the window cannot change until it opens again is said, not left to be missed.
            string note = World.WorldQuality.NoteFor(Runtime.RequireCurrent.Render, k);
            qualityCaption.Text = note.Length == 0 ? "GRAPHICS" : "GRAPHICS  -  " + note;
            for (int i = 0; i < 3; i++)
            {
                frames[i]!.Color = i == k ? Green : Grey();
                ticks[i]!.Enabled = i == k;
            }
        }
        gm.QualityChanged += ShowQuality;
        // As stored, until the garage pass applies it again.
        ShowQuality(Math.Clamp(Frontend.PrefData.GetInt(Frontend.PrefKeys.QualityIndex, 0), 0, 2));
        return quality;
    }

    /// <summary>The sound and music toggles: each says whether it is on, and follows the controller's changes.</summary>
    private static void SoundToggles(GameManager gm, Button sound, Button music)
    {
        sound.Clicked += gm.SoundStateChanger;
        music.Clicked += gm.MusicStateChanger;
        var soundLabel = Text(sound);
        var musicLabel = Text(music);
        void Toggles()
        {
            soundLabel.Text = Frontend.SoundManager.SoundCheckState ? "SOUND  ON" : "SOUND  OFF";
            musicLabel.Text = Frontend.SoundManager.MusicCheckState ? "MUSIC  ON" : "MUSIC  OFF";
        }
        Toggles();
        gm.ToggleChanged += Toggles;
        gm.SoundImage = sound.GetComponent<Image>();
        gm.MusicImage = music.GetComponent<Image>();
    }

    /// <summary>The results panel: the reward and the balance (slot 0 of each), the badges, the triple-coins offer and the way on.</summary>
    private static SceneObject ResultsPanel(GameManager gm, Label?[] coinText, Label?[] totals)
    {
        var done = Screen("LevelCompletePanel");
        // 640 wide, like the failure card: the medium rectangle to its left stays clear of it at 1280x720.
        var dc = UiLook.Card(done, "CompleteCard", new Vector2(640, 540));
        UiLook.Header(dc.SceneObject, "CompleteHeader", "LEVEL COMPLETE!", Green, 640);
        var stars = UiFactory.Label(dc.SceneObject, "Stars", "\u2605 \u2605 \u2605", AnchorPreset.TopCenter, new Vector2(0, 100), new Vector2(420, 70), 62);
        stars.Color = UiLook.Gold;
        stars.OutlineWidth = 3f;
        stars.OutlineColor = Color.FromBytes(190, 110, 0);
        var badge = Badge(dc.SceneObject, "BadgeNum", new Vector2(236, 100));
        var badge2 = Badge(dc.SceneObject, "BadgeNum2", new Vector2(166, 100));
        UiLook.Body(dc.SceneObject, "RewardCaption", "REWARD", AnchorPreset.TopCenter, new Vector2(-150, 178), new Vector2(240, 30), 22);
        coinText[0] = CoinLine(dc.SceneObject, "CoinText[0]", new Vector2(-150, 208));
        UiLook.Body(dc.SceneObject, "TotalCaption", "TOTAL COINS", AnchorPreset.TopCenter, new Vector2(150, 178), new Vector2(240, 30), 22);
        totals[0] = CoinLine(dc.SceneObject, "TotalCoins[0]", new Vector2(150, 208));
        var triple = UiLook.Button(dc.SceneObject, "RewardTripleCoins", "", AnchorPreset.TopCenter, new Vector2(0, 290), new Vector2(480, 76), Purple, 28);
        UiLook.AdBadge(triple.SceneObject, "TripleAd", AnchorPreset.MiddleLeft, new Vector2(14, 0), 0.9f);
        var tripleText = Text(triple);
        tripleText.Text = "TRIPLE COINS";
        var tripleAmount = UiFactory.Label(triple.SceneObject, "TripleCoinAmount", "", AnchorPreset.MiddleRight, new Vector2(-20, 0), new Vector2(120, 50), 26, TextAlign.Right);
        tripleAmount.Color = UiLook.Gold;
        var restart = UiLook.Button(dc.SceneObject, "RestartButtonDone", "RESTART", AnchorPreset.TopCenter, new Vector2(-200, 400), new Vector2(180, 76), Orange, 28);
        var home = UiLook.Button(dc.SceneObject, "HomeButtonDone", "HOME", AnchorPreset.TopCenter, new Vector2(0, 400), new Vector2(180, 76), Blue, 28);
        var next = UiLook.Button(dc.SceneObject, "NextLevelButton", "NEXT \u25B6", AnchorPreset.TopCenter, new Vector2(200, 400), new Vector2(180, 76), Green, 30);
        triple.Clicked += gm.RewardTripleCoins;
        // The tripled reward is earned once on a results panel: its offer goes once it has paid,
        // and a line in its place says what the video did.
        var tripled = UiLook.Title(dc.SceneObject, "TripledLine", "REWARD TRIPLED!", AnchorPreset.TopCenter, new Vector2(0, 300), new Vector2(480, 56), 34);
        tripled.Color = UiLook.Gold;
        tripled.SceneObject.SetActive(false);
        gm.TripleCoinsPaid += () =>
        {
            triple.SceneObject.SetActive(false);
            tripled.SceneObject.SetActive(true);
        };
        restart.Clicked += gm.RestartButton;
        home.Clicked += gm.HomeButton;
        next.Clicked += gm.NextLevelButton;
        var replay = UiLook.Button(dc.SceneObject, "ReplayBtn", "▶ REPLAY", AnchorPreset.TopCenter, new Vector2(0, 484), new Vector2(220, 48), Blue, 24);
        replay.Clicked += gm.ReplayButton;
        AssistMark(gm, dc.SceneObject);
        Keys(done, [next, triple, restart, home, replay], null);
        gm.TripleCoinAmount = tripleAmount;
        gm.BadgeNum = badge;
        gm.BadgeNum2 = badge2;
        return done;
    }

    /// <summary>The failure panel: why the level ended, the consolation and the balance (slot 1 of each), the skip offer and the retry.</summary>
    private static SceneObject FailurePanel(GameManager gm, Label?[] coinText, Label?[] totals)
    {
        var fail = Screen("LevelFailedPanel");
        var fc = UiLook.Card(fail, "FailedCard", new Vector2(640, 500));
        // The title and the line say why the level ended; the failure writes them.
        gm.FailedTitle = UiLook.Header(fc.SceneObject, "FailedHeader", "LEVEL FAILED", Red, 640);
        gm.FailedLine = UiLook.Body(fc.SceneObject, "FailedLine", "", AnchorPreset.TopCenter, new Vector2(0, 112), new Vector2(560, 60), 24);
        UiLook.Body(fc.SceneObject, "ConsolationCaption", "CONSOLATION", AnchorPreset.TopCenter, new Vector2(-140, 180), new Vector2(240, 30), 22);
        coinText[1] = CoinLine(fc.SceneObject, "CoinText[1]", new Vector2(-140, 210));
        UiLook.Body(fc.SceneObject, "FailedTotalCaption", "TOTAL COINS", AnchorPreset.TopCenter, new Vector2(140, 180), new Vector2(240, 30), 22);
        totals[1] = CoinLine(fc.SceneObject, "TotalCoins[1]", new Vector2(140, 210));
        var skip = UiLook.Button(fc.SceneObject, "RewardSkipLevel", "SKIP LEVEL", AnchorPreset.TopCenter, new Vector2(0, 290), new Vector2(440, 76), Purple, 28);
        UiLook.AdBadge(skip.SceneObject, "SkipAd", AnchorPreset.MiddleLeft, new Vector2(14, 0), 0.9f);
        var retry = UiLook.Button(fc.SceneObject, "RestartButtonFailed", "RETRY", AnchorPreset.TopCenter, new Vector2(-115, 392), new Vector2(210, 76), Orange, 30);
        var homeF = UiLook.Button(fc.SceneObject, "HomeButtonFailed", "HOME", AnchorPreset.TopCenter, new Vector2(115, 392), new Vector2(210, 76), Blue, 30);
        skip.Clicked += gm.RewardSkipLevel;
        // Skipped once, the level is behind the player: the offer goes while the next screen loads.
        gm.SkipRewarded += () => skip.SceneObject.SetActive(false);
        retry.Clicked += gm.RestartButton;
        homeF.Clicked += gm.HomeButton;
        // Under the card: the flight that went wrong, seen again.
        var replayF = UiLook.Button(fc.SceneObject, "ReplayBtn", "▶ REPLAY", AnchorPreset.TopCenter, new Vector2(0, 514), new Vector2(220, 48), Blue, 24);
        replayF.Clicked += gm.ReplayButton;
        var fromRing = RetryFromRing(gm, fc, replayF);
        // The try from the ring comes first, so Enter takes it; while it is not offered the keys pass it by.
        Keys(fail, [fromRing, retry, skip, homeF, replayF], null);
        return fail;
    }

    /// <summary>How much the failure card grows for the row of the try from the last ring.</summary>
    public const float RetryRowHeight = 96f;

    /// <summary>How far the grown failure card rises, so that REPLAY under it stays clear of the screen's bottom edge.</summary>
    private const float RetryRowLift = 24f;

    /// <summary>
    /// "TRY FROM THE LAST RING", under the card's other buttons; the card grows by its row while
    /// the failure offers it and is its old size otherwise. REPLAY, under the card, goes down
    /// with the card's bottom, or the new row would cover it.
    /// </summary>
    private static Button RetryFromRing(GameManager gm, Image card, Button replay)
    {
        var rect = card.SceneObject.GetComponent<UiRect>()!;
        var small = rect.Size;
        var b = UiLook.Button(card.SceneObject, "RetryFromRingBtn", GameManager.RetryFromRingText, AnchorPreset.TopCenter, new Vector2(0, 392 + RetryRowHeight), new Vector2(440, 76), Green, 28);
        b.Clicked += gm.RetryFromRing;
        b.SceneObject.AddComponent(new GrowCard
        {
            Card = rect, Small = small, Large = small + new Vector2(0, RetryRowHeight), Place = rect.AnchoredPosition, Lift = RetryRowLift,
            Below = replay.SceneObject.GetComponent<UiRect>(), BelowPlace = replay.SceneObject.GetComponent<UiRect>()!.AnchoredPosition,
        });
        b.SceneObject.SetActive(false);
        gm.RetryFromRingBtn = b.SceneObject;
        return b;
    }

    /// <summary>Sizes a card for the button it sits on: larger exactly while that button shows.</summary>
    private sealed class GrowCard : Component
    {
        public UiRect? Card, Below;
        public Vector2 Small, Large, Place, BelowPlace;
        public float Lift;

        protected override void OnEnabled()
        {
            if (Card != null)
            {
                Card.Size = Large;
                Card.AnchoredPosition = Place - new Vector2(0, Lift);
            }
            if (Below != null) Below.AnchoredPosition = BelowPlace + new Vector2(0, Large.Y - Small.Y);
        }

        protected override void OnDisabled()
        {
            if (Card is { IsDestroyed: false })
            {
                Card.Size = Small;
                Card.AnchoredPosition = Place;
            }
            if (Below is { IsDestroyed: false }) Below.AnchoredPosition = BelowPlace;
        }
    }

    /// <summary>
    /// The small mark of a level flown with assists: a quiet line under the stars naming them,
    /// shown by the completion only when an assist was on.
    /// </summary>
    private static void AssistMark(GameManager gm, SceneObject card)
    {
        var mark = UiFactory.Panel(card, "AssistMark", AnchorPreset.TopCenter, new Vector2(0, 150), new Vector2(420, 26), Color.FromBytes(232, 236, 246), 13f);
        mark.RaycastTarget = false;
        var line = UiFactory.Label(mark.SceneObject, "AssistMarkText", "ASSISTED", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-16, -2), 15);
        line.Color = UiLook.SoftInk;
        line.ShadowOffset = Vector2.Zero;
        line.ShrinkToFit = true;
        mark.SceneObject.SetActive(false);
        gm.AssistMark = mark.SceneObject;
        gm.AssistMarkText = line;
    }

    /// <summary>The bonus world's free-coins offer.</summary>
    private static SceneObject FreeCoinsOffer(GameManager gm)
    {
        var offer = Screen("GetFreeCoins");
        var oc = UiLook.Card(offer, "FreeCoinsCard", new Vector2(560, 400));
        UiLook.Header(oc.SceneObject, "FreeCoinsHeader", "FREE COINS", Orange, 560);
        UiLook.Body(oc.SceneObject, "FreeCoinsLine", "Watch a short video for 4000 coins", AnchorPreset.TopCenter, new Vector2(0, 110), new Vector2(480, 40), 26);
        var currency = CoinLine(oc.SceneObject, "currency", new Vector2(0, 160));
        var take = UiLook.Button(oc.SceneObject, "RewardFreeCoinCall", "GET 4000", AnchorPreset.TopCenter, new Vector2(-120, 270), new Vector2(220, 76), Green, 30);
        var no = UiLook.Button(oc.SceneObject, "NotWantFreeCoins", "NO THANKS", AnchorPreset.TopCenter, new Vector2(120, 270), new Vector2(220, 76), Grey(), 26);
        take.Clicked += gm.RewardFreeCoinCall;
        no.Clicked += gm.NotWantFreeCoins;
        Keys(offer, [take, no], no);
        gm.currency = currency;
        return offer;
    }

    private static Color Grey() => Color.FromBytes(120, 132, 152);

    /// <summary>
    /// Makes the dimmed root of a panel, with a tween that grows it from 85% to full size in a
    /// quarter of a second. PanelPop holds that tween, so the two must stay on the same object.
    /// </summary>
    private static SceneObject Screen(string name)
    {
        var o = new SceneObject(name);
        UiLook.ScreenCanvas(o, PanelOrder, 0.55f);
        var t = o.AddComponent(new ScaleTween { Target = o.Transform, From = new Vector3(0.85f), To = Vector3.One, Duration = 0.25f, Ease = Ease.OutBack, IgnoreTimeScale = true });
        o.AddComponent(new PanelPop { Pop = t });
        return o;
    }

    /// <summary>
    /// The order of the array matters: the first button is the one Enter presses when the panel
    /// opens. A null back leaves the panel without a back key.
    /// </summary>
    private static void Keys(SceneObject panel, Button[] buttons, Button? back) =>
        panel.AddComponent(new PanelKeys { Buttons = buttons, Back = back });

    /// <summary>
    /// Finds the caption by name, relying on UiLook.Button to call it the button's name plus
    /// "Text". Renaming the button's object before this call, or changing that scheme, ends in a
    /// null reference.
    /// </summary>
    private static Label Text(Button b) => b.SceneObject.FindDeep(b.SceneObject.Name + "Text")!.GetComponent<Label>()!;

    private static Label CoinLine(SceneObject card, string name, Vector2 at)
    {
        var l = UiLook.Title(card, name, "$0", AnchorPreset.TopCenter, at, new Vector2(260, 56), 46);
        l.Color = Color.FromBytes(230, 150, 10);
        return l;
    }

    /// <summary>
    /// The corner radius of 32 is half the side of 64, which makes the panel a disc. The returned
    /// image is the disc; the number is its child, named with the suffix "Digit".
    /// </summary>
    private static Image Badge(SceneObject card, string name, Vector2 at)
    {
        var b = UiFactory.Panel(card, name, AnchorPreset.TopCenter, at, new Vector2(64, 64), Color.FromBytes(60, 120, 230), 32);
        b.Gloss = true;
        b.OutlineWidth = 4f;
        b.OutlineColor = UiLook.Gold;
        b.RaycastTarget = false;
        UiFactory.Label(b.SceneObject, name + "Digit", "0", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 34);
        return b;
    }

    /// <summary>
    /// The image starts fully clear and only the tween's setter gives it alpha, so nothing shows
    /// until the tween runs. It ends at 0, which leaves the screen clear even if the object stays
    /// on.
    /// </summary>
    private static SceneObject Fade(string name, float alpha, float seconds)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = FadeOrder;
        var im = o.AddComponent<Image>();
        im.Color = new Color(1f, 1f, 1f, 0f);
        // Clicks pass through to the controls underneath while the white is still fading.
        im.RaycastTarget = false;
        o.AddComponent(new FloatTween
        {
            From = alpha,
            To = 0f,
            Duration = seconds,
            IgnoreTimeScale = true,
            Setter = a => im.Color = new Color(1f, 1f, 1f, a),
        });
        return o;
    }
}
