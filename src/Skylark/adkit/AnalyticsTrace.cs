using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>The game's <c>analytics</c> trace line: an event the analytics service sent, with its payload.</summary>
public static class AnalyticsTrace
{
    /// <summary>An analytics event; <paramref name="payloadJson"/> must be valid JSON or null.</summary>
    public static void Analytics(this Trace trace, string name, string? payloadJson) => trace.Write("analytics", w =>
    {
        w.WriteString("name", name);
        if (payloadJson == null) w.WriteNull("payload");
        else
        {
            w.WritePropertyName("payload");
            w.WriteRawValue(payloadJson, skipInputValidation: false);
        }
    });
}
