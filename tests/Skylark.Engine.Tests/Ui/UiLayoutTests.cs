/*
 * Checks where UI rects land on the canvas, in canvas units with y growing downward. The first
 * tests pin the anchor arithmetic on the 1280 x 720 canvas and the conversion between window
 * pixels and canvas units. The middle ones build small trees with UiFactory under a UiFixture's
 * root and read the rects back after a resize, a scale, a scroll offset or a nested canvas. The
 * last compares the frames UiFrames works out together with the rect each object reports by
 * itself, while the tree is changed step by step.
 */
using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// The position runs from the anchor to the same point of the rect: TopRight at -20 with width
    /// 100 gives x = 1280 - 20 - 100 = 1160. Along a stretched axis the size is added to the
    /// parent's, so StretchAll with -40 is 1240 wide and, being centred, starts at 20.
    /// </summary>
    [Theory]
    [InlineData(AnchorPreset.TopLeft, 20, 10, 100, 50, 20, 10, 100, 50)]
    [InlineData(AnchorPreset.TopRight, -20, 10, 100, 50, 1160, 10, 100, 50)]
    [InlineData(AnchorPreset.BottomRight, -20, -10, 100, 50, 1160, 660, 100, 50)]
    [InlineData(AnchorPreset.Center, 0, 0, 100, 50, 590, 335, 100, 50)]
    [InlineData(AnchorPreset.BottomCenter, 0, -30, 200, 40, 540, 650, 200, 40)]
    [InlineData(AnchorPreset.StretchAll, 0, 0, -40, -20, 20, 10, 1240, 700)]
    [InlineData(AnchorPreset.StretchTop, 0, 5, 0, 80, 0, 5, 1280, 80)]
    [InlineData(AnchorPreset.StretchRight, -10, 0, 60, 0, 1210, 0, 60, 720)]
    public void Anchor_presets_place_rects_on_the_reference_canvas(AnchorPreset preset, float px, float py, float sx, float sy,
        float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var r = UiFactory.Rect(f.Root, "R", preset, new(px, py), new(sx, sy));
        Assert.Equal(new RectF(x, y, w, h), r.Rect);
    }

    /// <summary>
    /// The scale is the window height over 720 and the width follows from it: 2560 x 1080 gives
    /// 1.5, and 2560 / 1.5 = 1706.667.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 1f)]
    [InlineData(1920, 1080, 1280, 1.5f)]
    [InlineData(2560, 1080, 1706.667f, 1.5f)]
    [InlineData(960, 720, 960, 1f)]
    public void The_canvas_matches_the_window_height_and_shows_more_width_on_wide_windows(int w, int h, float canvasWidth, float scale)
    {
        Assert.Equal(canvasWidth, CanvasScale.CanvasSize(w, h).X, 2);
        Assert.Equal(720f, CanvasScale.CanvasSize(w, h).Y);
        Assert.Equal(scale, CanvasScale.Factor(h), 4);
        // Exact equality holds because 1 and 1.5 are exact floats and divide back without
        // rounding.
        Assert.Equal(new Vector2(100, 200), CanvasScale.ScreenToCanvas(new Vector2(100, 200) * scale, h));
    }

    /// <summary>
    /// Here the width sets the scale: 800 x 1000 gives 800 / 720 = 1.1111, so the canvas is 720
    /// wide and 1000 / 1.1111 = 900 high. A square window comes out as 720 x 720, and the 1280 x
    /// 720 row shows that a wide window still goes by its height.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 720, 1280, 1f)]
    [InlineData(800, 1000, 720, 900, 1.1111f)]
    [InlineData(800, 800, 720, 720, 1.1111f)]
    [InlineData(1280, 720, 1280, 720, 1f)]
    public void A_window_taller_than_wide_is_scaled_to_its_width_and_sees_more_height(int w, int h, float canvasWidth, float canvasHeight, float scale)
    {
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), CanvasScale.CanvasSize(w, h));
        Assert.Equal(scale, CanvasScale.Factor(w, h), 4);
        // There and back through a factor that is no exact float, hence the tolerance below.
        var back = CanvasScale.ScreenToCanvas(new Vector2(100, 200) * CanvasScale.Factor(w, h), w, h);
        Assert.Equal(100f, back.X, 3);
        Assert.Equal(200f, back.Y, 3);
    }

    [Fact]
    public void A_right_anchored_control_follows_the_right_edge_of_a_wide_window()
    {
        using var f = new UiFixture();
        var r = UiFactory.Rect(f.Root, "Throttle", AnchorPreset.MiddleRight, new(-40, 0), new(80, 300));
        // The resize comes after the rect is made, so the rect has to follow the new canvas width
        // rather than keep the place it was given at 1280.
        f.Rt.Ui.SetScreenSize(2560, 1080);
        Assert.Equal(1706.667f - 40 - 80, r.Rect.X, 2);
        // Centred on a canvas still 720 high: (720 - 300) / 2 = 210.
        Assert.Equal(210, r.Rect.Y, 3);
    }

    [Fact]
    public void Children_lay_out_in_the_parent_rect_and_scale_with_it_about_the_pivot()
    {
        using var f = new UiFixture();
        var panel = UiFactory.Rect(f.Root, "Panel", AnchorPreset.TopLeft, new(100, 100), new(400, 200));
        var inner = UiFactory.Rect(panel.SceneObject, "Inner", AnchorPreset.StretchAll, Vector2.Zero, new(-20, -20));
        var corner = UiFactory.Rect(inner.SceneObject, "Corner", AnchorPreset.BottomRight, Vector2.Zero, new(40, 40));
        Assert.Equal(new RectF(110, 110, 380, 180), inner.Rect);
        // Inner ends at (490, 290), and the corner's 40 x 40 is taken back from there.
        Assert.Equal(new RectF(450, 250, 40, 40), corner.Rect);

        // The panel's pivot is its top-left (TopLeft preset): scaling keeps that corner still.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new RectF(105, 105, 190, 90), inner.Rect);
        // Offsets from the panel's corner halve all the way down the tree: 450 - 100 = 350 becomes
        // 175, so x = 275, and 250 - 100 = 150 becomes 75, so y = 175.
        Assert.Equal(new RectF(275, 175, 20, 20), corner.Rect);
    }

    [Fact]
    public void A_child_scaled_three_times_grows_about_its_own_centre()
    {
        using var f = new UiFixture();
        var entry = UiFactory.Rect(f.Root, "Bar[2]", AnchorPreset.Center, Vector2.Zero, new(20, 10));
        entry.Transform.LocalScale = new Vector3(3, 3, 3);
        // Unscaled it is 20 x 10 about (640, 360); three times that is 60 x 30 about the same
        // point, so it starts at 640 - 30 and 360 - 15.
        Assert.Equal(new RectF(610, 345, 60, 30), entry.Rect);
    }

    [Fact]
    public void Positions_in_another_rects_space_give_the_scroll_to_target_offset()
    {
        using var f = new UiFixture();
        var view = UiFactory.ScrollView(f.Root, "scrollRect", AnchorPreset.TopLeft, new(0, 0), new(400, 300), 2000);
        var content = view.Content!;
        var target = UiFactory.Rect(content.SceneObject, "Levels[7]", AnchorPreset.TopCenter, new(0, 900), new(300, 100));
        view.Clamp = false;

        // Scroll so that the target's pivot sits where the content's pivot was.
        var local = view.GetComponent<UiRect>()!;
        // Both pivots are taken into the view's space before subtracting, so the difference is in
        // one set of units. The target's pivot lies 900 below the content's, which gives (0,
        // -900).
        var offset = local.InverseTransformPoint(content.Position) - local.InverseTransformPoint(target.Position);
        content.AnchoredPosition = offset;
        Assert.Equal(new Vector2(200, 0), target.Position);
        Assert.Equal(new Vector2(0, -900), content.AnchoredPosition);
    }

    [Fact]
    public void A_nested_canvas_object_lays_out_against_the_whole_screen()
    {
        using var f = new UiFixture();
        var holder = UiFactory.Rect(f.Root, "Holder", AnchorPreset.TopLeft, new(50, 50), new(10, 10));
        var sub = new SceneObject("Overlay", holder.SceneObject);
        sub.AddComponent<Canvas>();
        var r = UiFactory.Rect(sub, "Full", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        // Laid out in its holder, the stretched rect would be 10 x 10 at (50, 50); the Canvas
        // between them starts the layout afresh from the full screen.
        Assert.Equal(new RectF(0, 0, 1280, 720), r.Rect);
    }

    [Fact]
    public void Frames_worked_out_together_are_the_rects_each_object_has_on_its_own()
    {
        using var f = new UiFixture();
        var panel = UiFactory.Rect(f.Root, "Panel", AnchorPreset.Center, new(30, -20), new(400, 300));
        panel.Transform.LocalScale = new Vector3(0.8f, 1.2f, 1);
        var a = UiFactory.Rect(panel.SceneObject, "A", AnchorPreset.TopLeft, new(10, 10), new(100, 40));
        var b = UiFactory.Rect(panel.SceneObject, "B", AnchorPreset.StretchRight, new(-5, 0), new(60, -30));
        var plain = new SceneObject("Plain", b.SceneObject); // no rect of its own: fills B
        var inner = UiFactory.Rect(plain, "Inner", AnchorPreset.BottomCenter, new(0, -4), new(20, 20));
        inner.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        // One instance serves all the rounds, so a frame or a component remembered wrongly from an
        // earlier round would show up as a mismatch.
        var frames = new UiFrames();
        // Between walks the UI moves, and its make-up changes: a parent changes, a rect is added
        // to an object that had none and taken off again, a piece becomes a canvas of its own.
        Action[] changes =
        [
            () => panel.AnchoredPosition += new Vector2(-70, 15),
            () => f.Rt.Ui.SetScreenSize(1920, 1080),
            () => inner.SceneObject.SetParent(a.SceneObject, keepWorld: false),
            () => plain.AddComponent<UiRect>().Size = new Vector2(-10, -10),
            () => plain.GetComponent<UiRect>()!.Destroy(),
            () => b.SceneObject.AddComponent<Canvas>(),
            () => inner.Transform.LocalScale = new Vector3(0.5f, 2f, 1),
        ];
        // The empty action checks the tree as first built. The changes add up and their order
        // matters: the rect destroyed on the plain object is the one the step before added.
        foreach (var change in changes.Prepend(() => { }))
        {
            change();
            // Frames are kept once worked out, so they are dropped after the change and before
            // anything is asked for.
            frames.Clear();
            // The innermost first, so its parents are worked out on the way up and reused after.
            UiRect[] all = [inner, b, a, panel];
            foreach (var r in all) Assert.Equal(r.Rect, frames.Of(r.SceneObject).CanvasRect);
            // The plain object has no UiRect in most rounds, so its frame is compared through
            // FrameOf instead of Rect.
            Assert.Equal(UiRect.FrameOf(plain).CanvasRect, frames.Of(plain).CanvasRect);
            Assert.True(frames.TryRect(inner.SceneObject, out var rect));
            Assert.Equal(inner.Rect, rect);
            // An object without a rect of its own has no rect to give, whether it had one before or not.
            Assert.Equal(plain.GetComponent<UiRect>() is { } pr ? pr.Rect : (RectF?)null, frames.TryRect(plain, out rect) ? rect : null);
        }
    }
}
