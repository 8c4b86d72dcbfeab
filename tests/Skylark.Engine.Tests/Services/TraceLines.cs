/*
 * CapturingRuntime switches on in-memory tracing and OfKind then filters the captured lines by
 * their ev field, in the order written.
 */
using System.Text.Json;

namespace Skylark.Engine.Tests.Services;

/// <summary>Reads captured trace lines back as JSON for assertions.</summary>
internal static class TraceLines
{
    public static List<JsonElement> OfKind(Runtime rt, string ev)
    {
        var list = new List<JsonElement>();
        foreach (var line in rt.Trace.Captured!)
        {
            using var doc = JsonDocument.Parse(line);
            // The clone outlives the document, which is disposed at the end of each pass.
            if (doc.RootElement.GetProperty("ev").GetString() == ev) list.Add(doc.RootElement.Clone());
        }
        return list;
    }

    public static Runtime CapturingRuntime(RuntimeOptions? options = null)
    {
        var rt = new Runtime(options);
        rt.Trace.Captured = new List<string>();
        return rt;
    }
}
