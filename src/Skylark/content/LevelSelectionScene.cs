/*
 * Assembles the mode and level selection screen around one LevelSelection component, which holds
 * the behaviour while this code supplies the widgets. The scene callback creates that component
 * first, lets each panel builder fill its fields and lists and subscribe its methods, and attaches
 * it to a scene object only once the interface is complete. Both level lists share one panel
 * layout and one card layout, and differ in the lists they fill and the handlers they subscribe.
 * The component's lists run in parallel, so a card's position in one is its position in the
 * others, and the order of the Add calls matters.
 */
using System.Globalization;
using System.Numerics;
using Skylark.AdKit;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Animation;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Content;

/// <summary>
/// The scene "LevelSelection": the mode panel with six cards, the career list (ten entries,
/// the last three the rescue missions of the career) and the rescue list (four missions), the
/// new-mode announcement, the free-coins offer and the loading screen.
/// </summary>
/// <remarks>
/// Cards on the mode panel are laid out in the order the ladder opens them (career, race,
/// passenger, rescue, open world, bonus), so lock icon k and highlight card k+1 belong to the
/// card at place k+1; the buttons themselves are indexed by mode number. A new player can use
/// the career card only; the ladder opens the rest.
/// </remarks>
public static class LevelSelectionScene
{
    public const string Name = SceneNames.LevelSelection;
    public const int CareerEntries = 10;
    public const int RescueEntries = 4;
    /// <summary>
    /// The step exceeds the width by 22, which is the gap between neighbouring cards. The card
    /// positions, the length of the scrolled strip and the wheel step all derive from CardStep, so
    /// it can be changed in this one place.
    /// </summary>
    public const float CardWidth = 210, CardHeight = 300, CardStep = 232;

    /// <summary>One mode card: its mode number, the name handed to <c>ModeName</c>, title, line and art.</summary>
    public sealed record ModeCard(int Mode, string ModeName, string Title, string Line, int Art, Color Color);

    /// <summary>The cards in the order the ladder opens them.</summary>
    public static readonly IReadOnlyList<ModeCard> Cards =
    [
        new(GameMode.Career, "Career", "CAREER", "Ten levels from your first take-off", 0, UiFactory.ButtonBlue),
        new(GameMode.Race, "Race", "RACE", "Beat the rival pilot round the island", 5, MenuLook.Red),
        new(GameMode.Passenger, "Passenger", "PASSENGER", "Fly travellers to the mountains", 1, UiFactory.ButtonOrange),
        new(GameMode.Rescue, LevelSelection.RescueModeName, "RESCUE", "Four daring rescue missions", 4, Color.FromBytes(20, 170, 160)),
        new(GameMode.OpenWorld, "OpenWorld", "OPEN WORLD", "A surprise flight anywhere", 6, MenuLook.Purple),
        new(GameMode.Bonus, "BonusMode", "BONUS", "Free flight, balloons and coins", 7, Color.FromBytes(235, 170, 20)),
    ];

    /// <summary>What each announcement picture opens.</summary>
    public static readonly string[] Announcements = ["RACE", "PASSENGER", "RESCUE", "OPEN WORLD & BONUS"];

