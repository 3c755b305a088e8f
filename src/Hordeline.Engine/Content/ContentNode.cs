namespace Hordeline.Engine.Content;

/// <summary>A parsed value of a content file that remembers the line it started on, so errors can point at it.</summary>
internal sealed class ContentNode
{
    private static readonly List<ContentProperty> NoProperties = new();
    private static readonly List<ContentNode> NoItems = new();

    public ContentNode(ContentNodeKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public ContentNodeKind Kind { get; }

    public int Line { get; }

    /// <summary>A string's value, or a number exactly as written.</summary>
    public string? Text { get; init; }

    public bool Bool { get; init; }

    public List<ContentProperty> Properties { get; init; } = NoProperties;

    public List<ContentNode> Items { get; init; } = NoItems;

    public ContentNode? this[string key]
    {
        get
        {
            foreach (var p in Properties)
                if (p.Key == key) return p.Value;
            return null;
        }
    }

    /// <summary>How an error message names this value: its kind and, when short, the value itself.</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.String => Text!.Length <= 40 ? $"the string \"{Text}\"" : "a string",
        ContentNodeKind.Number => $"the number {Text}",
        ContentNodeKind.Bool => Bool ? "true" : "false",
        ContentNodeKind.Null => "null",
        ContentNodeKind.Array => $"a list of {Items.Count}",
        _ => "an object",
    };
}
