using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>The game's <c>ad</c> trace line: an ad shown, closed or rewarded, for tests to follow the ad flow.</summary>
public static class AdTrace
{
    public static void Ad(this Trace trace, string op, string format, string? placement, int? network) => trace.Write("ad", w =>
    {
        w.WriteString("op", op);
        w.WriteString("format", format);
        if (placement != null) w.WriteString("placement", placement); else w.WriteNull("placement");
        if (network.HasValue) w.WriteNumber("network", network.Value); else w.WriteNull("network");
    });
}
