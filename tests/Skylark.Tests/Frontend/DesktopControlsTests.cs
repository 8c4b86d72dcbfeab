/*
 * Drives the mouse-facing part of the front end through a real runtime: hover highlighting, wheel
 * scrolling and layout in a narrow window. A test opens a scene on a FrontendRig, writes the
 * pointer, wheel or screen size into the runtime, and ticks so that the controllers see the new
 * input. It then reads colours and rectangles back from the live scene objects, so an assertion
 * placed before the tick would see the old state.
 */
using System.Numerics;
using Skylark.Content.Ui;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class DesktopControlsTests
{
    private static Vector2 Centre(FrontendRig rig, string name) => rig.Find<UiRect>(name).Rect.Center;

    [Fact]
    public void A_button_under_the_mouse_lights_up_and_goes_back_to_its_own_look_when_the_mouse_leaves()
    {
        using var rig = new FrontendRig();
        rig.Open("MainMenu");
        var face = rig.Find<Image>("PlayBtn");
        // The look is copied before the pointer moves, because face is the live component and its
        // fields change with the highlight.
        var (color, rim, width) = (face.Color, face.OutlineColor, face.OutlineWidth);
        rig.Rt.Input.Pointer = Centre(rig, "PlayBtn");
        rig.Tick();
        Assert.NotEqual(color, face.Color);
        Assert.Equal(HoverHighlight.Rim, face.OutlineColor);
        Assert.Same(rig.Find<Button>("PlayBtn"), rig.Controller<HoverHighlight>().Hovered);

        rig.Rt.Input.Pointer = Centre(rig, "MoreGames");
        rig.Tick();
        Assert.Equal((color, rim, width), (face.Color, face.OutlineColor, face.OutlineWidth));
        Assert.Equal(HoverHighlight.Rim, rig.Find<Image>("MoreGames").OutlineColor);

        // A locked card is no button to press: it does not light up.
        rig.Open(SceneNames.LevelSelection);
        rig.Rt.Input.Pointer = Centre(rig, "modeSelectionButtons[2]");
        rig.Tick();
        Assert.Null(rig.Controller<HoverHighlight>().Hovered);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_level_list_under_it()
    {
        using var rig = new FrontendRig();
        rig.Open(SceneNames.LevelSelection);
        rig.Tap("modeSelectionButtons[0]");
        rig.Tick();
        var content = rig.Find<UiRect>("contentPanel");
        float before = content.Rect.Left;
        rig.Rt.Input.Pointer = Centre(rig, "scrollRect");
        rig.Rt.Input.Wheel = -2f;
        rig.Tick();
        Assert.True(content.Rect.Left < before - 100, $"the list did not move: {before} -> {content.Rect.Left}");
        // Five notches back is more than the two that moved the list away, so it must reach its
        // starting place again, give or take half a unit.
        rig.Rt.Input.Wheel = 5f;
        rig.Tick();
        Assert.True(content.Rect.Left >= before - 0.5f, $"the list did not come back: {content.Rect.Left} < {before}");
    }

    [Fact]
    public void In_a_4_by_3_window_the_mode_cards_and_the_frontier_entry_stay_on_screen()
    {
        // Career frontier 8 makes entry 8 the one the list has to scroll to when it opens.
        using var rig = new FrontendRig(prefs: rt => rt.Prefs.SetInt("UnlockLevels", 8));
        // The size is set before the scene opens, so the cards are laid out for the 4:3 canvas,
        // 960 units wide, from the start.
        rig.Rt.Ui.SetScreenSize(800, 600);
        rig.Open(SceneNames.LevelSelection);
        float width = rig.Rt.Ui.CanvasSize.X;
        Assert.Equal(960f, width, 1);
        for (int m = 0; m < 6; m++)
        {
            var r = rig.Find<UiRect>($"modeSelectionButtons[{m}]").Rect;
            Assert.True(r.Left >= 0 && r.Right <= width, $"mode card {m} at {r} leaves the screen");
        }
        rig.Tap("modeSelectionButtons[0]");
        rig.Tick();
        var view = rig.Find<UiRect>("scrollRect").Rect;
        var entry = rig.Find<UiRect>("Levels[8]").Rect;
        Assert.True(view.Left >= 0 && view.Right <= width);
        Assert.True(entry.Left >= view.Left - 0.5f && entry.Right <= view.Right + 0.5f, $"entry 8 at {entry} is outside the view {view}");
        rig.Tap("Levels[8]");
        rig.Tap("StartBtn");
        // Career entries from 7 on stand for rescue missions counted from 0, so entry 8 stores
        // rescue level 8 - 7 = 1.
        Assert.Equal(1, PrefData.RescueGetCurrentLevel());
    }
}
