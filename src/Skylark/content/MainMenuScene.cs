/*
 * Builds the title screen in code: Register hands Build to the scene list, and Build lays out the
 * backdrop, buttons, coin bar and dialogs under one root canvas. The clicks mostly lead to a
 * single MenuController, which must exist before the buttons because they bind to its methods. The
 * panel builders fill that controller's fields with the panels, images and sprites it works on,
 * and it is attached to its scene object only after they have run. The coin dialog builder and its
 * offer button are public, so other code can use them with its own root or action.
 */
using System.Numerics;
using Skylark.AdKit;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Monetisation;

namespace Skylark.Content;

/// <summary>
/// The title screen "MainMenu": sky and drifting clouds, the big title with a plane gliding
/// beside it, the big Play button, settings, more games, privacy, exit and the coin counter.
/// Panels: settings (sound, music, three quality levels), exit, free coins.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;
    /// <summary>
    /// The position in this array is the quality level itself: the box for LOW calls SetQuality(0)
    /// and the one for HIGH calls SetQuality(2). The array also sets how many boxes are built and
    /// the upper bound for the stored level, so reordering it changes what saved values mean.
    /// </summary>
    public static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH"];

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        SharedServices.Ensure();
        // The menu draws no world, so its camera object holds no camera: one would only paint a
        // sky the backdrop covers. The ad hooks still switch the object off and on.
        var camera = new SceneObject("Camera");

        var root = MenuLook.Backdrop("MainMenuCanvas");
        MenuLook.BigTitle(root, "MenuTitle", "SKYLARK", AnchorPreset.TopLeft, new Vector2(70, 70), new Vector2(640, 160), 150f);
        MenuLook.Subtitle(root, "MenuSubtitle", "ISLAND FLIGHT ADVENTURE", AnchorPreset.TopLeft, new Vector2(80, 222), new Vector2(600, 44), 30f);
        var plane = UiLook.Picture(root, "MenuPlane", AnchorPreset.BottomLeft, new Vector2(40, -70), new Vector2(680, 340), UiLook.Art(() => AdArt.Plane(5)));
        plane.SceneObject.AddComponent(new UiDrift { BobHeight = 14, BobPeriod = 3.2f });

        // Created early so that the handlers below can bind to this instance, but added to its
        // host only near the end of Build, when its label, panels and image lists are in place.
        var menu = new MenuController { Camera = camera };
        var host = new SceneObject("MenuController");

        var play = UiLook.Button(root, "PlayBtn", "PLAY", AnchorPreset.MiddleRight, new Vector2(-110, -10), new Vector2(380, 130), UiFactory.ButtonGreen, 64f);
        play.Clicked += menu.PlayBtn;
        play.FocusFirst = true;
        AddPlayIcon(play);
        var settings = MenuLook.FlatButton(root, "OpenSettingPanel", "SETTINGS", AnchorPreset.MiddleRight, new Vector2(-110, 120), new Vector2(380, 84), UiFactory.ButtonBlue, 36f);
        settings.Clicked += menu.OpenSettingPanel;
        var more = MenuLook.FlatButton(root, "MoreGames", "MORE GAMES", AnchorPreset.MiddleRight, new Vector2(-110, 220), new Vector2(380, 84), UiFactory.ButtonOrange, 36f);
        // Handlers on one button run in the order they are added, so the click sound is asked for
        // before the action starts. The other two-handler buttons keep the same order.
        more.Clicked += menu.PlayClickSound;
        more.Clicked += menu.MoreGames;
        var privacy = UiFactory.Button(root, "PrivacyPolicyGames", "Privacy policy", AnchorPreset.BottomRight, new Vector2(-24, -18), new Vector2(220, 46), MenuLook.Purple, 22f);
        privacy.SceneObject.GetComponent<Image>()!.DropShadow = false;
        privacy.Clicked += menu.PlayClickSound;
        privacy.Clicked += menu.PrivacyPolicyGames;
        var exit = MenuLook.IconButton(root, "OpenExitPanel", UiLook.Art(() => MenuArt.Power), "X", AnchorPreset.TopRight, new Vector2(-24, 24), 74, MenuLook.Red);
        exit.Clicked += menu.OpenExitPanel;

        var (coins, plus) = MenuLook.CoinBar(root, "CoinBar", "CoinsText", AnchorPreset.TopRight, new Vector2(-116, 28));
        menu.CoinsText = coins;

        menu.CoinsPanel = BuildCoinsPanel(root, menu);
        plus.Clicked += menu.PlayClickSound;
        // The panel is looked up on the controller at the moment of the click, not captured here,
        // so the button opens whatever CoinsPanel holds by then.
        plus.Clicked += () => menu.ActivePanel(menu.CoinsPanel!);
        BuildSettings(root, menu);
        BuildExit(root, menu);
        menu._LoadingScript = LoadingScreen.Build();
        host.AddComponent(menu);
        new SceneObject("BackKey").AddComponent(new BackKey { Back = menu.EscapePressed });
        new SceneObject("HoverHighlight").AddComponent<HoverHighlight>();
    }

    private static void AddPlayIcon(Engine.Ui.Button play)
    {
        var icon = UiLook.Picture(play.SceneObject, "PlayBtnIcon", AnchorPreset.MiddleLeft, new Vector2(34, 0), new Vector2(60, 60), UiLook.Art(() => MenuArt.Play));
        // With no icon art the picture object is switched off and the button gets by on its label,
        // which is still shifted below.
        if (icon.Sprite == null) icon.SceneObject.SetActive(false);
        // The label is found by the button's name plus "Text", so renaming PlayBtn means changing
        // this string too. It moves 30 to the right to make room for the icon, which spans 34 to
        // 94 from the button's left edge.
        var label = play.SceneObject.FindDeep("PlayBtnText")!.GetComponent<UiRect>()!;
        label.AnchoredPosition = new Vector2(30, 0);
    }

    /// <summary>Free coins for a video: 500 or 2000.</summary>
    public static SceneObject BuildCoinsPanel(SceneObject root, MenuController menu)
    {
        // The panel is only returned, not stored on the controller, so the caller has to keep it.
        // The close button captures this very panel and therefore works whether or not CoinsPanel
        // is set.
        var (panel, card, close) = MenuLook.Dialog(root, "CoinsPanel", "FREE COINS", UiLook.Gold, new Vector2(720, 400), "CloseCoinsPanel");
        close.Clicked += menu.PlayClickSound;
        close.Clicked += () => menu.DeactivePanel(panel);
        UiLook.Body(card, "CoinsPanelText", "Watch a short video and the coins are yours.", AnchorPreset.TopCenter, new Vector2(0, 118), new Vector2(640, 50), 26f);
        // The number passed on is neither the amount nor the button's position: 1 goes with 500
        // and 0 with 2000. The amount is only label text here, so number and label have to be
        // changed together.
        CoinOffer(card, "FreeCoins500", "500", new Vector2(-160, 70), () => menu.ShowRewardedVideo(1));
        CoinOffer(card, "FreeCoins2000", "2000", new Vector2(160, 70), () => menu.ShowRewardedVideo(0));
        return panel;
    }

    /// <summary>A coin offer button: coin icon, amount and the "AD" badge.</summary>
    public static Engine.Ui.Button CoinOffer(SceneObject card, string name, string amount, Vector2 at, Action act)
    {
        var b = UiLook.Button(card, name, "+" + amount, AnchorPreset.Center, at, new Vector2(280, 110), UiFactory.ButtonGreen, 46f);
        UiLook.Picture(b.SceneObject, name + "Coin", AnchorPreset.MiddleLeft, new Vector2(14, 0), new Vector2(66, 66), UiLook.Art(() => MenuArt.Coin), UiLook.Gold);
        UiLook.AdBadge(b.SceneObject, name + "Ad", AnchorPreset.TopRight, new Vector2(10, -14));
        // The sound comes straight from the sound manager since no controller is passed in.
        // Without a manager the click is silent and the action still runs.
        b.Clicked += () => SoundManager.instance?.PlaySoundsOneShot("click");
        b.Clicked += act;
        return b;
    }

    /// <summary>
    /// Fills the controller's settings fields as it builds: the panel, the sprite pairs, the two
    /// switch images and the quality lists. It also creates the assists and controls panels, which
    /// hang under the root rather than inside this card.
    /// </summary>
    private static void BuildSettings(SceneObject root, MenuController menu)
    {
        var (panel, card, close) = MenuLook.Dialog(root, "SettingPanel", "SETTINGS", UiFactory.ButtonBlue, new Vector2(760, 600), "CloseSettingPanel");
        close.Clicked += menu.CloseSettingPanel;
        menu.SettingPanel = panel;
        // Both pairs keep the same order, the "on" picture at index 0 and the "off" picture at
        // index 1.
        menu.SoundsSprites = [UiLook.Art(() => MenuArt.SoundOn), UiLook.Art(() => MenuArt.SoundOff)];
        menu.MusicSprites = [UiLook.Art(() => MenuArt.MusicOn), UiLook.Art(() => MenuArt.MusicOff)];
        menu.SoundImage = Switch(card, "SoundStateChanger", "SOUND", new Vector2(-170, 150), menu.SoundStateChanger);
        card.FindDeep("SoundStateChanger")!.GetComponent<Engine.Ui.Button>()!.FocusFirst = true;
        menu.MusicImage = Switch(card, "MusicStateChanger", "MUSIC", new Vector2(170, 150), menu.MusicStateChanger);
        AssistsSwitch(root, card, menu);

        UiLook.Title(card, "QualityTitle", "GRAPHICS QUALITY", AnchorPreset.TopCenter, new Vector2(0, 300), new Vector2(600, 40), 30f);
        // These sprites must be set before the loop, which reads Emptybox and TickMark back from
        // the controller. Set later, the frames would be built without art and turn grey.
        menu.TickMark = UiLook.Art(() => MenuArt.Tick);
        menu.Emptybox = UiLook.Art(() => MenuArt.EmptyBox);
        menu.SelectedImage = UiLook.Art(() => MenuArt.SelectedBox);
        // What the window takes up only when it opens again is said under the options.
        var note = UiLook.Body(card, "QualityNote", "", AnchorPreset.TopCenter, new Vector2(0, 490), new Vector2(640, 24), 18f);
        for (int i = 0; i < QualityNames.Length; i++)
        {
            // Each pass needs its own copy, because the handlers run long after the loop and would
            // otherwise all see the final value of i, which is 3.
            int level = i;
            // The offset (i - 1) * 220 puts the three boxes at -220, 0 and 220, centred on the
            // card. A fourth would land at 440, past the card's half width of 380, so another
            // level needs a new layout.
            var slot = UiFactory.Rect(card, $"QualityCheckBoxesSelected[{i}]", AnchorPreset.TopCenter, new Vector2((i - 1) * 220, 356), new Vector2(96, 96)).SceneObject;
            var frame = slot.AddComponent<Image>();
            frame.Sprite = menu.Emptybox;
            // White leaves the art in its own colours, while grey makes the bare rounded square
            // visible when there is no sprite.
            frame.Color = menu.Emptybox != null ? Color.White : UiLook.Grey;
            frame.CornerRadius = 18f;
            var b = slot.AddComponent<Engine.Ui.Button>();
            b.Clicked += menu.PlayClickSound;
            b.Clicked += () => menu.SetQuality(level);
            var tick = UiLook.Picture(slot, $"QualityCheckBoxes[{i}]", AnchorPreset.Center, Vector2.Zero, new Vector2(76, 76), menu.TickMark, UiFactory.ButtonGreen);
            // One frame and one tick are added per pass, so the same index in both lists means the
            // same quality level. All the ticks are created here, and none is hidden at this
            // point.
            menu.QualityCheckBoxesSelected.Add(frame);
            menu.QualityCheckBoxes.Add(tick);
            var l = UiLook.Title(card, $"QualityName[{i}]", QualityNames[i], AnchorPreset.TopCenter, new Vector2((i - 1) * 220, 456), new Vector2(200, 34), 24f);
            l.Color = UiLook.SoftInk;
            // Added after SetQuality, so the note is worked out once the new level has been
            // applied.
            b.Clicked += () => ShowNote(level);
        }
        void ShowNote(int level) => note.Text = World.WorldQuality.NoteFor(Runtime.RequireCurrent.Render, level);
        // Gives the note its first text before any click. A missing setting counts as 0, and a
        // stored value outside the range is pulled in: 7 becomes 2 and -1 becomes 0.
        ShowNote(Math.Clamp(PrefData.GetInt(PrefKeys.QualityIndex, 0), 0, QualityNames.Length - 1));
        ControlsButton(root, card);
    }

    /// <summary>The settings' way to the controls screen, which covers the whole menu while it is open (the square ad too).</summary>
    private static void ControlsButton(SceneObject root, SceneObject card)
    {
        var controls = ControlsPanelUi.Build(root, 70);
        // Counterpart of the HideMREC call made on opening: the square ad comes back only through
        // this callback, so each way of closing the controls screen has to raise it.
        controls.Closed = () => AdsManager.Instance?.ShowMREC();
        var open = UiLook.Button(card, "ControlsBtn", "CONTROLS", AnchorPreset.BottomCenter, new Vector2(0, -22), new Vector2(340, 64), UiFactory.ButtonOrange, 28f);
        open.Clicked += () => SoundManager.instance?.PlaySoundsOneShot("click");
        open.Clicked += () =>
        {
            AdsManager.Instance?.HideMREC();
            controls.Open();
        };
    }

    /// <summary>The round button between sound and music that opens the assists' panel.</summary>
    private static void AssistsSwitch(SceneObject root, SceneObject card, MenuController menu)
    {
        // The same height as the sound and music switches, midway between their -170 and 170. The
        // button and caption offsets below repeat those in Switch, so the three stay in line only
        // if both places change together.
        var at = new Vector2(0, 150);
        var b = MenuLook.IconButton(card, "OpenAssistsPanel", UiLook.Art(() => MenuArt.Gear), "+", AnchorPreset.TopCenter, at - new Vector2(0, 40), 116, UiFactory.ButtonGreen);
        b.Clicked += menu.OpenAssistsPanel;
        UiLook.Title(card, "OpenAssistsPanelCaption", "ASSISTS", AnchorPreset.TopCenter, at + new Vector2(0, 84), new Vector2(200, 36), 26f).Color = UiLook.SoftInk;
        BuildAssists(root, menu);
    }

    private static readonly Color AssistOff = Color.FromBytes(150, 160, 178);

    /// <summary>
    /// The assists: one row each with what it does and its ON/OFF switch, over the settings.
    /// Each is stored as 0 or 1 and holds from the next flight on.
    /// </summary>
    private static void BuildAssists(SceneObject root, MenuController menu)
    {
        var (panel, card, close) = MenuLook.Dialog(root, "AssistsPanel", "ASSISTS", UiFactory.ButtonGreen, new Vector2(760, 500), "CloseAssistsPanel", sortOrder: 61);
        close.Clicked += menu.CloseAssistsPanel;
        menu.AssistsPanel = panel;
        // Matched to Assists.Keys by position, whereas the titles are looked up by key. Reordering
        // the keys would put the wrong text beside a switch, and a fourth key without a line here
        // would throw while the menu is being built.
        string[] lines =
        [
            "The tank never runs dry.",
            "The whole flight runs at three quarters of its speed.",
            "A beep and a flashing line when the plane sinks toward the ground or nears the stall.",
        ];
        // Keeps each row's button and label under its assist key, so that Show can repaint one row
        // without searching the panel.
        var switches = new Dictionary<string, (Engine.Ui.Button Button, Label Text)>();
        for (int i = 0; i < Assists.Keys.Count; i++)
        {
            string key = Assists.Keys[i];
            // Rows start at 118, 224 and 330. The third one's text ends at 330 + 40 + 50 = 420,
            // just above the note at 440, so a fourth row at 436 would run into it.
            float y = 118 + i * 106;
            UiLook.Title(card, key + "Title", Assists.Title(key), AnchorPreset.TopLeft, new Vector2(40, y), new Vector2(470, 38), 28f).Alignment = TextAlign.Left;
            var body = UiLook.Body(card, key + "Line", lines[i], AnchorPreset.TopLeft, new Vector2(40, y + 40), new Vector2(470, 50), 20f);
            body.Alignment = TextAlign.Left;
            body.Wrap = true;
            // The key doubles as the object's name, which is why the label is found below as key +
            // "Text". Text and colour are placeholders until Show runs.
            var b = MenuLook.FlatButton(card, key, "", AnchorPreset.TopRight, new Vector2(-40, y + 8), new Vector2(170, 70), AssistOff, 30f);
            b.Clicked += () => menu.ToggleAssist(key);
            // The panel opens on its first switch, as the settings open on theirs.
            if (i == 0) b.FocusFirst = true;
            switches[key] = (b, b.SceneObject.FindDeep(key + "Text")!.GetComponent<Label>()!);
        }
        UiLook.Body(card, "AssistsNote", "Rewards stay the same; a level flown with an assist shows a mark on its results.", AnchorPreset.TopCenter, new Vector2(0, 440), new Vector2(680, 30), 18f);
        // Reads the state from Assists each time instead of remembering it, so the switch shows
        // what is stored. The key must be one of those added in the loop, or the lookup throws.
        void Show(string key)
        {
            var (b, text) = switches[key];
            bool on = Assists.IsOn(key);
            text.Text = on ? "ON" : "OFF";
            b.SceneObject.GetComponent<Image>()!.Color = on ? UiFactory.ButtonGreen : AssistOff;
        }
        // Runs after the loop because Show needs the filled dictionary. From then on,
        // AssistChanged repaints just the row whose key it passes; the click handler itself never
        // touches the switch's look.
        foreach (var key in Assists.Keys) Show(key);
        menu.AssistChanged += Show;
    }

    /// <summary>A round switch with its icon image (the image named <c>{name}Image</c> swaps between its two sprites).</summary>
    private static Image Switch(SceneObject card, string name, string caption, Vector2 at, Action flip)
    {
        var b = MenuLook.IconButton(card, name, null, "", AnchorPreset.TopCenter, at - new Vector2(0, 40), 116, UiFactory.ButtonOrange);
        // Starts without a sprite: the returned image goes to the controller, which also holds the
        // on and off pictures. The name is derived from the button's, so "SoundStateChanger" gives
        // "SoundImage".
        var image = UiLook.Picture(b.SceneObject, name.Replace("StateChanger", "Image"), AnchorPreset.Center, Vector2.Zero, new Vector2(80, 80), null, Color.White);
        image.Color = Color.White;
        b.Clicked += flip;
        UiLook.Title(card, name + "Caption", caption, AnchorPreset.TopCenter, at + new Vector2(0, 84), new Vector2(200, 36), 26f).Color = UiLook.SoftInk;
        return image;
    }

    /// <summary>
    /// The corner cross and KEEP FLYING share one handler, so both ways of staying behave alike,
    /// and only QUIT reaches GameQuit.
    /// </summary>
    private static void BuildExit(SceneObject root, MenuController menu)
    {
        var (panel, card, close) = MenuLook.Dialog(root, "ExitPanel", "LEAVING ALREADY?", MenuLook.Red, new Vector2(700, 360), "CloseExitPanelX");
        close.Clicked += menu.CloseExitPanel;
        menu.ExitPanel = panel;
        UiLook.Body(card, "ExitText", "Your planes will wait in the hangar. Come back soon, pilot!", AnchorPreset.TopCenter, new Vector2(0, 124), new Vector2(600, 70), 27f);
        var no = UiLook.Button(card, "CloseExitPanel", "KEEP FLYING", AnchorPreset.BottomCenter, new Vector2(-160, -34), new Vector2(300, 90), UiFactory.ButtonGreen, 32f);
        no.Clicked += menu.CloseExitPanel;
        // Enter on the question keeps the player in the game; quitting takes a deliberate step.
        no.FocusFirst = true;
        var yes = UiLook.Button(card, "GameQuit", "QUIT", AnchorPreset.BottomCenter, new Vector2(160, -34), new Vector2(300, 90), MenuLook.Red, 34f);
        yes.Clicked += menu.PlayClickSound;
        yes.Clicked += menu.GameQuit;
    }
}
