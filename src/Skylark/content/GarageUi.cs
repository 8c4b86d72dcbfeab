/*
 * Builds the garage screen in one pass and hands its live parts to a Garage object, which owns the
 * behaviour. Build creates the widgets through the shared UI helpers, subscribes the Garage's
 * methods to the buttons, and stores the objects the Garage needs later in its fields and lists.
 * The plates and dots are added in slot order, so one plane index addresses both lists. Nothing
 * here keeps state of its own: after Build returns, the screen changes only through those stored
 * references and the subscribed handlers.
 */
using System.Numerics;
using Skylark.Content.Planes;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;

namespace Skylark.Content;

/// <summary>
/// The garage's canvas "Canvas": Back, the title, the coin counter; the plane's name plate and
/// its speed, handling and brakes bars on the left; the browsing arrows; the plane bar along
/// the bottom; price, buy, play and free ride on the right; the required-plane banner and the
/// two popups (not enough money, free coins).
/// </summary>
public static class GarageUi
{
    /// <summary>
    /// Fills the fields of g and appends to its SelectedPlane and BarPlaneSelect lists without
    /// clearing them, so a second call on the same Garage would double the entries and break the
    /// match between list index and plane slot.
    /// </summary>
    public static void Build(Garage g)
    {
        var canvas = UiFactory.Canvas("Canvas");
        // Left and right step the planes (GarageKeys); up and down walk the focus over the buttons.
        canvas.Navigation = FocusNavigation.Vertical;
        var root = canvas.SceneObject;
        g.Canvas = root;
        Click(MenuLook.IconButton(root, "BackFromPlaneSelection", UiLook.Art(() => MenuArt.ArrowLeft), "<", AnchorPreset.TopLeft, new Vector2(24, 24), 78, UiFactory.ButtonOrange), g.BackFromPlaneSelection, click: false);
        MenuLook.BigTitle(root, "GarageTitle", "HANGAR", AnchorPreset.TopCenter, new Vector2(0, 20), new Vector2(500, 84), 70f);
        var (coins, plus) = MenuLook.CoinBar(root, "CoinBar", "currency", AnchorPreset.TopRight, new Vector2(-24, 30));
        g.currency = coins;

        // Name plate and figures.
        var stats = MenuLook.GlassPanel(root, "PlaneStats", AnchorPreset.MiddleLeft, new Vector2(24, 10), new Vector2(330, 330)).SceneObject;
        // One plate per slot, all in the same spot and all switched off, so exactly one has to be
        // turned on to show a name. The list position is the slot number, which is why hidden
        // plates are added too.
        for (int i = 0; i < PlaneBuilder.SlotCount; i++)
        {
            var plate = UiFactory.Label(stats, $"SelectedPlane[{i}]", SandboxHud.DisplayName(Planes.PlaneDesigns.For(i).Tuning.Name).ToUpperInvariant(),
                AnchorPreset.TopCenter, new Vector2(0, 16), new Vector2(300, 56), 36f);
            plate.ShadowOffset = new Vector2(0, 3);
            plate.ShadowColor = MenuLook.TitleBlue;
            plate.ShrinkToFit = true;
            plate.SceneObject.SetActive(false);
            g.SelectedPlane.Add(plate.SceneObject);
        }
        // The three bars step by 74: each takes 58 (a 30 high caption, then a 26 high track
        // starting 32 below the caption's top), so the last ends at 244 + 58 = 302 inside the 330
        // high panel.
        g.Speed = Bar(stats, "Speed", "SPEED", 96, Color.FromBytes(255, 170, 40));
        g.Handling = Bar(stats, "Handling", "HANDLING", 170, Color.FromBytes(90, 210, 120));
        g.Brakes = Bar(stats, "Brakes", "BRAKES", 244, Color.FromBytes(90, 170, 255));

        var prev = MenuLook.IconButton(root, "prev", UiLook.Art(() => MenuArt.ArrowLeft), "<", AnchorPreset.MiddleLeft, new Vector2(380, 150), 96, UiFactory.ButtonBlue);
        Click(prev, g.PrePlane, click: false);
        g.prev = prev.SceneObject;
        var next = MenuLook.IconButton(root, "next", UiLook.Art(() => MenuArt.Arrow), ">", AnchorPreset.MiddleRight, new Vector2(-340, 150), 96, UiFactory.ButtonBlue);
        Click(next, g.NextPlane, click: false);
        g.next = next.SceneObject;

        // The plane bar: a dot per plane; the shown one grows threefold.
        var bar = MenuLook.GlassPanel(root, "PlaneSelectionSlider", AnchorPreset.BottomCenter, new Vector2(-250, -84), new Vector2(520, 70), 35f).SceneObject;
        g.PlaneSelectionSlider = bar;
        g.Selected = UiLook.Art(() => MenuArt.SelectedDot);
        g.UnSelected = UiLook.Art(() => MenuArt.Dot);
        for (int i = 0; i < PlaneBuilder.SlotCount; i++)
        {
            // The handler runs long after the loop, and a lambda captures the loop variable
            // itself, so without this copy each dot would pass SlotCount instead of its own slot.
            int index = i;
            // Centres a row of eight: slot 0 lands at -210 and slot 7 at +210, 60 apart. The 3.5
            // is (8 - 1) / 2, so another slot count needs another offset, and a wider bar once the
            // row outgrows 520.
            var dot = UiFactory.Rect(bar, $"BarPlaneSelect[{i}]", AnchorPreset.Center, new Vector2((i - 3.5f) * 60, 0), new Vector2(18, 18)).SceneObject;
            var im = dot.AddComponent<Image>();
            im.Sprite = g.UnSelected;
            // With no sprite loaded the dot is a plain translucent white shape, and the corner
            // radius of 9, half its 18 side, rounds it into a disc.
            im.Color = g.UnSelected != null ? Color.White : new Color(1, 1, 1, 0.7f);
            im.CornerRadius = 9f;
            dot.AddComponent<Button>().Clicked += () => g.Selectedplane(index);
            g.BarPlaneSelect.Add(im);
        }

        // Price, buy, play and the free ride.
        var price = UiFactory.Label(root, "priceText", "", AnchorPreset.BottomRight, new Vector2(-40, -150), new Vector2(300, 60), 46f, TextAlign.Center);
        price.ShadowOffset = new Vector2(0, 4);
        price.ShadowColor = MenuLook.TitleBlue;
        g.priceText = price;
        // Buy and play fill the same rectangle and both are left active with first focus here, so
        // which of them the player meets is settled through g.buyButton and g.play.
        var buy = MenuLook.FlatButton(root, "buyButton", "BUY", AnchorPreset.BottomRight, new Vector2(-40, -30), new Vector2(300, 110), UiFactory.ButtonOrange, 52f);
        buy.Clicked += g.BuyPlane;
        buy.FocusFirst = true;
        g.buyButton = buy.SceneObject;
        var play = MenuLook.FlatButton(root, "play", "PLAY", AnchorPreset.BottomRight, new Vector2(-40, -30), new Vector2(300, 110), UiFactory.ButtonGreen, 56f);
        play.Clicked += g.PlaneSelected;
        play.FocusFirst = true;
        g.play = play.SceneObject;
        var free = MenuLook.FlatButton(root, "TryFreeRideBtn", "FREE RIDE", AnchorPreset.BottomRight, new Vector2(-360, -80), new Vector2(250, 90), MenuLook.Purple, 34f);
        UiLook.AdBadge(free.SceneObject, "TryFreeRideAd", AnchorPreset.TopRight, new Vector2(12, -16));
        // Handlers run in the order they are added, so the sound is asked for before the free ride
        // starts.
        free.Clicked += g.PlayClickSound;
        free.Clicked += g.TryRewardPlane;
        free.SceneObject.SetActive(false);
        g.TryFreeRideBtn = free.SceneObject;

        var required = UiFactory.Panel(root, "RequiredPlanePanel", AnchorPreset.TopCenter, new Vector2(0, 112), new Vector2(620, 64), new Color(0.85f, 0.2f, 0.15f, 0.9f), 32f);
        // The banner only informs, so it lets clicks through to whatever lies beneath it.
        required.RaycastTarget = false;
        required.OutlineWidth = 3f;
        required.OutlineColor = Color.White;
        UiFactory.Label(required.SceneObject, "RequiredPlaneText", "This level is flown in this plane", AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-20, 0), 30f).ShrinkToFit = true;
        required.SceneObject.SetActive(false);
        g.RequiredPlanePanel = required.SceneObject;

