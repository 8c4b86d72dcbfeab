using System.Globalization;
using Skylark.Engine.Ui;

namespace Skylark.Flight;

/// <summary>
/// Writes a number into a heads-up label. PERF: the flight model updates its read-outs every
/// physics step; formatting into a stack buffer and comparing with what the label already
/// shows means a new string is made only when the shown text actually changes.
/// </summary>
internal static class HudReadout
{
    private const int BufferLength = 64; // float.MaxValue in "f0" is 39 digits plus a sign

    /// <summary>The speed read-out: whole metres per second, "87" for 87.2.</summary>
    public static void ShowSpeed(Label label, float forwardSpeed) => Show(label, forwardSpeed);

    /// <summary>The altitude read-out: the nearest whole metre (halves to the even one) and "m", "152m" for 151.6.</summary>
    public static void ShowAltitude(Label label, float altitude) =>
        // Adding +0 turns a rounded −0 into 0, so the label never shows "-0m".
        Show(label, MathF.Round(altitude, MidpointRounding.ToEven) + 0f, 'm');

    /// <summary>Shows <paramref name="value"/> in the format "f0" (invariant culture), followed by <paramref name="suffix"/> if given.</summary>
    public static void Show(Label label, float value, char suffix = '\0')
    {
        // PERF: formatting a float costs a tenth of a microsecond, twice a step. "f0" rounds the
        // exact value to the nearest whole number, halves to the even one, which is what
        // MathF.Round gives exactly; the ready text of that number is the text. Past the table,
        // "-0" (a small negative), NaN or infinity, the formatter says it.
        var table = suffix == '\0' ? Plain : suffix == 'm' ? Metres : null;
        if (table != null && value >= Lowest - 0.5f && value <= Highest + 0.5f)
        {
            float whole = MathF.Round(value, MidpointRounding.ToEven);
            if (whole >= Lowest && whole <= Highest && !(whole == 0f && float.IsNegative(value)))
            {
                var ready = table[(int)whole - Lowest];
                if (!ReferenceEquals(label.Text, ready) && label.Text != ready) label.Text = ready;
                return;
            }
        }
        Span<char> buffer = stackalloc char[BufferLength];
        if (!value.TryFormat(buffer, out int length, "f0", CultureInfo.InvariantCulture))
        {
            // Cannot happen with this buffer; keep the read-out right rather than fast.
            label.Text = value.ToString("f0", CultureInfo.InvariantCulture) + (suffix == '\0' ? "" : suffix.ToString());
            return;
        }
        if (suffix != '\0') buffer[length++] = suffix;
        ReadOnlySpan<char> text = buffer[..length];
        if (label.Text.AsSpan().SequenceEqual(text)) return;
        label.Text = Cached(text, suffix) ?? new string(text);
    }

    // PERF: every whole number a read-out shows in flight has its text made once, up front, so
    // a changing read-out in steady flight picks a ready string instead of making one.
    private const int Lowest = -512, Highest = 4095;
    private static readonly string[] Plain = Table('\0'), Metres = Table('m');

    private static string[] Table(char suffix)
    {
        var table = new string[Highest - Lowest + 1];
        for (int i = 0; i < table.Length; i++)
        {
            string n = (i + Lowest).ToString(CultureInfo.InvariantCulture);
            table[i] = suffix == '\0' ? n : n + suffix;
        }
        return table;
    }

    /// <summary>The ready string that reads exactly <paramref name="text"/>, or null (past the table, or "-0").</summary>
    private static string? Cached(ReadOnlySpan<char> text, char suffix)
    {
        var table = suffix == '\0' ? Plain : suffix == 'm' ? Metres : null;
        if (table == null) return null;
        var digits = suffix == '\0' ? text : text[..^1];
        if (!int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < Lowest || n > Highest) return null;
        var s = table[n - Lowest];
        return s.AsSpan().SequenceEqual(text) ? s : null;
    }
}
