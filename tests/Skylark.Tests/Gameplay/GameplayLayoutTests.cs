/*
 * Loads the real gameplay scene in a headless runtime, switches on the pieces a case asks for,
 * lets frames pass so the layout settles, and compares the resulting rectangles. Mode, level and
 * garage statics are set before the load, and the screen size after it but before the first tick.
 * The first test takes its pieces from a shared table of layouts, the second looks at the buttons
 * of the failure card, and the third reuses the table's card names to hold an ad rectangle against
 * their buttons.
 */
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The gameplay scene built headless and measured on screens from 800×600 to ultra-wide: in each
/// layout the pieces that sit side by side never overlap, and those and the cards over them fit the screen.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameplayLayoutTests
{
    /// <summary>What a layout switches on, which pieces must keep apart, and which must only fit.</summary>
    private sealed record Layout(int? PlaneIndex, Func<Runtime, GameManager, IEnumerable<SceneObject>> Shown, string[] Apart, string[] Inside);

    /// <summary>
    /// Scene object names, looked up at run time: renaming an object in the scene without changing
    /// it here makes the lookup return null and the test throw.
    /// </summary>
    private static readonly string[] Hud =
        ["GamePauseButton", "SpeedPanel", "AltitudePanel", "ObjectivePanel", "CoinsPanel", "ThrottlePanel", "RealJoyStick", "BrakeButton", "HelpLine", "FuelUIMainElement", "RingCounterPanel", "MiniMap"];

    /// <summary>
    /// Checked for fit only, since they open over the HUD and over one another. The ad test reads
    /// the same names through the "hud and cards" layout.
    /// </summary>
    private static readonly string[] Cards = ["PauseCard", "CompleteCard", "FailedCard", "FreeCoinsCard"];

    /// <summary>
    /// The key is both the test argument and the lookup key. Shown runs after the scene is loaded
    /// and the cut scene ended, so it may find objects and change state; a null plane index leaves
    /// the garage's own choice.
    /// </summary>
    private static readonly Dictionary<string, Layout> Layouts = new()
    {
        // The HUD with each of the cards that open over it.
        ["hud and cards"] = new(null,
            (_, gm) => [gm.GamePausePanel!, gm.LevelCompletePanel!, gm.LevelFailedPanel!, gm.GetFreeCoins!],
            Hud,
            Cards),
        // The map enlarged (M), beside every cockpit control.
        ["enlarged map"] = new(3,
            (rt, _) =>
            {
                // Set inside the delegate so that the map grows after the scene exists and before
                // the ticks that precede measuring.
                MiniMap.Enlarged = true;
                return new[] { "_2xMultiplySpeedBtn", "ActiveSheild", "RotatePlane", "SimplePlaySmoke", "LandingGearBTN" }.Select(n => rt.FindIncludingInactive(n)!);
            },
            [.. Hud, "FreezeFuel", "_2xMultiplySpeedBtn", "ActiveSheild", "RotatePlane", "SimplePlaySmoke", "LandingGearBTN"],
            []),
        // Every cockpit control and offer shown at once, on a plane whose gear folds away.
        ["cockpit"] = new(3,
            (rt, _) => new[] { "_2xMultiplySpeedBtn", "ActiveSheild", "RotatePlane", "SimplePlaySmoke", "LandingGearBTN", "FuelWarningParticle", "FuelRefillPanel",
                "_BonusStuntMultiplyReward", "ThrottleTutorial", "YokeMovement", "BreakTutorial", "DragScreen" }.Select(n => rt.FindIncludingInactive(n)!),
            [.. Hud, "FreezeFuel", "_2xMultiplySpeedBtn", "ActiveSheild", "RotatePlane", "SimplePlaySmoke", "LandingGearBTN"],
            ["LowFuelText", "RefillCard", "StuntOfferCard", "ThrottleTutorialTextBubble", "YokeTutorialTextBubble", "BreakTutorialTextBubble", "DragScreenTextBubble"]),
    };

    /// <summary>
    /// Covers 4:3, 16:10, 16:9 and, with 2560×1080, about 2.37:1, so both narrow and very wide
    /// canvases are measured.
    /// </summary>
    private static readonly (int Width, int Height)[] Screens = [(800, 600), (1280, 720), (1024, 768), (1280, 800), (2560, 1080)];

    public static TheoryData<string, int, int> Cases()
    {
        // Crosses the layouts with the screens: 3 × 5 = 15 cases.
        var cases = new TheoryData<string, int, int>();
        foreach (var layout in Layouts.Keys)
            foreach (var (w, h) in Screens) cases.Add(layout, w, h);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pieces_never_overlap_and_everything_fits_the_screen(string layout, int width, int height)
    {
        var l = Layouts[layout];
        // Statics outlive a runtime, so they are reset before the scene is built and again in the
        // finally block, even when an assertion throws.
        GameStatics.Reset();
        try
        {
            using var rt = new Runtime();
            GameplayScene.Register(rt);
            LevelSelection.ModeNum = 0;
            PrefData.SetCurrentLevel(1, false);
            if (l.PlaneIndex is { } plane) Garage.PlaneIndex = plane;
            GameManager.PlaneSelectionOpened = false;
            rt.Scenes.Load(GameplayScene.Name);
            rt.Ui.SetScreenSize(width, height);
            rt.Tick(1f / 60f);
            var gm = GameManager._Instance!;
            gm.EndCutScene();
            // The list is completed before anything is activated, because the delegates may return
            // a lazy query over the scene.
            foreach (var o in l.Shown(rt, gm).ToList()) o.SetActive(true);
            rt.Tick(1f / 60f);
            rt.Tick(0.5f);

            // Rectangles are compared with the canvas size and not with the width and height
            // given, as the canvas has units of its own.
            var canvas = rt.Ui.CanvasSize;
            RectF Of(string name) => rt.FindIncludingInactive(name)!.GetComponent<UiRect>()!.Rect;
            // Half a unit of rounding is tolerated at the right and bottom edges; the left and top
            // must not go below zero.
            bool Fits(RectF r) => r.Left >= 0 && r.Top >= 0 && r.Right <= canvas.X + 0.5f && r.Bottom <= canvas.Y + 0.5f;
            // Strict comparisons let pieces touch: one ending at 100 and another starting at 100
            // do not overlap.
            bool Overlap(RectF a, RectF b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

            foreach (var n in l.Apart.Concat(l.Inside)) Assert.True(Fits(Of(n)), $"{layout}: {n} {Of(n)} leaves the {canvas} canvas");
            // Starting j after i compares a pair once and never a piece with itself; the 12 HUD
            // pieces make 66 pairs.
            for (int i = 0; i < l.Apart.Length; i++)
                for (int j = i + 1; j < l.Apart.Length; j++)
                    Assert.False(Overlap(Of(l.Apart[i]), Of(l.Apart[j])), $"{layout}: {l.Apart[i]} {Of(l.Apart[i])} overlaps {l.Apart[j]} {Of(l.Apart[j])} at {width}x{height}");
            // The middle of the view, from the top down past the horizon, is left to the rings ahead.
            var middle = new RectF(canvas.X / 2f - 120f, 0f, 240f, canvas.Y / 2f + 100f);
            // On a 1280×720 canvas the kept strip runs from x 520 to 760 and from y 0 to 460. HUD
            // pieces alone are held to it; the extra cockpit controls are not.
            foreach (var n in Hud) Assert.False(Overlap(Of(n), middle), $"{layout}: {n} {Of(n)} covers the middle of the view {middle} at {width}x{height}");
        }
        finally { GameStatics.Reset(); }
    }
    public static TheoryData<int, int, bool> FailureCases()
    {
        // Every screen appears with the retry button and without it, which makes 10 cases.
        var cases = new TheoryData<int, int, bool>();
        foreach (var (w, h) in Screens) { cases.Add(w, h, true); cases.Add(w, h, false); }
        return cases;
    }

    /// <summary>
    /// The failure card with and without the try from the last ring: its row grows the card, and
    /// every button on it (REPLAY under the rest) stays whole, apart and on the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailureCases))]
    public void The_failure_cards_buttons_keep_apart_and_on_screen_with_the_retry_offered_or_not(int width, int height, bool retry)
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        GameplayScene.Register(rt);
        LevelSelection.ModeNum = 0;
        PrefData.SetCurrentLevel(1, false);
        GameManager.PlaneSelectionOpened = false;
        rt.Scenes.Load(GameplayScene.Name);
        rt.Ui.SetScreenSize(width, height);
        rt.Tick(1f / 60f);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        gm.LevelFailedPanel!.SetActive(true);
        // Set directly after the panel is shown, so the case does not depend on a ring having been
        // passed in flight.
        gm.RetryFromRingBtn!.SetActive(retry);
        rt.Tick(1f / 60f);
        rt.Tick(0.5f);

        var canvas = rt.Ui.CanvasSize;
        var card = rt.FindIncludingInactive("FailedCard")!;
        // Inactive buttons are left out, since a hidden retry button may still have a rectangle.
        // The list is taken after the last tick and keeps the measured positions.
        var buttons = card.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy)
            .Select(b => (b.SceneObject.Name, b.SceneObject.GetComponent<UiRect>()!.Rect)).ToList();
        // Without this, a card with no buttons found would pass the loops below unchecked.
        Assert.Contains(buttons, b => b.Name == "ReplayBtn");
        Assert.Equal(retry, buttons.Any(b => b.Name == "RetryFromRingBtn"));
        foreach (var (n, r) in buttons)
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= canvas.X + 0.5f && r.Bottom <= canvas.Y + 0.5f, $"{n} {r} leaves the {canvas} canvas");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].Rect, buttons[j].Rect);
                Assert.False(a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom,
                    $"{buttons[i].Name} {a} overlaps {buttons[j].Name} {b} at {width}x{height}");
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(2560, 1080)]
    public void The_medium_rectangle_beside_a_panel_covers_none_of_its_buttons(int width, int height)
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        GameplayScene.Register(rt);
        LevelSelection.ModeNum = 0;
        PrefData.SetCurrentLevel(1, false);
        GameManager.PlaneSelectionOpened = false;
        rt.Scenes.Load(GameplayScene.Name);
        rt.Ui.SetScreenSize(width, height);
        rt.Tick(1f / 60f);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        // The value is discarded; the read is there for its effect on the runtime, ahead of the
        // "AdMrec" lookup, which must find its object.
        _ = Skylark.AdKit.AdKitState.Of(rt).Screen;
        var mrec = rt.FindIncludingInactive("AdMrec")!;
        mrec.SetActive(true);
        // Opening all four panels together lets one run measure the ad against the buttons of
        // every card.
        foreach (var p in new[] { gm.GamePausePanel, gm.LevelCompletePanel, gm.LevelFailedPanel, gm.GetFreeCoins }) p!.SetActive(true);
        rt.Tick(1f / 60f);
        rt.Tick(0.5f);

        var ad = mrec.GetComponent<UiRect>()!.Rect;
        foreach (var card in Layouts["hud and cards"].Inside)
            foreach (var b in rt.FindIncludingInactive(card)!.GetComponentsInChildren<Button>())
            {
                var r = b.SceneObject.GetComponent<UiRect>()!.Rect;
                // Only buttons count here: the ad may cover other parts of a card, and touching
                // edges pass.
                Assert.False(ad.Left < r.Right && r.Left < ad.Right && ad.Top < r.Bottom && r.Top < ad.Bottom, $"the ad {ad} covers {b.SceneObject.Name} {r} at {width}x{height}");
            }
    }
}
