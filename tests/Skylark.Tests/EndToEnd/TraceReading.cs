using System.Text.Json;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// What the end-to-end flights read back from a run: the trace's events by kind, the stored
/// progress and analytics in order, and what a dump shows. One copy, so every flight test
/// reads a run the same way.
/// </summary>
internal static class TraceReading
{
    public static List<JsonElement> Of(GameRun run, string ev) => TraceEvents.Of(run.Trace(), ev);

    /// <summary>Every preference write as "Key=value", in order.</summary>
    public static List<string> Prefs(GameRun run) =>
        Of(run, "pref").Select(e => e.GetProperty("key").GetString() + "=" + e.GetProperty("value").GetRawText()).ToList();

    /// <summary>The payloads of the "GameData" analytics events, in order.</summary>
    public static List<string> Events(GameRun run) =>
        Of(run, "analytics").Where(e => e.GetProperty("name").GetString() == "GameData").Select(e => e.GetProperty("payload").GetRawText()).ToList();

    public static bool ActiveIn(JsonElement dump, string name) => dump.GetProperty("active").EnumerateArray().Any(a => a.GetString() == name);

    public static string Label(JsonElement dump, string name) => dump.GetProperty("labels").GetProperty(name).GetString()!;

    public static float Fill(JsonElement dump, string name) => dump.GetProperty("fills").GetProperty(name).GetSingle();
}
