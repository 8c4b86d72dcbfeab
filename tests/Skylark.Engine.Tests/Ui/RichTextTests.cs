/*
 * Checks that markup is split into plain text and a list of runs, whose Start and Length index
 * that plain text. Most cases go through Describe, which calls RichText.Parse directly and prints
 * the runs compactly; colours are checked on the runs themselves. The last test goes through a
 * Label, to show that its parsed text and runs follow later changes.
 */
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class RichTextTests
{
    /// <summary>
    /// Prints a run as start+length@size. Text outside a size tag gets the base size 28, which is
    /// also what percentages refer to.
    /// </summary>
    private static string Describe(string markup, out string plain)
    {
        var runs = new List<TextRun>();
        plain = RichText.Parse(markup, 28, Color.White, runs);
        return string.Join(" ", runs.Select(r => $"{r.Start}+{r.Length}@{r.Size:0.#}"));
    }

    /// <summary>
    /// 150% of 28 gives 42, and closing a nested size returns to the one around it. A rejected
    /// opening tag leaves its closing tag as text too: "&lt;size=abc&gt;x&lt;/size&gt;" stays
    /// whole, 10 + 1 + 7 = 18 characters. Bold and italic tags vanish without splitting the run.
    /// </summary>
    [Theory]
    [InlineData("Coins", "Coins", "0+5@28")]
    [InlineData("<size=40>500</size> coins", "500 coins", "0+3@40 3+6@28")]
    [InlineData("<size=40>a<size=20>b</size>c</size>d", "abcd", "0+1@40 1+1@20 2+1@40 3+1@28")]
    [InlineData("<size=50>open to the end", "open to the end", "0+15@50")]
    [InlineData("<size=150%>x</size>", "x", "0+1@42")]
    [InlineData("<SIZE = 36 >x</size>", "x", "0+1@36")]
    [InlineData("a < b and c > d", "a < b and c > d", "0+15@28")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>", "0+18@28")]
    [InlineData("<size=-5>x", "<size=-5>x", "0+10@28")]
    [InlineData("stray</size>", "stray</size>", "0+12@28")]
    [InlineData("<b>Level</b> <i>1</i>", "Level 1", "0+7@28")]
    [InlineData("<unknown>x", "<unknown>x", "0+10@28")]
    [InlineData("", "", "")]
    public void Size_markup_becomes_runs_and_anything_unreadable_stays_as_text(string markup, string expectedPlain, string expectedRuns)
    {
        var runs = Describe(markup, out var plain);
        Assert.Equal(expectedPlain, plain);
        Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void Colour_tags_colour_their_run_and_restore_after()
    {
        var runs = new List<TextRun>();
        // The last two hex digits are alpha, 0x80 = 128. The yellow tag is left open and lasts to
        // the end of the text.
        var plain = RichText.Parse("a<color=#FF000080>b</color>c<color=yellow>d", 20, Color.White, runs);
        Assert.Equal("abcd", plain);
        Assert.Equal(4, runs.Count);
        Assert.Equal(Color.White, runs[0].Color);
        Assert.Equal(255, runs[1].Color.R8);
        Assert.Equal(0, runs[1].Color.G8);
        Assert.Equal(128, runs[1].Color.A8);
        Assert.Equal(Color.White, runs[2].Color);
        Assert.Equal(Color.Yellow, runs[3].Color);
    }

    [Fact]
    public void Label_shows_plain_text_and_reparses_when_its_text_or_size_changes()
    {
        using var f = new UiFixture();
        var l = UiFactory.Label(f.Root, "CoinText", "<size=40>10</size>", AnchorPreset.Center, default, new(200, 50));
        Assert.Equal("10", l.PlainText);
        Assert.Equal(40, l.Runs[0].Size);
        l.Text = "<size=20>7</size> x";
        // Only the untagged " x" takes the new base size; the 7 keeps the 20 from its tag.
        l.FontSize = 30;
        Assert.Equal("7 x", l.PlainText);
        Assert.Equal(new[] { 20f, 30f }, l.Runs.Select(r => r.Size));
    }
}