    /// <summary>
    /// Only hands the Build callback to the runtime's scene table under Name; no object of the
    /// scene is made by this method itself.
    /// </summary>
    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    /// <summary>
    /// The order matters: services first, then the component, then the panels that write into it,
    /// and the component joins the scene near the end. A new panel belongs before that last step.
    /// </summary>
    private static void Build(Scene scene)
    {
        // Comes before everything else so that the shared services are there when the widgets and
        // the component are set up.
        SharedServices.Ensure();
        // The menu draws no world, so its camera object holds no camera: one would only paint a
        // sky the backdrop covers. The ad hooks still switch the object off and on.
        var camera = new SceneObject("Camera");
        // Created as a bare object, not yet attached, because the builders below need something to
        // write their references into and to take handlers from.
        var ls = new LevelSelection { Camera = camera };
        // These pictures are given to the component so that it can swap a card's face and number
        // disc when the level's state changes; the cards themselves keep only the Image to swap
        // them on.
        ls.CompleteSprite = UiLook.Art(() => MenuArt.CompleteFace);
        ls.LockedSprite = UiLook.Art(() => MenuArt.LockedFace);
        ls.SelectedSprite = UiLook.Art(() => MenuArt.SelectedFace);
        ls.LockedSpriteBehindLevelNum = UiLook.Art(() => MenuArt.LockedDisc);
        ls.UnlockedSpriteBehindLevelNum = UiLook.Art(() => MenuArt.UnlockedDisc);

        // PERF: no clouds and only the top of the sky; the cards and the lists' glass cover the rest.
        var root = MenuLook.Backdrop("LevelSelectionCanvas", clouds: false, skyTop: 0.2f);
        var back = MenuLook.IconButton(root, "BackToMainMenu", UiLook.Art(() => MenuArt.ArrowLeft), "<", AnchorPreset.TopLeft, new Vector2(24, 24), 78, UiFactory.ButtonOrange);
        back.Clicked += ls.BackToMainMenu;
        ls.ModeSelectionText = Heading(root, "ModeSelectionText", "CHOOSE YOUR FLIGHT");
        ls.LevelSelectionText = Heading(root, "LevelSelectionText", "CHOOSE A LEVEL");
        // Both headings stand in the same place, so one must be off whenever the other is on. The
        // screen opens on the modes, hence this one starts hidden.
        ls.LevelSelectionText.SetActive(false);
        var (coins, plus) = MenuLook.CoinBar(root, "CoinBar", "Cointext[0]", AnchorPreset.TopRight, new Vector2(-24, 30));
        ls.Cointext.Add(coins);
        // There is one coin counter for the whole screen, reached through both fields, so writing
        // the text through either changes the same label.
        ls.RescueCointext = coins;

        BuildModePanel(root, ls);
        BuildCareerList(root, ls);
        BuildRescueList(root, ls);

        var (panel, card, close) = MenuLook.Dialog(root, "CoinsPanel", "FREE COINS", UiLook.Gold, new Vector2(720, 400), "CloseCoinsPanel");
        close.Clicked += () => SoundManager.instance?.PlaySoundsOneShot("click");
        close.Clicked += () => ls.DeactivePanel(panel);
        UiLook.Body(card, "CoinsPanelText", "Watch a short video and the coins are yours.", AnchorPreset.TopCenter, new Vector2(0, 118), new Vector2(640, 50), 26f);
        // The argument is an offer number, not an amount: the 500 card passes 1 and the 2000 card
        // passes 0.
        MainMenuScene.CoinOffer(card, "FreeCoins500", "500", new Vector2(-160, 70), () => ls.ShowRewardedVideo(1));
        MainMenuScene.CoinOffer(card, "FreeCoins2000", "2000", new Vector2(160, 70), () => ls.ShowRewardedVideo(0));
        ls.CoinsPanel = panel;
        plus.Clicked += () => SoundManager.instance?.PlaySoundsOneShot("click");
        // Added after the click sound and so run after it; the panel it opens is the dialog built
        // just above, which must therefore exist first.
        plus.Clicked += () => ls.ActivePanel(panel);

        BuildAnnouncement(root, ls);
        ls.Loading = LoadingScreen.Build();
        // Attaching comes after all the builders, so the component enters the scene with its lists
        // filled and its panels set. Attached earlier, it could run against empty lists.
        new SceneObject(SceneNames.LevelSelection).AddComponent(ls);
        // The back key goes to the component's own EscapePressed and not to BackToMainMenu like
        // the arrow button, so the two ways back are handled separately.
        new SceneObject("BackKey").AddComponent(new BackKey { Back = ls.EscapePressed });
        new SceneObject("HoverHighlight").AddComponent<HoverHighlight>();
    }

