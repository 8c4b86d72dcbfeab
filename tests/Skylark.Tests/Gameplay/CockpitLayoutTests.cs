/*
 * Loads the gameplay scene at four screen sizes, switches on the normally separate controls and
 * offers together, and compares their rectangles. Entries of Pieces must stay on the canvas and
 * keep clear of one another, while entries of Inside only have to stay on the canvas. Both lists
 * find their elements by object name, so a name missing from the scene ends the test.
 */
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>The cockpit's controls and offers among the HUD, measured on screens from 800×600 to ultra-wide.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CockpitLayoutTests
{
    private static readonly string[] Pieces =
    [
        "GamePauseButton", "SpeedPanel", "AltitudePanel", "ObjectivePanel", "CoinsPanel", "ThrottlePanel", "RealJoyStick", "BrakeButton", "HelpLine",
        "FuelUIMainElement", "FreezeFuel", "_2xMultiplySpeedBtn", "ActiveSheild", "RotatePlane", "SimplePlaySmoke", "LandingGearBTN", "RingCounterPanel",
    ];

    /// <summary>
    /// Checked for fit only: an overlap among these, or with an entry of Pieces, is not tested.
    /// </summary>
    private static readonly string[] Inside = ["LowFuelText", "RefillCard", "StuntOfferCard", "ThrottleTutorialTextBubble", "YokeTutorialTextBubble", "BreakTutorialTextBubble", "DragScreenTextBubble"];

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_cockpit_controls_never_overlap_the_hud_or_each_other_and_its_offers_fit_the_screen(int width, int height)
    {
        GameStatics.Reset();
        using var rt = new Runtime();
        GameplayScene.Register(rt);
        LevelSelection.ModeNum = 0;
        PrefData.SetCurrentLevel(1, false);
        Garage.PlaneIndex = 3; // a plane whose gear folds away
        GameManager.PlaneSelectionOpened = false;
        rt.Scenes.Load(GameplayScene.Name);
        rt.Ui.SetScreenSize(width, height);
        rt.Tick(1f / 60f);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        foreach (var n in new[] { "_2xMultiplySpeedBtn", "ActiveSheild", "RotatePlane", "SimplePlaySmoke", "LandingGearBTN", "FuelWarningParticle", "FuelRefillPanel",
                     "_BonusStuntMultiplyReward", "ThrottleTutorial", "YokeMovement", "BreakTutorial", "DragScreen" })
            rt.FindIncludingInactive(n)!.SetActive(true);
        // The rectangles are read only after these ticks, so that the objects just switched on
        // have been updated first.
        rt.Tick(1f / 60f);
        rt.Tick(0.5f);

        var canvas = rt.Ui.CanvasSize;
        RectF Of(string name) => rt.FindIncludingInactive(name)!.GetComponent<UiRect>()!.Rect;
        // Right and bottom allow half a unit of rounding: on a canvas 1280 wide, 1280.4 passes and
        // 1280.6 fails.
        bool In(RectF r) => r.Left >= 0 && r.Top >= 0 && r.Right <= canvas.X + 0.5f && r.Bottom <= canvas.Y + 0.5f;
        // The comparisons are strict, so rectangles that merely share an edge, one ending at 200
        // where the next begins, do not overlap.
        bool Overlap(RectF a, RectF b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

        foreach (var n in Pieces.Concat(Inside)) Assert.True(In(Of(n)), $"{n} {Of(n)} leaves the {canvas} canvas");
        // Starting j after i tests each pair once and no piece against itself: 17 pieces make 136
        // pairs.
        for (int i = 0; i < Pieces.Length; i++)
            for (int j = i + 1; j < Pieces.Length; j++)
                Assert.False(Overlap(Of(Pieces[i]), Of(Pieces[j])), $"{Pieces[i]} {Of(Pieces[i])} overlaps {Pieces[j]} {Of(Pieces[j])} at {width}x{height}");
        GameStatics.Reset();
    }
}
