using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// Breaks a label's runs into lines and places them in its rect: greedy word wrap at spaces
/// (a word longer than the line breaks between letters), hard breaks at '\n', each line as tall
/// as its largest text, lines aligned as the label says. Works in canvas pixels relative to the
/// rect's top-left.
/// </summary>
public sealed class TextLayout
{
    // The per-letter working space is only needed while a layout runs, so one set serves every
    // label on a thread: grown to the longest text once, not in each label whose text first
    // gets long (a message shown mid-flight), and not kept by hundreds of labels.
    [ThreadStatic] private static Scratch? t_scratch;

    private sealed class Scratch
    {
        public float[] Advance = new float[256];
        public float[] Size = new float[256];
        public readonly List<(int Start, int End)> Lines = new(16);
    }

    private float[] _advance = [];
    private float[] _size = [];
    private List<(int Start, int End)> _lines = null!;
    private int _count;

    /// <summary>Lays the text out into <paramref name="output"/> and returns the size of the whole block.</summary>
    public Vector2 Run(string plain, List<TextRun> runs, IGlyphMetrics metrics, Vector2 box, bool wrap, TextAlign align,
        float lineSpacing, float sizeFactor, float baseSize, List<PlacedRun> output)
    {
        output.Clear();
        var scratch = t_scratch ??= new Scratch();
        _lines = scratch.Lines;
        _lines.Clear();
        int n = plain.Length;
        _count = n;
        if (n == 0) return Vector2.Zero;
        if (scratch.Advance.Length < n)
        {
            scratch.Advance = new float[Math.Max(n, scratch.Advance.Length * 2)];
            scratch.Size = new float[scratch.Advance.Length];
        }
        _advance = scratch.Advance;
        _size = scratch.Size;
        Measure(plain, runs, metrics, sizeFactor, baseSize);
        BreakLines(plain, wrap ? box.X : float.PositiveInfinity);

        // Line boxes first, to know the block's height for vertical alignment.
        float total = 0, widest = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (s, e) = _lines[l];
            total += metrics.LineHeight(LineSize(s, e, baseSize * sizeFactor)) * (l == _lines.Count - 1 ? 1f : lineSpacing);
            widest = MathF.Max(widest, LineWidth(plain, s, e));
        }

        float y = align switch
        {
            TextAlign.Left or TextAlign.Center or TextAlign.Right => (box.Y - total) * 0.5f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => box.Y - total,
            _ => 0f,
        };

        for (int l = 0; l < _lines.Count; l++)
        {
            var (s, e) = _lines[l];
            float size = LineSize(s, e, baseSize * sizeFactor);
            float lw = LineWidth(plain, s, e);
            float x = align switch
            {
                TextAlign.Top or TextAlign.Center or TextAlign.Bottom => (box.X - lw) * 0.5f,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => box.X - lw,
                _ => 0f,
            };
            float baseline = y + metrics.Ascent(size);
            EmitLine(runs, s, e, x, baseline, sizeFactor, output);
            y += metrics.LineHeight(size) * lineSpacing;
        }
        return new Vector2(widest, total);
    }

    private void Measure(string plain, List<TextRun> runs, IGlyphMetrics metrics, float f, float baseSize)
    {
        int n = plain.Length;
        // Clears what the last call left. Characters outside the runs keep zero width, as do line
        // breaks and the low half of a surrogate pair.
        for (int i = 0; i < n; i++) { _advance[i] = 0; _size[i] = baseSize * f; }
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.Size * f;
            int end = Math.Min(n, run.Start + run.Length);
            for (int i = run.Start; i < end; i++)
            {
                _size[i] = size;
                char c = plain[i];
                if (c == '\n' || c == '\r') continue;
                int cp = c;
                if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(plain[i + 1]))
                {
                    cp = char.ConvertToUtf32(c, plain[i + 1]);
                    _size[i + 1] = size;
                    _advance[i] = metrics.Advance(cp, size);
                    i++;
                    continue;
                }
                if (c == '\t') { _advance[i] = metrics.Advance(' ', size) * 4; continue; }
                _advance[i] = metrics.Advance(cp, size);
            }
        }
    }

    private void BreakLines(string plain, float maxWidth)
    {
        int n = plain.Length;
        int lineStart = 0, lastSpace = -1;
        float x = 0;
        int i = 0;
        while (i < n)
        {
            char c = plain[i];
            if (c == '\n')
            {
                _lines.Add((lineStart, TrimCr(plain, lineStart, i)));
                lineStart = i + 1;
                lastSpace = -1;
                x = 0;
                i++;
                continue;
            }
            float adv = _advance[i];
            // Spaces may hang past the edge, and i > lineStart keeps at least one character on a
            // line, so a glyph wider than the box cannot loop forever.
            if (x + adv > maxWidth && i > lineStart && c != ' ' && !char.IsLowSurrogate(c))
            {
                if (lastSpace >= lineStart)
                {
                    // The space at the break belongs to neither line.
                    _lines.Add((lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    _lines.Add((lineStart, i));
                    lineStart = i;
                }
                lastSpace = -1;
                x = 0;
                for (int k = lineStart; k < i; k++) x += _advance[k];
                // With width 35, "a bW" and advances 10, 10, 10, 30, W first breaks at the space;
                // "b" plus W is still 40, so the same i goes round again and W gets its own line.
                if (x + adv > maxWidth && i > lineStart) continue; // still too long: break again, now between letters
            }
            if (c == ' ') lastSpace = i;
            x += adv;
            i++;
        }
        // Text ending in '\n' therefore gets an empty last line, which adds height.
        _lines.Add((lineStart, n));
    }

    private static int TrimCr(string s, int start, int end) => end > start && s[end - 1] == '\r' ? end - 1 : end;

    private float LineSize(int s, int e, float fallback)
    {
        if (e <= s)
        {
            // An empty line takes the size of the character at its start, normally its own line
            // break; after a final '\n' the start is past the end, so the last character is used.
            int k = Math.Min(s, _count - 1);
            return k >= 0 ? _size[k] : fallback;
        }
        float m = 0;
        for (int i = s; i < e; i++) m = MathF.Max(m, _size[i]);
        return m;
    }

    /// <summary>
    /// Trailing spaces are left out so they don't shift centred or right-aligned lines, though
    /// EmitLine still receives them.
    /// </summary>
    private float LineWidth(string plain, int s, int e)
    {
        while (e > s && plain[e - 1] == ' ') e--;
        float w = 0;
        for (int i = s; i < e; i++) w += _advance[i];
        return w;
    }

    private void EmitLine(List<TextRun> runs, int s, int e, float x0, float baseline, float f, List<PlacedRun> output)
    {
        if (e <= s) return;
        float x = x0;
        int cursor = s;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int a = Math.Max(s, run.Start), b = Math.Min(e, run.Start + run.Length);
            if (b <= a) continue;
            // The cursor only moves forward, so x is right only when runs come in ascending order
            // without overlap.
            for (; cursor < a; cursor++) x += _advance[cursor];
            output.Add(new PlacedRun(a, b - a, x, baseline, run.Size * f, run.Color));
            for (; cursor < b; cursor++) x += _advance[cursor];
        }
    }
}
