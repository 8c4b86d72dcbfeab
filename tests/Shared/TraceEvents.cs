using System.Text.Json;

namespace Skylark.Testing;

/// <summary>
/// Reads a trace back: one JSON object a line, each with its kind in "ev". Every test that looks
/// at a trace, a file or the lines a runtime captured, reads it through here.
/// </summary>
internal static class TraceEvents
{
    /// <summary>The lines as elements that outlive the parse, in order.</summary>
    public static List<JsonElement> Parse(IEnumerable<string> lines)
    {
        var list = new List<JsonElement>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }

    /// <summary>A trace file, every line of it.</summary>
    public static List<JsonElement> Read(string path) => Parse(File.ReadLines(path));

    public static bool Is(JsonElement e, string ev) => e.GetProperty("ev").GetString() == ev;

    /// <summary>The events of one kind, in order.</summary>
    public static List<JsonElement> Of(IEnumerable<JsonElement> trace, string ev) => trace.Where(e => Is(e, ev)).ToList();

    /// <summary>The events of one kind among trace lines, in order.</summary>
    public static List<JsonElement> Of(IEnumerable<string> lines, string ev) => Of(Parse(lines), ev);
}
