using System.Text.Json;

namespace Skylark.Tests.AdKit;

/// <summary>Captured trace lines by event kind, and the ad kit's events as short text.</summary>
internal static class TraceLines
{
    public static List<JsonElement> Of(List<string> lines, string ev) => TraceEvents.Of(lines, ev);

    /// <summary>Ad lines as "op format placement network", e.g. "show interstitial _LevelComplete 1".</summary>
    public static List<string> Ads(List<string> lines) => Of(lines, "ad").Select(e =>
        $"{e.GetProperty("op").GetString()} {e.GetProperty("format").GetString()} {Str(e.GetProperty("placement"))} {Str(e.GetProperty("network"))}").ToList();

    /// <summary>Analytics lines as "name payload", payload as compact JSON.</summary>
    public static List<string> Analytics(List<string> lines) => Of(lines, "analytics").Select(e =>
        $"{e.GetProperty("name").GetString()} {e.GetProperty("payload").GetRawText()}").ToList();

    public static List<string> Logs(List<string> lines) => Of(lines, "log").Select(e => e.GetProperty("text").GetString()!).ToList();

    private static string Str(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "-",
        JsonValueKind.String => e.GetString()!,
        _ => e.GetRawText(),
    };
}
