using Raylib_cs;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

/// <summary>The block of a sprite that hides what lies under it though its edges let some through, and where it lands on the screen.</summary>
public class SpriteCoreTests
{
    private const int S = SpriteCells.Size;

    /// <summary>A sprite of <paramref name="columns"/> × <paramref name="rows"/> cells (less <paramref name="trim"/> texels on the right), opaque but for see-through blocks.</summary>
    private static Texture Sprite(int columns, int rows, int trim, params (int X, int Y, int W, int H)[] holes)
    {
        int w = columns * S - trim, h = rows * S;
        var px = new byte[w * h * 4];
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        foreach (var (bx, by, bw, bh) in holes)
            for (int y = by; y < by + bh; y++)
                for (int x = bx; x < bx + bw; x++)
                    px[(y * w + x) * 4 + 3] = 0;
        return new Texture("core", w, h, px);
    }

    public static TheoryData<string, int[], int[]> Cases => new()
    {
        // Round corners (see-through in each corner cell): the columns between them, top to bottom.
        { "round corners", [0, 0, 10, 10, 86, 0, 10, 10, 0, 54, 10, 10, 86, 54, 10, 10], [1, 0, 5, 4] },
        // A see-through dot in the middle: the widest band beside it (the texels round a cell count too).
        { "a dot in the middle", [40, 40, 1, 1], [0, 0, 6, 2] },
        // See-through down the left column only: everything right of it.
        { "a soft left rim", [0, 0, 3, 64], [1, 0, 6, 4] },
        // Nothing opaque: no block.
        { "see-through throughout", [0, 0, 96, 64], [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_core_is_the_biggest_block_of_opaque_cells(string what, int[] holes, int[] core)
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < holes.Length; i += 4) list.Add((holes[i], holes[i + 1], holes[i + 2], holes[i + 3]));
        var cells = SpriteCells.Of(Sprite(6, 4, 0, list.ToArray()));
        Assert.True(cells.Core == (core[0], core[1], core[2], core[3]), $"{what}: {cells.Core}");
        // Every cell of it is opaque.
        for (int r = core[1]; r < core[3]; r++)
            for (int c = core[0]; c < core[2]; c++) Assert.Equal(SpriteCells.Opaque, cells.At(c, r));
    }

    [Theory]
    [InlineData(0, false, 100, 50, 192, 128, 132, 50, 260, 178)]   // round corners, doubled: the middle columns, whole height
    [InlineData(6, true, 0, 0, 90, 64, 16, 0, 90, 64)]             // a soft left rim, a sprite a part cell short: the block stops at its edge
    public void The_core_lands_where_its_texels_are_drawn(int trim, bool leftRim, float x, float y, float w, float h, float x0, float y0, float x1, float y1)
    {
        int right = 6 * S - trim;
        var sprite = leftRim ? Sprite(6, 4, trim, (0, 0, 3, 64)) : Sprite(6, 4, trim, (0, 0, 10, 10), (right - 10, 0, 10, 10), (0, 54, 10, 10), (right - 10, 54, 10, 10));
        var cells = SpriteCells.Of(sprite);
        var got = UiPainter.CoreOf(cells, right, 4 * S, new Rectangle(x, y, w, h));
        Assert.True(got == new UiCovers.Rect(x0, y0, x1, y1), $"core {cells.Core} landed at {got}");
    }
}
