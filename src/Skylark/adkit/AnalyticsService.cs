using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Skylark.Engine;

namespace Skylark.AdKit;

/// <summary>
/// Where analytics events go: one JSON line per event appended to <c>analytics.jsonl</c> in
/// the data folder (no data folder, no file), and an <c>analytics</c> line in the trace.
/// An event that cannot be written is reported once and dropped; analytics never stops play.
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private sealed class SinkState
    {
        public bool Broken;
    }

    private static readonly ConditionalWeakTable<Runtime, SinkState> States = new();

    /// <summary>Sends event <paramref name="name"/> with a payload that is valid JSON.</summary>
    public static void Send(Runtime rt, string name, string payloadJson)
    {
        rt.Trace.Analytics(name, payloadJson);
        var dir = rt.Options.DataDir;
        if (string.IsNullOrEmpty(dir)) return;
        var state = States.GetOrCreateValue(rt);
        if (state.Broken) return;

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(rt.Clock.Time, 4));
            w.WriteString("name", name);
            w.WritePropertyName("payload");
            w.WriteRawValue(payloadJson, skipInputValidation: false);
            w.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(dir);
            using var file = new FileStream(Path.Combine(dir, FileName), FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.WrittenSpan);
            file.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state.Broken = true;
            var text = $"analytics: cannot write {Path.Combine(dir, FileName)} ({e.Message}); events of this run go to the trace only";
            rt.Trace.Fault(text);
            Engine.Hosting.HostConsole.ErrorLine(text);
        }
    }
}
