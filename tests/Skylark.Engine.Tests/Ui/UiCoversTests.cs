using Skylark.Engine.Ui;
using R = Skylark.Engine.Ui.UiCovers.Rect;

namespace Skylark.Engine.Tests.Ui;

public class UiCoversTests
{
    private static bool Inside(in R r, float x, float y) => x >= r.X0 && x < r.X1 && y >= r.Y0 && y < r.Y1;

    [Theory]
    [InlineData(10f, 10f, 30f, 20f)]    // in the middle
    [InlineData(0f, 0f, 40f, 5f)]       // along the top edge, full width
    [InlineData(0f, 0f, 40f, 30f)]      // the whole rect
    [InlineData(12.5f, 3.25f, 13.75f, 29f)] // a sliver off the pixel grid
    [InlineData(25f, 0f, 40f, 30f)]     // the right side
    public void The_pieces_round_a_hole_hold_every_pixel_outside_it_once_and_none_inside(float hx0, float hy0, float hx1, float hy1)
    {
        var r = new R(0, 0, 40, 30);
        var hole = new R(hx0, hy0, hx1, hy1);
        Span<R> pieces = stackalloc R[4];
        int n = UiCovers.Around(r, hole, pieces);
        for (float y = 0.5f; y < 30; y += 0.25f)
            for (float x = 0.5f; x < 40; x += 0.25f)
            {
                int hits = 0;
                for (int i = 0; i < n; i++) if (Inside(pieces[i], x, y)) hits++;
                Assert.Equal(Inside(hole, x, y) ? 0 : 1, hits);
            }
    }

    [Fact]
    public void A_cover_hides_only_what_is_drawn_before_it()
    {
        var covers = new UiCovers();
        var everything = new R(-1e7f, -1e7f, 1e7f, 1e7f);
        covers.AddRounded(new R(100, 100, 300, 200), 0, everything, order: 5);
        var under = new R(120, 120, 200, 180);
        Assert.True(covers.Hides(under, after: 4));
        Assert.False(covers.Hides(under, after: 5)); // the image itself and what comes after it stay
        Assert.False(covers.Hides(new R(90, 120, 200, 180), after: 4)); // reaches out of the cover
        Assert.True(covers.Hole(new R(50, 50, 400, 400), after: 4, out var hole));
        Assert.Equal(new R(101, 101, 299, 199), hole); // a pixel in from the shape's edge
        Assert.False(covers.Hole(new R(50, 50, 400, 400), after: 5, out _));
    }

    [Fact]
    public void A_rounded_cover_keeps_out_of_its_corners_and_inside_its_clip()
    {
        var covers = new UiCovers();
        // A 200 x 60 pill with 30 px corners, seen through a view that cuts its right end off.
        covers.AddRounded(new R(0, 0, 200, 60), 30, new R(-1e7f, -1e7f, 150, 1e7f), order: 1);
        Assert.True(covers.Hole(new R(-10, -10, 300, 100), after: 0, out var hole));
        // The band between the corner arcs, full height but for a pixel, cut at the clip.
        Assert.Equal(new R(31, 1, 150, 59), hole);
        // Every corner of the cover lies inside the pill.
        foreach (var (x, y) in new[] { (hole.X0, hole.Y0), (hole.X0, hole.Y1), (hole.X1, hole.Y0), (hole.X1, hole.Y1) })
        {
            float cx = Math.Clamp(x, 30, 170), cy = 30;
            Assert.True((x - cx) * (x - cx) + (y - cy) * (y - cy) <= 30 * 30, $"({x}, {y}) is outside the pill");
        }
    }

    [Fact]
    public void A_cover_too_small_to_pay_for_its_test_is_not_kept()
    {
        var covers = new UiCovers();
        covers.AddRounded(new R(0, 0, 40, 40), 18, new R(-1e7f, -1e7f, 1e7f, 1e7f), order: 1);
        Assert.Equal(0, covers.Count);
    }
}
