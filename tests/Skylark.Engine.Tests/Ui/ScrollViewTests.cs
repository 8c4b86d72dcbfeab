/*
 * Drives a ScrollView by finger, wheel and code, and checks where its content ends up. Scrolling
 * down the list moves the content up, so AnchoredPosition.Y runs from 0 at the start to minus the
 * travel, which is content length less view height. The fixture runs a frame for each finger step,
 * and List places the view at y 100 to 400, so a press at y 380 lands inside it. Tests that need
 * an exact resting place turn inertia off.
 */
using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class ScrollViewTests
{
    // A 300 px high view onto 1000 px of content: the content may travel 700 px.
    private static ScrollView List(UiFixture f, float contentLength = 1000)
        => UiFactory.ScrollView(f.Root, "scrollRect", AnchorPreset.TopLeft, new(100, 100), new(400, 300), contentLength);

    [Theory]
    [InlineData(-200, -200)]
    [InlineData(150, 0)]     // dragged down past the start: the top stays put
    [InlineData(-5000, -700)] // dragged up past the end: the bottom stays put
    public void Dragging_moves_the_content_and_clamps_it_to_the_view(float dy, float expectedY)
    {
        using var f = new UiFixture();
        var sv = List(f);
        // With inertia on, the content could glide on after release and miss the exact offset.
        sv.Inertia = false;
        f.Down(new Vector2(300, 380));
        // Two moves make the drag, and the distance counts from the press: a finger that travels
        // -200 in all moves the content by -200, with nothing lost to the first step.
        f.Move(new Vector2(300, 380 + dy * 0.5f));
        f.Move(new Vector2(300, 380 + dy));
        f.Up(new Vector2(300, 380 + dy));
        Assert.Equal(expectedY, sv.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(0, sv.Content.AnchoredPosition.X); // a vertical list never moves sideways
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_content_shorter_than_the_view_stays_at_the_start()
    {
        using var f = new UiFixture();
        var sv = List(f);
        f.Rt.Input.Pointer = new Vector2(300, 200);
        // Two notches move the content 120 px, so one notch is 60 px. The normalized position is
        // that distance over the 700 px of travel.
        f.Rt.Input.Wheel = -2;
        f.Tick();
        Assert.Equal(-120, sv.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(120f / 700f, sv.NormalizedPosition.Y, 4);

        var small = UiFactory.ScrollView(f.Root, "Short", AnchorPreset.TopLeft, new(600, 100), new(300, 300), 200);
        // Content of 200 px in a 300 px view has no travel, so an offset set by code and a turn of
        // the wheel both end at 0.
        small.Content!.AnchoredPosition = new Vector2(0, -50);
        f.Rt.Input.Pointer = new Vector2(700, 200);
        f.Rt.Input.Wheel = -3;
        f.Tick();
        Assert.Equal(0, small.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Code_that_scrolls_too_far_is_clamped_by_the_end_of_the_frame()
    {
        using var f = new UiFixture();
        var sv = List(f);
        sv.Content!.AnchoredPosition = new Vector2(0, -900);
        // An offset written straight to the content is clamped only when a frame runs. Setting
        // NormalizedPosition below needs no frame: half of 700 is 350 at once.
        f.Tick();
        Assert.Equal(-700, sv.Content.AnchoredPosition.Y, 3);
        sv.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(-350, sv.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_down_within_the_bounds()
    {
        using var f = new UiFixture();
        var sv = List(f, 5000);
        f.Down(new Vector2(300, 380));
        // The finger moves 20 px a frame, 1200 px a second, and is let go where it last was, so
        // what follows the release is glide alone.
        for (int i = 1; i <= 4; i++) f.Move(new Vector2(300, 380 - 20 * i));
        f.Up(new Vector2(300, 300));
        float atRelease = sv.Content!.AnchoredPosition.Y;
        f.Tick(10);
        float later = sv.Content.AnchoredPosition.Y;
        Assert.True(later < atRelease - 50, $"glided from {atRelease} to {later}");
        // Ten seconds is enough for the glide to end. The exact comparison below requires a full
        // stop, not just a very slow crawl, and 5000 - 300 = 4700 is the far end.
        f.Tick(600);
        float rest = sv.Content.AnchoredPosition.Y;
        f.Tick(10);
        Assert.Equal(rest, sv.Content.AnchoredPosition.Y);
        Assert.True(rest >= -4700);
    }

    [Fact]
    public void A_finger_that_presses_a_list_button_and_moves_scrolls_and_the_button_does_not_click()
    {
        using var f = new UiFixture();
        var sv = List(f);
        sv.Inertia = false;
        var log = new List<string>();
        f.LoggedButton(sv.Content!.SceneObject, "Levels[1]", new(50, 50), new(300, 100), log);
        f.Down(new Vector2(300, 200));
        f.Move(new Vector2(300, 195)); // a tremble: still a press
        Assert.Equal(new[] { "Levels[1]:pressed" }, log);
        // 50 px from the press is a drag: the list takes the finger over and the button gets its
        // release without a click. The content still ends 80 px up, the full way from 200 to 120.
        f.Move(new Vector2(300, 150));
        f.Move(new Vector2(300, 120));
        f.Up(new Vector2(300, 120));
        Assert.Equal(new[] { "Levels[1]:pressed", "Levels[1]:released" }, log);
        Assert.Equal(-80, sv.Content.AnchoredPosition.Y, 3);

        log.Clear();
        // The button first covered y 150 to 250 and now covers 70 to 170, so 150 hits it.
        f.Click(new Vector2(300, 150)); // the button moved up with the list
        Assert.Contains("Levels[1]:clicked", log);
    }
}
