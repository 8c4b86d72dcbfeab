/*
 * Checks which scene object a screen point hits. Draw order decides: higher canvases first, then
 * later siblings over earlier ones and children over their parents, skipping whatever is inactive
 * or does not catch touches. Some tests call HitTest directly, while others click through
 * UiFixture and read the button log, which also shows that a hit reaches the right button. Scroll
 * views add clipping to their visible area.
 */
using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class HitTestTests
{
    /// <summary>
    /// Lies inside both A (100 to 200) and B (120 to 220), so the stacking order decides.
    /// </summary>
    private static readonly Vector2 P = new(150, 150);

    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        using var f = new UiFixture();
        var a = UiFactory.Panel(f.Root, "A", AnchorPreset.TopLeft, new(100, 100), new(100, 100), Color.Red);
        var b = UiFactory.Panel(f.Root, "B", AnchorPreset.TopLeft, new(120, 120), new(100, 100), Color.Blue);
        Assert.Same(b.SceneObject, f.Rt.Ui.HitTest(P));
        var child = UiFactory.Panel(a.SceneObject, "AChild", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, Color.Green);
        Assert.Same(b.SceneObject, f.Rt.Ui.HitTest(P)); // a child is on top of its parent, not of its parent's later siblings
        b.SceneObject.SetActive(false);
        Assert.Same(child.SceneObject, f.Rt.Ui.HitTest(P));
        // With touches switched off the child is skipped, and its parent A, directly beneath, is
        // hit.
        child.RaycastTarget = false;
        Assert.Same(a.SceneObject, f.Rt.Ui.HitTest(P));
        Assert.Null(f.Rt.Ui.HitTest(new Vector2(50, 50)));
    }

    [Fact]
    public void Canvases_stack_by_sort_order_whatever_order_they_open_in()
    {
        using var f = new UiFixture();
        var top = UiFactory.Canvas("Hud", sortOrder: 5);
        var low = UiFactory.Canvas("Backdrop", sortOrder: -1);
        var hud = UiFactory.Panel(top.SceneObject, "HudPanel", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, Color.Clear);
        UiFactory.Panel(low.SceneObject, "Back", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, Color.Black);
        UiFactory.Panel(f.Root, "Mid", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero, Color.Grey);
        Assert.Same(hud.SceneObject, f.Rt.Ui.HitTest(P));
        // Changing the order of an open canvas must restack it at once. Hud falls from the top to
        // below Backdrop at -1, so Mid on the fixture's canvas becomes the topmost hit.
        top.SortOrder = -5;
        Assert.Equal("Mid", f.Rt.Ui.HitTest(P)!.Name);
        // Canvases are listed from bottom to top, the reverse of the hit order.
        Assert.Equal(new[] { "Hud", "Backdrop", "Canvas" }, f.Rt.Ui.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void A_cover_blocks_the_button_under_it_and_a_clear_image_still_counts_as_a_cover()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        f.LoggedButton(f.Root, "Brake", new(100, 100), new(100, 100), log);
        // Full transparency does not matter here; only deactivating the panel, as done below, lets
        // the touch through.
        var blocker = UiFactory.Panel(f.Root, "BrakeClickBlocker", AnchorPreset.TopLeft, new(100, 100), new(100, 100), Color.Clear);
        f.Click(P);
        Assert.Empty(log);
        blocker.SceneObject.SetActive(false);
        f.Click(P);
        Assert.Equal(new[] { "Brake:pressed", "Brake:released", "Brake:clicked" }, log);
    }

    [Fact]
    public void Labels_let_touches_through_to_the_button_behind_unless_asked()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        f.LoggedButton(f.Root, "Play", new(100, 100), new(100, 100), log);
        // The label is the later sibling and covers the button, so the click gets through only
        // because labels do not catch touches by default.
        var over = UiFactory.Label(f.Root, "Caption", "PLAY", AnchorPreset.TopLeft, new(100, 100), new(100, 100));
        f.Click(P);
        Assert.Contains("Play:clicked", log);
        log.Clear();
        over.RaycastTarget = true;
        f.Click(P);
        Assert.Empty(log);
    }

    [Fact]
    public void A_touch_on_a_buttons_child_image_goes_to_the_button()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var b = f.LoggedButton(f.Root, "Levels[0]", new(100, 100), new(100, 100), log);
        // The 40-pixel image sits in the middle of the button, right under P. It is what gets hit,
        // and the click is passed up to the button that contains it.
        UiFactory.Panel(b.SceneObject, "LockImage[0]", AnchorPreset.Center, Vector2.Zero, new(40, 40), Color.Black);
        f.Click(P);
        Assert.Contains("Levels[0]:clicked", log);
    }

    [Fact]
    public void Scroll_views_clip_touches_to_their_view()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var sv = UiFactory.ScrollView(f.Root, "List", AnchorPreset.TopLeft, new(0, 0), new(300, 200), 1000);
        // Far starts at y = 400, outside the 200-pixel-high view.
        f.LoggedButton(sv.Content!.SceneObject, "Far", new(0, 400), new(300, 100), log);
        f.Click(new Vector2(50, 450)); // inside the far button's rect, outside the view
        Assert.DoesNotContain("Far:clicked", log);
        // Scrolling by -350 moves Far to y = 50 to 150, so the next click at y = 100 hits it
        // inside the view.
        sv.Content.AnchoredPosition = new Vector2(0, -350);
        f.Click(new Vector2(50, 100));
        Assert.Contains("Far:clicked", log);
    }
}
