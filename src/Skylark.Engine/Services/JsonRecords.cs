using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Skylark.Engine.Services;

/// <summary>
/// JSON for plain records: classes, structs and records with public fields or properties.
/// Member names are matched exactly; members missing from the text keep their defaults and
/// unknown members are ignored, so older and newer texts both load. Reading never throws.
/// <para>A build compiled ahead of time has no reflection to find a record's members: there the
/// caller hands in the record's <see cref="JsonTypeInfo{T}"/> from a source-generated
/// <see cref="JsonSerializerContext"/> made over <see cref="CreateOptions"/>, which reads and
/// writes the same text as the reflection overloads.</para>
/// </summary>
public static class JsonRecords
{
    /// <summary>The options used for every read and write.</summary>
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        // NaN in a record must not make saving it throw.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 64,
    };

    private static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };

    private const string ReflectionNote =
        "Finds the record's members by reflection; a trimmed or natively compiled build passes a source-generated JsonTypeInfo instead.";

    /// <summary>
    /// A fresh copy of <see cref="Options"/> (indented or not) for a source-generated context to
    /// be made over: a context takes its options for itself, so each gets its own copy.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(bool indented = false) => new(Options) { WriteIndented = indented };

    /// <summary>The record as compact (or indented) JSON text.</summary>
    [RequiresUnreferencedCode(ReflectionNote)]
    [RequiresDynamicCode(ReflectionNote)]
    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Options);

    /// <summary>The record as JSON text, written as <paramref name="type"/>'s options say.</summary>
    public static string Serialize<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    /// <summary>
    /// Reads a <typeparamref name="T"/> from <paramref name="json"/>. On any fault (null or empty
    /// text, bad JSON, wrong member types, a bare <c>null</c>) returns false with
    /// <paramref name="value"/> left default and a one-line <paramref name="error"/>.
    /// </summary>
    [RequiresUnreferencedCode(ReflectionNote)]
    [RequiresDynamicCode(ReflectionNote)]
    public static bool TryDeserialize<T>(string? json, out T? value, out string error) =>
        TryRead(json, static text => JsonSerializer.Deserialize<T>(text, Options), out value, out error);

    /// <summary>As <see cref="TryDeserialize{T}(string?, out T, out string)"/>, reading with <paramref name="type"/>.</summary>
    public static bool TryDeserialize<T>(string? json, JsonTypeInfo<T> type, out T? value, out string error) =>
        TryRead(json, text => JsonSerializer.Deserialize(text, type), out value, out error);

    private static bool TryRead<T>(string? json, Func<string, T?> read, out T? value, out string error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            var v = read(json);
            if (v is null)
            {
                error = "the text is null, not a record";
                return false;
            }
            value = v;
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = Describe(e);
            return false;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = $"cannot read a {typeof(T).Name}: {OneLine(e.Message)}";
            return false;
        }
    }

    private static string Describe(JsonException e)
    {
        var where = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}" : "somewhere";
        var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
        // The serializer's own message names its internals; keep just its first sentence.
        var msg = OneLine(e.Message);
        int cut = msg.IndexOf(". ", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        return $"bad JSON ({where}{path}): {msg}";
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
