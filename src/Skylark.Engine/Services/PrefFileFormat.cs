using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Skylark.Engine.Services;

/// <summary>
/// The preference file: a small indented JSON document that a player can read and, carefully,
/// edit by hand:
/// <code>
/// { "format": "game-prefs", "version": 1,
///   "ints": { "Score": 500 }, "floats": { "Volume": 0.8 }, "strings": { "Name": "{...}" } }
/// </code>
/// The format names the game (<see cref="AppIdentity.PrefsFormat"/>), so one game's file is
/// never read as another's. Keys are written in ordinal order so two saves of the same values
/// give the same bytes.
/// </summary>
internal static class PrefFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The stored strings are often JSON text themselves; keep them readable in the file.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    public static byte[] Write(Dictionary<string, PrefValue> values, string formatName)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + values.Count * 32);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", formatName);
            w.WriteNumber("version", Version);
            WriteSection(w, "ints", keys, values, PrefKind.Int);
            WriteSection(w, "floats", keys, values, PrefKind.Float);
            WriteSection(w, "strings", keys, values, PrefKind.String);
            w.WriteEndObject();
        }
        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    private static void WriteSection(Utf8JsonWriter w, string name, List<string> keys, Dictionary<string, PrefValue> values, PrefKind kind)
    {
        w.WriteStartObject(name);
        foreach (var k in keys)
        {
            var v = values[k];
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PrefKind.Int: w.WriteNumber(k, v.Int); break;
                case PrefKind.Float:
                    // JSON has no NaN or infinity; those few values travel as text.
                    if (float.IsFinite(v.Float)) w.WriteNumber(k, v.Float);
                    else w.WriteString(k, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString(k, v.Text); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads a file whose format is <paramref name="formatName"/> (or that names none). Returns false, with a short reason for the log, when it is not a preference
    /// file at all. Otherwise every value that reads correctly is kept; each one that does not
    /// is left out, and it and anything else mended on the way (a section written twice) are
    /// said in <paramref name="problems"/>, one phrase each. A file from a newer version of the
    /// game reads the same way (its <paramref name="version"/> says so): what this version
    /// knows is kept, the rest is ignored.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, string formatName, Dictionary<string, PrefValue> into, List<string> problems, out int version, out string reason)
    {
        into.Clear();
        problems.Clear();
        version = 0;
        // Editors on some systems add a byte-order mark; it is not damage.
        bytes = FileInput.WithoutBom(bytes);
        if (bytes.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, ReaderOptions); }
        catch (JsonException e)
        {
            reason = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "the top level is not an object";
                return false;
            }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out version) || version < 1)
            {
                reason = "it has no version number";
                return false;
            }
            if (root.TryGetProperty("format", out var fmt) && (fmt.ValueKind != JsonValueKind.String || ReadText(fmt) != formatName))
            {
                reason = "it is not a preference file";
                return false;
            }
            reason = "";
            // Every section is read where it stands, in the file's order: a section written twice
            // (by hand, or by a tool that merged two files) loses none of its values.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                var name = ReadName(p);
                if (name == null)
                {
                    problems.Add("dropped a top-level member whose name is not valid text");
                    continue;
                }
                var kind = name switch { "ints" => PrefKind.Int, "floats" => PrefKind.Float, "strings" => PrefKind.String, _ => (PrefKind?)null };
                if (kind == null) continue;
                if (!seen.Add(name)) problems.Add($"read the section \"{name}\", which appears twice, as one");
                ReadSection(p.Value, name, kind.Value, into, problems);
            }
            return true;
        }
    }

    /// <summary>
    /// The whole number <see cref="TryRead"/> would give for <paramref name="key"/> (null: none,
    /// or none of that kind), read in one pass without building the document, for a file of the
    /// plain shape the game writes: each top-level member and each key once, the key only under
    /// "ints", a version, the right format or none. False for a file of any other shape (or
    /// damaged): <see cref="TryRead"/> decides those. For the window's multisampling, read
    /// before the store opens, where building the document cost a start about 10 ms.
    /// </summary>
    public static bool TryPeekInt(ReadOnlyMemory<byte> bytes, string formatName, string key, out int? value)
    {
        bool plain = PeekPlain(bytes, formatName, key, out value);
        if (!plain) value = null;
        return plain;
    }

    private static bool PeekPlain(ReadOnlyMemory<byte> bytes, string formatName, string key, out int? value)
    {
        value = null;
        bytes = FileInput.WithoutBom(bytes);
        if (bytes.IsEmpty) return false;
        var reader = new Utf8JsonReader(bytes.Span, new JsonReaderOptions
        {
            AllowTrailingCommas = ReaderOptions.AllowTrailingCommas,
            CommentHandling = ReaderOptions.CommentHandling,
            MaxDepth = ReaderOptions.MaxDepth,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            var members = new HashSet<string>(StringComparer.Ordinal);
            var keys = new HashSet<string>(StringComparer.Ordinal);
            bool versioned = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!members.Add(name) || !reader.Read()) return false;
                switch (name)
                {
                    case "version":
                        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int version) || version < 1) return false;
                        versioned = true;
                        break;
                    case "format":
                        if (reader.TokenType != JsonTokenType.String || reader.GetString() != formatName) return false;
                        break;
                    case "ints" or "floats" or "strings":
                        if (reader.TokenType != JsonTokenType.StartObject) return false;
                        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                        {
                            var k = reader.GetString()!;
                            if (!keys.Add(k) || !reader.Read()) return false;
                            if (k == key)
                            {
                                if (name != "ints" || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v)) return false;
                                value = v;
                            }
                            else reader.Skip();
                        }
                        if (reader.TokenType != JsonTokenType.EndObject) return false;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            // The whole file is read: what follows the object is damage the document would refuse.
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read() && versioned;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void ReadSection(JsonElement section, string name, PrefKind kind, Dictionary<string, PrefValue> into, List<string> problems)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"dropped the section \"{name}\" (not an object)");
            return;
        }
        foreach (var p in section.EnumerateObject())
        {
            // A name or text that is not Unicode (a stray byte, half a surrogate pair) cannot be a
            // key or a value; it is dropped like any other bad value.
            var key = ReadName(p);
            if (key == null)
            {
                problems.Add($"dropped a key in \"{name}\" that is not valid text");
                continue;
            }
            PrefValue v;
            var e = p.Value;
            switch (kind)
            {
                case PrefKind.Int:
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i))
                    {
                        problems.Add($"dropped \"{Short(key)}\" in \"ints\" (not a 32-bit whole number)");
                        continue;
                    }
                    v = PrefValue.OfInt(i);
                    break;
                case PrefKind.Float:
                    if (!TryFloat(e, out float f))
                    {
                        problems.Add($"dropped \"{Short(key)}\" in \"floats\" (not a number)");
                        continue;
                    }
                    v = PrefValue.OfFloat(f);
                    break;
                default:
                    if (e.ValueKind != JsonValueKind.String)
                    {
                        problems.Add($"dropped \"{Short(key)}\" in \"strings\" (not text)");
                        continue;
                    }
                    var text = ReadText(e);
                    if (text == null)
                    {
                        problems.Add($"dropped \"{Short(key)}\" in \"strings\" (not valid text)");
                        continue;
                    }
                    v = PrefValue.OfString(text);
                    break;
            }
            // A key twice (by hand, or in two sections) keeps the first value read.
            if (!into.TryAdd(key, v)) problems.Add($"dropped the second \"{Short(key)}\" (the key appears twice)");
        }
    }

    /// <summary>The member's name, or null when it is not valid text.</summary>
    private static string? ReadName(JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The string's text, or null when it is not valid text.</summary>
    private static string? ReadText(JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static bool TryFloat(JsonElement e, out float f)
    {
        f = 0;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out f) && float.IsFinite(f);
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (ReadText(e))
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static string Short(string key) => key.Length <= 40 ? key : key[..40] + "...";
}
