using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

/// <summary>Which nodes of a clipped list the painter draws: those that can show through the list's view, on both axes.</summary>
public class PainterCullTests
{
    // The list's view: 400 x 200 at (100, 100).
    private static readonly RectF View = new(100, 100, 400, 200);

    [Theory]
    [InlineData(150, 150, 100, 50, true)]    // wholly inside
    [InlineData(450, 150, 100, 50, true)]    // across the right edge
    [InlineData(150, 280, 100, 50, true)]    // across the bottom edge
    [InlineData(600, 150, 100, 50, false)]   // scrolled out past the right edge
    [InlineData(150, 400, 100, 50, false)]   // below the view, though its columns overlap it
    [InlineData(150, -100, 100, 50, false)]  // above the view, though its columns overlap it
    [InlineData(-300, 400, 100, 50, false)]  // off on both axes
    [InlineData(150, 303, 100, 50, true)]    // just below: its shadow still reaches into the view
    [InlineData(503, 150, 100, 50, true)]    // just right of it: its outline still reaches in
    public void A_node_is_drawn_only_when_it_can_show_through_the_view(float x, float y, float w, float h, bool drawn)
    {
        Assert.Equal(drawn, UiPainter.Shows(new RectF(x, y, w, h), View));
    }

    [Theory]
    [InlineData(5000, 5000, 10, 10)]
    [InlineData(-5000, 150, 10, 10)]
    public void Nothing_clips_a_node_outside_any_list(float x, float y, float w, float h)
    {
        Assert.True(UiPainter.Shows(new RectF(x, y, w, h), RectF.Everything));
    }
}
