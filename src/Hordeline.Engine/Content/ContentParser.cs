/*
 * Turns the bytes of a content file into a tree of ContentNode values, each stamped with its
 * 1-based start line. Parse checks the encoding, then drives one forward-only reader through the
 * recursive ReadValue, which returns with the reader on the last token of its value. A State made
 * for each call carries the line map, error sink, string pool and collecting stacks through the
 * recursion, so parallel calls share only the constant options. Bad syntax or text gives null,
 * while a duplicate key is reported and the tree still returned.
 */
using System.Text;
using System.Text.Json;

namespace Hordeline.Engine.Content;

/// <summary>
/// Reads a content file: JSON with comments and trailing commas allowed, into nodes that keep their line
/// numbers (the standard document types drop them).
/// </summary>
internal static class ContentParser
{
    /// <summary>
    /// Nesting beyond MaxDepth makes the reader throw a JsonException, which also bounds how deep
    /// ReadValue can recurse.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The root value, or null when the text is not valid JSON (the error is reported).</summary>
    public static ContentNode? Parse(byte[] bytes, ContentErrorSink errors)
    {
        // The reader rejects a UTF-8 byte order mark, so it is cut off here; offsets from then on
        // count from the byte after it.
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var span = new ReadOnlySpan<byte>(bytes, start, bytes.Length - start);
        var lines = new LineMap(span);
        if (!System.Text.Unicode.Utf8.IsValid(span))
        {
            // Converts only to learn where decoding stops. UTF-8 never yields more chars than
            // bytes, so the buffer suffices. With a byte order mark and 10 good bytes after it,
            // the message names byte 10 + 3 + 1 = 14 of the file.
            System.Text.Unicode.Utf8.ToUtf16(span, new char[span.Length], out var valid, out _, replaceInvalidSequences: false);
            errors.At(lines.LineOf(valid), $"the file is not UTF-8 text: byte {valid + start + 1} does not belong to any character");
            return null;
        }
        var state = new State(lines, errors);
        var reader = new Utf8JsonReader(span, Options);
        try
        {
            if (!reader.Read())
            {
                errors.At(1, "the file is empty; expected a JSON object");
                return null;
            }
            var root = ReadValue(ref reader, state);
            if (reader.Read())
                errors.At(state.Lines.LineOf(reader.TokenStartIndex), "unexpected text after the end of the top-level value");
            return root;
        }
        catch (JsonException e)
        {
            errors.At((int)(e.LineNumber ?? 0) + 1, "invalid JSON: " + CleanMessage(e.Message));
            return null;
        }
        catch (BadTextException e)
        {
            errors.At(e.Line, e.Message);
            return null;
        }
    }

    private static ContentNode ReadValue(ref Utf8JsonReader reader, State state)
    {
        // Must be taken before any child is read, because children move the reader on.
        var line = state.Lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                // Members collect on one shared stack and leave it as an exact-size array, so nesting costs no lists.
                var props = state.Properties;
                // Marks where this object's members begin; those of enclosing objects lie below
                // and must stay. With 2 outer members waiting, an inner object of 3 grows the
                // stack to 5, copies out 3 and leaves 2 again.
                var first = props.Count;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyLine = state.Lines.LineOf(reader.TokenStartIndex);
                    var key = state.Strings.Get(ref reader, keyLine);
                    // The result needs no check: a key without a value makes the reader throw.
                    reader.Read();
                    var value = ReadValue(ref reader, state);
                    // The value is read even for a duplicate, since the reader has to get past it;
                    // the first one is kept.
                    if (Contains(props, first, key))
                        state.Errors.At(keyLine, $"duplicate key \"{key}\" in one object");
                    else
                        props.Add(new ContentProperty(key, keyLine, value));
                }
                var members = new ContentProperty[props.Count - first];
                props.CopyTo(first, members, 0, members.Length);
                props.RemoveRange(first, members.Length);
                return new ContentNode(ContentNodeKind.Object, line) { Properties = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = state.Items;
                var first = items.Count;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, state));
                var elements = new ContentNode[items.Count - first];
                items.CopyTo(first, elements, 0, elements.Length);
                items.RemoveRange(first, elements.Length);
                return new ContentNode(ContentNodeKind.Array, line) { Items = elements };
            }
            case JsonTokenType.String:
                return new ContentNode(ContentNodeKind.String, line) { Text = state.Strings.Get(ref reader, line) };
            case JsonTokenType.Number:
            {
                long integer = 0;
                // 5 counts as an integer; 5.0, 5e0 and 9223372036854775808 (one above the largest
                // long) do not and keep only their double.
                var isInteger = reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out integer);
                // A number beyond a double (1e309) reads as infinite; the converter refuses it with its field's name.
                if (!reader.TryGetDouble(out var number)) number = reader.ValueSpan[0] == (byte)'-' ? double.NegativeInfinity : double.PositiveInfinity;
                return new ContentNode(ContentNodeKind.Number, line)
                {
                    Number = number,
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

    /// <summary>
    /// Searching from first lets a nested object reuse a key of the object around it.
    /// </summary>
    private static bool Contains(List<ContentProperty> props, int first, string key)
    {
        for (var i = first; i < props.Count; i++)
            if (props[i].Key == key) return true;
        return false;
    }

    // The reader appends its own 0-based position; the error already carries the line.
    private static string CleanMessage(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>
    /// Carries the line of a bad string out of the recursion to Parse, which reports it.
    /// </summary>
    private sealed class BadTextException(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    private sealed class State(LineMap lines, ContentErrorSink errors)
    {
        public LineMap Lines { get; } = lines;
        public ContentErrorSink Errors { get; } = errors;
        public StringPool Strings { get; } = new();
        public List<ContentProperty> Properties { get; } = new();
        public List<ContentNode> Items { get; } = new();
    }

    /// <summary>Keys and short strings repeat thousands of times in a level; each distinct one is made once per file.</summary>
    private sealed class StringPool
    {
        /// <summary>
        /// Also sizes the stack buffer in Get: 64 bytes decode to at most 64 chars.
        /// </summary>
        private const int MaxPooledBytes = 64;
        private readonly Dictionary<string, string> _strings = new();
        /// <summary>
        /// Looks up by span, so a repeated string is found without allocating it again.
        /// </summary>
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public StringPool() => _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();

        public string Get(ref Utf8JsonReader reader, int line)
        {
            // An escaped value's raw bytes still hold the backslashes, so the reader must decode
            // it; long values skip the pool.
            if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > MaxPooledBytes)
            {
                try
                {
                    return reader.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    // An escape such as \ud800 alone names half a character; no text can hold it.
                    throw new BadTextException(line, "a string holds an escaped lone surrogate (\\uD800-\\uDFFF without its pair), which is not text");
                }
            }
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
        /// <summary>
        /// Offsets of each line's first byte, ascending as the binary search requires. Only \n ends
        /// a line, so \r\n counts once.
        /// </summary>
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
