/*
 * Checks that JsonRecords writes and reads plain classes and records, and that bad input ends in
 * false with a readable reason. Most tests use the reflection path, where only the type is named.
 * The last two pass generated type info instead, and one of them holds its results and errors
 * against those of reflection. Both generated contexts take their options from
 * JsonRecords.CreateOptions, so the two paths follow the same settings.
 */
using System.Text.Json.Serialization;
using Skylark.Engine.Services;

namespace Skylark.Engine.Tests.Services;

public partial class JsonRecordsTests
{
    /// <summary>
    /// Mixes public fields with one property, so the options must include fields, which
    /// System.Text.Json leaves out by default. The initial values are what a missing member keeps.
    /// </summary>
    public sealed class AdUnits
    {
        public string BannerId = "";
        public int Interval = 30;
        public bool ShowMediationOn2GB = true;
        public List<string> Placements = new();
        public float Ratio { get; set; }
    }

    public sealed record Pair(string Name, int Value);

    // What a natively compiled build hands in instead of reflection.
    [JsonSerializable(typeof(AdUnits))]
    [JsonSerializable(typeof(Pair))]
    public sealed partial class RecordsJson : JsonSerializerContext;

    /// <summary>
    /// A context is tied to the options it is built with, and indentation is one of them, so each
    /// of the two layouts needs its own context and its own options object.
    /// </summary>
    private static readonly RecordsJson Generated = new(JsonRecords.CreateOptions());
    private static readonly RecordsJson GeneratedIndented = new(JsonRecords.CreateOptions(indented: true));

    [Fact]
    public void Plain_classes_with_fields_and_records_round_trip()
    {
        // The quote, slash and non-ASCII letter make the string depend on correct escaping both
        // ways.
        var a = new AdUnits { BannerId = "ca-\"x\"/ü", Interval = 45, ShowMediationOn2GB = false, Placements = ["Start", "Fail"], Ratio = 0.25f };
        var json = JsonRecords.Serialize(a);
        Assert.Contains("\"BannerId\"", json);
        Assert.True(JsonRecords.TryDeserialize<AdUnits>(json, out var b, out var error), error);
        Assert.Equal(a.BannerId, b!.BannerId);
        Assert.Equal(45, b.Interval);
        Assert.False(b.ShowMediationOn2GB);
        Assert.Equal(["Start", "Fail"], b.Placements);
        Assert.Equal(0.25f, b.Ratio);

        Assert.True(JsonRecords.TryDeserialize<Pair>(JsonRecords.Serialize(new Pair("Rate", 4), indented: true), out var p, out _));
        Assert.Equal(new Pair("Rate", 4), p);
    }

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_ones_are_ignored()
    {
        Assert.True(JsonRecords.TryDeserialize<AdUnits>("{\"BannerId\":\"b\",\"Later\":{\"x\":1}}", out var v, out var error), error);
        Assert.Equal("b", v!.BannerId);
        // 30 comes from the field's initial value; a reader that filled in missing members itself
        // would give 0.
        Assert.Equal(30, v.Interval);
        Assert.True(v.ShowMediationOn2GB);
    }

    [Fact]
    public void A_not_a_number_value_serializes_and_reads_back()
    {
        // JSON has no number for NaN and System.Text.Json refuses it by default, so this passes
        // only if the options allow it.
        var json = JsonRecords.Serialize(new AdUnits { Ratio = float.NaN });
        Assert.True(JsonRecords.TryDeserialize<AdUnits>(json, out var v, out _));
        Assert.True(float.IsNaN(v!.Ratio));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Interval\":\"soon\"}")]
    [InlineData("{\"Interval\":1e40}")]
    [InlineData("{\"Placements\":{}}")]
    [InlineData("{\"BannerId\":\"x\"} trailing")]
    public void Bad_input_gives_false_and_a_one_line_reason_never_an_exception(string? json)
    {
        // The rows also cover input that is valid JSON but no usable record: "null", an array,
        // 1e40 for an int, and text after the object.
        Assert.False(JsonRecords.TryDeserialize<AdUnits>(json, out var v, out var error));
        Assert.Null(v);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_reason_says_where_the_fault_is()
    {
        Assert.False(JsonRecords.TryDeserialize<AdUnits>("{\n  \"Interval\": 1,\n  \"BannerId\": 5\n}", out _, out var error));
        Assert.Contains("line 3", error);
        Assert.Contains("BannerId", error);
    }

    [Fact]
    public void A_type_the_serializer_cannot_build_is_a_reason_too()
    {
        // For an interface the serializer throws NotSupportedException and not JsonException, so
        // this kind must become a reason as well.
        Assert.False(JsonRecords.TryDeserialize<IDisposable>("{}", out _, out var error));
        Assert.Contains("IDisposable", error);
    }

    [Theory]
    [InlineData("{\"BannerId\":\"ca-\\\"x\\\"/\u00fc\",\"Interval\":45,\"Placements\":[\"Start\"],\"Ratio\":NaN}")]
    [InlineData("{\"BannerId\":\"b\",\"Later\":{\"x\":1}, /* note */ }")]
    [InlineData("{\"Interval\":\"soon\"}")]
    [InlineData("{\n  \"Interval\": 1,\n  \"BannerId\": 5\n}")]
    [InlineData("null")]
    [InlineData("{\"Placements\":{}}")]
    public void Generated_type_info_reads_and_writes_as_reflection_does(string json)
    {
        bool ok = JsonRecords.TryDeserialize<AdUnits>(json, out var byReflection, out var reflectionError);
        Assert.Equal(ok, JsonRecords.TryDeserialize(json, Generated.AdUnits, out var generated, out var error));
        // Success and error text must match for each row. Rows that fail stop after this, as they
        // have no value to write.
        Assert.Equal(reflectionError, error);
        if (!ok) return;
        // AdUnits has no value equality, so the two objects are compared through their JSON.
        Assert.Equal(JsonRecords.Serialize(byReflection), JsonRecords.Serialize(generated!, Generated.AdUnits));
        Assert.Equal(JsonRecords.Serialize(byReflection, indented: true), JsonRecords.Serialize(generated!, GeneratedIndented.AdUnits));
    }

    [Fact]
    public void Generated_type_info_reads_records_too()
    {
        Assert.True(JsonRecords.TryDeserialize(JsonRecords.Serialize(new Pair("Rate", 4)), Generated.Pair, out var p, out var error), error);
        Assert.Equal(new Pair("Rate", 4), p);
    }
}