        // Free coins.
        var (coinsPanel, coinsCard, closeCoins) = MenuLook.Dialog(root, "CoinsPanel", "FREE COINS", UiLook.Gold, new Vector2(720, 400), "CloseCoinsPanel");
        closeCoins.Clicked += g.PlayClickSound;
        closeCoins.Clicked += () => g.DeactivePanel(coinsPanel);
        UiLook.Body(coinsCard, "CoinsPanelText", "Watch a short video and the coins are yours.", AnchorPreset.TopCenter, new Vector2(0, 118), new Vector2(640, 50), 26f);
        // The argument is an offer number, not an amount, and runs against the order on screen:
        // the 500 card passes 1 and the 2000 card passes 0.
        MainMenuScene.CoinOffer(coinsCard, "FreeCoins500", "500", new Vector2(-160, 70), () => g.GetRewardedCoins(1));
        MainMenuScene.CoinOffer(coinsCard, "FreeCoins2000", "2000", new Vector2(160, 70), () => g.GetRewardedCoins(0));
        g.CoinsPanel = coinsPanel;
        plus.Clicked += g.PlayClickSound;
        plus.Clicked += () => g.ActivePanel(coinsPanel);

        // Not enough money.
        var (poor, poorCard, closePoor) = MenuLook.Dialog(root, "NotHaveEnoughMoneyPopUp", "NOT ENOUGH COINS", MenuLook.Red, new Vector2(720, 380), "ClosePopUp");
        closePoor.Clicked += () => g.ClosePopUp(poor);
        UiLook.Body(poorCard, "NotEnoughText", "This plane costs more coins than you have. Fly levels, pop balloons, or watch a video for free coins.",
            AnchorPreset.TopCenter, new Vector2(0, 116), new Vector2(640, 100), 26f);
        var get = UiLook.Button(poorCard, "GetCoinsBtn", "GET FREE COINS", AnchorPreset.BottomCenter, new Vector2(0, -30), new Vector2(380, 90), UiFactory.ButtonGreen, 32f);
        get.Clicked += g.PlayClickSound;
        // This popup is hidden before the coins dialog opens, so the two never stand on top of
        // each other. The lambda uses coinsPanel, so that dialog has to be built first.
        get.Clicked += () => poor.SetActive(false);
        get.Clicked += () => g.ActivePanel(coinsPanel);
        g.NotHaveEnoughMoneyPopUp = poor;
    }

    private static void Click(Button b, Action act, bool click)
    {
        // The sound is subscribed ahead of act, so it comes first. The manager is looked up at the
        // moment of the click, and when there is none the sound is skipped while act still runs.
        if (click) b.Clicked += () => SoundManager.instance?.PlaySoundsOneShot("click");
        b.Clicked += act;
    }

    /// <summary>
    /// Makes a read-only gauge out of a slider: no handle, no input, no raycasts. Its range is 0 to
    /// 1 and it starts empty, so the Garage has to scale a plane's figure to that range before
    /// writing it. The offset y is the caption's top.
    /// </summary>
    private static Slider Bar(SceneObject stats, string name, string caption, float y, Color fill)
    {
        var c = UiFactory.Label(stats, name + "Caption", caption, AnchorPreset.TopLeft, new Vector2(24, y), new Vector2(280, 30), 22f, TextAlign.Left);
        c.Color = new Color(0.85f, 0.92f, 1f);
        var s = UiFactory.Slider(stats, name, AnchorPreset.TopLeft, new Vector2(24, y + 32), new Vector2(282, 26), 0f, 1f, 0f);
        s.ShowHandle = false;
        s.Interactable = false;
        s.RaycastTarget = false;
        s.TrackThickness = 20;
        s.FillColor = fill;
        s.TrackColor = new Color(1, 1, 1, 0.15f);
        return s;
    }
}
