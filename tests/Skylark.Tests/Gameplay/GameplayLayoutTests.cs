using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>The gameplay scene built headless, its HUD and panels measured on screens from 800×600 to ultra-wide.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameplayLayoutTests
{
    private static readonly string[] Hud =
        ["GamePauseButton", "SpeedPanel", "AltitudePanel", "ObjectivePanel", "CoinsPanel", "ThrottlePanel", "RealJoyStick", "BrakeButton", "HelpLine", "FuelUIMainElement", "RingCounterPanel"];

    private static readonly string[] Cards = ["PauseCard", "CompleteCard", "FailedCard", "FreeCoinsCard"];

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_hud_pieces_never_overlap_and_the_panels_fit_the_screen(int width, int height)
    {
        GameStatics.Reset();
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
        foreach (var p in new[] { gm.GamePausePanel, gm.LevelCompletePanel, gm.LevelFailedPanel, gm.GetFreeCoins }) p!.SetActive(true);
        rt.Tick(1f / 60f);
        rt.Tick(0.5f);

        var canvas = rt.Ui.CanvasSize;
        RectF Of(string name) => rt.FindIncludingInactive(name)!.GetComponent<UiRect>()!.Rect;
        bool Inside(RectF r) => r.Left >= 0 && r.Top >= 0 && r.Right <= canvas.X + 0.5f && r.Bottom <= canvas.Y + 0.5f;
        bool Overlap(RectF a, RectF b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

        foreach (var n in Hud) Assert.True(Inside(Of(n)), $"{n} {Of(n)} leaves the {canvas} canvas");
        for (int i = 0; i < Hud.Length; i++)
            for (int j = i + 1; j < Hud.Length; j++)
                Assert.False(Overlap(Of(Hud[i]), Of(Hud[j])), $"{Hud[i]} {Of(Hud[i])} overlaps {Hud[j]} {Of(Hud[j])} at {width}x{height}");
        foreach (var n in Cards) Assert.True(Inside(Of(n)), $"{n} {Of(n)} leaves the {canvas} canvas");
        // The middle of the view, from the top down past the horizon, is left to the rings ahead.
        var middle = new RectF(canvas.X / 2f - 120f, 0f, 240f, canvas.Y / 2f + 100f);
        foreach (var n in Hud) Assert.False(Overlap(Of(n), middle), $"{n} {Of(n)} covers the middle of the view {middle} at {width}x{height}");
        GameStatics.Reset();
    }
}
