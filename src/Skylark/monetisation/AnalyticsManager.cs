using System.Text;
using Skylark.AdKit;
using Skylark.Engine;

namespace Skylark.Monetisation;

/// <summary>
/// The game's analytics reporter. Custom events carry a list of strings that becomes a nested
/// JSON payload: ("Rate", "4") gives {"Rate":"4"}, (a, b, c) gives {"a":{"b":"c"}}, a single
/// string gives just that string in quotes. Main thread only.
/// </summary>
public static class AnalyticsManager
{
    // One buffer for every payload: events are built one at a time on the main thread.
    private static readonly StringBuilder Buffer = new(128);

    /// <summary>The placement of the most recent full-screen ad request; it labels the ad events.</summary>
    public static string PlacementName = "";

    /// <summary>Back to the state of a fresh launch.</summary>
    public static void ResetStatics()
    {
        PlacementName = "";
        Muted = false;
    }

    /// <summary>While a replay plays: nothing is reported, since the flight it shows was reported when it was flown.</summary>
    public static bool Muted;

    /// <summary>Sends one custom event; nothing is sent when <paramref name="data"/> is missing or empty.</summary>
    public static void ReportCustomEvent(AnalyticsType type, params IReadOnlyList<string?>? data)
    {
        if (data == null || data.Count == 0 || Muted) return;
        var rt = Runtime.Current;
        if (rt == null) return;
        AnalyticsService.Send(rt, type.ToString(), BuildPayload(data));
    }

    /// <summary>
    /// The nested payload of a custom event. Each string is escaped as a JSON string, so
    /// whatever a caller passes (a quote, a backslash, a line break) the payload stays valid
    /// JSON and cannot add members of its own.
    /// </summary>
    public static string BuildPayload(IReadOnlyList<string?> data)
    {
        var b = Buffer.Clear();
        int n = data.Count;
        for (int i = 0; i < n - 1; i++)
        {
            b.Append('{');
            AppendJsonString(b, data[i]);
            b.Append(':');
        }
        AppendJsonString(b, data[n - 1]);
        b.Append('}', n - 1);
        return b.ToString();
    }

    /// <summary>Sends the "Placements" event of a full-screen ad: {"kind":"placement"}.</summary>
    internal static void ReportPlacement(string kind)
    {
        if (Muted) return;
        var rt = Runtime.Current;
        if (rt == null) return;
        var b = Buffer.Clear();
        b.Append('{');
        AppendJsonString(b, kind);
        b.Append(':');
        AppendJsonString(b, PlacementName);
        b.Append('}');
        AnalyticsService.Send(rt, "Placements", b.ToString());
    }

    /// <summary>Appends <paramref name="s"/> as a quoted JSON string; null is the empty string.</summary>
    internal static void AppendJsonString(StringBuilder b, string? s)
    {
        b.Append('"');
        if (s != null)
        {
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                switch (c)
                {
                    case '"': b.Append("\\\""); break;
                    case '\\': b.Append("\\\\"); break;
                    case '\n': b.Append("\\n"); break;
                    case '\r': b.Append("\\r"); break;
                    case '\t': b.Append("\\t"); break;
                    default:
                        if (c < 0x20) b.Append("\\u").Append(((int)c).ToString("x4"));
                        else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { b.Append(c).Append(s[++i]); }
                        else if (char.IsSurrogate(c)) b.Append('\uFFFD'); // half a pair is not text
                        else b.Append(c);
                        break;
                }
            }
        }
        b.Append('"');
    }
}
