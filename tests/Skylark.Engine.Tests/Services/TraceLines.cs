using System.Text.Json;

namespace Skylark.Engine.Tests.Services;

/// <summary>A runtime that captures its trace, and what it captured by event kind.</summary>
internal static class TraceLines
{
    public static List<JsonElement> OfKind(Runtime rt, string ev) => TraceEvents.Of(rt.Trace.Captured!, ev);

    public static Runtime CapturingRuntime(RuntimeOptions? options = null)
    {
        var rt = new Runtime(options);
        rt.Trace.Captured = new List<string>();
        return rt;
    }
}
