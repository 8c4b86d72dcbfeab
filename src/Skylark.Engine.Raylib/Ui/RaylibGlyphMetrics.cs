using Raylib_cs;

namespace Skylark.Engine.Ui;

/// <summary>
/// Glyph widths and atlas places of a loaded raylib font, so labels wrap where the window really
/// breaks them and the painter draws without raylib's per-glyph search of the font.
/// </summary>
internal sealed unsafe class RaylibGlyphMetrics : IGlyphMetrics
{
    private static int _versions;
    private readonly Font _font;
    private readonly float _ascent;
    // By code point, filled as code points first appear. PERF: raylib's own lookup is a linear search.
    private readonly Dictionary<int, (int Index, float Advance)> _glyphs = new();

    public RaylibGlyphMetrics(Font font, float ascentRatio)
    {
        _font = font;
        _ascent = ascentRatio;
        Version = Interlocked.Increment(ref _versions);
    }

    public Font Font => _font;
    public int Version { get; }

    /// <summary>The glyph's index in the font and its advance at the font's base size.</summary>
    public (int Index, float Advance) Glyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        int i = Raylib.GetGlyphIndex(_font, codepoint);
        float a = 0;
        if (i >= 0 && i < _font.GlyphCount)
        {
            a = _font.Glyphs[i].AdvanceX;
            if (a == 0) a = _font.Recs[i].Width;
        }
        else i = -1;
        g = (i, a);
        _glyphs[codepoint] = g;
        return g;
    }

    public float Advance(int codepoint, float size) => _font.BaseSize <= 0 ? 0 : Glyph(codepoint).Advance * size / _font.BaseSize;

    public float Ascent(float size) => size * _ascent;
    public float LineHeight(float size) => size * 1.15f;
}
