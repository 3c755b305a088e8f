using System.Text;
using System.Text.Json;

namespace Hordeline.Engine.Content;

/// <summary>
/// Reads a content file: JSON with comments and trailing commas allowed, into nodes that keep their line
/// numbers (the standard document types drop them).
/// </summary>
internal static class ContentParser
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The root value, or null when the text is not valid JSON (the error is reported).</summary>
    public static ContentNode? Parse(byte[] bytes, ContentErrorSink errors)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var span = new ReadOnlySpan<byte>(bytes, start, bytes.Length - start);
        var lines = new LineMap(span);
        var strings = new StringPool();
        var reader = new Utf8JsonReader(span, Options);
        try
        {
            if (!reader.Read())
            {
                errors.At(1, "the file is empty; expected a JSON object");
                return null;
            }
            var root = ReadValue(ref reader, lines, strings, errors);
            if (reader.Read())
                errors.At(lines.LineOf(reader.TokenStartIndex), "unexpected text after the end of the top-level value");
            return root;
        }
        catch (JsonException e)
        {
            errors.At((int)(e.LineNumber ?? 0) + 1, "invalid JSON: " + CleanMessage(e.Message));
            return null;
        }
    }

    private static ContentNode ReadValue(ref Utf8JsonReader reader, LineMap lines, StringPool strings, ContentErrorSink errors)
    {
        var line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var props = new List<ContentProperty>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyLine = lines.LineOf(reader.TokenStartIndex);
                    var key = strings.Get(ref reader);
                    reader.Read();
                    var value = ReadValue(ref reader, lines, strings, errors);
                    if (Contains(props, key))
                        errors.At(keyLine, $"duplicate key \"{key}\" in one object");
                    else
                        props.Add(new ContentProperty(key, keyLine, value));
                }
                return new ContentNode(ContentNodeKind.Object, line) { Properties = props.ToArray() };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<ContentNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, lines, strings, errors));
                return new ContentNode(ContentNodeKind.Array, line) { Items = items.ToArray() };
            }
            case JsonTokenType.String:
                return new ContentNode(ContentNodeKind.String, line) { Text = strings.Get(ref reader) };
            case JsonTokenType.Number:
            {
                long integer = 0;
                var isInteger = reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out integer);
                return new ContentNode(ContentNodeKind.Number, line)
                {
                    Number = reader.GetDouble(),
                    IsInteger = isInteger,
                    Integer = isInteger ? integer : 0,
                };
            }
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new ContentNode(ContentNodeKind.Bool, line) { Bool = reader.TokenType == JsonTokenType.True };
            default:
                return new ContentNode(ContentNodeKind.Null, line);
        }
    }

    private static bool Contains(List<ContentProperty> props, string key)
    {
        foreach (var p in props)
            if (p.Key == key) return true;
        return false;
    }

    // The reader appends its own 0-based position; the error already carries the line.
    private static string CleanMessage(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>Keys and short strings repeat thousands of times in a level; each distinct one is made once per file.</summary>
    private sealed class StringPool
    {
        private const int MaxPooledBytes = 64;
        private readonly Dictionary<string, string> _strings = new();
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public StringPool() => _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();

        public string Get(ref Utf8JsonReader reader)
        {
            if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > MaxPooledBytes) return reader.GetString()!;
            Span<char> chars = stackalloc char[MaxPooledBytes];
            var n = Encoding.UTF8.GetChars(reader.ValueSpan, chars);
            var span = chars[..n];
            if (_lookup.TryGetValue(span, out var known)) return known;
            var s = span.ToString();
            _strings[s] = s;
            return s;
        }
    }

    private readonly struct LineMap
    {
        private readonly List<int> _lineStarts;

        public LineMap(ReadOnlySpan<byte> text)
        {
            _lineStarts = new List<int> { 0 };
            for (var i = 0; i < text.Length; i++)
                if (text[i] == (byte)'\n') _lineStarts.Add(i + 1);
        }

        public int LineOf(long offset)
        {
            var i = _lineStarts.BinarySearch((int)offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
