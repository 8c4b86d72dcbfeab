/*
 * Checks how a Label turns text and a box into placed runs: line breaks, alignment, line height
 * with mixed sizes, and shrinking. Make builds the label inside a live Runtime, and GetLayout
 * places it with fixed glyph metrics, so the expected pixels can be worked out by hand. Lines
 * joins the placed runs back into one string per line.
 */
using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class LabelLayoutTests
{
    // Headless metrics: every glyph 0.55 em, a space 0.3 em, lines 1.15 em, baseline 0.8 em down.
    private static List<string> Lines(Label l, Vector2 box, out IReadOnlyList<PlacedRun> placed)
    {
        placed = l.GetLayout(FixedGlyphMetrics.Instance, box, out _);
        var text = l.PlainText;
        // Runs with an equal baseline form one line, and GroupBy keeps the lines in placed order.
        // Start and Length index the plain text; TrimEnd drops a space left at a wrap.
        return placed.GroupBy(p => p.Baseline).Select(g => string.Concat(g.Select(p => text.Substring(p.Start, p.Length))).TrimEnd()).ToList();
    }

    private static Label Make(string text, float size = 20)
    {
        var l = new SceneObject("L").AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        return l;
    }

    /// <summary>
    /// At size 20 a glyph is 11 px and a space 6 px. "Tap to" takes 61 px and adding " fly" makes
    /// 100, over 80. "Unbelievable" has no space to break at, and 50 px holds four glyphs (44) but
    /// not five (55).
    /// </summary>
    [Theory]
    [InlineData("Level Complete", 200, new[] { "Level Complete" })]
    [InlineData("Level Complete", 100, new[] { "Level", "Complete" })]
    [InlineData("Tap to fly away now", 80, new[] { "Tap to", "fly", "away", "now" })]
    [InlineData("Unbelievable", 50, new[] { "Unbe", "liev", "able" })]
    [InlineData("one\ntwo three", 500, new[] { "one", "two three" })]
    public void Text_wraps_at_spaces_and_breaks_overlong_words(string text, float width, string[] expected)
    {
        using var rt = new Runtime();
        Assert.Equal(expected, Lines(Make(text), new Vector2(width, 500), out _));
    }

    [Fact]
    public void Alignment_places_the_block_and_each_line_in_the_rect()
    {
        using var rt = new Runtime();
        var l = Make("ab");
        l.Alignment = TextAlign.Center;
        Lines(l, new Vector2(100, 100), out var placed);
        Assert.Equal((100 - 22) / 2f, placed[0].X, 3);        // two glyphs of 11 px
        Assert.Equal((100 - 23) / 2f + 16, placed[0].Baseline, 3); // one 23 px line, baseline 16 px down
        l.Alignment = TextAlign.BottomRight;
        Lines(l, new Vector2(100, 100), out placed);
        Assert.Equal(78, placed[0].X, 3);
        Assert.Equal(100 - 23 + 16, placed[0].Baseline, 3);
    }

    [Fact]
    public void A_line_is_as_tall_as_its_largest_run()
    {
        using var rt = new Runtime();
        var l = Make("a <size=40>B</size>\nc");
        l.Alignment = TextAlign.TopLeft;
        Lines(l, new Vector2(500, 500), out var placed);
        var bigLine = placed.First(p => p.Size == 40);
        var small = placed.Last();
        // The size 40 run sets the whole line: baseline 0.8 * 40 = 32, height 1.15 * 40 = 46.
        Assert.Equal(32, bigLine.Baseline, 3);
        Assert.Equal(placed[0].Baseline, bigLine.Baseline);    // the small "a " shares the big baseline
        Assert.Equal(46 + 16, small.Baseline, 3);              // next line starts below the 46 px line
    }

    [Fact]
    public void Shrink_to_fit_scales_text_down_until_it_fits()
    {
        using var rt = new Runtime();
        // Fifteen glyphs of 22 px make 330 px. With wrapping off, only a smaller size, about 24,
        // brings that down to 200.
        var l = Make("Congratulations", 40);
        l.ShrinkToFit = true;
        l.Wrap = false;
        var placed = l.GetLayout(FixedGlyphMetrics.Instance, new Vector2(200, 60), out var block);
        Assert.True(block.X <= 200.5f, $"block {block}");
        Assert.True(placed[0].Size < 40);
    }
}
