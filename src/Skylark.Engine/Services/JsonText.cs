using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skylark.Engine.Services;

/// <summary>
/// Checks on JSON text from outside the game. The JSON reader accepts a document whose strings
/// hold bytes that are not UTF-8, or an escape such as <c>"\ud800"</c> that leaves half of a
/// surrogate pair, and only fails (with an exception that is no <see cref="JsonException"/>)
/// when the string is read. <see cref="FindBadText"/> finds such a string before anything
/// reads it, so a reader can name the field instead of stopping the game.
/// </summary>
public static class JsonText
{
    /// <summary>Where a string or member name that is not valid text sits in a document.</summary>
    /// <param name="Path">The member's path, such as <c>adUnits.first.BannerID</c> or <c>levelData[3].LevelName</c>; for a bad member name, the path of the object holding it ("" at the top).</param>
    /// <param name="IsMemberName">True when the member's name is the bad text, false when its value is.</param>
    /// <param name="Line">Line of the text, from 1.</param>
    /// <param name="Column">Byte of the text in its line, from 1.</param>
    public readonly record struct BadText(string Path, bool IsMemberName, int Line, int Column)
    {
        /// <summary>Says where the bad text is, for a message: <c>"a.b" at line 2, column 5</c>, or <c>a member name in "a" at line 2, column 3</c>.</summary>
        public string Describe()
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"line {Line}, column {Column}");
            if (!IsMemberName) return Path.Length == 0 ? $"the text at {at}" : $"\"{Path}\" at {at}";
            return Path.Length == 0 ? $"a member name at {at}" : $"a member name in \"{Path}\" at {at}";
        }

        /// <summary>What is wrong with it, in words for whoever edits the file.</summary>
        public const string Fault = "is not valid text (a byte that is not UTF-8, or half of a \\u surrogate pair)";
    }

    private struct Frame
    {
        public bool IsArray;
        public string? Name;
        public int Index;
    }

    /// <summary>
    /// The first string or member name of <paramref name="json"/> that cannot be read as text,
    /// or null when there is none. A document that is not valid JSON gives null too: the parser
    /// reports that in its own words.
    /// </summary>
    public static BadText? FindBadText(ReadOnlySpan<byte> json, JsonReaderOptions options = default)
    {
        var reader = new Utf8JsonReader(json, options);
        var stack = new List<Frame>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        var top = stack[^1];
                        top.Name = null;
                        stack[^1] = top;
                        if (!TryRead(ref reader, out var name)) return At(json, reader, PathOf(stack), true);
                        top.Name = name;
                        stack[^1] = top;
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        NextValue(stack);
                        stack.Add(new Frame { IsArray = reader.TokenType == JsonTokenType.StartArray, Index = -1 });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    case JsonTokenType.String:
                        NextValue(stack);
                        if (!TryRead(ref reader, out _)) return At(json, reader, PathOf(stack), false);
                        break;
                    case JsonTokenType.Comment:
                        break;
                    default:
                        NextValue(stack);
                        break;
                }
            }
        }
        catch (JsonException) { }
        return null;
    }

    private static bool TryRead(ref Utf8JsonReader reader, out string? text)
    {
        try
        {
            text = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    private static void NextValue(List<Frame> stack)
    {
        if (stack.Count == 0 || !stack[^1].IsArray) return;
        var top = stack[^1];
        top.Index++;
        stack[^1] = top;
    }

    private static string PathOf(List<Frame> stack)
    {
        var sb = new StringBuilder();
        foreach (var f in stack)
        {
            if (f.IsArray)
            {
                if (f.Index >= 0) sb.Append('[').Append(f.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            else if (f.Name != null)
            {
                if (sb.Length > 0) sb.Append('.');
                sb.Append(f.Name);
            }
        }
        return sb.ToString();
    }

    private static BadText At(ReadOnlySpan<byte> json, Utf8JsonReader reader, string path, bool isName)
    {
        int offset = (int)reader.TokenStartIndex;
        var before = json[..offset];
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        int line = before.Count((byte)'\n') + 1;
        return new BadText(path, isName, line, offset - lineStart + 1);
    }
}
