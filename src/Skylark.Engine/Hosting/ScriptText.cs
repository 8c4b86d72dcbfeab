using System.Text;

namespace Skylark.Engine.Hosting;

/// <summary>How a script's words are split and how they are shown back in error messages.</summary>
public static class ScriptText
{
    /// <summary>Longest piece of a bad token an error message quotes; the rest is cut to "...".</summary>
    public const int QuoteLength = 40;

    /// <summary>
    /// A token for an error message: in single quotes, control characters escaped (so a stray
    /// byte cannot garble the terminal) and cut to <see cref="QuoteLength"/> characters.
    /// </summary>
    public static string Quote(string token)
    {
        var sb = new StringBuilder(Math.Min(token.Length, QuoteLength) + 8).Append('\'');
        int shown = 0;
        for (int i = 0; i < token.Length; i++)
        {
            if (shown == QuoteLength) { sb.Append("..."); break; }
            shown++;
            char ch = token[i];
            if (char.IsHighSurrogate(ch) && i + 1 < token.Length && char.IsLowSurrogate(token[i + 1]))
            {
                sb.Append(ch).Append(token[++i]);
                continue;
            }
            switch (ch)
            {
                case '\t': sb.Append("\\t"); break;
                case '\r': sb.Append("\\r"); break;
                case '\n': sb.Append("\\n"); break;
                default:
                    // Control and format characters (a right-to-left override) and broken pairs would garble the line.
                    if (char.IsControl(ch) || char.IsSurrogate(ch) || char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format)
                        sb.Append("\\u").Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('\'').ToString();
    }

    /// <summary>
    /// Splits a line (comment already removed by the caller, see <see cref="StripComment"/>) into
    /// words at spaces and tabs; a word in double quotes may hold spaces (<c>axis "Mouse X" 1</c>).
    /// Returns null and the reason when a quote is not closed.
    /// </summary>
    public static List<string>? Split(string line, out string? error)
    {
        error = null;
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (c == ' ' || c == '\t' || c == '\r') { i++; continue; }
            if (c == '"')
            {
                int close = line.IndexOf('"', i + 1);
                if (close < 0)
                {
                    error = $"a quote opened before {Quote(line[(i + 1)..])} is not closed";
                    return null;
                }
                words.Add(line[(i + 1)..close]);
                i = close + 1;
                if (i < line.Length && line[i] != ' ' && line[i] != '\t' && line[i] != '\r')
                {
                    error = $"a quoted name must be followed by a space, got {Quote(line[i..])}";
                    return null;
                }
                continue;
            }
            int start = i;
            while (i < line.Length && line[i] != ' ' && line[i] != '\t' && line[i] != '\r') i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    /// <summary>The line without its comment: a '#' outside double quotes starts one.</summary>
    public static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }
}
