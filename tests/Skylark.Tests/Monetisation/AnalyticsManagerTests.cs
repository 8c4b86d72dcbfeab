/*
 * Checks how AnalyticsManager turns a list of strings into JSON and where a reported event ends
 * up. BuildPayload is tried alone, first against exact text and then by parsing its result back.
 * The remaining tests run a Runtime on a temporary data folder, report events, and look at the
 * captured trace lines and the analytics file once the runtime is disposed. ReportCustomEvent is
 * given no runtime, so these tests take a FreshStatics before they create one.
 */
using System.Text.Json;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Monetisation;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Monetisation;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps tests that
/// share static game state apart.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsManagerTests
{
    [Theory]
    [InlineData(new[] { "Rate", "5" }, "{\"Rate\":\"5\"}")]
    [InlineData(new[] { "a", "b", "c" }, "{\"a\":{\"b\":\"c\"}}")]
    [InlineData(new[] { "Career", "Level 3", "Complete" }, "{\"Career\":{\"Level 3\":\"Complete\"}}")]
    [InlineData(new[] { "alone" }, "\"alone\"")]
    [InlineData(new[] { "say \"hi\"", "c:\\dir" }, "{\"say \\\"hi\\\"\":\"c:\\\\dir\"}")]
    [InlineData(new[] { "line\nbreak", "tab\there" }, "{\"line\\nbreak\":\"tab\\there\"}")]
    public void Payloads_nest_one_object_per_string_but_the_last(string[] data, string payload)
    {
        Assert.Equal(payload, AnalyticsManager.BuildPayload(data));
    }

    [Theory]
    [InlineData("\",\"Coins\":\"9999999")]
    [InlineData("}{")]
    [InlineData("\u0001\u001f\u007f")]
    [InlineData("<half> half a pair")]
    [InlineData("\\")]
    [InlineData("")]
    public void Whatever_the_strings_hold_the_payload_is_json_that_gives_them_back(string text)
    {
        // Attribute strings cannot carry half a surrogate pair, so it is put in here.
        text = text.Replace("<half>", "\ud800");
        // The same text serves as key and as value, so escaping is checked in both places.
        var payload = AnalyticsManager.BuildPayload([text, text]);
        using var doc = JsonDocument.Parse(payload);
        var member = Assert.Single(doc.RootElement.EnumerateObject());
        // Half a surrogate pair has no valid encoding, so it is expected back as U+FFFD; rows
        // without one pass through this replacement unchanged.
        var expected = text.Replace('\ud800', '\uFFFD');
        Assert.Equal(expected, member.Name);
        Assert.Equal(expected, member.Value.GetString());
    }

    [Fact]
    public void A_custom_event_goes_to_the_trace_and_one_line_of_the_analytics_file()
    {
        using var statics = new FreshStatics();
        using var dir = new TempFolder();
        var lines = new List<string>();
        using (var rt = new Runtime(new RuntimeOptions { DataDir = dir.Path }))
        {
            rt.Trace.Captured = lines;
            rt.Tick(1f / 60);
            AnalyticsManager.ReportCustomEvent(AnalyticsType.Extras, "Rate", "5");
            AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, new List<string> { "Career", "Level 1", "Start" });
        }

        Assert.Equal(["Extras {\"Rate\":\"5\"}", "GameData {\"Career\":{\"Level 1\":\"Start\"}}"], TraceLines.Analytics(lines));
        var file = File.ReadAllLines(dir.File(AnalyticsService.FileName));
        Assert.Equal(2, file.Length);
        // Each event is a JSON document on its own line, with the payload embedded as an object:
        // reading "Rate" from it would throw if it were a string.
        using var first = JsonDocument.Parse(file[0]);
        Assert.Equal("Extras", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("5", first.RootElement.GetProperty("payload").GetProperty("Rate").GetString());
    }

    [Fact]
    public void An_event_without_data_sends_nothing()
    {
        using var statics = new FreshStatics();
        using var dir = new TempFolder();
        var lines = new List<string>();
        using (var rt = new Runtime(new RuntimeOptions { DataDir = dir.Path }))
        {
            rt.Trace.Captured = lines;
            // The cast picks the list overload for null; the next two calls cover no strings at
            // all and an empty list.
            AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, (IReadOnlyList<string?>?)null);
            AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData);
            AnalyticsManager.ReportCustomEvent(AnalyticsType.Extras, new List<string?>());
        }

        Assert.Empty(TraceLines.Analytics(lines));
        Assert.False(File.Exists(dir.File(AnalyticsService.FileName)));
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_reported_once_and_events_still_reach_the_trace()
    {
        using var statics = new FreshStatics();
        using var dir = new TempFolder();
        // A folder where the analytics file should be: it cannot be opened for appending.
        Directory.CreateDirectory(dir.File(AnalyticsService.FileName));
        var lines = new List<string>();
        using (var rt = new Runtime(new RuntimeOptions { DataDir = dir.Path }))
        {
            rt.Trace.Captured = lines;
            AnalyticsManager.ReportCustomEvent(AnalyticsType.Extras, "Rate", "1");
            // The second event is what tells one fault in total from one fault per failed write.
            AnalyticsManager.ReportCustomEvent(AnalyticsType.Extras, "Rate", "2");
        }

        Assert.Equal(2, TraceLines.Analytics(lines).Count);
        Assert.Single(TraceLines.Of(lines, "fault"));
    }
}
