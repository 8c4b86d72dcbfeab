using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class SpriteCellsTests
{
    private const int S = SpriteCells.Size;

    /// <summary>A 4×2-cell sprite, see-through everywhere, with the given texels set to an alpha.</summary>
    private static Texture Sprite(params (int X, int Y, int W, int H, byte A)[] blocks)
    {
        int w = 4 * S, h = 2 * S;
        var px = new byte[w * h * 4];
        foreach (var (bx, by, bw, bh, a) in blocks)
            for (int y = by; y < by + bh; y++)
                for (int x = bx; x < bx + bw; x++)
                    px[(y * w + x) * 4 + 3] = a;
        return new Texture("cells", w, h, px);
    }

    [Theory]
    [InlineData(255, -1, true)]   // opaque throughout
    [InlineData(255, 200, false)] // one texel lets a little through
    [InlineData(255, 0, false)]   // one texel is a hole
    public void Only_a_sprite_without_a_see_through_texel_hides_what_lies_under_it(byte all, int oneTexel, bool hides)
    {
        var blocks = new List<(int, int, int, int, byte)> { (0, 0, 4 * S, 2 * S, all) };
        if (oneTexel >= 0) blocks.Add((3 * S + 9, S + 2, 1, 1, (byte)oneTexel));
        Assert.Equal(hides, SpriteCells.Of(Sprite(blocks.ToArray())).AllOpaque);
    }

    [Fact]
    public void Cells_are_empty_opaque_or_mixed_by_their_texels()
    {
        // Row 0 opaque over its whole width and one texel into row 1; a faint texel in cell (2, 1).
        var cells = SpriteCells.Of(Sprite((0, 0, 4 * S, S + 1, 255), (2 * S + 5, S + 7, 1, 1, 10)));
        Assert.Equal(4, cells.Columns);
        Assert.Equal(2, cells.Rows);
        for (int c = 0; c < 4; c++) Assert.Equal(SpriteCells.Opaque, cells.At(c, 0));
        // Row 1 is clear but for the opaque texels along its top edge: mixed, as is the faint texel's cell.
        for (int c = 0; c < 4; c++) Assert.Equal(SpriteCells.Mixed, cells.At(c, 1));
        Assert.False(cells.AllMixed);
    }

    [Theory]
    // A texel just outside a cell keeps it from being empty: bilinear filtering reads it there.
    [InlineData(S, 0, SpriteCells.Mixed)]       // first texel of cell 1, beside cell 0
    [InlineData(S + 1, 0, SpriteCells.Empty)]   // two texels in: cell 0 never reads it
    [InlineData(S - 1, 0, SpriteCells.Mixed)]   // cell 0's own last texel
    public void A_texel_counts_for_the_cell_beside_it(int x, int y, byte cellZero)
    {
        var cells = SpriteCells.Of(Sprite((x, y, 1, 1, 200)));
        Assert.Equal(cellZero, cells.At(0, 0));
        Assert.Equal(SpriteCells.Empty, cells.At(3, 1));
    }

    [Fact]
    public void A_cell_is_opaque_only_when_its_ring_is_too()
    {
        // Cells (0, 0) and (1, 0) and the texels round them opaque; cell (2, 0) opaque only along its left edge.
        var cells = SpriteCells.Of(Sprite((0, 0, 2 * S + 1, S + 1, 255)));
        Assert.Equal(SpriteCells.Opaque, cells.At(0, 0));
        Assert.Equal(SpriteCells.Opaque, cells.At(1, 0));
        Assert.Equal(SpriteCells.Mixed, cells.At(2, 0));
        Assert.Equal(SpriteCells.Mixed, cells.At(0, 1));
    }

    [Fact]
    public void Updating_marks_the_cells_again()
    {
        var sprite = Sprite();
        var cells = SpriteCells.Of(sprite);
        Assert.Equal(SpriteCells.Empty, cells.At(1, 1));
        sprite.Pixels[((S + 3) * 4 * S + S + 3) * 4 + 3] = 255;
        cells.Update(sprite);
        Assert.Equal(SpriteCells.Mixed, cells.At(1, 1));
    }
}
