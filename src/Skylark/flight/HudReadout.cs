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

    /// <summary>Shows <paramref name="value"/> in the format "f0" (invariant culture), followed by <paramref name="suffix"/> if given.</summary>
    public static void Show(Label label, float value, char suffix = '\0')
    {
        Span<char> buffer = stackalloc char[BufferLength];
        if (!value.TryFormat(buffer, out int length, "f0", CultureInfo.InvariantCulture))
        {
            // Cannot happen with this buffer; keep the read-out right rather than fast.
            label.Text = value.ToString("f0", CultureInfo.InvariantCulture) + (suffix == '\0' ? "" : suffix.ToString());
            return;
        }
        if (suffix != '\0') buffer[length++] = suffix;
        ReadOnlySpan<char> text = buffer[..length];
        if (!label.Text.AsSpan().SequenceEqual(text)) label.Text = new string(text);
    }
}