    /// <summary>
    /// Returns the scene object and not the label, since the component switches headings on and off
    /// and never needs to change their text through this reference.
    /// </summary>
    private static SceneObject Heading(SceneObject root, string name, string text)
    {
        var l = MenuLook.BigTitle(root, name, text, AnchorPreset.TopCenter, new Vector2(-30, 24), new Vector2(600, 80), 58f);
        return l.SceneObject;
    }

    // ---- the mode panel ------------------------------------------------------------------------

    private static void BuildModePanel(SceneObject root, LevelSelection ls)
    {
        var panel = UiFactory.Rect(root, "ModePanel", AnchorPreset.Center, new Vector2(0, 50), new Vector2(1180, 560)).SceneObject;
        panel.AddComponent<FitToWidth>();
        ls.ModePanel = panel;
        // Indexed by mode number while the loop below walks by place, so the modes on the cards
        // must be exactly 0 to Cards.Count - 1, each once. A larger number would throw and a
        // repeated one would leave a null button in the list.
        var buttons = new Button[Cards.Count];
        for (int place = 0; place < Cards.Count; place++)
        {
            var c = Cards[place];
            // Three cards to a row, with y growing downwards. Place 4 gives column 1 and row 1, so
            // it sits at (0, 140), the middle of the lower row. Steps of 390 and 280 leave 30
            // between cards of 360 by 250.
            int col = place % 3, row = place / 3;
            var at = new Vector2((col - 1) * 390, row * 280 - 140);
            var holder = UiFactory.Rect(panel, $"ModeCard[{place}]", AnchorPreset.Center, at, new Vector2(360, 250)).SceneObject;

            // The highlight is larger than the card and is made before the button, so that it
            // shows as a rim around it. It ignores raycasts, or that rim would catch clicks meant
            // for the screen.
            var glow = UiFactory.Panel(holder, $"ModeSelectedCard[{place}]", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(28, 28), new Color(1f, 0.85f, 0.25f, 0.9f), 36f);
            glow.RaycastTarget = false;
            glow.Gloss = true;
            // Ignores the time scale, so the pulse goes on even when game time is stopped.
            var pulse = glow.SceneObject.AddComponent(new ScaleTween { From = Vector3.One, To = new Vector3(1.04f, 1.06f, 1), Duration = 0.6f, Loop = TweenLoop.PingPong, Ease = Ease.InOutSine, IgnoreTimeScale = true, PlayOnStart = true });
            _ = pulse;
            // A child of the highlight, so it appears, disappears and pulses with it and needs no
            // switching of its own.
            var newTag = UiFactory.Panel(glow.SceneObject, $"ModeNewTag[{place}]", AnchorPreset.TopLeft, new Vector2(-10, -18), new Vector2(96, 40), MenuLook.Red, 20f);
            newTag.RaycastTarget = false;
            UiFactory.Label(newTag.SceneObject, $"ModeNewTagText[{place}]", "NEW!", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 24f);
            glow.SceneObject.SetActive(false);
            // Every card adds a highlight, the career included, so this list is indexed by place
            // directly, whereas the lock list starts one place later.
            ls.ModeSelectedCard.Add(glow.SceneObject);

            // The object name carries the mode number, while the holder's and the highlight's
            // carry the place. For the race card at place 1 these need not agree, so look objects
            // up by the right one.
            var b = UiFactory.Button(holder, $"modeSelectionButtons[{c.Mode}]", null, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, c.Color);
            var face = b.SceneObject.GetComponent<Image>()!;
            face.CornerRadius = 30f;
            face.DropShadow = false;
            face.OutlineWidth = 4f;
            face.OutlineColor = Color.White;
            UiLook.Picture(b.SceneObject, $"ModeArt[{c.Mode}]", AnchorPreset.TopCenter, new Vector2(0, 8), new Vector2(300, 150), UiLook.Art(() => AdArt.Plane(c.Art)));
            var t = UiFactory.Label(b.SceneObject, $"ModeTitle[{c.Mode}]", c.Title, AnchorPreset.BottomCenter, new Vector2(0, -52), new Vector2(330, 52), 42f);
            t.OutlineWidth = 3f;
            t.OutlineColor = new Color(0, 0, 0, 0.35f);
            var line = UiFactory.Label(b.SceneObject, $"ModeLine[{c.Mode}]", c.Line, AnchorPreset.BottomCenter, new Vector2(0, -16), new Vector2(330, 34), 21f);
            line.Bold = false;
            line.ShrinkToFit = true;
            int mode = c.Mode;
            string modeName = c.ModeName;
            // The name is passed before the mode is selected because handlers run in the order
            // added; swapping the two lines would run SelectedMode with the previous name still in
            // force.
            b.Clicked += () => ls.ModeName(modeName);
            b.Clicked += () => ls.SelectedMode(mode);
            // Only the career is open to a new player; the ladder opens the others.
            b.Interactable = mode == 0;
            b.FocusFirst = mode == GameMode.Career;
            // Stored by mode number and not by place, to match the mode the component works with.
            buttons[mode] = b;

            // The career card at place 0 never gets a lock, so the card at place 1 owns lock 0.
            // The locks are left visible here, unlike those on the level cards, which matches the
            // buttons starting disabled.
            if (place > 0)
            {
                var lockObj = UiFactory.Rect(holder, $"LockImages[{place - 1}]", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).SceneObject;
                var shade = lockObj.AddComponent<Image>();
                shade.Color = new Color(0.05f, 0.07f, 0.12f, 0.45f);
                shade.CornerRadius = 30f;
                // The shade covers the whole card, so it must let clicks through, or an unlocked
                // button under a lock still showing could not be pressed.
                shade.RaycastTarget = false;
                UiLook.Picture(lockObj, $"LockIcon[{place - 1}]", AnchorPreset.Center, new Vector2(0, -38), new Vector2(104, 104), UiLook.Art(() => MenuArt.Lock), UiLook.Gold);
                var pill = UiFactory.Panel(lockObj, $"LockHintBack[{place - 1}]", AnchorPreset.BottomCenter, new Vector2(0, -10), new Vector2(320, 40), new Color(0.02f, 0.04f, 0.1f, 0.75f), 20f);
                pill.RaycastTarget = false;
                var hint = UiFactory.Label(pill.SceneObject, $"LockHint[{place - 1}]", "Fly the career to unlock", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-16, 0), 22f);
                hint.ShrinkToFit = true;
                ls.LockImages.Add(lockObj);
            }
        }
        // Added in one go after the loop because the buttons were made in place order but have to
        // be listed in mode order.
        ls.modeSelectionButtons.AddRange(buttons);
    }

    // ---- the level lists -------------------------------------------------------------------------

    private static void BuildCareerList(SceneObject root, LevelSelection ls)
    {
        // Fills the career half of the component. The names passed here are also what FindDeep
        // looks for below, so the scroll view's name must be changed in both places together;
        // otherwise the lookup fails on its null-forgiving result.
        var (panel, content, objective, start) = ListPanel(root, "LevelSelectionPanel", "CAREER", "scrollRect", "contentPanel", "ObjectiveText", "StartBtn", CareerEntries);
        ls.LevelSelectionPanel = panel;
        ls.contentPanel = content.GetComponent<UiRect>();
        ls.scrollRect = panel.FindDeep("scrollRect")!.GetComponent<ScrollView>();
        ls.ObjectiveText = objective;
        ls.StartBtn = start.SceneObject;
        start.Clicked += ls.StartGamePlay;
        // Keeps the cards by entry for the scroll list built after the loop. That list has 16
        // places: 0 to 9 are cards 0 to 9, and 10 to 15 are cards 4 to 9. So for F = 5 the scroll
        // reads place 11, which is card 11 - 6 = 5.
        var cards = new UiRect[CareerEntries];
        for (int i = 0; i < CareerEntries; i++)
        {
            // A copy for the handlers, which run after the loop has ended; capturing i itself
            // would hand each of them CareerEntries.
            int index = i;
            bool rescue = i >= LevelSelection.FirstRescueInCareer;
            // Numbering runs straight through the career, so a rescue entry shows its place in the
            // whole list and not a mission number of its own: index 7 reads 8. Rescue entries
            // share picture 4, the others take theirs from the index.
            var e = Entry(content, i, "", rescue ? "RESCUE" : "LEVEL", (i + 1).ToString(CultureInfo.InvariantCulture), rescue ? 4 : i % 8);
            // The level is chosen first, then its highlight is moved, then its objective is shown,
            // in the order the handlers are added.
            e.Button.Clicked += () => ls.CareerMode(index);
            e.Button.Clicked += () => ls.ActiveCareerparticle(index);
            e.Button.Clicked += () => ls.ShowObjective(index);
            // Sits on the unlock button and not on the card, so pressing it does not also run the
            // three card handlers above.
            e.Unlock.Clicked += () => ls.RewardTempLevel(index);
            ls.Levels.Add(e.Button);
            ls.LockImage.Add(e.Lock);
            ls.LevelStateImage.Add(e.State);
            ls.LockedImageBehindLevelNum.Add(e.Backing);
            ls.LevelStateDisplayer.Add(e.Text);
            ls.CurrentLevelParticle.Add(e.Particle);
            cards[i] = e.Card;
        }
        // Matched to the cards by index, so the table needs its objectives in the same order as
        // the entries.
        ls.LevelsObjectives.AddRange(LevelTable.CareerObjectives);
        // The scroll reads entry F below 5 and entry F + 6 from 5 on, so the cards from the sixth
        // on stand in this list a second time, six places further along.
        for (int k = 0; k < CareerEntries + 6; k++) ls.LevelsRectTransfroms.Add(cards[k < CareerEntries ? k : k - 6]);
        panel.SetActive(false);
    }

    /// <summary>
    /// The same wiring as the career list but into the Rescue fields. Each card is listed once
    /// among the scroll rects, so here list index and card index are the same, without the career's
    /// shift by six.
    /// </summary>
    private static void BuildRescueList(SceneObject root, LevelSelection ls)
    {
        var (panel, content, objective, start) = ListPanel(root, "RescueLevelSelectionPanel", "RESCUE MISSIONS", "RescueScrollRect", "RescuecontentPanel", "ResueObjectiveText", "RescueStartBtn", RescueEntries);
        ls.RescueLevelSelectionPanel = panel;
        ls.RescuecontentPanel = content.GetComponent<UiRect>();
        ls.RescueScrollRect = panel.FindDeep("RescueScrollRect")!.GetComponent<ScrollView>();
        ls.ResueObjectiveText = objective;
        ls.RescueStartBtn = start.SceneObject;
        start.Clicked += ls.StartGamePlay;
        for (int i = 0; i < RescueEntries; i++)
        {
            int index = i;
            // Alternates between two pictures: entries 0 to 3 get 4, 7, 4, 7. The prefix keeps
            // these object names apart from the career's, as both lists live under the same root.
            var e = Entry(content, i, "Rescue", "MISSION", (i + 1).ToString(CultureInfo.InvariantCulture), 4 + (i % 2) * 3);
            e.Button.Clicked += () => ls.RescueLevel(index);
            e.Button.Clicked += () => ls.ActiveRescueparticle(index);
            // Passes the index within this list, from 0 to 3, to the same method the career cards
            // use, so the index alone does not tell which list was pressed.
            e.Unlock.Clicked += () => ls.RewardTempLevel(index);
            ls.RescueLevels.Add(e.Button);
            ls.RescueLockImage.Add(e.Lock);
            ls.RescueLevelStateImage.Add(e.State);
            ls.RescueLockedImageBehindLevelNum.Add(e.Backing);
            ls.RescueLevelStateDisplayer.Add(e.Text);
            ls.RescueCurrentLevelParticle.Add(e.Particle);
            ls.RescueLevelsRectTransfroms.Add(e.Card);
        }
        ls.RescueLevelsObjectives.AddRange(LevelTable.RescueObjectives);
        panel.SetActive(false);
    }

    /// <summary>
    /// Lays out what both lists have in common and returns the parts the caller must store or
    /// subscribe to. It adds no handlers and leaves the panel active; the callers hide it when
    /// their cards are in.
    /// </summary>
    private static (SceneObject Panel, SceneObject Content, Label Objective, Button Start) ListPanel(SceneObject root, string name, string title,
        string scrollName, string contentName, string objectiveName, string startName, int entries)
    {
        var panel = MenuLook.GlassPanel(root, name, AnchorPreset.Center, new Vector2(0, 50), new Vector2(1220, 580)).SceneObject;
        panel.AddComponent<FitToWidth>();
        var t = UiFactory.Label(panel, name + "Title", title, AnchorPreset.TopLeft, new Vector2(30, 14), new Vector2(600, 56), 40f, TextAlign.Left);
        t.OutlineWidth = 3f;
        t.OutlineColor = MenuLook.TitleBlue;
        var hint = UiFactory.Label(panel, name + "Hint", "Tap a level, tap again to fly", AnchorPreset.TopRight, new Vector2(-30, 24), new Vector2(520, 40), 24f, TextAlign.Right);
        hint.Bold = false;
        // Room for each card with its gap, plus the 24 margin before the first. Ten entries give
        // 2344, and the last card ends at 24 + 9 * 232 + 210 = 2322. Four give 952, less than the
        // 1180 wide view, so the rescue list fits without scrolling.
        float length = entries * CardStep + 24;
        var sv = UiFactory.ScrollView(panel, scrollName, AnchorPreset.TopCenter, new Vector2(0, 78), new Vector2(1180, CardHeight + 40), length, vertical: false);
        // One notch of the wheel moves the list by one card.
        sv.WheelStep = CardStep;
        var content = sv.Content!;
        // Renamed from the factory's own name so that the two lists' strips can be told apart by
        // name.
        content.SceneObject.Name = contentName;

        // Fits under the cards: the scroll view ends at 78 + 340 = 418 and this box begins at 580
        // - 20 - 130 = 430. It ends at 820 across, short of the start button, whose left edge is
        // at 860.
        var objBack = UiFactory.Panel(panel, name + "ObjectiveBack", AnchorPreset.BottomLeft, new Vector2(20, -20), new Vector2(800, 130), new Color(1, 1, 1, 0.92f), 24f);
        objBack.RaycastTarget = false;
        var cap = UiFactory.Label(objBack.SceneObject, name + "ObjectiveCaption", "OBJECTIVE", AnchorPreset.TopLeft, new Vector2(24, 12), new Vector2(400, 34), 24f, TextAlign.Left);
        cap.Color = UiFactory.ButtonBlue;
        cap.ShadowOffset = Vector2.Zero;
        var objective = UiFactory.Label(objBack.SceneObject, objectiveName, "", AnchorPreset.TopLeft, new Vector2(24, 48), new Vector2(750, 72), 26f, TextAlign.Left);
        objective.Color = UiLook.Ink;
        objective.ShadowOffset = Vector2.Zero;
        // Objectives differ in length, so a long one is drawn smaller instead of spilling out of
        // the box.
        objective.ShrinkToFit = true;
        var start = UiLook.Button(panel, startName, "PLAY", AnchorPreset.BottomRight, new Vector2(-30, -30), new Vector2(330, 110), UiFactory.ButtonGreen, 56f);
        // The list opens with its frontier chosen: Enter flies it, the arrows pick another.
        start.FocusFirst = true;
        // Hidden at first; the caller stores it in the component, which can then bring it up.
        start.SceneObject.SetActive(false);
        return (panel, content.SceneObject, objective, start);
    }

    /// <summary>
    /// The handles of one card that a caller spreads over the component's parallel lists. Card is
    /// the outer rectangle used for scrolling, while Button is the pressable face inside it.
    /// </summary>
    private sealed record EntryParts(UiRect Card, Button Button, SceneObject Lock, Image State, Image Backing, Label Text, SceneObject Particle, Button Unlock);

    /// <summary>
    /// Builds one card for either list with no handlers attached, since the two lists react
    /// differently. It also leaves the lock and the highlight hidden, so a fresh card looks
    /// completed until the component sets its real state.
    /// </summary>
    private static EntryParts Entry(SceneObject content, int i, string prefix, string caption, string number, int art)
    {
        // Cards are placed by hand from the left: entry 0 at 24, entry 3 at 24 + 3 * 232 = 720.
        // The strip's length in ListPanel uses the same sum, so the two must change together.
        var card = UiFactory.Rect(content, $"{prefix}LevelCard[{i}]", AnchorPreset.MiddleLeft, new Vector2(24 + i * CardStep, 0), new Vector2(CardWidth, CardHeight));
        var o = card.SceneObject;
        // Despite its name this is a plain panel slightly larger than the card, pulsing by scale.
        // It is made before the button so that it lies behind it and shows as a rim.
        var particle = UiFactory.Panel(o, $"{prefix}CurrentLevelParticle[{i}]", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(22, 22), new Color(1f, 0.9f, 0.35f, 0.85f), 30f);
        particle.RaycastTarget = false;
        particle.SceneObject.AddComponent(new ScaleTween { From = Vector3.One, To = new Vector3(1.05f, 1.04f, 1), Duration = 0.5f, Loop = TweenLoop.PingPong, Ease = Ease.InOutSine, IgnoreTimeScale = true, PlayOnStart = true });
        particle.SceneObject.SetActive(false);

        var b = UiFactory.Button(o, $"{prefix}Levels[{i}]", null, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, Color.White);
        // The button's own face is the state picture (done, locked, selected): PERF, one layer
        // where a face under a picture would draw the card twice; the sprites carry their own
        // round corners, the white rim stays.
        var state = b.SceneObject.GetComponent<Image>()!;
        state.CornerRadius = 22f;
        state.OutlineWidth = 4f;
        state.OutlineColor = Color.White;
        state.Gloss = false;
        state.DropShadow = false;
        state.Sprite = UiLook.Art(() => MenuArt.CompleteFace);
        UiLook.Picture(b.SceneObject, $"{prefix}LevelArt[{i}]", AnchorPreset.Center, new Vector2(0, 10), new Vector2(190, 95), UiLook.Art(() => AdArt.Plane(art)));
        var backing = UiLook.Picture(b.SceneObject, $"{prefix}LockedImageBehindLevelNum[{i}]", AnchorPreset.TopCenter, new Vector2(0, 14), new Vector2(78, 78), UiLook.Art(() => MenuArt.LockedDisc), UiFactory.ButtonBlue);
        // The number hangs on the disc, so it stays centred on it and is hidden along with it.
        UiFactory.Label(backing.SceneObject, $"{prefix}LevelNumber[{i}]", number, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, 38f);
        // PERF: the card texts carry a drop shadow but no outline; an outline draws a label nine times.
        var cap = UiFactory.Label(b.SceneObject, $"{prefix}LevelCaption[{i}]", caption, AnchorPreset.BottomCenter, new Vector2(0, -62), new Vector2(190, 30), 22f);
        cap.ShadowColor = new Color(0, 0, 0, 0.6f);
        var text = UiFactory.Label(b.SceneObject, $"{prefix}LevelStateDisplayer[{i}]", "", AnchorPreset.BottomCenter, new Vector2(0, -18), new Vector2(190, 40), 28f);
        text.ShadowColor = new Color(0, 0, 0, 0.6f);

        // A locked card is already dimmed as a button that cannot be pressed; the lock needs no shade of its own.
        var lockObj = UiFactory.Rect(o, $"{prefix}LockImage[{i}]", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).SceneObject;
        UiLook.Picture(lockObj, $"{prefix}LockIcon[{i}]", AnchorPreset.Center, new Vector2(0, -18), new Vector2(96, 96), UiLook.Art(() => MenuArt.Lock), UiLook.Gold);
        // A child of the lock and not of the card's button, so it is offered only while the lock
        // shows and can still be pressed when the card's own button is disabled.
        var unlock = MenuLook.FlatButton(lockObj, $"{prefix}RewardTempLevel[{i}]", "UNLOCK", AnchorPreset.BottomCenter, new Vector2(0, -62), new Vector2(170, 54), MenuLook.Purple, 24f);
        UiLook.AdBadge(unlock.SceneObject, $"{prefix}RewardTempLevelAd[{i}]", AnchorPreset.TopRight, new Vector2(14, -16), 0.8f);
        lockObj.SetActive(false);
        return new EntryParts(card, b, lockObj, state, backing, text, particle.SceneObject, unlock);
    }

    // ---- the announcement ------------------------------------------------------------------------

    private static void BuildAnnouncement(SceneObject root, LevelSelection ls)
    {
        // Has a dimmed canvas of its own, so it can cover the lists and the mode cards while it is
        // open.
        var panel = new SceneObject("NewModesPannel", root);
        UiLook.ScreenCanvas(panel, 70, dim: 0.6f);
        var card = UiLook.Card(panel, "NewModesCard", new Vector2(760, 520)).SceneObject;
        UiLook.Header(card, "NewModesHeader", "NEW MODE UNLOCKED!", UiFactory.ButtonGreen, 760);
        // Runs in step with Announcements, repeating the pictures of the matching mode cards: 5
        // for race, 1 for passenger, 4 for rescue, 6 for open world. A fifth announcement without
        // a fifth number here would throw in the loop.
        int[] art = [5, 1, 4, 6];
        for (int k = 0; k < Announcements.Length; k++)
        {
            var pic = UiFactory.Rect(card, $"NewModeImages[{k}]", AnchorPreset.Center, new Vector2(0, -10), new Vector2(700, 250)).SceneObject;
            // Read out now because the lambda may be called later; capturing k would then index
            // the array with the loop's final value, 4, past its end.
            int a = art[k];
            UiLook.Picture(pic, $"NewModeArt[{k}]", AnchorPreset.TopCenter, Vector2.Zero, new Vector2(380, 190), UiLook.Art(() => AdArt.Plane(a)));
            var l = UiLook.Title(pic, $"NewModeName[{k}]", Announcements[k], AnchorPreset.BottomCenter, new Vector2(0, -6), new Vector2(680, 60), 50f);
            l.Color = UiFactory.ButtonBlue;
            // The pictures lie on top of one another, so all start hidden and one is meant to be
            // shown at a time, picked by its index in NewModeImages.
            pic.SetActive(false);
            ls.NewModeImages.Add(pic);
        }
        var ok = UiLook.Button(card, "OkayButton", "AWESOME!", AnchorPreset.BottomCenter, new Vector2(0, -26), new Vector2(320, 86), UiFactory.ButtonGreen, 36f);
        ok.Clicked += () => SoundManager.instance?.PlaySoundsOneShot("click");
        ok.Clicked += ls.CloseNewModePanel;
        ok.FocusFirst = true;
        // Hidden separately from the panel, so opening the panel does not by itself bring the
        // button up; it has to be switched on through OkayButton.
        ok.SceneObject.SetActive(false);
        ls.OkayButton = ok.SceneObject;
        ls.NewModesPannel = panel;
        panel.SetActive(false);
    }
}
