using Texture = Skylark.Engine.Rendering.Texture;

namespace Skylark.Engine.Ui;

/// <summary>
/// A sprite cut into square cells of <see cref="Size"/> texels, each marked empty (nothing to
/// see), opaque (nothing shows through) or mixed. The painter skips empty cells and draws
/// opaque ones without blending: on a software rasteriser every pixel a quad covers is paid
/// for, seen or not, and a blended pixel reads the screen back first.
/// </summary>
/// <remarks>
/// A cell counts as empty or opaque only when the texels one step round it agree too, so a
/// bilinear sample anywhere inside it reads nothing else: skipping or not blending it changes
/// no pixel of the picture.
/// </remarks>
internal sealed class SpriteCells
{
    public const int Size = 16;
    public const byte Empty = 0, Opaque = 1, Mixed = 2;

    private byte[] _cells = [];

    public int Columns { get; private set; }
    public int Rows { get; private set; }
    /// <summary>Every cell is mixed: cutting would only add quads.</summary>
    public bool AllMixed { get; private set; }
    /// <summary>Every cell is opaque: the sprite hides whatever lies under it.</summary>
    public bool AllOpaque { get; private set; }

    /// <summary>
    /// The biggest block of opaque cells, by cell (ends exclusive); empty when there is none. A
    /// sprite with see-through edges (round corners, a soft rim) still hides what lies under this.
    /// </summary>
    public (int C0, int R0, int C1, int R1) Core { get; private set; }

    public byte At(int column, int row) => _cells[row * Columns + column];

    public static SpriteCells Of(Texture sprite)
    {
        var cells = new SpriteCells();
        cells.Update(sprite);
        return cells;
    }

    /// <summary>Marks the cells again from the sprite's pixels (after they changed); reuses the cells of a sprite that kept its size.</summary>
    public void Update(Texture sprite)
    {
        int w = sprite.Width, h = sprite.Height;
        int columns = (w + Size - 1) / Size, rows = (h + Size - 1) / Size;
        if (_cells.Length != columns * rows) _cells = new byte[columns * rows];
        Columns = columns;
        Rows = rows;
        var px = sprite.Pixels;
        bool allMixed = true, allOpaque = true;
        for (int cy = 0; cy < rows; cy++)
            for (int cx = 0; cx < columns; cx++)
            {
                int x0 = Math.Max(0, cx * Size - 1), x1 = Math.Min(w, (cx + 1) * Size + 1);
                int y0 = Math.Max(0, cy * Size - 1), y1 = Math.Min(h, (cy + 1) * Size + 1);
                bool anySeen = false, anyThrough = false;
                for (int y = y0; y < y1 && !(anySeen && anyThrough); y++)
                    for (int x = x0; x < x1; x++)
                    {
                        byte a = px[(y * w + x) * 4 + 3];
                        if (a != 0) anySeen = true;
                        if (a != 255) anyThrough = true;
                        if (anySeen && anyThrough) break;
                    }
                byte kind = !anySeen ? Empty : !anyThrough ? Opaque : Mixed;
                _cells[cy * columns + cx] = kind;
                allMixed &= kind == Mixed;
                allOpaque &= kind == Opaque;
            }
        AllMixed = allMixed;
        AllOpaque = allOpaque && columns * rows > 0;
        Core = allMixed ? default : BiggestOpaqueBlock(_cells, columns, rows);
    }

    /// <summary>The opaque block of most cells: for each row as a floor, the columns' runs of opaque cells upward, widest-by-tallest kept.</summary>
    private static (int, int, int, int) BiggestOpaqueBlock(byte[] cells, int columns, int rows)
    {
        Span<int> up = columns <= 256 ? stackalloc int[columns] : new int[columns];
        up.Clear();
        (int, int, int, int) best = default;
        int bestArea = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++) up[c] = cells[r * columns + c] == Opaque ? up[c] + 1 : 0;
            for (int c = 0; c < columns; c++)
            {
                int h = int.MaxValue;
                for (int e = c; e < columns && up[e] > 0; e++)
                {
                    h = Math.Min(h, up[e]);
                    int area = h * (e - c + 1);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = (c, r - h + 1, e + 1, r + 1);
                    }
                }
            }
        }
        return best;
    }
}
