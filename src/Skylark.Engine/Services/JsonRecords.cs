using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skylark.Engine.Services;

/// <summary>
/// JSON for plain records: classes, structs and records with public fields or properties.
/// Member names are matched exactly; members missing from the text keep their defaults and
/// unknown members are ignored, so older and newer texts both load. Reading never throws.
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

    /// <summary>The record as compact (or indented) JSON text.</summary>
    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Options);

    /// <summary>
    /// Reads a <typeparamref name="T"/> from <paramref name="json"/>. On any fault (null or empty
    /// text, bad JSON, wrong member types, a bare <c>null</c>) returns false with
    /// <paramref name="value"/> left default and a one-line <paramref name="error"/>.
    /// </summary>
    public static bool TryDeserialize<T>(string? json, out T? value, out string error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            var v = JsonSerializer.Deserialize<T>(json, Options);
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
