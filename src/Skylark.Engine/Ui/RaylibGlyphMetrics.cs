using Raylib_cs;

namespace Skylark.Engine.Ui;

/// <summary>Glyph widths of a loaded raylib font, so labels wrap where the window really breaks them.</summary>
internal sealed unsafe class RaylibGlyphMetrics : IGlyphMetrics
{
    private static int _versions;
    private readonly Font _font;
    private readonly float _ascent;
    // Base-size advances by code point; filled as code points first appear.
    private readonly Dictionary<int, float> _advance = new();

    public RaylibGlyphMetrics(Font font, float ascentRatio)
    {
        _font = font;
        _ascent = ascentRatio;
        Version = Interlocked.Increment(ref _versions);
    }

    public Font Font => _font;
    public int Version { get; }

    public float Advance(int codepoint, float size)
    {
        if (!_advance.TryGetValue(codepoint, out float a))
        {
            int i = Raylib.GetGlyphIndex(_font, codepoint);
            a = 0;
            if (i >= 0 && i < _font.GlyphCount)
            {
                a = _font.Glyphs[i].AdvanceX;
                if (a == 0) a = _font.Recs[i].Width;
            }
            _advance[codepoint] = a;
        }
        return _font.BaseSize <= 0 ? 0 : a * size / _font.BaseSize;
    }

    public float Ascent(float size) => size * _ascent;
    public float LineHeight(float size) => size * 1.15f;
}
