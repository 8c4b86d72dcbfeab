/*
 * Turns label markup into plain text plus styled runs whose offsets index the plain text, not the
 * markup. Parse scans once from left to right, copying characters and offering each bracketed span
 * to TryTag, which names the tag through KindOf and reads its value through TryParseSize or
 * TryParseColor. Parse holds the current size and colour, while a stack local to the call
 * remembers what each open tag must restore. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Skylark.Engine.Ui;

/// <summary>
/// Label markup: <c>&lt;size=N&gt;…&lt;/size&gt;</c> (N canvas pixels, or N% of the size
/// around it), <c>&lt;color=#RRGGBB&gt;</c> / <c>#RRGGBBAA</c> / a plain colour name, and
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> (accepted and dropped: labels are bold already). Tags nest.
/// Anything that is not a well-formed tag, a closing tag with nothing open, and a tag with a
/// value it cannot read stay in the text as written, so a stray "&lt;" is never eaten; tags
/// left open run to the end.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="runs"/> (cleared first) and returns the text without tags.</summary>
    public static string Parse(string markup, float baseSize, Color baseColor, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(markup)) return "";
        if (markup.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(0, markup.Length, baseSize, baseColor));
            return markup;
        }

        var plain = new StringBuilder(markup.Length);
        // Open tags: kind 's' size, 'c' colour, 'b'/'i' style; the value in force below it.
        var stack = new List<(char Kind, float Size, Color Color)>();
        float size = baseSize;
        Color color = baseColor;
        int runStart = 0;

        // Ends the pending run at the current end of the plain text, using the size and colour
        // still in force, so it must run before either changes. Merging keeps equal neighbours as
        // one run: in "ab<size=40></size>cd" the empty tag pair adds nothing and "cd" extends the
        // run of "ab" to length 4.
        void Flush()
        {
            int len = plain.Length - runStart;
            if (len <= 0) return;
            if (runs.Count > 0)
            {
                var last = runs[^1];
                if (last.Size == size && last.Color == color && last.Start + last.Length == runStart)
                {
                    runs[^1] = last with { Length = last.Length + len };
                    runStart = plain.Length;
                    return;
                }
            }
            runs.Add(new TextRun(runStart, len, size, color));
            runStart = plain.Length;
        }

        int i = 0;
        while (i < markup.Length)
        {
            char ch = markup[i];
            if (ch == '<')
            {
                int close = markup.IndexOf('>', i + 1);
                // A refused candidate costs only its "<": scanning resumes at the next character,
                // so in "a < b <size=40>" the first bracket stays as text and the real tag is
                // still found.
                if (close > i + 1 && TryTag(markup.AsSpan(i + 1, close - i - 1), stack, size, color, out float newSize, out Color newColor))
                {
                    // Style tags such as <b> change neither value, so they do not split a run.
                    if (newSize != size || newColor != color)
                    {
                        Flush();
                        size = newSize;
                        color = newColor;
                    }
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(ch);
            i++;
        }
        Flush();
        return plain.ToString();
    }

    /// <summary>
    /// Returns true only after pushing or popping the stack; on false the stack is untouched and
    /// the caller must ignore both out values, since a refused size may already have been written.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> body, List<(char Kind, float Size, Color Color)> stack, float size, Color color, out float newSize, out Color newColor)
    {
        newSize = size;
        newColor = color;
        body = body.Trim();
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            char kind = KindOf(body[1..].Trim());
            if (kind == '\0') return false;
            // The innermost match wins, and tags opened inside it close with it. After
            // "<size=40><color=red></size>" the colour is restored too, and a later </color> finds
            // nothing open.
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind != kind) continue;
                newSize = stack[k].Size;
                newColor = stack[k].Color;
                stack.RemoveRange(k, stack.Count - k);
                return true;
            }
            return false;
        }

        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq].Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim().Trim('"');
        char what = KindOf(name);
        switch (what)
        {
            case 's':
                if (!TryParseSize(value, size, out newSize)) return false;
                break;
            case 'c':
                if (!TryParseColor(value, out newColor)) return false;
                break;
            case 'b':
            case 'i':
                if (eq >= 0) return false;
                break;
            default:
                return false;
        }
        // Saves the values from before this tag, both of them whatever its kind, for the closing
        // tag to restore.
        stack.Add((what, size, color));
        return true;
    }

    private static char KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return 's';
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase)) return 'c';
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return 'b';
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return 'i';
        return '\0';
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, float current, out float size)
    {
        size = current;
        if (v.IsEmpty) return false;
        bool percent = v[^1] == '%';
        if (percent) v = v[..^1];
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n) || n <= 0) return false;
        // Percentages compound when nested: 150% inside size 28 gives 42, and 150% inside that
        // gives 63. The range test follows the scaling, so nesting cannot pass the limit either.
        size = percent ? current * n / 100f : n;
        return size is > 0 and < 2000;
    }

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.IsEmpty) return false;
        if (v[0] == '#')
        {
            var hex = v[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
            // Six digits get full alpha, so FF8000 becomes FF8000FF and both forms unpack alike,
            // red from the top byte.
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        // Null marks an unknown name, which leaves the tag in the text.
        Color? named = v.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "orange" => new Color(1f, 0.6f, 0.1f),
            "grey" or "gray" => Color.Grey,
            _ => null,
        };
        if (named == null) return false;
        c = named.Value;
        return true;
    }
}
