/*
 * Checks the JSON state dump: how numbers are written and where a game's own sections land. Each
 * test adds sections to a Dumper, lets DumpOf write the dump into the runtime's captured trace,
 * and inspects the parsed result.
 */
using System.Text.Json;
using Skylark.Engine.Hosting;

namespace Skylark.Engine.Tests.Hosting;

public class DumperTests
{
    /// <summary>
    /// Swaps in a fresh capture list before writing; Single then fails unless the whole dump
    /// arrives as exactly one trace entry.
    /// </summary>
    private static JsonElement DumpOf(Runtime rt, Dumper d)
    {
        rt.Trace.Captured = new List<string>();
        d.Write(rt);
        return JsonDocument.Parse(rt.Trace.Captured.Single()).RootElement;
    }

    /// <summary>
    /// JSON has no form for NaN or infinity, so null marks them, both as a named property and as a
    /// bare array element.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Numbers_that_are_not_finite_are_written_as_null_not_zero(float bad)
    {
        using var rt = new Runtime();
        var d = new Dumper();
        d.AddSection("probe", (_, w) =>
        {
            w.WriteStartObject();
            Dumper.WriteNumber(w, "bad", bad);
            Dumper.WriteNumber(w, "good", 1.234567f);
            w.WriteStartArray("list");
            Dumper.WriteNumberValue(w, bad);
            w.WriteEndArray();
            w.WriteEndObject();
        });
        var probe = DumpOf(rt, d).GetProperty("probe");
        Assert.Equal(JsonValueKind.Null, probe.GetProperty("bad").ValueKind);
        // Finite numbers are rounded to four decimals: 1.234567 becomes 1.2346.
        Assert.Equal(1.2346, probe.GetProperty("good").GetDouble());
        Assert.Equal(JsonValueKind.Null, probe.GetProperty("list")[0].ValueKind);
    }

    [Fact]
    public void Game_sections_follow_the_engine_sections_in_order_and_names_are_unique()
    {
        using var rt = new Runtime();
        var d = new Dumper();
        d.AddSection("first", (_, w) => { w.WriteStartArray(); w.WriteEndArray(); });
        d.AddSection("second", (_, w) => w.WriteNumberValue(2));
        Assert.Throws<ArgumentException>(() => d.AddSection("first", (_, w) => w.WriteNullValue()));
        // Engine section names are taken from the start, so a game cannot reuse "prefs" either.
        Assert.Throws<ArgumentException>(() => d.AddSection("prefs", (_, w) => w.WriteNullValue()));
        var names = DumpOf(rt, d).EnumerateObject().Select(p => p.Name).ToList();
        // Compares only from "prefs" onward; game sections sit between "focus" and "timeScale" in
        // the order they were added.
        Assert.Equal(new[] { "prefs", "focus", "first", "second", "timeScale" }, names.Skip(names.IndexOf("prefs")));
    }
}
